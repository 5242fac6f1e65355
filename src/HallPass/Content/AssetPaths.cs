namespace HallPass.Content;

/// <summary>
/// Where the game's data files live: an <c>assets</c> folder next to the executable (a published
/// build), or the repository's <c>assets</c> folder found by walking up from it (runs from the build
/// output, tests, benchmarks).
/// </summary>
public static class AssetPaths
{
    public const string FolderName = "assets";
    public const string LevelsFolder = "levels";
    public const string LevelExtension = ".map";

    private static string? _root;

    /// <summary>The assets folder; found once per process.</summary>
    public static string Root => _root ??= Find(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException(
            $"No '{FolderName}/{LevelsFolder}' folder next to {AppContext.BaseDirectory} or in any folder above it.");

    /// <summary>The assets folder at or above <paramref name="start"/> (one that holds a levels folder), or null.</summary>
    public static string? Find(string start)
    {
        for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(Path.Combine(candidate, LevelsFolder))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// The file of the level called <paramref name="levelName"/> (without extension). Only plain names
    /// are accepted, so a name can never reach outside the levels folder.
    /// </summary>
    public static string Level(string levelName)
    {
        if (!IsPlainName(levelName))
            throw new ArgumentException($"'{levelName}' is not a level name: letters, digits, '-' and '_' only.", nameof(levelName));
        return Path.Combine(Root, LevelsFolder, levelName + LevelExtension);
    }

    private static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }
}
