using RL = Raylib_cs.Raylib;

namespace Slate.Raylib;

/// <summary>
/// GPU buffers of the dynamic meshes: each gets buffers of its full capacity once (indices included,
/// written once), and on a new version only the used vertices are sent again. Buffers not drawn for a
/// few seconds are released, like the static meshes of <see cref="GpuResources"/>.
/// </summary>
internal sealed class DynamicMeshBuffers : IDisposable
{
    private const int ReleaseAfterFrames = 300;

    private sealed class Entry
    {
        public Raylib_cs.Mesh Mesh;
        public int Version = int.MinValue;
        public int Capacity;
        public int LastUsed;
    }

    private readonly Dictionary<DynamicMesh, Entry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<DynamicMesh> released = new();
    private int frame;

    public void BeginFrame() => frame++;

    /// <summary>The mesh's buffers, brought up to date; false when there is nothing to draw.</summary>
    public unsafe bool TryGet(DynamicMesh mesh, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        if (mesh.indexCount == 0 || mesh.vertexCount == 0) return false;
        if (!meshes.TryGetValue(mesh, out Entry? entry) || entry.Capacity != mesh.Capacity)
        {
            if (entry is not null) RL.UnloadMesh(entry.Mesh);
            entry = new Entry { Mesh = Allocate(mesh), Capacity = mesh.Capacity };
            meshes[mesh] = entry;
        }
        entry.LastUsed = frame;
        gpu = entry.Mesh;
        if (entry.Version == mesh.Version) return true;
        entry.Version = mesh.Version;
        int n = mesh.vertexCount;
        // The engine's structs are plain floats and bytes in order: sent as they lie. The backend's z mirror
        // is in the draw's matrix, so the positions need no change.
        fixed (Vector3* v = mesh.vertices) RL.UpdateMeshBuffer(gpu, 0, v, n * 12, 0);
        fixed (Vector2* uv = mesh.uv) RL.UpdateMeshBuffer(gpu, 1, uv, n * 8, 0);
        fixed (Vector3* nr = mesh.normals) RL.UpdateMeshBuffer(gpu, 2, nr, n * 12, 0);
        fixed (Color32* c = mesh.colors) RL.UpdateMeshBuffer(gpu, 3, c, n * 4, 0);
        return true;
    }

    private static unsafe Raylib_cs.Mesh Allocate(DynamicMesh mesh)
    {
        int[] t = mesh.triangles;
        var m = new Raylib_cs.Mesh(mesh.Capacity, t.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        // Reversed, as static meshes are: the z mirror keeps the engine's clockwise fronts clockwise on screen.
        for (int i = 0; i < t.Length; i += 3)
        {
            m.Indices[i] = (ushort)t[i];
            m.Indices[i + 1] = (ushort)t[i + 2];
            m.Indices[i + 2] = (ushort)t[i + 1];
        }
        RL.UploadMesh(ref m, true);
        return m;
    }

    public void ReleaseUnused()
    {
        if (frame % 120 != 0) return;
        released.Clear();
        foreach (KeyValuePair<DynamicMesh, Entry> kv in meshes)
            if (frame - kv.Value.LastUsed > ReleaseAfterFrames) released.Add(kv.Key);
        foreach (DynamicMesh key in released)
        {
            RL.UnloadMesh(meshes[key].Mesh);
            meshes.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (Entry e in meshes.Values) RL.UnloadMesh(e.Mesh);
        meshes.Clear();
    }
}
