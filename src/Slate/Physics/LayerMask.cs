namespace Slate;

/// <summary>
/// A set of layers as a bit mask (bit n = layer n), and the process-wide table of layer names. The game
/// registers its layer names at start-up; 0 "Default", 2 "Ignore Raycast" and 5 "UI" are built in.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static readonly string?[] Names = CreateDefaultNames();
    private static readonly object Gate = new();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => layer is >= 0 and < LayerCount && (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers. An unknown name is left out and logged, since it is a content fault.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0) Log.Error($"LayerMask.GetMask: there is no layer named \"{name}\".");
            else mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (Gate)
        {
            for (int i = 0; i < LayerCount; i++)
                if (string.Equals(Names[i], layerName, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed one.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= LayerCount) return "";
        lock (Gate) return Names[layer] ?? "";
    }

    /// <summary>Names a layer (null or empty clears the name). A name belongs to one layer only.</summary>
    public static void SetLayerName(int layer, string? layerName)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), "A layer is a number from 0 to 31.");
        lock (Gate)
        {
            if (!string.IsNullOrEmpty(layerName))
            {
                for (int i = 0; i < LayerCount; i++)
                {
                    if (i != layer && string.Equals(Names[i], layerName, StringComparison.Ordinal))
                        throw new ArgumentException($"The layer name \"{layerName}\" already belongs to layer {i}.", nameof(layerName));
                }
            }
            Names[layer] = string.IsNullOrEmpty(layerName) ? null : layerName;
        }
    }

    private static string?[] CreateDefaultNames()
    {
        var names = new string?[LayerCount];
        names[0] = "Default";
        names[2] = "Ignore Raycast";
        names[5] = "UI";
        return names;
    }

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
