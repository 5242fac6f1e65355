/*
 * Turns the map's placements into scene objects under a given parent: one exit point with its
 * reach, and a red/blue sign for each prop of type ExitSign. The two public methods share no state
 * and can run in either order; the signs are returned in map order for the caller to switch.
 */
using HallPass.Content.Levels;
using HallPass.Core.Others;

namespace HallPass.Content.Doors;

/// <summary>The way out: the exit point in the lobby and the signs that turn blue once it is open.</summary>
public static class ExitBuilder
{
    /// <summary>Squared reach of the exit: the exit doors are wide, so three units in front of them count.</summary>
    public const float ExitSqrReach = 9f;

    public static ExitPoint PlaceExit(LevelMap map, Transform parent)
    {
        // Only the first exit placement is used; any further ones are ignored, and a map with none
        // fails here.
        Placement spot = map.Get(PlacementKind.Exit)[0];
        var go = new GameObject("Exit point");
        go.transform.SetParent(parent, false);
        go.transform.position = spot.Position(0.1f);
        go.transform.rotation = Quaternion.Euler(0f, spot.Yaw, 0f);
        ExitPoint exit = go.AddComponent<ExitPoint>();
        exit.sqrDistanceToPlayer = ExitSqrReach;
        return exit;
    }

    public static List<ExitSign> PlaceSigns(LevelMap map, Transform parent)
    {
        var signs = new List<ExitSign>();
        // Made once per call and shared by all its signs, so recolouring one material recolours
        // every sign.
        var red = new Material("Exit sign red") { color = new Color(0.6f, 0.05f, 0.04f), emissionColor = new Color(0.9f, 0.1f, 0.08f), fogged = false };
        var blue = new Material("Exit sign blue") { color = new Color(0.05f, 0.25f, 0.7f), emissionColor = new Color(0.15f, 0.45f, 1f), fogged = false };
        var frame = new Material("Exit sign frame") { color = new Color(0.12f, 0.12f, 0.12f) };
        foreach (Placement p in map.Get(PlacementKind.Prop))
        {
            if (p.Get("type") != "ExitSign") continue;
            var go = new GameObject("Exit sign " + p.Id);
            go.transform.SetParent(parent, false);
            go.transform.position = p.Position(3.2f);
            go.transform.rotation = Quaternion.Euler(0f, p.Yaw, 0f);
            Box(go.transform, "Frame", new Vector3(1.1f, 0.45f, 0.12f), Vector3.zero, frame);
            ExitSign sign = go.AddComponent<ExitSign>();
            // The frame's front face is at z = -0.06; this panel spans -0.09 to -0.05, so it
            // stands 0.03 proud with its back sunk in the frame, and no faces coincide to flicker.
            sign.redSign = Box(go.transform, "Red", new Vector3(1f, 0.36f, 0.04f), new Vector3(0f, 0f, -0.07f), red);
            sign.blueSign = Box(go.transform, "Blue", new Vector3(1f, 0.36f, 0.04f), new Vector3(0f, 0f, -0.07f), blue);
            // Blue fills exactly the same space as red, so only one of them may be active at a
            // time.
            sign.blueSign.SetActive(false);
            signs.Add(sign);
        }
        return signs;
    }

    private static GameObject Box(Transform parent, string name, Vector3 size, Vector3 offset, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = offset;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        // The size goes into the mesh, leaving the transform's scale at one.
        r.mesh = Mesh.Box(size);
        r.sharedMaterial = material;
        return go;
    }
}
