using IOPath = System.IO.Path;

namespace Slate.Storage;

/// <summary>
/// The folder where the game keeps what outlives a run: preferences, the player record, logs.
/// An explicit path (the <c>--data-dir</c> option, tests) wins over the platform's location, a folder
/// named after the application.
/// </summary>
public sealed class DataFolder
{
    /// <summary>The folder name used when the application does not name itself.</summary>
    public const string DefaultApplicationName = "Slate";

    private readonly string path;

    public DataFolder(string? overridePath = null, string applicationName = DefaultApplicationName)
    {
        RequirePlainName(applicationName, nameof(applicationName));
        string chosen = string.IsNullOrWhiteSpace(overridePath) ? ResolveDefault(applicationName) : overridePath;
        path = IOPath.GetFullPath(chosen);
    }

    /// <summary>Refuses a name that is not one plain folder or file name (empty, a separator, "." or "..").</summary>
    internal static void RequirePlainName(string name, string parameter)
    {
        ArgumentNullException.ThrowIfNull(name, parameter);
        if (name.Trim().Length == 0 || name is "." or ".." || name.IndexOfAny(new[] { '/', '\\' }) >= 0
            || name.IndexOfAny(IOPath.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException("Expected a plain folder or file name, got \"" + name + "\"", parameter);
    }

    /// <summary>The folder's full path; the folder is created (with missing parents) when absent.</summary>
    public string Path
    {
        get
        {
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> inside the folder (the folder itself is created).
    /// Rooted paths and paths that climb out of the folder are refused.
    /// </summary>
    public string Combine(string relative)
    {
        ArgumentNullException.ThrowIfNull(relative);
        if (IOPath.IsPathRooted(relative))
            throw new ArgumentException("Expected a path relative to the data folder, got " + relative, nameof(relative));

        string root = Path;
        string full = IOPath.GetFullPath(IOPath.Combine(root, relative));
        string rootWithSeparator = IOPath.EndsInDirectorySeparator(root) ? root : root + IOPath.DirectorySeparatorChar;
        StringComparison comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        if (!full.StartsWith(rootWithSeparator, comparison) && !string.Equals(full, root, comparison))
            throw new ArgumentException("The path " + relative + " leads out of the data folder", nameof(relative));
        return full;
    }

    public override string ToString() => path;

    private static string ResolveDefault(string applicationName) => ResolveDefault(
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
        Environment.GetFolderPath(OperatingSystem.IsMacOS()
            ? Environment.SpecialFolder.LocalApplicationData
            : Environment.SpecialFolder.ApplicationData),
        applicationName);

    /// <summary>
    /// Platform rule: on Linux an absolute <c>$XDG_DATA_HOME</c> (a relative one is invalid and ignored),
    /// else <c>~/.local/share</c>; elsewhere the application-data folder; below it a folder named
    /// <paramref name="applicationName"/>. With no usable base the temporary folder stands in, so the
    /// application still runs.
    /// </summary>
    internal static string ResolveDefault(string? xdgDataHome, string? home, bool isLinux, string? applicationData, string applicationName)
    {
        string? baseFolder;
        if (isLinux)
        {
            baseFolder = !string.IsNullOrEmpty(xdgDataHome) && IOPath.IsPathRooted(xdgDataHome)
                ? xdgDataHome
                : string.IsNullOrEmpty(home) ? null : IOPath.Combine(home, ".local", "share");
        }
        else
        {
            baseFolder = string.IsNullOrEmpty(applicationData) ? null : applicationData;
        }

        if (baseFolder is null)
        {
            baseFolder = IOPath.GetTempPath();
            Log.Error("No home or application-data folder is known; keeping data under " + baseFolder);
        }
        return IOPath.Combine(baseFolder, applicationName);
    }
}
