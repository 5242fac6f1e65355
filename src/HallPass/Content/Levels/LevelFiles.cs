namespace HallPass.Content.Levels;

/// <summary>Where the level maps are: the nearest <c>assets/levels</c> folder at or above the program's folder.</summary>
public static class LevelFiles
{
    public const string SchoolMap = "school.map";

    /// <summary>
    /// The levels folder found by walking up from <paramref name="start"/> (the program's folder by
    /// default): the desktop build copies the assets next to the program, and runs from the source tree
    /// find them at the repository root. Null when there is none.
    /// </summary>
    public static string? FindFolder(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "levels");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The path of a map in the levels folder; throws <see cref="FileNotFoundException"/> naming where it looked.</summary>
    public static string Find(string file)
    {
        string? folder = FindFolder();
        string? path = folder is null ? null : Path.Combine(folder, file);
        if (path is null || !File.Exists(path))
            throw new FileNotFoundException($"No level map {file} in an assets/levels folder at or above {AppContext.BaseDirectory}.", file);
        return path;
    }
}
