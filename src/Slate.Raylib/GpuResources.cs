using RL = Raylib_cs.Raylib;

namespace Slate.Raylib;

/// <summary>
/// Meshes and textures uploaded to the GPU, keyed by the engine object and its version: uploaded on first
/// draw, again when the version changes, and released when unused for a while: a few seconds once a scene
/// change has left them behind, a minute within the scene that drew them last (a level drawn in cells leaves
/// most of them unseen for long stretches, and uploading them again each time would only cost frames).
/// </summary>
internal sealed class GpuResources : IDisposable
{
    private const int ReleaseAfterFrames = 300;
    private const int ReleaseInSceneAfterFrames = 3600;

    private abstract class Entry { public int Version; public int LastUsed; public int Scene; }
    private sealed class GpuMesh : Entry { public Raylib_cs.Mesh Mesh; }
    private sealed class GpuTexture : Entry { public Raylib_cs.Texture2D Texture; }
    private sealed class GpuTarget : Entry { public Raylib_cs.RenderTexture2D Target; }

    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, GpuTarget> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> released = new();
    private readonly HashSet<Mesh> reportedMeshes = new(ReferenceEqualityComparer.Instance);
    private int frame;
    private int scene;

    /// <summary>Starts a frame of the scene with load count <paramref name="sceneGeneration"/>.</summary>
    public void BeginFrame(int sceneGeneration)
    {
        frame++;
        scene = sceneGeneration;
    }

    private void Touch(Entry e)
    {
        e.LastUsed = frame;
        e.Scene = scene;
    }

    /// <summary>The uploaded mesh, or false when it cannot be drawn (too many vertices, no triangles).</summary>
    public bool TryGetMesh(Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (meshes.TryGetValue(mesh, out GpuMesh? entry) && entry.Version == mesh.Version)
        {
            Touch(entry);
            gpu = entry.Mesh;
            return true;
        }
        if (entry is not null)
        {
            RL.UnloadMesh(entry.Mesh);
            meshes.Remove(mesh);
        }
        gpu = default;
        if (mesh.vertexCount == 0 || mesh.triangles.Length == 0) return false;
        if (mesh.vertexCount > Mesh.MaxVertices)
        {
            if (reportedMeshes.Add(mesh)) Log.Error($"{mesh}: more than {Mesh.MaxVertices} vertices cannot be drawn; split it.");
            return false;
        }
        gpu = Upload(mesh);
        meshes[mesh] = new GpuMesh { Mesh = gpu, Version = mesh.Version, LastUsed = frame, Scene = scene };
        return true;
    }

