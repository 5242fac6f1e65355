using Slate.Storage;

namespace Slate.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly StorageFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private string PrefsPath => fixture.Folder.Combine(PreferenceStore.DefaultFileName);

    [Fact]
    public void MissingKeysAnswerTheDefaultOfEachCall()
    {
        PreferenceStore store = PreferenceStore.Open(fixture.Folder);

        Assert.Equal(0, store.GetInt("RadarRotate", 0));
        Assert.Equal(1, store.GetInt("RadarRotate", 1));
        Assert.Equal(0.2f, store.GetFloat("CameraSensitive", 0.2f));
        Assert.Equal(0.5f, store.GetFloat("CameraSensitive", 0.5f));
        Assert.Equal("", store.GetString("NAME", ""));
        Assert.Equal("x", store.GetString("NAME", "x"));
        Assert.False(store.HasKey("RadarRotate"));
        Assert.False(File.Exists(PrefsPath), "reading must not create the file");
    }

    [Fact]
    public void GetterOfAnotherTypeAnswersItsDefaultAndSettingChangesTheType()
    {
        PreferenceStore store = PreferenceStore.InMemory();
        store.SetInt("k", 5);

        Assert.Equal(5, store.GetInt("k", -1));
        Assert.Equal(1.5f, store.GetFloat("k", 1.5f));
        Assert.Equal("d", store.GetString("k", "d"));
        Assert.True(store.HasKey("k"));

        store.SetString("k", "now text");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("now text", store.GetString("k", "d"));
    }

    [Fact]
    public void ValuesSurviveIntoANewInstanceExactly()
    {
        PreferenceStore first = PreferenceStore.Open(fixture.Folder);
        first.SetInt("BestRecord", 9999999);
        first.SetInt("IGNORE_THINGS", int.MinValue);
        first.SetFloat("CameraSensitive", 0.2f);
        first.SetFloat("Odd", float.NaN);
        first.SetFloat("Far", float.NegativeInfinity);
        first.SetString("NAME", "Player#2 \"ünï\"\n, {json}");
        first.SetString("Empty", "");

        PreferenceStore second = PreferenceStore.Open(fixture.Folder);

        Assert.Equal(9999999, second.GetInt("BestRecord", 0));
        Assert.Equal(int.MinValue, second.GetInt("IGNORE_THINGS", 0));
        Assert.Equal(BitConverter.SingleToInt32Bits(0.2f), BitConverter.SingleToInt32Bits(second.GetFloat("CameraSensitive", 0f)));
        Assert.True(float.IsNaN(second.GetFloat("Odd", 0f)));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("Far", 0f));
        Assert.Equal("Player#2 \"ünï\"\n, {json}", second.GetString("NAME", "none"));
        Assert.Equal("", second.GetString("Empty", "none"));
        Assert.True(second.HasKey("Empty"));
        Assert.False(fixture.Book.Contains("", LogLevel.Error), "a clean round trip logs no error");
    }

    [Fact]
    public void WritesLeaveOnlyThePreferenceFile()
    {
        PreferenceStore store = PreferenceStore.Open(fixture.Folder);
        for (int i = 0; i < 20; i++) store.SetInt("deadCount", i);

        Assert.Equal([PreferenceStore.DefaultFileName], fixture.FileNames());
        Assert.Equal(19, PreferenceStore.Open(fixture.Folder).GetInt("deadCount", -1));
    }

    [Fact]
    public void FailedWriteKeepsTheValueAndSaveRetries()
    {
        PreferenceStore store = PreferenceStore.Open(fixture.Folder);
        Directory.CreateDirectory(PrefsPath); // the rename onto the file's place cannot succeed

        store.SetInt("MuteBGM", 1);

        Assert.Equal(1, store.GetInt("MuteBGM", 0));
        Assert.True(fixture.Book.Contains("Cannot write the preferences", LogLevel.Error));
        Assert.False(store.Save());
        Assert.Equal([PreferenceStore.DefaultFileName], fixture.FileNames()); // no temporary file left behind

        Directory.Delete(PrefsPath);
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(fixture.Folder).GetInt("MuteBGM", 0));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"MuteBGM\": 1}")]
    [InlineData("{\"MuteBGM\": {\"long\": 1}}")]
    [InlineData("{\"MuteBGM\": {\"int\": 1.5}}")]
    [InlineData("{\"MuteBGM\": {\"int\": 1, \"float\": 2}}")]
    [InlineData("")]
    public void UnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(PrefsPath, content);

        PreferenceStore store = PreferenceStore.Open(fixture.Folder);

        Assert.False(store.HasKey("MuteBGM"));
        Assert.True(fixture.Book.Contains("cannot be read", LogLevel.Error));
        string aside = Assert.Single(Directory.GetFiles(fixture.Folder.Path, PreferenceStore.DefaultFileName + ".bad-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt("MuteSFX", 1);
        Assert.Equal(1, PreferenceStore.Open(fixture.Folder).GetInt("MuteSFX", 0));
        Assert.Equal(content, File.ReadAllText(aside));
    }
}
