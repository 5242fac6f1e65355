/*
 * Lowers the number of renderers in a finished figure by welding sibling parts. Merge lists the
 * transforms under the model, then MergeJoint treats each one as a joint: it groups the direct
 * children that Mergeable accepts and has Weld build one mesh per group in the joint's space. One
 * table of white materials is shared by the whole call, so plain parts on different joints can end
 * up with the same material. Merged parts are destroyed, so call this once the figure is complete
 * and keep no references to its parts.
 */
namespace HallPass.Content.Characters;

/// <summary>
/// Cuts a part-built figure's draw calls: the meshed parts hung on one joint move together, so they are
/// welded into one mesh per joint. Plain opaque colours share one white material and keep their colour
/// in the vertices; textured or see-through parts merge only with parts of the same material. Parts a
/// clip moves by themselves, and parts carrying anything besides their renderer, stay as they are.
/// </summary>
public static class FigureMerger
{
    /// <summary>
    /// Merges the parts under <paramref name="model"/>. <paramref name="animatedPaths"/> are the clips'
    /// paths, relative to <paramref name="clipRoot"/> (the object holding the clip player).
    /// Returns how many renderers the figure has afterwards.
    /// </summary>
    public static int Merge(Transform model, Transform clipRoot, IEnumerable<string> animatedPaths)
    {
        // Paths are matched exactly, including case, against what PathOf builds.
        var animated = new HashSet<string>(animatedPaths, StringComparer.Ordinal);
        var plainMaterials = new Dictionary<(Color emission, bool lit, bool fogged, bool doubleSided), Material>();
        var joints = new List<Transform>();
        // The list is taken before anything is merged, so the objects added by MergeJoint are not
        // visited themselves.
        Collect(model, joints);
        int renderers = 0;
        foreach (Transform joint in joints) renderers += MergeJoint(joint, clipRoot, animated, plainMaterials, model.gameObject.name);
        return renderers;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    private static int MergeJoint(Transform joint, Transform clipRoot, HashSet<string> animated,
        Dictionary<(Color, bool, bool, bool), Material> plainMaterials, string figureName)
    {
        // The key is either a material or a boxed tuple of settings. Tuples compare by value, so
        // plain parts with different material objects and colours still meet in one group when the
        // four settings agree.
        var groups = new Dictionary<object, (Material material, bool plain, List<MeshRenderer> parts)>();
        int kept = 0;
        var children = new Transform[joint.childCount];
        for (int i = 0; i < children.Length; i++) children[i] = joint.GetChild(i);
        foreach (Transform child in children)
        {
            MeshRenderer? r = child.gameObject.GetComponent<MeshRenderer>();
            // A child without a renderer is a joint or an empty object: it is not counted here and
            // gets its own turn from the list in Merge.
            if (r is null) continue;
            if (!Mergeable(child, r, clipRoot, animated))
            {
                kept++;
                continue;
            }
            Material m = r.sharedMaterial!;
            bool plain = m.mainTexture is null && m.renderMode == RenderMode.Opaque;
            object key = plain ? (m.emissionColor, m.lit, m.fogged, m.doubleSided) : m;
            if (!groups.TryGetValue(key, out var group))
            {
                Material shared = m;
                if (plain)
                {
                    var plainKey = (m.emissionColor, m.lit, m.fogged, m.doubleSided);
                    // The first plain material with these settings is copied and turned white,
                    // since the colour moves into the vertices and would otherwise be applied
                    // twice. Anything outside the four key settings comes from that first
                    // material, so a further setting that can differ between plain parts belongs
                    // in the key.
                    if (!plainMaterials.TryGetValue(plainKey, out shared!))
                        plainMaterials[plainKey] = shared = new Material(m) { name = figureName + " colours", color = Color.white };
                }
                groups[key] = group = (shared, plain, new List<MeshRenderer>());
            }
            group.parts.Add(r);
        }

        foreach ((Material material, bool plain, List<MeshRenderer> parts) in groups.Values)
        {
            // Welding a lone textured part would save nothing. A lone plain part still goes
            // through, because that moves it onto the shared white material.
            if (parts.Count == 1 && !plain)
            {
                kept++;
                continue;
            }
            var merged = new GameObject("Parts (" + material.name + ")") { layer = joint.gameObject.layer };
            // Without keeping a world position, the new object sits at the joint's origin, which
            // is the space Weld writes its vertices in.
            merged.transform.SetParent(joint, false);
            MeshRenderer renderer = merged.AddComponent<MeshRenderer>();
            renderer.mesh = Weld(parts, plain, joint.gameObject.name + " parts");
            renderer.sharedMaterial = material;
            // Must follow Weld, which still reads the parts' meshes, transforms and colours.
            foreach (MeshRenderer part in parts) Object.DestroyImmediate(part.gameObject);
            kept++;
        }
        return kept;
    }

    /// <summary>
    /// Hidden or disabled parts would become visible if welded, children would be lost with their
    /// parent, and a clip could no longer find a part it moves by path. A third component means
    /// something else depends on the object.
    /// </summary>
    private static bool Mergeable(Transform part, MeshRenderer r, Transform clipRoot, HashSet<string> animated) =>
        r.enabled && part.gameObject.activeSelf && part.childCount == 0 && r.mesh is { vertexCount: > 0 } && r.sharedMaterial is not null
        && part.gameObject.GetComponents<Component>().Length == 2 // its transform and the renderer
        && !animated.Contains(PathOf(part, clipRoot));

    /// <summary>
    /// Walks up from the part and leaves the root out, giving for example "Model/Cloak/Belt". The
    /// root must be an ancestor, otherwise the walk runs to the top of the tree and the path
    /// matches no clip. Siblings with equal names share a path, so animating one keeps them all
    /// unmerged.
    /// </summary>
    private static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (Transform? c = t; c is not null && !ReferenceEquals(c, root); c = c.parent) names.Add(c.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The parts in their joint's space; plain parts carry their material's colour in their vertices.</summary>
    private static Mesh Weld(List<MeshRenderer> parts, bool plain, string name)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color32>();
        var indices = new List<int>();
        bool anyColors = plain;
        // One part with vertex colours is enough to require them for the whole mesh; vertices
        // without their own are filled with white, which keeps the colour list as long as the
        // positions.
        foreach (MeshRenderer r in parts) anyColors |= r.mesh!.colors is not null;
        foreach (MeshRenderer r in parts)
        {
            Mesh mesh = r.mesh!;
            Transform t = r.transform;
            // Only the part's own offset, turn and scale are baked in; the joint's transform is
            // left out, as it still applies to the welded object.
            Matrix4x4 toJoint = Matrix4x4.TRS(t.localPosition, t.localRotation, t.localScale);
            Matrix4x4 normalMatrix = toJoint.NormalMatrix();
            // A negative determinant means the part is mirrored, which would turn its triangles
            // inside out, so the last two corners are swapped below: (0, 1, 2) is written as (0,
            // 2, 1).
            bool mirrored = toJoint.Determinant3x3 < 0f;
            Vector3[] v = mesh.vertices;
            if (mesh.normals.Length != v.Length) mesh.RecalculateNormals();
            Vector3[] n = mesh.normals;
            Vector2[] uv = mesh.uv;
            Color32[]? c = mesh.colors;
            // Textured or see-through parts keep their material and its colour, so tinting their
            // vertices too would apply it twice.
            Color tint = plain ? r.sharedMaterial!.color : Color.white;
            // Indices in a part count from its own first vertex; after a part of 24 vertices, the
            // next part's index 0 becomes 24.
            int start = positions.Count;
            for (int i = 0; i < v.Length; i++)
            {
                positions.Add(toJoint.MultiplyPoint3x4(v[i]));
                normals.Add(normalMatrix.MultiplyVector(n[i]).normalized);
                uvs.Add(i < uv.Length ? uv[i] : Vector2.zero);
                if (anyColors)
                {
                    Color32 own = c is not null && i < c.Length ? c[i] : new Color32(255, 255, 255, 255);
                    colors.Add(new Color32(Scale(own.r, tint.r), Scale(own.g, tint.g), Scale(own.b, tint.b), Scale(own.a, tint.a)));
                }
            }
            int[] tri = mesh.triangles;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                indices.Add(start + tri[i]);
                indices.Add(start + (mirrored ? tri[i + 2] : tri[i + 1]));
                indices.Add(start + (mirrored ? tri[i + 1] : tri[i + 2]));
            }
        }
        var welded = new Mesh(name);
        welded.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), anyColors ? colors.ToArray() : null);
        welded.RecalculateBounds();
        return welded;
    }

    /// <summary>
    /// Rounds, then clamps to the byte range: 255 at 0.78 gives 199, and a tint above 1 stops at
    /// 255 instead of wrapping round.
    /// </summary>
    private static byte Scale(byte b, float f) => (byte)Math.Clamp(MathF.Round(b * f), 0f, 255f);
}
