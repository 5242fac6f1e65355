/*
 * Picks one data folder from an optional override or the platform's conventions, and creates it
 * before returning its path.
 */
namespace Slate.Storage;

/// <summary>Where the game keeps its saves, preferences and logs.</summary>
public static class DataFolderPath
{
    public const string AppFolderName = "HallPass";

    /// <summary>The override when given; else $XDG_DATA_HOME/HallPass, ~/.local/share/HallPass, or the platform's application-data folder.</summary>
    public static string Resolve(string? overridePath)
    {
        string path;
        // An override is the folder itself, with no HallPass added; a relative one resolves
        // against the current directory.
        if (!string.IsNullOrWhiteSpace(overridePath)) path = Path.GetFullPath(overridePath);
        else if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative value such as "data" is skipped, as it would move the folder with the
            // working directory.
            string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            path = Path.Combine(baseDir, AppFolderName);
        }
        // Creates missing parents too and accepts an existing folder; failures reach the caller.
        Directory.CreateDirectory(path);
        return path;
    }
}
