/*
 * Checks how a read with a byte limit answers for whatever stands at a path: a special entry, a
 * file within or beyond the limit, a symbolic link, or nothing. Each test puts its entry into the
 * fixture's fresh folder, calls BoundedFile.Read, and judges the outcome together with the bytes
 * or the problem text. The fixture is disposed after the test and takes the folder with it.
 */
using System.Diagnostics;
using Slate.Storage;
using Slate.Testing;

namespace Slate.Tests.Storage;

public sealed class BoundedFileTests : IDisposable
{
    private readonly StorageFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private string PathInFolder => Path.Combine(fixture.Folder.Path, "record");

    [Theory]
    [InlineData(SpecialEntries.Pipe)]
    [InlineData(SpecialEntries.EndlessDevice)]
    [InlineData(SpecialEntries.Folder)]
    public void Only_regular_files_are_opened_and_the_answer_comes_at_once(string kind)
    {
        SpecialEntries.Make(kind, PathInFolder);

        // A pipe would block the open until a writer came; the read must not even start.
        var timer = Stopwatch.StartNew();
        BoundedRead read;
        // The release comes ten seconds in, far past the one-second bound below, so a read that
        // waited for it would fail the time check.
        using (SpecialEntries.ReleasePipeAfter(PathInFolder, TimeSpan.FromSeconds(10))) read = BoundedFile.Read(PathInFolder, 1024);

        Assert.True(timer.Elapsed < TimeSpan.FromSeconds(1), kind + " took " + timer.Elapsed);
        Assert.Equal(BoundedReadOutcome.NotARegularFile, read.Outcome);
        Assert.Contains("not a regular file", read.Problem, StringComparison.Ordinal);
        Assert.True(SpecialEntries.IsIntact(kind, PathInFolder), kind + " must be left as it was");
    }

    [Theory]
    [InlineData(0, BoundedReadOutcome.Read)]
    [InlineData(1000, BoundedReadOutcome.Read)]
    [InlineData(1001, BoundedReadOutcome.TooLarge)]
    [InlineData(200_000, BoundedReadOutcome.TooLarge)]
    public void Regular_files_are_read_up_to_the_limit_and_no_further(int size, BoundedReadOutcome expected)
    {
        byte[] content = new byte[size];
        // Seeding with the size gives the same bytes on every run, so a failure can be repeated.
        new System.Random(size).NextBytes(content);
        File.WriteAllBytes(PathInFolder, content);

        BoundedRead read = BoundedFile.Read(PathInFolder, 1000);

        Assert.Equal(expected, read.Outcome);
        // The limit is inclusive: 1000 bytes are read whole, while 1001 give no bytes at all
        // rather than the first 1000.
        if (expected == BoundedReadOutcome.Read) Assert.Equal(content, read.Bytes);
        else Assert.Empty(read.Bytes);
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read_and_nothing_there_is_missing()
    {
        string target = Path.Combine(fixture.Folder.Path, "elsewhere");
        File.WriteAllBytes(target, [1, 2, 3]);
        File.CreateSymbolicLink(PathInFolder, target);

        Assert.Equal([1, 2, 3], BoundedFile.Read(PathInFolder, 10).Bytes);
        Assert.Equal(BoundedReadOutcome.Missing, BoundedFile.Read(Path.Combine(fixture.Folder.Path, "absent"), 10).Outcome);
    }
}
