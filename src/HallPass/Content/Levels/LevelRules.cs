using System.Globalization;
using HallPass.Core.Items;

namespace HallPass.Content.Levels;

/// <summary>
/// One level played on a map, from its <c>level Name loot=Kind:chance,... [countdown=s]</c> line and
/// the map's item spots: the random items with their chances (0 or less: always), the spots that always
/// hold the same item (<c>item I10 x z fixed=Key</c>), and the countdown that forces the first wrong
/// answer (0: none).
/// </summary>
public sealed class LevelRules
{
    private LevelRules(string name, List<(ItemIdentity id, float chance)> loot, List<(string spot, ItemIdentity id)> fixedItems, int countdown)
    {
        Name = name;
        Loot = loot;
        FixedItems = fixedItems;
        CountdownSeconds = countdown;
    }

    public string Name { get; }
    public IReadOnlyList<(ItemIdentity id, float chance)> Loot { get; }
    public IReadOnlyList<(string spot, ItemIdentity id)> FixedItems { get; }
    public int CountdownSeconds { get; }

    /// <summary>Reads level <paramref name="name"/> of <paramref name="map"/>; a missing level or a bad table is a map error.</summary>
    public static LevelRules Read(LevelMap map, string name)
    {
        Placement line = map.Find(PlacementKind.Level, name)
            ?? throw new LevelMapException(map.File, 0, $"the map has no level '{name}'.");
        var loot = new List<(ItemIdentity, float)>();
        foreach (string entry in line.GetList("loot"))
        {
            string[] parts = entry.Split(':');
            if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float chance) || !float.IsFinite(chance))
                throw new LevelMapException(line.File, line.Line, $"a loot entry is Kind:chance, not '{entry}'.");
            loot.Add((Kind(parts[0], line), chance));
        }
        int countdown = 0;
        if (line.Get("countdown") is { } text && (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out countdown)))
            throw new LevelMapException(line.File, line.Line, $"'countdown' is a whole number of seconds, not '{text}'.");
        var fixedItems = new List<(string, ItemIdentity)>();
        foreach (Placement spot in map.Get(PlacementKind.Item))
            if (spot.Get("fixed") is { } kind) fixedItems.Add((spot.Id, Kind(kind, spot)));
        return new LevelRules(name, loot, fixedItems, countdown);
    }

    private static ItemIdentity Kind(string name, Placement line) =>
        Enum.TryParse(name, ignoreCase: false, out ItemIdentity id) && Enum.IsDefined(id) && id is not (ItemIdentity.Nothing or ItemIdentity.Anything)
            ? id
            : throw new LevelMapException(line.File, line.Line, $"'{name}' is no item kind.");
}
