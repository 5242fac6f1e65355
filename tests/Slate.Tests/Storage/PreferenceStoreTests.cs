/*
 * Checks the preference store's promises: typed values under string keys, written to one file as
 * they are set, and never lost silently. Most tests open a store on the fixture's folder, change
 * it, and open a second store there to see what really reached the disk. The failure tests put
 * something unusable in the file's place, then check the log, the entry moved aside and that later
 * writes work. The fixture's private log book lets them count error lines.
 */
using Slate.Storage;
using Slate.Testing;

namespace Slate.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly StorageFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private string PrefsPath => fixture.Folder.Combine(PreferenceStore.DefaultFileName);

    [Fact]
    public void Missing_keys_answer_the_default_of_each_call()
    {
        PreferenceStore store = PreferenceStore.Open(fixture.Folder);

        Assert.Equal(0, store.GetInt("RadarRotate", 0));
        // The second call must answer 1: the default given in the call before must not have been
        // stored.
        Assert.Equal(1, store.GetInt("RadarRotate", 1));
        Assert.Equal(0.2f, store.GetFloat("CameraSensitive", 0.2f));
        Assert.Equal(0.5f, store.GetFloat("CameraSensitive", 0.5f));
        Assert.Equal("", store.GetString("NAME", ""));
        Assert.Equal("x", store.GetString("NAME", "x"));
        Assert.False(store.HasKey("RadarRotate"));
        Assert.False(File.Exists(PrefsPath), "reading must not create the file");
    }

    [Fact]
    public void Getter_of_another_type_answers_its_default_and_setting_changes_the_type()
    {
        PreferenceStore store = PreferenceStore.InMemory();
        store.SetInt("k", 5);

        Assert.Equal(5, store.GetInt("k", -1));
        // The stored integer 5 is not converted to 5.0; a getter of another type treats the key as
        // missing, although HasKey still finds it.
        Assert.Equal(1.5f, store.GetFloat("k", 1.5f));
        Assert.Equal("d", store.GetString("k", "d"));
        Assert.True(store.HasKey("k"));

        store.SetString("k", "now text");
        // A key holds one value of one type, so the text has replaced the integer instead of
        // standing beside it.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("now text", store.GetString("k", "d"));
    }

    [Fact]
    public void Values_survive_into_a_new_instance_exactly()
    {
        PreferenceStore first = PreferenceStore.Open(fixture.Folder);
        first.SetInt("BestRecord", 9999999);
        first.SetInt("IGNORE_THINGS", int.MinValue);
        first.SetFloat("CameraSensitive", 0.2f);
        // NaN and the infinities have no number form in JSON, so they show that the file format
        // provides for them.
        first.SetFloat("Odd", float.NaN);
        first.SetFloat("Far", float.NegativeInfinity);
        first.SetString("NAME", "Player#2 \"ünï\"\n, {json}");
        first.SetString("Empty", "");

        // Save is not called first: each Set call must have written the file already.
        PreferenceStore second = PreferenceStore.Open(fixture.Folder);

        Assert.Equal(9999999, second.GetInt("BestRecord", 0));
        Assert.Equal(int.MinValue, second.GetInt("IGNORE_THINGS", 0));
        // Comparing the bits rules out even a last-digit loss on the way through text.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.2f), BitConverter.SingleToInt32Bits(second.GetFloat("CameraSensitive", 0f)));
        Assert.True(float.IsNaN(second.GetFloat("Odd", 0f)));
        Assert.Equal(float.NegativeInfinity, second.GetFloat("Far", 0f));
        Assert.Equal("Player#2 \"ünï\"\n, {json}", second.GetString("NAME", "none"));
        // An empty string is a stored value, so the default "none" must not replace it.
        Assert.Equal("", second.GetString("Empty", "none"));
        Assert.True(second.HasKey("Empty"));
        Assert.False(fixture.Book.Contains("", LogLevel.Error), "a clean round trip logs no error");
    }

    [Fact]
    public void Writes_leave_only_the_preference_file()
    {
        PreferenceStore store = PreferenceStore.Open(fixture.Folder);
        for (int i = 0; i < 20; i++) store.SetInt("deadCount", i);

        // Twenty writes must leave no temporary file behind, so the listing holds just the one
        // name.
        Assert.Equal([PreferenceStore.DefaultFileName], fixture.FileNames());
        Assert.Equal(19, PreferenceStore.Open(fixture.Folder).GetInt("deadCount", -1));
    }

    [Fact]
    public void Failed_write_keeps_the_value_and_save_retries()
    {
        PreferenceStore store = PreferenceStore.Open(fixture.Folder);
        // A directory in the file's place makes the write fail without depending on permissions.
        Directory.CreateDirectory(PrefsPath); // the rename onto the file's place cannot succeed

        store.SetInt("MuteBGM", 1);

        // The value stays in memory after the failed write, which is what lets a later Save bring
        // it to disk.
        Assert.Equal(1, store.GetInt("MuteBGM", 0));
        Assert.True(fixture.Book.Contains("Cannot write the preferences", LogLevel.Error));
        Assert.False(store.Save());
        // The one name listed here is the blocking directory itself, since FileNames lists
        // directories too.
        Assert.Equal([PreferenceStore.DefaultFileName], fixture.FileNames()); // no temporary file left behind

        // With the obstacle gone, Save alone must write the value; nothing sets it again.
        Directory.Delete(PrefsPath);
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(fixture.Folder).GetInt("MuteBGM", 0));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var table = new TheoryData<string, byte[]>();
        // A valid entry is an object with a single type name, such as {"int": 1}. These rows break
        // that step by step: no JSON, no object at the top, a bare number, an unknown type name, a
        // fraction as an integer, two types at once, and an empty file.
        foreach (string text in new[]
        {
            "{ not json", "[1, 2]", "{\"MuteBGM\": 1}", "{\"MuteBGM\": {\"long\": 1}}", "{\"MuteBGM\": {\"int\": 1.5}}",
            "{\"MuteBGM\": {\"int\": 1, \"float\": 2}}", "",
        })
        {
            table.Add(text.Length == 0 ? "empty" : text, System.Text.Encoding.UTF8.GetBytes(text));
        }
        // One bad byte: invalid UTF-8 in a key, in a string value, a lone continuation byte, an overlong form.
        table.Add("bad byte in a key", [.. "{\"Mute"u8, 0xFF, .. "BGM\": {\"int\": 1}, \"MuteSFX\": {\"int\": 1}}"u8]);
        // 0xC3 opens a two-byte sequence, but 0x28 is not a continuation byte.
        table.Add("bad byte in a string", [.. "{\"MuteBGM\": {\"int\": 1}, \"NAME\": {\"string\": \"Pl"u8, 0xC3, 0x28, .. "yer\"}}"u8]);
        table.Add("lone continuation byte", [.. "{\"NAME\": {\"string\": \""u8, 0x80, .. "\"}}"u8]);
        // These two bytes would spell a slash, which UTF-8 allows only in its one-byte form.
        table.Add("overlong slash", [.. "{\"NAME\": {\"string\": \""u8, 0xC0, 0xAF, .. "\"}}"u8]);
        // The text value alone fills the limit, so the JSON around it pushes the file just past
        // it. The content is otherwise valid, leaving size as the only reason to refuse it.
        table.Add("larger than the limit", [.. "{\"NAME\": {\"string\": \""u8, .. Enumerable.Repeat((byte)'x', PreferenceStore.MaxFileBytes), .. "\"}}"u8]);
        return table;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_refused_in_one_line_kept_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        PreferenceStore store = PreferenceStore.Open(fixture.Folder);

        Assert.False(store.HasKey("MuteBGM"), what + ": nothing of a damaged file is taken");
        Assert.False(store.HasKey("MuteSFX"), what + ": nothing of a damaged file is taken");
        // Exactly one error line is allowed, whatever the kind of damage.
        LogLine error = Assert.Single(fixture.Book.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("cannot be read", error.Text, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(fixture.Folder.Path, PreferenceStore.DefaultFileName + ".bad-*"));
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), what + ": the file must be kept byte for byte");

        // This write creates a new preference file under the usual name, which must work although
        // the old one was refused.
        store.SetInt("MuteSFX", 1);
        Assert.Equal(1, PreferenceStore.Open(fixture.Folder).GetInt("MuteSFX", 0));
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), what + ": the next write must not touch the kept file");
    }

    [Theory]
    [InlineData(SpecialEntries.Pipe)]
    [InlineData(SpecialEntries.EndlessDevice)]
    [InlineData(SpecialEntries.Folder)]
    public void Something_other_than_a_file_is_moved_aside_at_once_and_writes_work_again(string kind)
    {
        SpecialEntries.Make(kind, PrefsPath);

        var timer = System.Diagnostics.Stopwatch.StartNew();
        PreferenceStore store;
        // The store must not wait for the release after ten seconds; the time check below would
        // catch it.
        using (SpecialEntries.ReleasePipeAfter(PrefsPath, TimeSpan.FromSeconds(10))) store = PreferenceStore.Open(fixture.Folder);

        Assert.True(timer.Elapsed < TimeSpan.FromSeconds(1), kind + ": opening the store took " + timer.Elapsed);
        Assert.Single(fixture.Book.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not a regular file", StringComparison.Ordinal));
        // File system entries are listed rather than files, because the thing moved aside may be a
        // folder.
        string aside = Assert.Single(Directory.GetFileSystemEntries(fixture.Folder.Path, PreferenceStore.DefaultFileName + ".bad-*"));
        Assert.True(SpecialEntries.IsIntact(kind, aside), kind + " must be kept as it was");

        store.SetInt("MuteBGM", 1);
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(fixture.Folder).GetInt("MuteBGM", 0));
    }

    [Fact]
    public void Temporary_files_of_an_interrupted_write_are_removed_when_the_store_opens()
    {
        PreferenceStore.Open(fixture.Folder).SetInt("deadCount", 3);
        // These imitate writes that broke off before the rename: a temporary name beside the real
        // file, with half a JSON text inside.
        for (int i = 0; i < 3; i++) File.WriteAllText(PrefsPath + ".tmp-" + Guid.NewGuid().ToString("N"), "{\"half");

        // The value comes from the finished file, and the leftovers are removed without being
        // reported as errors.
        Assert.Equal(3, PreferenceStore.Open(fixture.Folder).GetInt("deadCount", 0));

        Assert.Equal([PreferenceStore.DefaultFileName], fixture.FileNames());
        Assert.DoesNotContain(fixture.Book.Lines, l => l.Level == LogLevel.Error);
    }
}
