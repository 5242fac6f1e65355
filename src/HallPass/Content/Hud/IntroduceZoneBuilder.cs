using HallPass.Content.Levels;
using HallPass.Core.Others;
using HallPass.Content.Doors;
using HallPass.Content.Props;

namespace HallPass.Content.Hud;

/// <summary>
/// The map's introduction zones: <c>zone Things.Subject x z width depth [delay=s]</c>, centred on (x, z),
/// each a trigger volume that introduces its subject once the player has stood in it and can be seen.
/// </summary>
public static class IntroduceZoneBuilder
{
    public const string Prefix = "Things.";
    public const float Height = 3f;

    /// <summary>The subject a zone line names; a map error when it names none.</summary>
    public static Things SubjectOf(Placement zone)
    {
        string name = zone.Id.StartsWith(Prefix, StringComparison.Ordinal) ? zone.Id[Prefix.Length..] : "";
        if (Enum.TryParse(name, ignoreCase: false, out Things thing) && thing != Things.None && Enum.IsDefined(thing)) return thing;
        throw new LevelMapException(zone.File, zone.Line, $"zone '{zone.Id}' must name an introduction subject as {Prefix}<Subject>.");
    }

    public static List<IntroduceTriggerZone> PlaceAll(LevelMap map, Transform parent)
    {
        var zones = new List<IntroduceTriggerZone>();
        foreach (Placement p in map.Get(PlacementKind.Zone))
        {
            if (!p.Id.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            var go = new GameObject("Introduce " + p.Id[Prefix.Length..]) { layer = Layers.Trigger };
            go.transform.SetParent(parent, false);
            go.transform.position = new Vector3(p.X, 1.5f, p.Z);
            BoxCollider box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(p.Numbers[2], Height, p.Numbers[3]);
            IntroduceTriggerZone zone = go.AddComponent<IntroduceTriggerZone>();
            zone.things = SubjectOf(p);
            zone.delay = p.GetFloat("delay", 0f);
            zones.Add(zone);
        }
        return zones;
    }
}
