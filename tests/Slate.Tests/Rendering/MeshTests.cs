/*
 * Pins down the geometry rules that meshes keep: unit normals, triangles clockwise from the front,
 * valid indices, and a version and bounds that follow changes. Make turns a shape name from Shapes
 * into a mesh for the theory, which applies the same checks to the four builders. The remaining
 * tests fix exact counts, facings and texture coordinates, or edit a mesh by hand. No host is
 * needed, since meshes work without an engine.
 */
namespace Slate.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "quad", "plane", "cylinder" };

    /// <summary>
    /// The last arm takes any name not listed above it, so a shape added to Shapes needs its own
    /// arm or it is tested as a cylinder.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.Box(new Vector3(2f, 1f, 3f)),
        "quad" => Mesh.Quad(2f, 1f),
        "plane" => Mesh.Plane(4f, 4f, 3),
        _ => Mesh.Cylinder(10),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Builders_make_clean_meshes_whose_fronts_face_their_normals(string shape)
    {
        Mesh m = Make(shape);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.Equal(0, m.triangles.Length % 3);
        foreach (Vector3 n in m.normals)
            Assert.True(MathF.Abs(n.magnitude - 1f) < 1e-4f, $"{shape}: normal {n} is not unit length");
        int[] t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = m.vertices[t[i]], b = m.vertices[t[i + 1]], c = m.vertices[t[i + 2]];
            // With clockwise winding this cross product points out of the front. It is compared
            // with the sum of the corner normals because a curved side may have a different normal
            // at each corner.
            Vector3 front = Vector3.Cross(b - a, c - a);
            Vector3 average = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
            Assert.True(Vector3.Dot(front, average) > 0f, $"{shape}: triangle {i / 3} is wound against its normals (must be clockwise from the front)");
        }
    }

    [Fact]
    public void Box_has_four_vertices_a_face_and_its_size()
    {
        Mesh box = Mesh.Box(new Vector3(2f, 1f, 3f));
        // Corners are not shared between faces, as each face needs its own normals: 6 faces * 4 =
        // 24 vertices, and 6 * 2 triangles * 3 = 36 indices.
        Assert.Equal(24, box.vertexCount);
        Assert.Equal(36, box.triangles.Length);
        Assert.True(box.bounds.size == new Vector3(2f, 1f, 3f), $"bounds {box.bounds}");
        Assert.True(box.bounds.center == Vector3.zero);
        // Every face normal points away from the centre.
        for (int i = 0; i < box.vertexCount; i++)
            Assert.True(Vector3.Dot(box.normals[i], box.vertices[i]) > 0f);
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_plus_z_and_plane_faces_up()
    {
        Assert.All(Mesh.Quad().normals, n => Assert.True(n == Vector3.back));
        Assert.All(Mesh.Plane(1f, 1f, 2).normals, n => Assert.True(n == Vector3.up));
        // Two segments a side give 3 * 3 = 9 grid points.
        Assert.Equal(9, Mesh.Plane(1f, 1f, 2).vertexCount);
    }

    [Fact]
    public void Texel_density_makes_coordinates_follow_metres()
    {
        // At 0.5 repeats a metre, 4 m gives u up to 4 * 0.5 = 2 and 2 m gives v up to 1.
        Mesh box = Mesh.Box(new Vector3(4f, 2f, 1f), uvPerMetre: 0.5f);
        float maxU = box.uv.Max(u => u.x), maxV = box.uv.Max(u => u.y);
        Assert.Equal(2f, maxU, 4); // the 4 m side repeats twice
        Assert.Equal(1f, maxV, 4);
    }

    [Fact]
    public void Bad_triangles_are_refused()
    {
        var m = new Mesh { vertices = new[] { Vector3.zero, Vector3.right, Vector3.up } };
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1 });
        // Three vertices allow indices 0 to 2, so 3 is out of range; the array before it fails
        // because its length is no multiple of 3.
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 3 });
        m.triangles = new[] { 0, 2, 1 };
        Assert.Equal(3, m.triangles.Length);
    }

    [Fact]
    public void Changes_bump_the_version_and_refresh_bounds()
    {
        Mesh m = Mesh.Quad();
        int v = m.Version;
        Vector3[] verts = m.vertices;
        for (int i = 0; i < verts.Length; i++) verts[i] += new Vector3(10f, 0f, 0f);
        // Assigning the array is the change that must raise Version and move the bounds centre
        // from x 0 to x 10.
        m.vertices = verts;
        Assert.True(m.Version > v);
        Assert.Equal(10f, m.bounds.center.x, 4);
    }

    [Fact]
    public void Recalculated_normals_point_out_of_clockwise_fronts()
    {
        var m = new Mesh { vertices = new[] { Vector3.zero, Vector3.up, Vector3.right } };
        // Up cross right is (0, 0, -1), which is Vector3.back.
        m.triangles = new[] { 0, 1, 2 }; // clockwise seen from −z
        m.RecalculateNormals();
        Assert.True(m.normals[0] == Vector3.back, $"got {m.normals[0]}");
    }
}
