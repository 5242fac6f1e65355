using HallPass.Content.Items;
using HallPass.Content.Levels;
using HallPass.Core.Managers;

namespace HallPass.Content.Props;

/// <summary>
/// The level's props from the map's <c>prop</c> lines: the cassette player, the pay phone, the vending
/// machines, the emergency button and the money with its spots. Props of a <c>group</c> join the run
/// core's random groups, which keep the group's <c>count</c> of them on in a run.
/// </summary>
public static class PropBuilder
{
    public static void PlaceAll(LevelMap map, GameplayCore? core, ItemCatalog catalog, Transform? parent = null)
    {
        var groups = new Dictionary<string, (Placement first, List<GameObject> members)>(StringComparer.Ordinal);
        foreach (Placement p in map.Get(PlacementKind.Prop))
        {
            GameObject? built = p.Get("type") switch
            {
                CassetteBuilder.PropType => CassetteBuilder.Build(p, parent).gameObject,
                PayPhoneBuilder.PropType => PayPhoneBuilder.Build(p, parent).gameObject,
                VendingMachineBuilder.PropType => VendingMachineBuilder.Build(p, catalog[VendingMachineBuilder.SellingOf(p)], parent).gameObject,
                EmergencyButtonBuilder.PropType => EmergencyButtonBuilder.Build(p, parent).gameObject,
                _ => null,
            };
            if (built is null || p.Get("group") is not { } group) continue;
            if (!groups.TryGetValue(group, out var entry)) groups[group] = entry = (p, new List<GameObject>());
            entry.members.Add(built);
        }
        MoneyBuilder.PlaceAll(map, parent);
        if (core is null) return;
        foreach ((string name, (Placement first, List<GameObject> members)) in groups)
        {
            Placement declared = map.Find(PlacementKind.Group, name)
                ?? throw new LevelMapException(first.File, first.Line, $"prop {first.Id} names group '{name}', which the map does not declare.");
            core.randomActiveObject.Add(new ValueKeyPair<int, List<GameObject>>((int)declared.GetFloat("count", 0f), members));
        }
    }
}
