namespace Slate;

/// <summary>
/// Merges static level geometry into a few big meshes, one or more per material and layer, in world
/// space, so the software renderer issues a handful of draws instead of hundreds. The originals stay
/// (colliders, look-ups, their own <see cref="Renderer.isVisible"/>) but are no longer drawn themselves;
/// moving, hiding or destroying them afterwards does not change the merged mesh, so only geometry that
/// never changes (walls, floors, ceilings) belongs here.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Merges the given renderers; returns the new merged renderers (their objects sit at the world origin).</summary>
    public static IReadOnlyList<MeshRenderer> Combine(IEnumerable<MeshRenderer> renderers, string name = "Static Batch")
    {
        ArgumentNullException.ThrowIfNull(renderers);
        var groups = new List<(Material material, int layer, List<MeshRenderer> members)>();
        foreach (MeshRenderer r in renderers)
        {
            if (!r.IsAlive() || r.isPartOfStaticBatch || !r.enabled || !SwitchedOn(r.gameObject) || r.mesh is not { vertexCount: > 0 } || r.sharedMaterial is null) continue;
            int layer = r.gameObject.layer;
            int g = groups.FindIndex(x => ReferenceEquals(x.material, r.sharedMaterial) && x.layer == layer);
            if (g < 0) { groups.Add((r.sharedMaterial, layer, new List<MeshRenderer>())); g = groups.Count - 1; }
            groups[g].members.Add(r);
        }

        var result = new List<MeshRenderer>();
        foreach ((Material material, int layer, List<MeshRenderer> members) in groups)
        {
            var chunk = new Chunk();
            var chunkMembers = new List<MeshRenderer>();
            foreach (MeshRenderer r in members)
            {
                if (r.mesh!.vertexCount > Mesh.MaxVertices)
                {
                    Log.Error($"{r.gameObject.name}: a mesh of {r.mesh.vertexCount} vertices is too big to merge; it is drawn by itself.");
                    continue;
                }
                if (chunk.VertexCount + r.mesh.vertexCount > Mesh.MaxVertices)
                {
                    result.Add(Emit(chunk, chunkMembers, material, layer, name, result.Count));
                    chunk = new Chunk();
                    chunkMembers = new List<MeshRenderer>();
                }
                chunk.Append(r.mesh, TransformMatrices.LocalToWorld(r.transform));
                chunkMembers.Add(r);
            }
            if (chunkMembers.Count > 0) result.Add(Emit(chunk, chunkMembers, material, layer, name, result.Count));
        }
        return result;
    }

    /// <summary>Merges every switched-on mesh renderer under <paramref name="root"/>.</summary>
    public static IReadOnlyList<MeshRenderer> Combine(GameObject root) =>
        Combine(root.GetComponentsInChildren<MeshRenderer>(includeInactive: true), root.name + " (batched)");

    // The objects' own switches, not activeInHierarchy: while a scene or template is being built nothing
    // is active yet, and that is exactly when level geometry gets merged.
    private static bool SwitchedOn(GameObject go)
    {
        for (Transform? t = go.transform; t is not null; t = t.parent)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    private static MeshRenderer Emit(Chunk chunk, List<MeshRenderer> members, Material material, int layer, string name, int index)
    {
        var go = new GameObject($"{name} {index} ({material.name})") { layer = layer };
        MeshRenderer merged = go.AddComponent<MeshRenderer>();
        merged.mesh = chunk.Build($"{name} {index}");
        merged.sharedMaterial = material;
        foreach (MeshRenderer m in members) m.staticBatch = merged;
        return merged;
    }

    private sealed class Chunk
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Color32> colors = new();
        private readonly List<int> indices = new();
        private bool anyColors;

        public int VertexCount => positions.Count;

        public void Append(Mesh mesh, Matrix4x4 toWorld)
        {
            int start = positions.Count;
            Vector3[] v = mesh.vertices;
            Vector3[] n = mesh.normals.Length == v.Length ? mesh.normals : Recalculated(mesh);
            Vector2[] uv = mesh.uv;
            Color32[]? c = mesh.colors;
            Matrix4x4 normalMatrix = toWorld.NormalMatrix();
            for (int i = 0; i < v.Length; i++)
            {
                positions.Add(toWorld.MultiplyPoint3x4(v[i]));
                normals.Add(normalMatrix.MultiplyVector(n[i]).normalized);
                uvs.Add(i < uv.Length ? uv[i] : Vector2.zero);
            }
            if (c is not null && !anyColors)
            {
                // The first coloured member: everything before it was white.
                anyColors = true;
                for (int i = colors.Count; i < start; i++) colors.Add(new Color32(255, 255, 255, 255));
            }
            if (anyColors)
                for (int i = 0; i < v.Length; i++) colors.Add(c is not null && i < c.Length ? c[i] : new Color32(255, 255, 255, 255));

            // A mirroring transform turns clockwise into anticlockwise: swap to keep the fronts outside.
            bool mirrored = toWorld.Determinant3x3 < 0f;
            int[] t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                indices.Add(start + t[i]);
                indices.Add(start + (mirrored ? t[i + 2] : t[i + 1]));
                indices.Add(start + (mirrored ? t[i + 1] : t[i + 2]));
            }
        }

        private static Vector3[] Recalculated(Mesh mesh)
        {
            var copy = new Mesh();
            copy.vertices = mesh.vertices;
            copy.triangles = mesh.triangles;
            copy.RecalculateNormals();
            return copy.normals;
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), anyColors ? colors.ToArray() : null);
            return mesh;
        }
    }
}
