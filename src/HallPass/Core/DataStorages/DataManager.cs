using Slate;
using Slate.Storage;

namespace HallPass.Core.DataStorages;

/// <summary>
/// Saves and loads records in files below the data folder. Failures never reach the caller: they
/// are logged, a load answers its default, and a file that cannot be read is kept aside (renamed
/// to <c>&lt;name&gt;.bad-&lt;timestamp&gt;</c>) so the next save does not destroy it.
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
        get => _folder ?? (Engine.IsRunning ? Engine.Current.Folder : _fallback ??= new DataFolder());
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
            AtomicFile.WriteAllBytes(path, PlayerDataCodec.Write(model));
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving " + (path ?? location + fileName) + " failed");
        }
    }

    /// <summary>
    /// Reads the record in <c>location + fileName</c>; <paramref name="defaultValue"/> when there is no
    /// file, the file is unreadable or holds no record.
    /// </summary>
    public static T Load<T>(string fileName, string location, T defaultValue)
    {
        if (!typeof(T).IsAssignableFrom(typeof(PlayerDataModel)))
        {
            Log.Error("Cannot load " + location + fileName + " as " + typeof(T).FullName + ": only player records are stored");
            return defaultValue;
        }

        string path;
        byte[] bytes;
        try
        {
            path = PathOf(fileName, location);
            if (!File.Exists(path))
            {
                Log.Error("No saved data in " + path + "; starting from the default");
                return defaultValue;
            }
            if (new FileInfo(path).Length > MaxRecordBytes)
            {
                // A real record is a few hundred bytes; anything this large is not one, and reading it whole would only waste memory.
                Log.Error("The saved data in " + path + " is too large to be a player record");
                KeepAside(path);
                return defaultValue;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Exception(e, "Loading " + location + fileName + " failed");
            return defaultValue;
        }

        PlayerDataModel? model;
        try
        {
            model = PlayerDataCodec.Read(bytes);
        }
        catch (InvalidDataException e)
        {
            Log.Exception(e, "The saved data in " + path + " cannot be read");
            KeepAside(path);
            return defaultValue;
        }

        // A null root carries no data to lose; handing null to the game would only crash it later.
        if (model is null)
        {
            Log.Error("The saved data in " + path + " holds no record; starting from the default");
            return defaultValue;
        }
        return (T)(object)model;
    }

    // location ends with "/" ("Save/"); both parts come from the game's constants.
    private static string PathOf(string fileName, string location)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        return Folder.Combine(Path.Combine(location ?? string.Empty, fileName));
    }

    private static void KeepAside(string path)
    {
        try
        {
            Log.Info("Kept the unreadable file as " + AtomicFile.KeepAside(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Cannot keep the unreadable file " + path + " aside");
        }
    }
}
