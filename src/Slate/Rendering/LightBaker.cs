namespace Slate;

/// <summary>
/// Bakes lights that never move or change into light maps of static surfaces, at load. The surfaces are
/// cut into flat charts (triangles facing the same axis in the same plane), each chart gets a patch of one
/// shared atlas, and every texel holds the light the shader would compute at its point from the baked
/// lights: the same falloff and cosine, no shadows, so the picture matches per-pixel lighting up to the
/// texel size. The lights are marked <see cref="Light.baked"/>; the surfaces skip them from then on while
/// everything else (characters, props, doors) is still lit by them per pixel.
/// </summary>
public static class LightBaker
{
    /// <summary>Texels per metre: lamp light changes over metres, so a quarter metre loses little.</summary>
    public const float DefaultTexelsPerMetre = 4f;

    /// <summary>Developer aid for before-and-after comparisons: SLATE_BAKED_LIGHT=0 bakes nothing, every light stays per pixel.</summary>
    public const string SwitchVariable = "SLATE_BAKED_LIGHT";

    public static bool SwitchedOff => Environment.GetEnvironmentVariable(SwitchVariable) == "0";

    private const int AtlasWidth = 1024;
    private const int MaxAtlasHeight = 8192;

    /// <summary>What a bake did, for the log.</summary>
    public readonly record struct Result(int Surfaces, int Lights, int Width, int Height, Texture2D? Atlas);

