/*
 * Starts the built desktop program as a separate process through DesktopProgram.Run and judges it
 * by its exit code, its output streams and what it leaves in the data folder. The exit codes are
 * the contract: 0 for help or a finished run, 2 for a refused option, 3 for a folder already held.
 * The folder lock is tried with this test process as the holder, then with a RunningGame that is
 * killed. Folders are fresh ones under the temp path, so the tests share no state.
 */
using HallPass.Tests.Support;
using HallPass;
using Slate.Storage;

namespace HallPass.Tests.Desktop;

/// <summary>The desktop program's command line and its one-copy-per-data-folder rule, run as real processes.</summary>
public sealed class DesktopLaunchTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_the_usage_and_exits_0(string option)
    {
        (int code, string stdout, string stderr) = DesktopProgram.Run(60, option);
        Assert.Equal(0, code);
        Assert.StartsWith("usage: ", stdout, StringComparison.Ordinal);
        Assert.Contains("--data-dir DIR", stdout, StringComparison.Ordinal);
        Assert.Equal("", stderr.Trim());
    }

    /// <summary>
    /// Each row is one whole command line, gathered into the params array. "--helpme" shows that an
    /// option must match in full, and "1280by720" lacks the x of the accepted form, as in 1280x720.
    /// </summary>
    [Theory]
    [InlineData("--helpme")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "1280by720")]
    [InlineData("--compare-bare")]
    public void A_bad_option_is_refused_with_the_usage_and_status_2(params string[] args)
    {
        (int code, string stdout, string stderr) = DesktopProgram.Run(60, args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout.Trim());
        Assert.Contains("usage: ", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_launch_on_a_data_folder_held_by_another_process_says_so_in_one_line_and_touches_nothing()
    {
        string folder = Path.Combine(Path.GetTempPath(), "hallpass-held-" + Guid.NewGuid().ToString("N"));
        // The using block sits inside the try, so the lock is released before the finally deletes
        // the folder.
        try
        {
            // This test's own process holds the folder, as a running game would.
            using (DataFolderLock held = DataFolderLock.TryAcquire(new DataFolder(folder))!)
            {
                // A using statement accepts null, so without this check a failed acquire would
                // launch the program with nobody holding the folder.
                Assert.NotNull(held);
                (int code, string stdout, string stderr) = DesktopProgram.Run(60, "--data-dir", folder, "--frames", "1");
                Assert.Equal(3, code);
                string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                Assert.Single(lines);
                Assert.Contains("already running on the data folder " + folder, lines[0], StringComparison.Ordinal);
                Assert.Equal("", stdout.Trim());
                Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// pinProbe: false leaves out --probe-host, so the address in the log is the program's own
    /// choice.
    /// </summary>
    [DisplayTheory]
    [InlineData("--bot", "tour")]
    [InlineData("--bench", "lobby")]
    [InlineData("--play", "1")]
    [InlineData("--screenshot", "shot.png")]
    // A fixed frame count alone is a scripted run too (every case here ends after five frames).
    [InlineData("--seed", "1")]
    public void Automated_runs_keep_the_reachability_probe_on_this_machine(string option, string value)
    {
        string folder = Path.Combine(Path.GetTempPath(), "hallpass-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A screenshot goes in the run's own folder, removed with it.
            if (option == "--screenshot") value = Path.Combine(folder, value);
            (int code, _, string stderr) = DesktopProgram.Run(120, pinProbe: false, "--data-dir", folder, "--frames", "5", option, value);
            // Checked before the log is read, so a failed run reports its stderr instead of a
            // missing file.
            Assert.True(code == 0, $"the run exited with {code}: {stderr}");
            string log = File.ReadAllText(Path.Combine(folder, "Logs", GameIdentity.LogFileName));
            Assert.Contains("Reachability probe address: 127.0.0.1", log, StringComparison.Ordinal);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

/// <summary>Two real copies of the game on one data folder.</summary>
public sealed class DesktopSecondCopyTests
{
    [DisplayFact]
    public void A_second_copy_is_refused_while_the_first_runs_and_a_killed_first_leaves_no_lock()
    {
        using var first = new RunningGame(null);
        // The second launch must wait for this line, or it could reach the lock first.
        first.WaitForLog("Scene 0 loaded", 60);

        (int code, _, string stderr) = DesktopProgram.Run(60, "--data-dir", first.DataFolder, "--frames", "5");
        Assert.Equal(3, code);
        Assert.Contains("already running on the data folder", stderr, StringComparison.Ordinal);
        Assert.False(first.HasExited, "the first copy keeps running");
        Assert.Contains(first.LogLines(), l => l.Contains("Scene 0 loaded", StringComparison.Ordinal)); // its log was not overwritten

        // Returns only once the process is gone, having run none of its own shutdown, so the next
        // launch meets whatever a crash leaves.
        first.KillHard();
        (code, _, stderr) = DesktopProgram.Run(120, "--data-dir", first.DataFolder, "--frames", "5");
        Assert.True(code == 0, "after a kill the folder opens again: " + stderr);
    }
}
