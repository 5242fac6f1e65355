/*
 * Pins how AtomicFile replaces files whole, moves or copies a bad record aside under a fresh name,
 * and clears temporary files left by interrupted writes. Each test works in the fixture's folder
 * and checks both the contents and the names that remain, since a stray or missing file matters as
 * much as wrong bytes.
 */
using Slate.Storage;

namespace Slate.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own fixture,
    /// released by Dispose afterwards.
    /// </summary>
    private readonly StorageFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        string path = fixture.Folder.Combine("record");
        // The long content goes first so that a write over the old file without truncation would
        // leave a tail after the three new bytes.
        AtomicFile.WriteAllText(path, new string('x', 4096));
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["record"], fixture.FileNames());
    }

    [Fact]
    public void Creates_missing_folders()
    {
        string path = Path.Combine(fixture.Folder.Path, "Save", "Deep", "record");
        AtomicFile.WriteAllText(path, "é");

        Assert.Equal([0xC3, 0xA9], File.ReadAllBytes(path)); // UTF-8 without a byte-order mark
    }

    [Fact]
    public void Keep_aside_never_overwrites_an_earlier_bad_file()
    {
        string path = fixture.Folder.Combine("record");
        File.WriteAllText(path, "first");
        string firstAside = AtomicFile.KeepAside(path);
        File.WriteAllText(path, "second");
        // The same path is set aside twice in quick succession, so the generated suffix has to
        // differ even then; both contents are read back to prove that neither was lost.
        string secondAside = AtomicFile.KeepAside(path);

        Assert.NotEqual(firstAside, secondAside);
        Assert.StartsWith(path + ".bad-", firstAside, StringComparison.Ordinal);
        Assert.Equal("first", File.ReadAllText(firstAside));
        Assert.Equal("second", File.ReadAllText(secondAside));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Leftovers_of_an_interrupted_write_go_and_nothing_else_does()
    {
        string path = fixture.Folder.Combine("record");
        AtomicFile.WriteAllBytes(path, [7]);
        // Has the length of a Guid in "N" format, 32 hex digits, so the decoys below each miss the
        // leftover pattern in one way: "notes" is not hex, "other" is a different record, and the
        // extra "0" makes 33 digits.
        string hex = new('a', 32);
        // What a write killed between its temporary file and the rename leaves behind.
        File.WriteAllBytes(path + ".tmp-" + Guid.NewGuid().ToString("N"), [1, 2]);
        // An empty temporary file is a leftover too, which is why the expected count is 2.
        File.WriteAllBytes(path + ".tmp-" + Guid.NewGuid().ToString("N"), []);
        File.WriteAllText(path + ".tmp-notes", "not one of ours");
        File.WriteAllText(fixture.Folder.Combine("other.tmp-" + hex), "another file's");
        File.WriteAllText(path + ".tmp-" + hex + "0", "a longer name");

        Assert.Equal(2, AtomicFile.RemoveLeftovers(path));

        Assert.Equal(["other.tmp-" + hex, "record", "record.tmp-" + hex + "0", "record.tmp-notes"], fixture.FileNames());
        Assert.Equal([7], File.ReadAllBytes(path));
        // A folder that does not exist yields zero instead of an exception.
        Assert.Equal(0, AtomicFile.RemoveLeftovers(fixture.Folder.Combine("Absent/record")));
    }

    [Fact]
    public void A_folder_is_kept_aside_whole_and_a_copy_leaves_the_file()
    {
        string path = fixture.Folder.Combine("record");
        Directory.CreateDirectory(Path.Combine(path, "sub"));
        File.WriteAllText(Path.Combine(path, "sub", "note"), "mine");

        // KeepAside accepts a directory as well and moves it with its contents, which frees the
        // path for the plain file written next.
        string aside = AtomicFile.KeepAside(path);

        Assert.False(Directory.Exists(path));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "sub", "note")));

        File.WriteAllBytes(path, [4, 5]);
        // Unlike KeepAside, CopyAside leaves the source in place, so both paths must hold the same
        // bytes.
        string copy = AtomicFile.CopyAside(path);
        Assert.NotEqual(aside, copy);
        Assert.Equal([4, 5], File.ReadAllBytes(copy));
        Assert.Equal([4, 5], File.ReadAllBytes(path));
    }
}
