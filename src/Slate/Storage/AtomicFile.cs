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
    /// Moves what stands at <paramref name="path"/> (a bad file, a folder, a pipe or a link) to
    /// <c>&lt;name&gt;.bad-&lt;UTC timestamp&gt;</c> beside it, so a fresh file can take its place without the
    /// old content being lost. Returns the new path.
    /// </summary>
    public static string KeepAside(string path)
    {
        string fullPath = Path.GetFullPath(path);
        string target = FreeAsideName(fullPath);
        if (Directory.Exists(fullPath) && new DirectoryInfo(fullPath).LinkTarget is null) Directory.Move(fullPath, target);
        else File.Move(fullPath, target);
        return target;
    }

    /// <summary>Copies a regular file byte for byte to a free <c>&lt;name&gt;.bad-&lt;UTC timestamp&gt;</c> beside it; the file stays.</summary>
    public static string CopyAside(string path)
    {
        string fullPath = Path.GetFullPath(path);
        string target = FreeAsideName(fullPath);
        File.Copy(fullPath, target);
        return target;
    }

    /// <summary>
    /// Removes the temporary files that a write cut short (a killed or crashed process) left beside
    /// <paramref name="path"/>. Call it before the first write of a run. Returns how many went.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        string fullPath = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(fullPath);
        if (folder is null || !Directory.Exists(folder)) return 0;
        string prefix = Path.GetFileName(fullPath) + TempMarker;
        int removed = 0;
        try
        {
            foreach (string candidate in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                if (!IsTempName(Path.GetFileName(candidate), prefix)) continue;
                if (TryDelete(candidate)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot look for leftover temporary files of " + fullPath + ": " + e.Message);
        }
        return removed;
    }

    private static bool IsTempName(string name, string prefix) =>
        name.Length == prefix.Length + 32 && name.StartsWith(prefix, StringComparison.Ordinal)
        && !name.AsSpan(prefix.Length).ContainsAnyExcept("0123456789abcdef");

    private static string FreeAsideName(string fullPath)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string target = fullPath + ".bad-" + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target) || IsLink(target); n++)
            target = fullPath + ".bad-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    // A dangling link answers false to both Exists checks but still holds the name.
    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot remove the temporary file " + path + ": " + e.Message);
            return false;
        }
    }
}
