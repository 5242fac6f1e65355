using System.Globalization;

namespace HallPass.Content.Levels;

/// <summary>The kinds of named things a map places; each line of the placement table starts with one.</summary>
public enum PlacementKind
{
    Start,
    Exit,
    Room,
    Door,
    Node,
    Notebook,
    Item,
    Prop,
    Character,
    Zone,
    Light,
    Group,
    /// <summary>One level played on this map: its item chances and rules (no position).</summary>
    Level,
}

/// <summary>
/// One line of the placement table: its kind, its id (where the kind has one), the world position
/// (x, z; zones add a width and depth), the key=value attributes, and the line it came from.
/// What each placement becomes in the scene is the level loader's business.
/// </summary>
public sealed class Placement
{
    private readonly IReadOnlyDictionary<string, string> attributes;

    internal Placement(PlacementKind kind, string id, float[] numbers, IReadOnlyDictionary<string, string> attributes, string file, int line)
    {
        Kind = kind;
        Id = id;
        Numbers = numbers;
        this.attributes = attributes;
        File = file;
        Line = line;
    }

    public PlacementKind Kind { get; }

    /// <summary>The name of the thing; empty for kinds without one (start, exit, light).</summary>
    public string Id { get; }

    /// <summary>Every positional number of the line, x and z first.</summary>
    public IReadOnlyList<float> Numbers { get; }

    public float X => Numbers.Count > 0 ? Numbers[0] : 0f;
    public float Z => Numbers.Count > 1 ? Numbers[1] : 0f;

    public string File { get; }
    public int Line { get; }

    public IReadOnlyDictionary<string, string> Attributes => attributes;

    public bool Has(string key) => attributes.ContainsKey(key);

    public string? Get(string key) => attributes.TryGetValue(key, out string? v) ? v : null;

    public float GetFloat(string key, float fallback)
    {
        string? v = Get(key);
        return v is null ? fallback : ParseNumber(v, key);
    }

    /// <summary>Heading in degrees: 0 looks along +z (north), 90 along +x (east).</summary>
    public float Yaw => GetFloat("yaw", 0f);

    /// <summary>A comma-separated attribute (node links, room areas); empty when absent.</summary>
    public IReadOnlyList<string> GetList(string key)
    {
        string? v = Get(key);
        if (string.IsNullOrEmpty(v)) return Array.Empty<string>();
        return v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    }

    public Vector3 Position(float y = 0f) => new(X, GetFloat("y", y), Z);

    private float ParseNumber(string text, string key)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        throw new LevelMapException(File, Line, $"'{key}' must be a number, not '{text}'.");
    }

    public override string ToString() =>
        $"{Kind.ToString().ToLowerInvariant()} {Id} ({X.ToString(CultureInfo.InvariantCulture)}, {Z.ToString(CultureInfo.InvariantCulture)}) at {File}:{Line}";
}
