using HallPass.Content.Characters;

namespace HallPass.Content.Props;

/// <summary>
/// A prop's still model, put together from boxes and cylinders and then welded, so a prop costs a
/// draw or two instead of one per part. Parts are given in the model's own space.
/// </summary>
public sealed class PropModel
{
    private readonly GameObject parts;

    public PropModel(string name)
    {
        parts = new GameObject(name + " parts");
    }

    public PropModel Box(Material material, Vector3 size, Vector3 centre, Vector3 euler = default) =>
        Mesh(Slate.Mesh.Box(size), material, centre, euler);

    /// <summary>A round part standing on its axis (y), or turned by <paramref name="euler"/>.</summary>
    public PropModel Cylinder(Material material, float radius, float height, Vector3 centre, Vector3 euler = default, int segments = 12) =>
        Mesh(Slate.Mesh.Cylinder(segments, radius, height), material, centre, euler);

    public PropModel Mesh(Mesh mesh, Material material, Vector3 centre, Vector3 euler = default)
    {
        var part = new GameObject(mesh.name);
        part.transform.SetParent(parts.transform, false);
        part.transform.localPosition = centre;
        part.transform.localRotation = Quaternion.Euler(euler);
        MeshRenderer r = part.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return this;
    }

    /// <summary>
    /// Hangs the parts under a "Model" child of <paramref name="prop"/> and welds them the way figures are
    /// welded: plain colours into one mesh, each textured material into its own.
    /// </summary>
    public Transform HangUnder(Transform prop, Vector3 localPosition = default)
    {
        var model = new GameObject("Model") { layer = prop.gameObject.layer };
        model.transform.SetParent(prop, false);
        model.transform.localPosition = localPosition;
        var children = new Transform[parts.transform.childCount];
        for (int i = 0; i < children.Length; i++) children[i] = parts.transform.GetChild(i);
        foreach (Transform part in children)
        {
            part.gameObject.layer = prop.gameObject.layer;
            part.SetParent(model.transform, false);
        }
        Object.DestroyImmediate(parts);
        FigureMerger.Merge(model.transform, prop, Array.Empty<string>());
        return model.transform;
    }
}
