using HallPass.Content.Levels;
using HallPass.Core.Visualizes;

namespace HallPass.Content.Props;

/// <summary>
/// The map's <c>type=EmergencyLight</c> props: a wall lamp whose red lens jitters every physics step.
/// The lens has a material of its own, since the jitter writes the shared material.
/// </summary>
public static class EmergencyLightBuilder
{
    public const string PropType = "EmergencyLight";
    public const float DefaultHeight = 3.3f;

    public static readonly Color Dim = new(0.3f, 0.02f, 0.02f);
    public static readonly Color Bright = new(1f, 0.12f, 0.07f);

    public static List<AutoColorMaterial> PlaceAll(LevelMap map, Transform parent)
    {
        var made = new List<AutoColorMaterial>();
        var housing = new Material("Emergency lamp housing") { color = new Color(0.16f, 0.16f, 0.17f) };
        foreach (Placement p in map.Get(PlacementKind.Prop))
        {
            if (p.Get("type") != PropType) continue;
            var go = new GameObject("Emergency light " + p.Id);
            go.transform.SetParent(parent, false);
            go.transform.position = p.Position(DefaultHeight);
            go.transform.rotation = Quaternion.Euler(0f, p.Yaw, 0f);
            // The prop faces into the room: its back on the wall, the lens in front.
            Part(go.transform, "Housing", new Vector3(0.5f, 0.24f, 0.12f), Vector3.zero, housing);
            var lens = new Material("Emergency lamp lens " + p.Id) { color = Dim, lit = false, fogged = false };
            MeshRenderer lensRenderer = Part(go.transform, "Lens", new Vector3(0.42f, 0.16f, 0.06f), new Vector3(0f, 0f, 0.07f), lens);
            AutoColorMaterial jitter = go.AddComponent<AutoColorMaterial>();
            jitter.meshRenderer = lensRenderer;
            jitter.from = Dim;
            jitter.to = Bright;
            made.Add(jitter);
        }
        return made;
    }

    private static MeshRenderer Part(Transform parent, string name, Vector3 size, Vector3 offset, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = offset;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box(size);
        r.sharedMaterial = material;
        return r;
    }
}
