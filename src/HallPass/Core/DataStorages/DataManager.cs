using Slate;
using Slate.Storage;

namespace HallPass.Core.DataStorages;

/// <summary>
/// Saves and loads records in files below the data folder. Failures never reach the caller: they
/// are logged, a load answers its default, and whatever stands at the path and cannot be read (a
/// damaged file, a folder, a pipe, a link to a device) is kept aside (renamed to
/// <c>&lt;name&gt;.bad-&lt;timestamp&gt;</c>) so the next save neither fails on it nor destroys it.
/// </summary>
public static class DataManager
{
    /// <summary>Largest file taken for a record (a real one holds a coin count and at most ten item counts).</summary>
    public const int MaxRecordBytes = 64 * 1024;

    private static DataFolder? _folder;
    private static DataFolder? _fallback;

    /// <summary>Forgets an explicit folder and the default one found, at the program's start and between tests.</summary>
    internal static void ResetProcessState() => _folder = _fallback = null;

    /// <summary>
    /// The data folder the files live in: the running engine's unless set explicitly; with no engine,
    /// the platform's default folder.
    /// </summary>
    public static DataFolder Folder
    {
        get => _folder ?? (Engine.IsRunning ? Engine.Current.Folder : _fallback ??= new DataFolder(null, GameIdentity.ApplicationName));
        set => _folder = value;
    }

    /// <summary>
    /// Writes <paramref name="data"/> to <c>location + fileName</c> (the folder is created when absent),
    /// replacing the old file in one step.
    /// </summary>
    public static void Save(string fileName, string location, object data)
    {
        if (data is not PlayerDataModel model)
        {
            Log.Error("Cannot save " + (data is null ? "nothing" : data.GetType().FullName) + " as " + location + fileName + ": only player records are stored");
            return;
        }

        string? path = null;
        try
        {
            path = PathOf(fileName, location);
            // A folder at the record's place would fail this and every later save: move it out of the way.
            if (Directory.Exists(path)) RefuseAndKeepAside(path, "a folder stands where the record belongs", "saving the record there now");
            AtomicFile.WriteAllBytes(path, PlayerDataCodec.Write(model));
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving " + (path ?? location + fileName) + " failed");
        }
    }

    /// <summary>
    /// Reads the record in <c>location + fileName</c>; <paramref name="defaultValue"/> when there is no
    /// file (logged as information: the first launch), or when what is there cannot be a record: then
    /// one error line is logged and the thing at the path is kept aside unchanged, so the next save
    /// neither fails on it nor destroys it. Temporary files left by an interrupted save are removed first.
    /// </summary>
    public static T Load<T>(string fileName, string location, T defaultValue)
    {
        if (!typeof(T).IsAssignableFrom(typeof(PlayerDataModel)))
        {
            Log.Error("Cannot load " + location + fileName + " as " + typeof(T).FullName + ": only player records are stored");
            return defaultValue;
        }

        string path;
        try
        {
            path = PathOf(fileName, location);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Loading " + location + fileName + " failed: " + e.Message);
            return defaultValue;
        }

        int leftovers = AtomicFile.RemoveLeftovers(path);
        if (leftovers > 0) Log.Info("Removed " + leftovers + " temporary file(s) that an interrupted save of " + path + " left behind");

        BoundedRead read = BoundedFile.Read(path, MaxRecordBytes);
        if (read.Outcome == BoundedReadOutcome.Missing)
        {
            Log.Info("No saved data in " + path + " yet; starting from the default");
            return defaultValue;
        }
        if (!read.IsRead)
        {
            RefuseAndKeepAside(path, read.Problem);
            return defaultValue;
        }

        PlayerDataModel? model;
        try
        {
            model = PlayerDataCodec.Read(read.Bytes);
        }
        catch (InvalidDataException e)
        {
            RefuseAndKeepAside(path, e.Message);
            return defaultValue;
        }

        // The game never saves a null root; handing null to the game would only crash it later.
        if (model is null)
        {
            RefuseAndKeepAside(path, "it holds no record");
            return defaultValue;
        }
        return (T)(object)model;
    }

    /// <summary>
    /// Copies the file at <c>location + fileName</c> byte for byte beside it (as <c>.bad-&lt;timestamp&gt;</c>)
    /// and answers the copy's path, or why no copy could be made.
    /// </summary>
    public static string KeepCopyAside(string fileName, string location)
    {
        try
        {
            return "kept the original as " + AtomicFile.CopyAside(PathOf(fileName, location));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return "the original could not be copied aside (" + e.Message + ")";
        }
    }

    // location ends with "/" ("Save/"); both parts come from the game's constants.
    private static string PathOf(string fileName, string location)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        return Folder.Combine(Path.Combine(location ?? string.Empty, fileName));
    }

    private static void RefuseAndKeepAside(string path, string problem, string then = "started from the default")
    {
        string kept;
        try
        {
            kept = "kept it as " + AtomicFile.KeepAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = "it cannot be moved aside (" + e.Message + ")";
        }
        Log.Error("The saved data in " + path + " cannot be read (" + problem + "); " + kept + " and " + then);
    }
}
