using System.Globalization;
using System.Text;

namespace Slate.Storage;

/// <summary>
/// Whole-file writes that never leave half a file: the bytes go to a temporary file next to the
/// target, are flushed to the disk, and the temporary file is renamed over the target.
/// </summary>
public static class AtomicFile
{
    private const string TempMarker = ".tmp-";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath)
            ?? throw new ArgumentException("The path " + path + " has no folder", nameof(path));
        Directory.CreateDirectory(folder);

        string temp = Path.Combine(folder, Path.GetFileName(fullPath) + TempMarker + Guid.NewGuid().ToString("N"));
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    /// <summary>
    /// Moves a file that could not be used to <c>&lt;name&gt;.bad-&lt;UTC timestamp&gt;</c> beside it, so a
    /// fresh file can take its place without the old content being lost. Returns the new path.
    /// </summary>
    public static string KeepAside(string path)
    {
        string fullPath = Path.GetFullPath(path);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = fullPath + ".bad-" + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = fullPath + ".bad-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(fullPath, target);
        return target;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot remove the temporary file " + path + ": " + e.Message);
        }
    }
}
