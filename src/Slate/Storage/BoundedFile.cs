using System.Runtime.InteropServices;

namespace Slate.Storage;

/// <summary>What <see cref="BoundedFile.Read"/> found at a path.</summary>
public enum BoundedReadOutcome
{
    /// <summary>Nothing is there (the normal first launch).</summary>
    Missing,
    /// <summary>A regular file of at most the limit, read whole.</summary>
    Read,
    /// <summary>A folder, pipe, device or socket: never opened.</summary>
    NotARegularFile,
    /// <summary>More bytes than the limit; only the limit and one byte more were read.</summary>
    TooLarge,
    /// <summary>The file is there but could not be read.</summary>
    Failed,
}

/// <summary>The outcome of a bounded read with the bytes (when read) or what went wrong.</summary>
public readonly record struct BoundedRead(BoundedReadOutcome Outcome, byte[] Bytes, string Problem)
{
    public bool IsRead => Outcome == BoundedReadOutcome.Read;
}

/// <summary>
/// Reads small files the game owns (preferences, the player record) without trusting what is at the
/// path: only regular files are opened, so a pipe cannot block the start and a device cannot feed
/// bytes for ever, and no more than a fixed number of bytes is ever read, whatever length the file
/// system reports.
/// </summary>
public static partial class BoundedFile
{
    public static BoundedRead Read(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        try
        {
            if (Directory.Exists(path)) return NotRegular("a folder");
            if (!File.Exists(path)) return new BoundedRead(BoundedReadOutcome.Missing, [], "no file");
            if (KindOf(path) is { } kind) return NotRegular(kind);

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) return new BoundedRead(BoundedReadOutcome.TooLarge, [], "larger than " + maxBytes + " bytes");
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) return new BoundedRead(BoundedReadOutcome.TooLarge, [], "larger than " + maxBytes + " bytes");
            Array.Resize(ref buffer, total);
            return new BoundedRead(BoundedReadOutcome.Read, buffer, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new BoundedRead(BoundedReadOutcome.Failed, [], e.GetType().Name + ": " + e.Message);
        }
    }

    private static BoundedRead NotRegular(string kind) => new(BoundedReadOutcome.NotARegularFile, [], kind + ", not a regular file");

    /// <summary>
    /// What a non-directory entry is when it is not a regular file ("a pipe", "a device"); null for a
    /// regular file or where the platform cannot tell. Symbolic links are followed: a link to a
    /// regular file is read like one.
    /// </summary>
    internal static string? KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
            return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? "a device" : null;
        if (!OperatingSystem.IsLinux()) return null;

        var status = new byte[StatxSize];
        int result;
        try
        {
            result = statx(AtCurrentFolder, path, 0, StatxType, status);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        if (result != 0) return null; // gone or unreachable: the open that follows reports it
        if ((BitConverter.ToUInt32(status, 0) & StatxType) == 0) return null;
        return (BitConverter.ToUInt16(status, StatxModeOffset) & FileTypeMask) switch
        {
            RegularType => null,
            PipeType => "a pipe",
            CharacterDeviceType or BlockDeviceType => "a device",
            SocketType => "a socket",
            FolderType => "a folder",
            _ => "an unknown kind of file",
        };
    }

    // struct statx has one layout on every architecture: stx_mask at 0, stx_mode (16 bits) at 28.
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const uint StatxType = 0x1;
    private const int AtCurrentFolder = -100;
    private const int FileTypeMask = 0xF000;
    private const int PipeType = 0x1000;
    private const int CharacterDeviceType = 0x2000;
    private const int FolderType = 0x4000;
    private const int BlockDeviceType = 0x6000;
    private const int RegularType = 0x8000;
    private const int SocketType = 0xC000;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string pathname, int flags, uint mask, [Out] byte[] statxbuf);
}
