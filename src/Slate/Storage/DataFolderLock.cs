namespace Slate.Storage;

/// <summary>
/// Keeps a data folder to one running program. The lock is an operating-system lock on a file in the folder
/// (an exclusive open: flock on Unix, a sharing lock on Windows), held open for as long as this object lives,
/// so it dies with its process: a crashed or killed program never leaves the folder locked. The lock file
/// itself may stay behind; only the open handle counts.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    /// <summary>The lock file's full path.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the folder's lock; null when another program (or another lock in this one) holds it. Errors
    /// other than a held lock (a folder that cannot be written) are thrown as they are.
    /// </summary>
    public static DataFolderLock? TryAcquire(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = folder.Combine(FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataFolderLock(stream, path);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
    }

    // A sharing or lock violation (Windows) or a file already locked (Unix: EWOULDBLOCK, 11 on Linux, 35 on
    // the BSDs) is a held lock; anything else is a real error.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021) or 11 or 35;

    public void Dispose() => stream.Dispose();
}
