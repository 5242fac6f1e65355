namespace Slate;

/// <summary>
/// Merges static level geometry into a few big meshes, one or more per material and layer, in world
/// space, so the software renderer issues a handful of draws instead of hundreds. The originals stay
/// (colliders, look-ups, their own <see cref="Renderer.isVisible"/>) but are no longer drawn themselves;
/// moving, hiding or destroying them afterwards does not change the merged mesh, so only geometry that
/// never changes (walls, floors, ceilings) belongs here. The visibility pass takes the merged renderers and
/// their parts to stay where they are: it files them once under the rooms they lie over (switching one off
/// or destroying it is still seen; moving it is not).
/// </summary>
public static class StaticBatcher
{
    /// <summary>
    /// Merges the given renderers; returns the new merged renderers (their objects sit at the world origin).
    /// With a positive <paramref name="cellSize"/> each material's triangles are also sorted into square
    /// cells of that size on the ground (by their centre), one merged mesh per cell: a view then draws only
    /// the cells it sees, and each draw is lit only by the lights that reach its cell. Long surfaces should
    /// be cut at the same cells for that to pay (see the level's surface builder). With
    /// <paramref name="plainColoursTogether"/>, untextured opaque materials that differ only in colour share
    /// one white material and keep their colours in the vertices, so a cell draws them all at once.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> Combine(IEnumerable<MeshRenderer> renderers, string name = "Static Batch", float cellSize = 0f,
        bool plainColoursTogether = false)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        var groups = new List<(Material material, int layer, List<(MeshRenderer r, List<int>? triangles)> parts)>();
        var groupIndex = new Dictionary<(Material, int, long), int>();
        var plainMaterials = new Dictionary<(Color emission, bool lit, bool fogged, bool doubleSided), Material>();
        Material GroupMaterial(Material m)
        {
            if (!plainColoursTogether || m.mainTexture is not null || m.renderMode != RenderMode.Opaque) return m;
            var key = (m.emissionColor, m.lit, m.fogged, m.doubleSided);
            if (!plainMaterials.TryGetValue(key, out Material? shared))
                plainMaterials[key] = shared = new Material(m) { name = name + " colours", color = Color.white };
            return shared;
        }
        List<(MeshRenderer, List<int>?)> PartsOf(Material material, int layer, long cell)
        {
            material = GroupMaterial(material);
            if (!groupIndex.TryGetValue((material, layer, cell), out int g))
            {
                g = groups.Count;
                groups.Add((material, layer, new List<(MeshRenderer, List<int>?)>()));
                groupIndex[(material, layer, cell)] = g;
            }
            return groups[g].parts;
        }

        var byCell = new Dictionary<long, List<int>>();
        foreach (MeshRenderer r in renderers)
        {
            if (!r.IsAlive() || r.isPartOfStaticBatch || !r.enabled || !SwitchedOn(r.gameObject) || r.mesh is not { vertexCount: > 0 } || r.sharedMaterial is null) continue;
            if (r.mesh.vertexCount > Mesh.MaxVertices)
            {
                Log.Error($"{r.gameObject.name}: a mesh of {r.mesh.vertexCount} vertices is too big to merge; it is drawn by itself.");
                continue;
            }
            int layer = r.gameObject.layer;
            if (cellSize <= 0f)
            {
                PartsOf(r.sharedMaterial, layer, 0).Add((r, null));
                continue;
            }
            byCell.Clear();
            Matrix4x4 toWorld = TransformMatrices.LocalToWorld(r.transform);
            Vector3[] v = r.mesh.vertices;
            int[] t = r.mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                Vector3 c = toWorld.MultiplyPoint3x4((v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f);
                long cell = ((long)(int)MathF.Floor(c.x / cellSize) << 32) | (uint)(int)MathF.Floor(c.z / cellSize);
                if (!byCell.TryGetValue(cell, out List<int>? list)) byCell[cell] = list = new List<int>();
                list.Add(i);
            }
            foreach ((long cell, List<int> triangles) in byCell)
                PartsOf(r.sharedMaterial, layer, cell).Add((r, byCell.Count == 1 ? null : triangles));
        }

        var result = new List<MeshRenderer>();
        foreach ((Material material, int layer, List<(MeshRenderer r, List<int>? triangles)> parts) in groups)
        {
            var chunk = new Chunk();
            var chunkMembers = new List<MeshRenderer>();
            foreach ((MeshRenderer r, List<int>? triangles) in parts)
            {
                int adds = triangles is null ? r.mesh!.vertexCount : Math.Min(r.mesh!.vertexCount, triangles.Count * 3);
                if (chunk.VertexCount + adds > Mesh.MaxVertices)
                {
                    result.Add(Emit(chunk, chunkMembers, material, layer, name, result.Count));
                    chunk = new Chunk();
                    chunkMembers = new List<MeshRenderer>();
                }
                // A part under a shared plain material brings its own material's colour in its vertices.
                Color tint = ReferenceEquals(material, r.sharedMaterial) ? Color.white : r.sharedMaterial!.color;
                chunk.Append(r.mesh, TransformMatrices.LocalToWorld(r.transform), triangles, tint);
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
        merged.fixedInPlace = true;
        // A member cut over several cells names the first merged mesh that holds a part of it.
        foreach (MeshRenderer m in members)
        {
            m.staticBatch ??= merged;
            m.fixedInPlace = true;
        }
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

        /// <summary>Adds the mesh in world space: all of it, or only the triangles starting at the given indices.</summary>
        public void Append(Mesh mesh, Matrix4x4 toWorld, List<int>? triangleStarts = null, Color? tintColour = null)
        {
            Color tint = tintColour ?? Color.white;
            bool tinted = tint.r != 1f || tint.g != 1f || tint.b != 1f || tint.a != 1f;
            Vector3[] v = mesh.vertices;
            Vector3[] n = mesh.normals.Length == v.Length ? mesh.normals : Recalculated(mesh);
            Vector2[] uv = mesh.uv;
            Color32[]? c = mesh.colors;
            int[] t = mesh.triangles;
            Matrix4x4 normalMatrix = toWorld.NormalMatrix();
            if ((c is not null || tinted) && !anyColors)
            {
                // The first coloured member: everything before it was white.
                anyColors = true;
                for (int i = colors.Count; i < positions.Count; i++) colors.Add(new Color32(255, 255, 255, 255));
            }

            // Source vertex -> merged vertex, made on first use so a part brings only the vertices it needs.
            int[] remap = new int[v.Length];
            Array.Fill(remap, -1);
            int Vertex(int i)
            {
                if (remap[i] >= 0) return remap[i];
                remap[i] = positions.Count;
                positions.Add(toWorld.MultiplyPoint3x4(v[i]));
                normals.Add(normalMatrix.MultiplyVector(n[i]).normalized);
                uvs.Add(i < uv.Length ? uv[i] : Vector2.zero);
                if (anyColors)
                {
                    Color32 own = c is not null && i < c.Length ? c[i] : new Color32(255, 255, 255, 255);
                    colors.Add(tinted ? new Color32(Scale(own.r, tint.r), Scale(own.g, tint.g), Scale(own.b, tint.b), Scale(own.a, tint.a)) : own);
                }
                return remap[i];
            }

            // A mirroring transform turns clockwise into anticlockwise: swap to keep the fronts outside.
            bool mirrored = toWorld.Determinant3x3 < 0f;
            void Triangle(int i)
            {
                int a = Vertex(t[i]), b = Vertex(t[i + 1]), d = Vertex(t[i + 2]);
                indices.Add(a);
                indices.Add(mirrored ? d : b);
                indices.Add(mirrored ? b : d);
            }
            if (triangleStarts is null)
            {
                // Whole meshes keep their vertex order (and unused vertices), as before cells existed.
                for (int i = 0; i < v.Length; i++) Vertex(i);
                for (int i = 0; i + 2 < t.Length; i += 3) Triangle(i);
            }
            else
            {
                foreach (int i in triangleStarts) Triangle(i);
            }
        }

        private static byte Scale(byte b, float f) => (byte)Math.Clamp(MathF.Round(b * f), 0f, 255f);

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