    /// <summary>
    /// Gives every lit, opaque or cut-out renderer in <paramref name="surfaces"/> a light map holding
    /// <paramref name="lights"/> and marks those lights baked. The renderers' meshes are replaced by copies
    /// with second texture coordinates, and their materials by copies carrying the map (other renderers of
    /// the same materials are left as they are). Call once, after the surfaces are merged and placed.
    /// </summary>
    public static Result Bake(IEnumerable<MeshRenderer> surfaces, IReadOnlyList<Light> lights, float texelsPerMetre = DefaultTexelsPerMetre)
    {
        ArgumentNullException.ThrowIfNull(surfaces);
        ArgumentNullException.ThrowIfNull(lights);
        if (!(texelsPerMetre > 0f)) throw new ArgumentOutOfRangeException(nameof(texelsPerMetre), "Texels per metre must be positive.");
        var baked = new List<(MeshRenderer renderer, List<Chart> charts, Mesh mesh)>();
        var charts = new List<Chart>();
        foreach (MeshRenderer r in surfaces)
        {
            if (!r.IsAlive() || r.mesh is not { vertexCount: > 0 } || r.sharedMaterial is not { lit: true } m || m.renderMode == RenderMode.Transparent) continue;
            (Mesh mesh, List<Chart> own) = Cut(r, texelsPerMetre);
            baked.Add((r, own, mesh));
            charts.AddRange(own);
        }
        var sources = new List<(Vector3 position, Vector3 colour, float range)>();
        foreach (Light l in lights)
            if (l.IsAlive() && l.range > 0f && l.intensity > 0f)
                sources.Add((l.transform.position, new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity, l.range));
        if (charts.Count == 0) return new Result(0, 0, 0, 0, null);

        int height = Pack(charts);
        if (height > MaxAtlasHeight)
        {
            // Too much surface for one atlas at this density: bake again coarser.
            return Bake(baked.Select(b => b.renderer), lights, texelsPerMetre * 0.5f);
        }
        var atlas = new Texture2D(AtlasWidth, height, "Baked light") { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[AtlasWidth * height];
        // Charts own disjoint patches of the atlas: they fill in parallel.
        Parallel.ForEach(charts, c => Fill(c, sources, pixels));
        atlas.SetPixels32(pixels);

        var materials = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach ((MeshRenderer r, List<Chart> own, Mesh mesh) in baked)
        {
            Vector2[] uv2 = mesh.uv2;
            foreach (Chart c in own)
                foreach ((int vertex, Vector2 texel) in c.vertices)
                    uv2[vertex] = new Vector2((c.x + texel.x) / AtlasWidth, (c.y + texel.y) / height);
            mesh.uv2 = uv2;
            Material m = r.sharedMaterial!;
            if (!materials.TryGetValue(m, out Material? withMap))
                materials[m] = withMap = new Material(m) { name = m.name + " (baked light)", lightMap = atlas };
            r.mesh = mesh;
            r.sharedMaterial = withMap;
        }
        foreach (Light l in lights)
        {
            if (!l.IsAlive()) continue;
            l.baked = true;
            l.bakedLight = l.color * l.intensity;
        }
        return new Result(baked.Count, sources.Count, AtlasWidth, height, atlas);
    }

    /// <summary>One flat patch: its plane, its size in texels, its place in the atlas and its vertices' texels.</summary>
    private sealed class Chart
    {
        public int axis;
        public float plane;
        public Vector3 normal;
        public float u0, v0;
        public float scale;
        // A chart squeezed to fit the atlas has fewer texels per metre along the squeezed side.
        public float scaleX = 1f, scaleY = 1f;
        public int w, h;
        public int x, y;
        public readonly List<(int vertex, Vector2 texel)> vertices = new();
    }

    /// <summary>
    /// The renderer's mesh copied with a vertex of its own for each chart it lies in, and its charts. Texel
    /// coordinates are chart-local: a one-texel border all round, so bilinear reads never cross charts.
    /// </summary>
    private static (Mesh mesh, List<Chart> charts) Cut(MeshRenderer r, float texelsPerMetre)
    {
        Mesh source = r.mesh!;
        Matrix4x4 toWorld = TransformMatrices.LocalToWorld(r.transform);
        Matrix4x4 normalMatrix = toWorld.NormalMatrix();
        Vector3[] v = source.vertices;
        if (source.normals.Length != v.Length) source.RecalculateNormals();
        Vector3[] n = source.normals;
        Vector2[] uv = source.uv;
        Color32[]? col = source.colors;
        int[] t = source.triangles;
        var world = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++) world[i] = toWorld.MultiplyPoint3x4(v[i]);

        var byPlane = new Dictionary<(int axis, int sign, int plane), (Chart chart, List<int> tris)>();
        var order = new List<(Chart chart, List<int> tris)>();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 normal = normalMatrix.MultiplyVector(n[t[i]] + n[t[i + 1]] + n[t[i + 2]]);
            int axis = Dominant(normal);
            float along = (Get(world[t[i]], axis) + Get(world[t[i + 1]], axis) + Get(world[t[i + 2]], axis)) / 3f;
            var key = (axis, Get(normal, axis) >= 0f ? 1 : -1, (int)MathF.Round(along * 100f));
            if (!byPlane.TryGetValue(key, out var entry))
            {
                entry = (new Chart { axis = axis, plane = along, normal = Axis(axis) * key.Item2 }, new List<int>());
                byPlane[key] = entry;
                order.Add(entry);
            }
            entry.tris.Add(i);
        }

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colours = col is null ? null : new List<Color32>();
        var indices = new int[t.Length];
        var charts = new List<Chart>(order.Count);
        foreach ((Chart chart, List<int> tris) in order)
        {
            float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
            foreach (int i in tris)
                for (int k = 0; k < 3; k++)
                {
                    (float a, float b) = Flat(world[t[i + k]], chart.axis);
                    u0 = MathF.Min(u0, a); u1 = MathF.Max(u1, a); v0 = MathF.Min(v0, b); v1 = MathF.Max(v1, b);
                }
            int cw = Math.Max(1, (int)MathF.Ceiling((u1 - u0) * texelsPerMetre)), ch = Math.Max(1, (int)MathF.Ceiling((v1 - v0) * texelsPerMetre));
            chart.u0 = u0;
            chart.v0 = v0;
            chart.scale = texelsPerMetre;
            chart.w = cw + 2;
            chart.h = ch + 2;
            // Source vertex -> this chart's copy.
            var copies = new Dictionary<int, int>();
            foreach (int i in tris)
                for (int k = 0; k < 3; k++)
                {
                    int s = t[i + k];
                    if (!copies.TryGetValue(s, out int copy))
                    {
                        copy = positions.Count;
                        copies[s] = copy;
                        positions.Add(v[s]);
                        normals.Add(n[s]);
                        uvs.Add(s < uv.Length ? uv[s] : Vector2.zero);
                        colours?.Add(s < col!.Length ? col[s] : new Color32(255, 255, 255, 255));
                        (float a, float b) = Flat(world[s], chart.axis);
                        // Texel centres sit at +0.5; the chart's inside starts one texel in.
                        chart.vertices.Add((copy, new Vector2(1f + (a - u0) * texelsPerMetre, 1f + (b - v0) * texelsPerMetre)));
                    }
                    indices[i + k] = copy;
                }
            charts.Add(chart);
        }
        var mesh = new Mesh(source.name + " (baked light)");
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices, colours?.ToArray());
        mesh.uv2 = new Vector2[positions.Count];
        return (mesh, charts);
    }

    /// <summary>Shelf packing into the atlas width, tallest first; returns the height used.</summary>
    private static int Pack(List<Chart> charts)
    {
        var sorted = charts.OrderByDescending(c => c.h).ThenByDescending(c => c.w).ToList();
        int x = 0, y = 0, shelf = 0;
        foreach (Chart c in sorted)
        {
            if (c.w > AtlasWidth)
            {
                // A surface longer than the atlas is wide keeps its shape at a coarser density.
                float shrink = AtlasWidth / (float)c.w;
                Rescale(c, shrink);
            }
            if (x + c.w > AtlasWidth)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            c.x = x;
            c.y = y;
            x += c.w;
            shelf = Math.Max(shelf, c.h);
        }
        return Math.Max(1, y + shelf);
    }

    private static void Rescale(Chart c, float f)
    {
        int cw = Math.Max(1, (int)((c.w - 2) * f)), ch = Math.Max(1, (int)((c.h - 2) * f));
        float sx = cw / (float)(c.w - 2), sy = ch / (float)(c.h - 2);
        for (int i = 0; i < c.vertices.Count; i++)
        {
            (int vertex, Vector2 texel) = c.vertices[i];
            c.vertices[i] = (vertex, new Vector2(1f + (texel.x - 1f) * sx, 1f + (texel.y - 1f) * sy));
        }
        c.w = cw + 2;
        c.h = ch + 2;
        c.scaleX = sx;
        c.scaleY = sy;
    }

    private static void Fill(Chart c, List<(Vector3 position, Vector3 colour, float range)> sources, Color32[] pixels)
    {
        // Only the lights whose reach touches the chart's plane patch.
        float uMax = c.u0 + (c.w - 2) / (c.scale * c.scaleX), vMax = c.v0 + (c.h - 2) / (c.scale * c.scaleY);
        var near = new List<(Vector3 position, Vector3 colour, float invRangeSqr)>();
        foreach ((Vector3 p, Vector3 colour, float range) in sources)
        {
            (float a, float b) = Flat(p, c.axis);
            float da = MathF.Max(0f, MathF.Max(c.u0 - a, a - uMax)), db = MathF.Max(0f, MathF.Max(c.v0 - b, b - vMax));
            float dp = Get(p, c.axis) - c.plane;
            if (da * da + db * db + dp * dp < range * range && Vector3.Dot(c.normal, p - Point(c, a, b)) > 0f) near.Add((p, colour, 1f / (range * range)));
        }
        for (int ty = 0; ty < c.h; ty++)
            for (int tx = 0; tx < c.w; tx++)
            {
                // Border texels repeat the nearest inside texel.
                int ix = Math.Clamp(tx, 1, c.w - 2), iy = Math.Clamp(ty, 1, c.h - 2);
                float a = c.u0 + (ix - 1 + 0.5f) / (c.scale * c.scaleX), b = c.v0 + (iy - 1 + 0.5f) / (c.scale * c.scaleY);
                Vector3 at = Point(c, a, b);
                Vector3 light = Vector3.zero;
                foreach ((Vector3 p, Vector3 colour, float invRangeSqr) in near)
                {
                    // The shader's light: (1 − (d / range)²)² times the cosine.
                    Vector3 d = p - at;
                    float dd = Vector3.Dot(d, d);
                    float fall = Math.Clamp(1f - dd * invRangeSqr, 0f, 1f);
                    float cos = MathF.Max(Vector3.Dot(c.normal, d), 0f) / MathF.Sqrt(MathF.Max(dd, 1e-8f));
                    light += colour * (fall * fall * cos);
                }
                pixels[(c.y + ty) * AtlasWidth + c.x + tx] = new Color32(Encode(light.x), Encode(light.y), Encode(light.z), 255);
            }
    }

    private static byte Encode(float light) => (byte)Math.Clamp(MathF.Round(light / Material.LightMapRange * 255f), 0f, 255f);

    private static Vector3 Point(Chart c, float a, float b) => c.axis switch
    {
        0 => new Vector3(c.plane, a, b),
        1 => new Vector3(a, c.plane, b),
        _ => new Vector3(a, b, c.plane),
    };

    private static (float, float) Flat(Vector3 p, int axis) => axis switch
    {
        0 => (p.y, p.z),
        1 => (p.x, p.z),
        _ => (p.x, p.y),
    };

    private static int Dominant(Vector3 n)
    {
        float ax = MathF.Abs(n.x), ay = MathF.Abs(n.y), az = MathF.Abs(n.z);
        return ax >= ay && ax >= az ? 0 : ay >= az ? 1 : 2;
    }

    private static float Get(Vector3 p, int axis) => axis switch { 0 => p.x, 1 => p.y, _ => p.z };

    private static Vector3 Axis(int axis) => axis switch { 0 => Vector3.right, 1 => Vector3.up, _ => Vector3.forward };
}
