using System.Diagnostics;

namespace Slate.Testing;

/// <summary>
/// Things other than a regular file that can stand where a save file belongs, for tests of the
/// loaders: a named pipe (opening it for reading waits for a writer), a link to a device that never
/// runs dry, a folder. Pipes and device links need a Unix system.
/// </summary>
public static class SpecialEntries
{
    public const string Pipe = "pipe";
    public const string EndlessDevice = "link to an endless device";
    public const string Folder = "folder";

    public static readonly string[] All = [Pipe, EndlessDevice, Folder];

    /// <summary>Makes the entry <paramref name="kind"/> at <paramref name="path"/> (its folder is created).</summary>
    public static void Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        switch (kind)
        {
            case Pipe:
                RequireUnix();
                using (Process mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    mkfifo.WaitForExit();
                    if (mkfifo.ExitCode != 0) throw new IOException("mkfifo " + path + " exited with " + mkfifo.ExitCode);
                }
                break;
            case EndlessDevice:
                RequireUnix();
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept with its folder");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such special entry");
        }
    }

    /// <summary>Whether <paramref name="path"/> still holds an entry of <paramref name="kind"/> as <see cref="Make"/> made it.</summary>
    public static bool IsIntact(string kind, string path) => kind switch
    {
        Pipe => File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null && new FileInfo(path).Length == 0,
        EndlessDevice => new FileInfo(path).LinkTarget == "/dev/zero",
        Folder => File.Exists(Path.Combine(path, "inside.txt")),
        _ => false,
    };

    /// <summary>
    /// A guard for tests that read a pipe: if the test still runs after <paramref name="delay"/>, a writer
    /// opens the pipe and closes it, so a reader stuck in its open gets an end of file and the test fails
    /// slowly instead of hanging for ever. Dispose it as soon as the read is back.
    /// </summary>
    public static IDisposable ReleasePipeAfter(string path, TimeSpan delay) =>
        new Timer(_ =>
        {
            try
            {
                using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Moved away or gone: nobody is waiting on it.
            }
        }, null, delay, Timeout.InfiniteTimeSpan);

    private static void RequireUnix()
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("Pipes and device links at a path need a Unix system");
    }
}
