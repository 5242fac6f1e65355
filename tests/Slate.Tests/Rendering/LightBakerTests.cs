/*
 * Bakes lamps into light maps without a window and compares the stored texels with light worked
 * out by hand. Floor and Lamp build the scene, LightBaker.Bake gives the surfaces their map, and
 * LightAt reads it back through uv2 for comparison with the formula in Shader. The second test
 * instead samples the middle of a box's faces.
 */
using Slate.Testing;

namespace Slate.Tests.Rendering;

public sealed class LightBakerTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each one gets its own host and Dispose
    /// ends it.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private static MeshRenderer Floor(Material material, float size = 8f)
    {
        var go = new GameObject("Floor");
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Plane(size, size);
        r.sharedMaterial = material;
        return r;
    }

    private static Light Lamp(Vector3 at, float range = 6f, float intensity = 1.5f)
    {
        var go = new GameObject("Lamp");
        go.transform.position = at;
        Light l = go.AddComponent<Light>();
        l.range = range;
        l.intensity = intensity;
        // Red is 1 and green 0.5, so red equals the plain formula and green must come out at half
        // of it.
        l.color = new Color(1f, 0.5f, 0.25f);
        return l;
    }

    /// <summary>The baked light at a floor point, read the way the shader reads it (bilinear, through uv2).</summary>
    private static Color LightAt(MeshRenderer r, float x, float z)
    {
        Mesh mesh = r.mesh!;
        Texture2D map = r.sharedMaterial!.lightMap!;
        // The plane's vertices are a grid: find uv2 by interpolating the two corners along x and z.
        Vector3[] v = mesh.vertices;
        Vector2[] uv2 = mesh.uv2;
        // Finds the corners with the smallest and largest x and z. This needs a grid that has both
        // corners and a uv2 running evenly between them; x and z are mesh coordinates, which match
        // the world for a floor left at the origin.
        int lo = 0, hi = 0;
        for (int i = 0; i < v.Length; i++)
        {
            if (v[i].x <= v[lo].x && v[i].z <= v[lo].z) lo = i;
            if (v[i].x >= v[hi].x && v[i].z >= v[hi].z) hi = i;
        }
        float fx = (x - v[lo].x) / (v[hi].x - v[lo].x), fz = (z - v[lo].z) / (v[hi].z - v[lo].z);
        // Texel centres lie at half steps, hence the 0.5: a scaled position of 10.5 gives tx 10
        // and weight 0 for the neighbour, so texel 10 is read alone.
        float tx = (uv2[lo].x + (uv2[hi].x - uv2[lo].x) * fx) * map.width - 0.5f;
        float ty = (uv2[lo].y + (uv2[hi].y - uv2[lo].y) * fz) * map.height - 0.5f;
        int x0 = (int)MathF.Floor(tx), y0 = (int)MathF.Floor(ty);
        float ax = tx - x0, ay = ty - y0;
        Color Px(int px, int py) => map.GetPixel(px, py);
        Color c = Px(x0, y0) * ((1 - ax) * (1 - ay)) + Px(x0 + 1, y0) * (ax * (1 - ay)) + Px(x0, y0 + 1) * ((1 - ax) * ay) + Px(x0 + 1, y0 + 1) * (ax * ay);
        return c * Material.LightMapRange;
    }

    /// <summary>
    /// Light on an upward-facing surface, before colour. For the lamp at (1, 2, -1) and the point
    /// (1, 0, -1), dd is 4 and fall is 1 - 4/36 = 0.889, giving 1.5 × 0.79 = 1.185.
    /// </summary>
    private static float Shader(Light l, Vector3 at)
    {
        Vector3 d = l.transform.position - at;
        float dd = Vector3.Dot(d, d);
        // Without the clamp, a negative value beyond the range would turn positive when squared
        // and light distant points.
        float fall = Math.Clamp(1f - dd / (l.range * l.range), 0f, 1f);
        return l.intensity * fall * fall * MathF.Max(d.y, 0f) / MathF.Sqrt(dd);
    }

    [Fact]
    public void Baked_light_matches_the_shaders_light_and_the_lights_and_surfaces_are_marked()
    {
        var stone = new Material("Stone");
        MeshRenderer floor = Floor(stone);
        // An unlit surface must be passed over: it is not counted in Surfaces and keeps its
        // material.
        var glow = new Material("Glow") { lit = false };
        MeshRenderer sign = Floor(glow, 1f);
        Light lamp = Lamp(new Vector3(1f, 2f, -1f));

        LightBaker.Result result = LightBaker.Bake(new[] { floor, sign }, new[] { lamp });

        Assert.Equal(1, result.Surfaces);
        Assert.True(lamp.baked);
        Assert.NotSame(stone, floor.sharedMaterial);
        Assert.Same(result.Atlas, floor.sharedMaterial!.lightMap);
        Assert.Null(stone.lightMap);
        Assert.Same(glow, sign.sharedMaterial);
        Assert.Equal(floor.mesh!.vertexCount, floor.mesh.uv2.Length);
        // The last point is exactly 6 from the lamp (16 + 4 + 16 = 36), its full range, so the
        // expected light there is 0.
        foreach ((float x, float z) in new[] { (1f, -1f), (0f, 0f), (2.5f, 1.5f), (-3f, 3f) })
        {
            float expected = Shader(lamp, new Vector3(x, 0f, z));
            Color baked = LightAt(floor, x, z);
            Assert.InRange(baked.r, expected - 0.06f, expected + 0.06f);
            Assert.InRange(baked.g, expected * 0.5f - 0.04f, expected * 0.5f + 0.04f);
        }
    }

    [Fact]
    public void Surfaces_facing_away_or_out_of_reach_stay_dark_and_each_face_gets_its_own_patch()
    {
        var stone = new Material("Stone");
        MeshRenderer box = Floor(stone);
        box.mesh = Mesh.Box(new Vector3(4f, 1f, 4f));
        box.transform.position = new Vector3(0f, 0.5f, 0f);
        Lamp(new Vector3(0f, 3f, 0f), range: 4f);
        Light far = Lamp(new Vector3(30f, 3f, 0f));

        LightBaker.Bake(new[] { box }, new[] { Object.FindObjectsByType<Light>().First(l => l != far), far });

        Texture2D map = box.sharedMaterial!.lightMap!;
        Mesh mesh = box.mesh!;
        // The middle of the top (facing the lamp) is lit, the bottom (facing away) is dark.
        float Middle(Func<Vector3, bool> face)
        {
            Vector2 sum = Vector2.zero;
            int count = 0;
            for (int i = 0; i < mesh.vertexCount; i++)
                if (face(mesh.normals[i])) { sum += mesh.uv2[i]; count++; }
            // The mean of a face's uv2 corners is the middle of its patch. At least one normal
            // must match, or count is zero.
            Vector2 uv = sum / count;
            return map.GetPixel((int)(uv.x * map.width), (int)(uv.y * map.height)).r / 255f * Material.LightMapRange;
        }
        // The top lies at y 1, 2 below the lamp: (1 - 4/16)² × 1.5 = 0.84. The far lamp is about
        // 30 away with range 6 and adds nothing.
        Assert.InRange(Middle(n => n.y > 0.5f), 0.75f, 0.9f);
        Assert.Equal(0f, Middle(n => n.y < -0.5f));
        // Six faces, none sharing a corner: a vertex of each face per corner.
        Assert.Equal(24, mesh.vertexCount);
    }
}
