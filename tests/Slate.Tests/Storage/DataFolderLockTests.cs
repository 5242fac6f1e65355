/*
 * Checks that one data folder can be locked once at a time, and that null from TryAcquire means
 * only "already held". Other failures must surface as exceptions.
 */
using Slate.Storage;

namespace Slate.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "slate-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_held_folder_refuses_a_second_lock_until_the_first_is_released()
    {
        var folder = new DataFolder(root);
        using (DataFolderLock? first = DataFolderLock.TryAcquire(folder))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(folder));
            // The same folder spelled with a trailing dot segment must also be refused, so a
            // different spelling cannot yield a second lock.
            Assert.Null(DataFolderLock.TryAcquire(new DataFolder(Path.Combine(root, ".", ""))));
        }
        // The file stays behind; only the open lock counted.
        using DataFolderLock? again = DataFolderLock.TryAcquire(folder);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_file_that_cannot_be_opened_is_an_error_not_a_running_copy()
    {
        var folder = new DataFolder(root);
        // A directory under the lock file's name makes opening it fail although nobody holds a
        // lock.
        Directory.CreateDirectory(folder.Combine(DataFolderLock.FileName));
        Assert.ThrowsAny<Exception>(() => DataFolderLock.TryAcquire(folder));
    }
}
