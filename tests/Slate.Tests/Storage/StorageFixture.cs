/*
 * Redirects the current log to its own book on construction and restores the previous one on
 * disposal, so a test must dispose it.
 */
using Slate.Storage;

namespace Slate.Tests.Storage;

/// <summary>A fresh data folder and a private log book for one test.</summary>
public sealed class StorageFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the log before it is
    /// replaced.
    /// </summary>
    private readonly LogBook? previousLog = Log.Current;

    public StorageFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "slate-storage-" + Guid.NewGuid().ToString("N"));
        Folder = new DataFolder(Root);
        Log.Current = Book;
    }

    public string Root { get; }
    public DataFolder Folder { get; }
    public LogBook Book { get; } = new() { EchoToConsole = false };

    public string[] FileNames() =>
        Directory.GetFileSystemEntries(Folder.Path).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        Log.Current = previousLog;
        Book.Dispose();
        // The folder may never have been created, as it comes into being on first use.
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
