namespace HallPass.Content.Characters;

/// <summary>Builds jointed models out of plain objects: an empty joint to turn, and a meshed part hung on one.</summary>
public static class ModelParts
{
    /// <summary>An empty child at <paramref name="localPosition"/>, on its parent's layer.</summary>
    public static Transform Joint(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    /// <summary>A joint that draws <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static void Part(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        Transform t = Joint(name, parent, localPosition);
        MeshRenderer r = t.gameObject.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
    }
}
