using Slate.Storage;

namespace Slate.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly StorageFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void ReplacesTheWholeFileAndLeavesNoTemporaryFile()
    {
        string path = fixture.Folder.Combine("record");
        AtomicFile.WriteAllText(path, new string('x', 4096));
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["record"], fixture.FileNames());
    }

    [Fact]
    public void CreatesMissingFolders()
    {
        string path = Path.Combine(fixture.Folder.Path, "Save", "Deep", "record");
        AtomicFile.WriteAllText(path, "é");

        Assert.Equal([0xC3, 0xA9], File.ReadAllBytes(path)); // UTF-8 without a byte-order mark
    }

    [Fact]
    public void KeepAsideNeverOverwritesAnEarlierBadFile()
    {
        string path = fixture.Folder.Combine("record");
        File.WriteAllText(path, "first");
        string firstAside = AtomicFile.KeepAside(path);
        File.WriteAllText(path, "second");
        string secondAside = AtomicFile.KeepAside(path);

        Assert.NotEqual(firstAside, secondAside);
        Assert.StartsWith(path + ".bad-", firstAside, StringComparison.Ordinal);
        Assert.Equal("first", File.ReadAllText(firstAside));
        Assert.Equal("second", File.ReadAllText(secondAside));
        Assert.False(File.Exists(path));
    }
}
