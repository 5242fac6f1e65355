namespace HallPass.Content.Props;

/// <summary>
/// A prop's still model, put together from boxes and cylinders and then merged into one mesh per
/// material, so a prop costs a draw or a few instead of one per part. Parts are given in the prop's
/// own space: the model is built at the origin and hung under the prop afterwards.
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

    /// <summary>Merges the parts per material into a "Model" child of <paramref name="prop"/> and drops the loose parts.</summary>
    public Transform HangUnder(Transform prop, Vector3 localPosition = default)
    {
        var model = new GameObject("Model") { layer = prop.gameObject.layer };
        model.transform.SetParent(prop, false);
        model.transform.localPosition = localPosition;
        foreach (MeshRenderer merged in StaticBatcher.Combine(parts.GetComponentsInChildren<MeshRenderer>(includeInactive: true), parts.name))
        {
            merged.gameObject.layer = prop.gameObject.layer;
            merged.transform.SetParent(model.transform, false);
        }
        Object.Destroy(parts);
        return model.transform;
    }
}
