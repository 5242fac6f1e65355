using HallPass.Content.Levels;
using HallPass.Core.Others;
using HallPass.Core.UI;

namespace HallPass.Content.Props;

/// <summary>
/// The coins that turn up in the school: a small stack and a few loose coins on the floor, glinting,
/// with a player-only pick-up volume. One money object serves every <c>MoneySpot</c> of the map.
/// </summary>
public static class MoneyBuilder
{
    public const string SpotType = "MoneySpot";
    public const float PickUpRadius = 0.8f;

    public static Money? PlaceAll(LevelMap map, Transform? parent)
    {
        var spots = new List<Transform>();
        foreach (Placement p in map.Get(PlacementKind.Prop))
        {
            if (p.Get("type") != SpotType) continue;
            var spot = new GameObject("Money spot " + p.Id);
            if (parent is not null) spot.transform.SetParent(parent, false);
            spot.transform.position = p.Position();
            spots.Add(spot.transform);
        }
        return spots.Count == 0 ? null : Build(spots, parent);
    }

    public static Money Build(IEnumerable<Transform> spots, Transform? parent = null)
    {
        var root = new GameObject("Money") { layer = Layers.Trigger };
        root.SetActive(false);
        if (parent is not null) root.transform.SetParent(parent, false);

        SphereCollider zone = root.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        zone.radius = PickUpRadius;
        zone.center = new Vector3(0f, 0.5f, 0f);
        zone.enabled = false;

        var gold = new Material("Coins") { color = new Color(1f, 0.82f, 0.15f), emissionColor = new Color(0.55f, 0.4f, 0.05f), fogged = false };
        var body = new GameObject("Coins") { layer = Layers.Trigger };
        body.transform.SetParent(root.transform, false);
        var model = new PropModel("Coins");
        for (int i = 0; i < 5; i++)
            model.Cylinder(gold, 0.12f, 0.025f, new Vector3(0f, 0.0125f + i * 0.027f, 0f), new Vector3(0f, i * 17f, 0f));
        model.Cylinder(gold, 0.12f, 0.025f, new Vector3(0.28f, 0.0125f, 0.1f))
            .Cylinder(gold, 0.12f, 0.025f, new Vector3(-0.2f, 0.05f, 0.18f), new Vector3(0f, 0f, 20f))
            .Cylinder(gold, 0.12f, 0.025f, new Vector3(0.05f, 0.0125f, -0.26f));
        model.HangUnder(body.transform);
        body.SetActive(false);

        Money money = root.AddComponent<Money>();
        money.possibleLocation.AddRange(spots);
        money.body = body;
        money.collider = zone;
        // The coins themselves: shown only while the money lies somewhere to be picked up.
        RadarSubjects.Track(RadarSubjects.Money, body.transform);
        root.SetActive(true);
        return money;
    }
}
