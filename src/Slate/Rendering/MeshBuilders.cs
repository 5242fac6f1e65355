namespace Slate;

// Procedural shapes. Every face is wound clockwise seen from outside and gets its own vertices, so
// normals stay flat (the low-poly look). Texture coordinates run 0 … 1 per face unless a texel density
// is given, in which case they follow the face's size in metres (tiles repeat evenly after batching).
public sealed partial class Mesh
{
    /// <summary>A box centred on the origin: 24 vertices (4 per face), 36 indices.</summary>
    public static Mesh Box(Vector3 size, float uvPerMetre = 0f)
    {
        var b = new ShapeBuilder();
        Vector3 h = size * 0.5f;
        // Each face: outward normal, the face's up direction seen from outside, its width and height.
        b.Face(new Vector3(0, 0, h.z), Vector3.forward, Vector3.up, size.x, size.y, uvPerMetre);
        b.Face(new Vector3(0, 0, -h.z), Vector3.back, Vector3.up, size.x, size.y, uvPerMetre);
        b.Face(new Vector3(h.x, 0, 0), Vector3.right, Vector3.up, size.z, size.y, uvPerMetre);
        b.Face(new Vector3(-h.x, 0, 0), Vector3.left, Vector3.up, size.z, size.y, uvPerMetre);
        b.Face(new Vector3(0, h.y, 0), Vector3.up, Vector3.forward, size.x, size.z, uvPerMetre);
        b.Face(new Vector3(0, -h.y, 0), Vector3.down, Vector3.back, size.x, size.z, uvPerMetre);
        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size, size, size));

    /// <summary>A quad in the x-y plane centred on the origin, facing −z (seen from a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new ShapeBuilder();
        b.Face(Vector3.zero, Vector3.back, Vector3.up, width, height, 0f);
        return b.Build("Quad");
    }

    /// <summary>
    /// A flat plane in the x-z plane facing up, centred on the origin, cut into
    /// <paramref name="subdivisions"/>² cells (more cells give smoother per-vertex fog and light).
    /// </summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1, float uvPerMetre = 0f)
    {
        if (subdivisions < 1) throw new ArgumentOutOfRangeException(nameof(subdivisions), "A plane has at least one cell.");
        int n = subdivisions + 1;
        var verts = new Vector3[n * n];
        var norms = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float u = i / (float)subdivisions, v = j / (float)subdivisions;
                int k = j * n + i;
                verts[k] = new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth);
                norms[k] = Vector3.up;
                uvs[k] = uvPerMetre > 0f ? new Vector2(u * width * uvPerMetre, v * depth * uvPerMetre) : new Vector2(u, v);
            }
        var tris = new int[subdivisions * subdivisions * 6];
        int t = 0;
        for (int j = 0; j < subdivisions; j++)
            for (int i = 0; i < subdivisions; i++)
            {
                int bl = j * n + i, br = bl + 1, tl = bl + n, tr = tl + 1;
                // Seen from above with +z up the screen and +x right: bl → tl → tr is clockwise.
                tris[t++] = bl; tris[t++] = tl; tris[t++] = tr;
                tris[t++] = bl; tris[t++] = tr; tris[t++] = br;
            }
        var mesh = new Mesh("Plane");
        mesh.SetData(verts, norms, uvs, tris);
        return mesh;
    }

    /// <summary>
    /// An upright cylinder of radius 0.5 and height 1 centred on the origin, with flat caps. The sides are
    /// shaded smoothly; <paramref name="segments"/> is the number of sides.
    /// </summary>
    public static Mesh Cylinder(int segments = 16, float radius = 0.5f, float height = 1f)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder has at least 3 sides.");
        var b = new ShapeBuilder();
        float h = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.PI * 2f / segments, a1 = (i + 1) * MathF.PI * 2f / segments;
            Vector3 n0 = new(MathF.Sin(a0), 0f, MathF.Cos(a0)), n1 = new(MathF.Sin(a1), 0f, MathF.Cos(a1));
            Vector3 p0 = n0 * radius, p1 = n1 * radius;
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            int v00 = b.Vertex(p0 + Vector3.down * h, n0, new Vector2(u0, 0f));
            int v10 = b.Vertex(p1 + Vector3.down * h, n1, new Vector2(u1, 0f));
            int v11 = b.Vertex(p1 + Vector3.up * h, n1, new Vector2(u1, 1f));
            int v01 = b.Vertex(p0 + Vector3.up * h, n0, new Vector2(u0, 1f));
            b.QuadFacing(v00, v10, v11, v01, (n0 + n1).normalized);
            // Caps: fans around the centre.
            int top = b.Vertex(Vector3.up * h, Vector3.up, new Vector2(0.5f, 0.5f));
            int t0 = b.Vertex(p0 + Vector3.up * h, Vector3.up, new Vector2(0.5f + n0.x * 0.5f, 0.5f + n0.z * 0.5f));
            int t1 = b.Vertex(p1 + Vector3.up * h, Vector3.up, new Vector2(0.5f + n1.x * 0.5f, 0.5f + n1.z * 0.5f));
            b.TriangleFacing(top, t0, t1, Vector3.up);
            int bottom = b.Vertex(Vector3.down * h, Vector3.down, new Vector2(0.5f, 0.5f));
            int d0 = b.Vertex(p0 + Vector3.down * h, Vector3.down, new Vector2(0.5f + n0.x * 0.5f, 0.5f - n0.z * 0.5f));
            int d1 = b.Vertex(p1 + Vector3.down * h, Vector3.down, new Vector2(0.5f + n1.x * 0.5f, 0.5f - n1.z * 0.5f));
            b.TriangleFacing(bottom, d0, d1, Vector3.down);
        }
        return b.Build("Cylinder");
    }

    /// <summary>Collects vertices and triangles for the builders above (and for game code making its own shapes).</summary>
    public sealed class ShapeBuilder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normalList = new();
        private readonly List<Vector2> uvList = new();
        private readonly List<int> indices = new();

        public int VertexCount => positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normalList.Add(normal);
            uvList.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle, ordered so that its front faces along <paramref name="front"/>.</summary>
        public void TriangleFacing(int a, int b, int c, Vector3 front)
        {
            Vector3 n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(n, front) < 0f) (b, c) = (c, b);
            indices.Add(a); indices.Add(b); indices.Add(c);
        }

        /// <summary>Adds the quad a-b-c-d (corners in order around it) as two triangles facing <paramref name="front"/>.</summary>
        public void QuadFacing(int a, int b, int c, int d, Vector3 front)
        {
            TriangleFacing(a, b, c, front);
            TriangleFacing(a, c, d, front);
        }

        /// <summary>
        /// A rectangle centred on <paramref name="center"/> facing <paramref name="normal"/>, with
        /// <paramref name="up"/> its upward direction seen from the front.
        /// </summary>
        public void Face(Vector3 center, Vector3 normal, Vector3 up, float width, float height, float uvPerMetre)
        {
            // Seen from the front (looking along −normal) right = Cross(up, −normal) = Cross(normal, up).
            Vector3 right = Vector3.Cross(normal, up);
            Vector3 hr = right * (width * 0.5f), hu = up * (height * 0.5f);
            float us = uvPerMetre > 0f ? width * uvPerMetre : 1f, vs = uvPerMetre > 0f ? height * uvPerMetre : 1f;
            int bl = Vertex(center - hr - hu, normal, new Vector2(0f, 0f));
            int br = Vertex(center + hr - hu, normal, new Vector2(us, 0f));
            int tr = Vertex(center + hr + hu, normal, new Vector2(us, vs));
            int tl = Vertex(center - hr + hu, normal, new Vector2(0f, vs));
            QuadFacing(bl, tl, tr, br, normal);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetData(positions.ToArray(), normalList.ToArray(), uvList.ToArray(), indices.ToArray());
            return mesh;
        }
    }
}