    private static unsafe Raylib_cs.Mesh Upload(Mesh mesh)
    {
        Vector3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        Vector3[] n = mesh.normals;
        if (n.Length != v.Length)
        {
            var scratch = new Mesh { vertices = v, triangles = t };
            scratch.RecalculateNormals();
            n = scratch.normals;
        }
        Vector2[] uv = mesh.uv;
        Color32[]? c = mesh.colors;
        Vector2[] uv2 = mesh.uv2;
        bool second = uv2.Length == v.Length;
        var m = new Raylib_cs.Mesh(v.Length, t.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        if (c is not null) m.AllocColors();
        if (second) m.AllocTexCoords2();
        for (int i = 0; i < v.Length; i++)
        {
            // The backend's space is the engine's with z negated (see RaylibRenderer).
            m.Vertices[i * 3] = v[i].x; m.Vertices[i * 3 + 1] = v[i].y; m.Vertices[i * 3 + 2] = v[i].z;
            m.Normals[i * 3] = n[i].x; m.Normals[i * 3 + 1] = n[i].y; m.Normals[i * 3 + 2] = n[i].z;
            Vector2 tc = i < uv.Length ? uv[i] : Vector2.zero;
            m.TexCoords[i * 2] = tc.x; m.TexCoords[i * 2 + 1] = tc.y;
            if (second) { m.TexCoords2[i * 2] = uv2[i].x; m.TexCoords2[i * 2 + 1] = uv2[i].y; }
            if (c is not null)
            {
                Color32 col = i < c.Length ? c[i] : new Color32(255, 255, 255, 255);
                m.Colors[i * 4] = col.r; m.Colors[i * 4 + 1] = col.g; m.Colors[i * 4 + 2] = col.b; m.Colors[i * 4 + 3] = col.a;
            }
        }
        for (int i = 0; i < t.Length; i += 3)
        {
            // Engine triangles are clockwise from the front; on screen they stay clockwise after the
            // z mirror, and OpenGL's front is anticlockwise: store each one reversed.
            m.Indices[i] = (ushort)t[i];
            m.Indices[i + 1] = (ushort)t[i + 2];
            m.Indices[i + 2] = (ushort)t[i + 1];
        }
        RL.UploadMesh(ref m, false);
        return m;
    }

    public Raylib_cs.Texture2D GetTexture(Texture2D texture)
    {
        if (textures.TryGetValue(texture, out GpuTexture? entry) && entry.Version == texture.Version)
        {
            Touch(entry);
            return entry.Texture;
        }
        if (entry is not null) RL.UnloadTexture(entry.Texture);
        Raylib_cs.Texture2D gpu = Upload(texture);
        textures[texture] = new GpuTexture { Texture = gpu, Version = texture.Version, LastUsed = frame, Scene = scene };
        return gpu;
    }

    private static unsafe Raylib_cs.Texture2D Upload(Texture2D texture)
    {
        Raylib_cs.Texture2D gpu;
        fixed (Color32* p = texture.Pixels)
        {
            // Row 0 is the bottom row in the engine and texture coordinate v = 0 in OpenGL: no flip.
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        ApplySampling(ref gpu, texture.filterMode, texture.wrapMode);
        return gpu;
    }

    private static void ApplySampling(ref Raylib_cs.Texture2D gpu, FilterMode filter, TextureWrapMode wrap)
    {
        if (filter == FilterMode.Trilinear) RL.GenTextureMipmaps(ref gpu);
        RL.SetTextureFilter(gpu, filter switch
        {
            FilterMode.Point => Raylib_cs.TextureFilter.Point,
            FilterMode.Bilinear => Raylib_cs.TextureFilter.Bilinear,
            _ => Raylib_cs.TextureFilter.Trilinear,
        });
        RL.SetTextureWrap(gpu, wrap == TextureWrapMode.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
    }

    public Raylib_cs.RenderTexture2D GetTarget(RenderTexture texture)
    {
        if (targets.TryGetValue(texture, out GpuTarget? entry) && entry.Version == texture.Version)
        {
            Touch(entry);
            return entry.Target;
        }
        if (entry is not null) RL.UnloadRenderTexture(entry.Target);
        Raylib_cs.RenderTexture2D target = RL.LoadRenderTexture(texture.width, texture.height);
        Raylib_cs.Texture2D colour = target.Texture;
        ApplySampling(ref colour, texture.filterMode == FilterMode.Trilinear ? FilterMode.Bilinear : texture.filterMode, texture.wrapMode);
        targets[texture] = new GpuTarget { Target = target, Version = texture.Version, LastUsed = frame, Scene = scene };
        return target;
    }

    /// <summary>The GPU texture a material samples: a procedural texture or a camera's target.</summary>
    public Raylib_cs.Texture2D? Resolve(Texture? texture) => texture switch
    {
        Texture2D t => GetTexture(t),
        RenderTexture r => GetTarget(r).Texture,
        _ => null,
    };

    /// <summary>Frees what has not been drawn for a while; runs every few seconds.</summary>
    public void ReleaseUnused()
    {
        if (frame % 120 != 0) return;
        ReleaseWhere(meshes, static e => RL.UnloadMesh(e.Mesh));
        ReleaseWhere(textures, static e => RL.UnloadTexture(e.Texture));
        ReleaseWhere(targets, static e => RL.UnloadRenderTexture(e.Target));
    }

    private void ReleaseWhere<TKey, TValue>(Dictionary<TKey, TValue> map, Action<TValue> unload) where TKey : notnull where TValue : Entry
    {
        released.Clear();
        foreach (KeyValuePair<TKey, TValue> kv in map)
        {
            Entry e = kv.Value;
            if (frame - e.LastUsed > (e.Scene == scene ? ReleaseInSceneAfterFrames : ReleaseAfterFrames)) released.Add(kv.Key);
        }
        foreach (object key in released)
        {
            unload(map[(TKey)key]);
            map.Remove((TKey)key);
        }
    }

    public void Dispose()
    {
        foreach (GpuMesh m in meshes.Values) RL.UnloadMesh(m.Mesh);
        foreach (GpuTexture t in textures.Values) RL.UnloadTexture(t.Texture);
        foreach (GpuTarget t in targets.Values) RL.UnloadRenderTexture(t.Target);
        meshes.Clear();
        textures.Clear();
        targets.Clear();
    }
}
