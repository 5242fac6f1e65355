using System.Globalization;
using System.Text.Json;

namespace Slate.Storage;

/// <summary>
/// Small key–value settings of int, float and string, kept as one JSON file. Every change is
/// written at once (temporary file, then rename), so a crash or a killed process loses nothing;
/// a setter that does not change the value writes nothing.
/// </summary>
/// <remarks>
/// Each key holds one type. A getter of another type than the stored one answers its default, as
/// does a getter of a missing key. A damaged file (or anything other than a regular file, or a file
/// above <see cref="MaxFileBytes"/>) is logged in one line and kept aside byte for byte, and the store
/// starts empty. Temporary files left by an interrupted write are removed when the store opens.
/// A failed write is logged; the value stays in memory and <see cref="Save"/> tries again.
/// </remarks>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>Largest preference file read; the game's few dozen keys take a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool dirty;

    private PreferenceStore(string? filePath) => FilePath = filePath;

    /// <summary>The file behind the store, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>A store that keeps its values in memory only.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>The store in <see cref="DefaultFileName"/> of the data folder.</summary>
    public static PreferenceStore Open(DataFolder folder) => Open(folder.Combine(DefaultFileName));

    /// <summary>Opens the store kept in <paramref name="filePath"/>; a missing file is an empty store.</summary>
    public static PreferenceStore Open(string filePath)
    {
        var store = new PreferenceStore(Path.GetFullPath(filePath));
        store.Load();
        return store;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return entries.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, EntryKind.Int, out Entry entry) ? entry.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, EntryKind.Float, out Entry entry) ? entry.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, EntryKind.String, out Entry entry) ? entry.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(EntryKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(EntryKind.Float, 0, value, null));

    public void SetString(string key, string value) =>
        Set(key, new Entry(EntryKind.String, 0, 0f, value ?? throw new ArgumentNullException(nameof(value))));

    /// <summary>
    /// Writes any change that a failed write left unsaved. True when the file holds every value
    /// (always true for a store in memory).
    /// </summary>
    public bool Save()
    {
        lock (gate) return !dirty || Write();
    }

    private bool TryGet(string key, EntryKind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (entries.TryGetValue(key, out Entry old) && old.SameAs(entry)) return;
            entries[key] = entry;
            dirty = true;
            Write();
        }
    }

    // Called with the gate held (or before the store is shared).
    private bool Write()
    {
        if (FilePath is null)
        {
            dirty = false;
            return true;
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Cannot write the preferences to " + FilePath);
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (KeyValuePair<string, Entry> pair in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(pair.Key);
                Entry entry = pair.Value;
                switch (entry.Kind)
                {
                    case EntryKind.Int:
                        json.WriteNumber(IntTag, entry.Int);
                        break;
                    case EntryKind.Float when float.IsFinite(entry.Float):
                        json.WriteNumber(FloatTag, entry.Float);
                        break;
                    case EntryKind.Float:
                        // JSON has no NaN or infinities; they travel as their invariant names.
                        json.WriteString(FloatTag, entry.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString(StringTag, entry.Text);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        string path = FilePath!;
        int leftovers = AtomicFile.RemoveLeftovers(path);
        if (leftovers > 0) Log.Info("Removed " + leftovers + " temporary preference file(s) that an interrupted write left behind");

        BoundedRead read = BoundedFile.Read(path, MaxFileBytes);
        switch (read.Outcome)
        {
            case BoundedReadOutcome.Missing:
                return;
            case BoundedReadOutcome.Read:
                break;
            default:
                KeepBadFileAside(path, read.Problem);
                return;
        }

        var parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            Parse(read.Bytes, parsed);
        }
        catch (Exception e)
        {
            // Whatever the decoder throws (bad JSON, invalid UTF-8 in a name or a string, …), the file is
            // damaged: the game starts from defaults and the file is kept for whoever wants to look at it.
            KeepBadFileAside(path, e.GetType().Name + ": " + e.Message);
            return;
        }
        foreach (KeyValuePair<string, Entry> pair in parsed) entries[pair.Key] = pair.Value;
    }

    private static void Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        using JsonDocument document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("The preferences are not a JSON object");

        foreach (JsonProperty property in document.RootElement.EnumerateObject())
        {
            JsonElement tagged = property.Value;
            if (tagged.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("The preference " + property.Name + " is not a tagged value");
            JsonProperty[] parts = tagged.EnumerateObject().ToArray();
            if (parts.Length != 1)
                throw new InvalidDataException("The preference " + property.Name + " must hold exactly one typed value");
            into[property.Name] = ParseEntry(property.Name, parts[0]);
        }
    }

    private static Entry ParseEntry(string key, JsonProperty part)
    {
        JsonElement value = part.Value;
        switch (part.Name)
        {
            case IntTag when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                return new Entry(EntryKind.Int, i, 0f, null);
            case FloatTag when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f):
                return new Entry(EntryKind.Float, 0, f, null);
            case FloatTag when value.ValueKind == JsonValueKind.String
                && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float named)
                && !float.IsFinite(named):
                return new Entry(EntryKind.Float, 0, named, null);
            case StringTag when value.ValueKind == JsonValueKind.String:
                return new Entry(EntryKind.String, 0, 0f, value.GetString());
            default:
                throw new InvalidDataException("The preference " + key + " has an unknown or malformed value (" + part.Name + ")");
        }
    }

    private static void KeepBadFileAside(string path, string problem)
    {
        try
        {
            string aside = AtomicFile.KeepAside(path);
            Log.Error("The preferences in " + path + " cannot be read (" + problem + "); kept them as " + aside + " and started with no preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The preferences in " + path + " cannot be read (" + problem + ") and cannot be moved aside (" + e.Message + "); started with no preferences");
        }
    }

    private enum EntryKind { Int, Float, String }

    private readonly record struct Entry(EntryKind Kind, int Int, float Float, string? Text)
    {
        // Bitwise on floats, so a NaN compares equal to itself and -0 differs from 0.
        public bool SameAs(Entry other) =>
            Kind == other.Kind && Int == other.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
            && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }
}
