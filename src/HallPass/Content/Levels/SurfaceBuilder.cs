using Slate;

namespace HallPass.Content.Levels;

/// <summary>Which faces of an axis-aligned box to emit.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    North = 1,  // +z
    South = 2,  // −z
    East = 4,   // +x
    West = 8,   // −x
    Top = 16,
    Bottom = 32,
    Sides = North | South | East | West,
    AllButBottom = Sides | Top,
    All = Sides | Top | Bottom,
}

/// <summary>
/// Collects axis-aligned faces in world space with texture coordinates in world metres (u across the
/// face, v up it, or x and z on horizontal faces), so one material's texture scale sets the tiling
/// everywhere and tiles run on across neighbouring pieces once they are merged.
/// </summary>
public sealed class SurfaceBuilder
{
    /// <summary>
    /// Faces are cut where they cross a multiple of this many metres along x or z, and the level's batches
    /// are sorted into cells of the same size: a draw then covers one patch of the school, lit only by
    /// the lamps near it. Texture coordinates are in world metres, so the cuts do not show.
    /// </summary>
    public const float CellSize = 8f;

    private readonly Mesh.ShapeBuilder b = new();

    public int VertexCount => b.VertexCount;

    /// <summary>
    /// An upright rectangle facing <paramref name="normal"/> (±x or ±z) in the plane through
    /// <paramref name="plane"/> along that axis, spanning <paramref name="a0"/>..<paramref name="a1"/> along
    /// the other horizontal axis and <paramref name="y0"/>..<paramref name="y1"/> up. With
    /// <paramref name="fitHeight"/> v runs 0 … 1 over the face's height instead of in metres.
    /// </summary>
    public void Upright(Vector3 normal, float plane, float a0, float a1, float y0, float y1, bool fitHeight = false)
    {
        if (a1 <= a0 || y1 <= y0) return;
        for (float a = a0; a < a1;)
        {
            float next = NextCut(a, a1);
            UprightPiece(normal, plane, a, next, y0, y1, fitHeight);
            a = next;
        }
    }

    /// <summary>The next cell line past <paramref name="x"/>, or <paramref name="end"/> when that comes first or within a millimetre.</summary>
    private static float NextCut(float x, float end)
    {
        float cut = (MathF.Floor(x / CellSize + 1e-4f) + 1f) * CellSize;
        return cut < end - 1e-3f ? cut : end;
    }

    private void UprightPiece(Vector3 normal, float plane, float a0, float a1, float y0, float y1, bool fitHeight)
    {
        bool alongX = MathF.Abs(normal.z) > 0.5f;
        Vector3 P(float a, float y) => alongX ? new Vector3(a, y, plane) : new Vector3(plane, y, a);
        // u grows to the right seen from the front: right = normal × up.
        Vector3 right = Vector3.Cross(normal, Vector3.up);
        float V(float y) => fitHeight ? (y - y0) / (y1 - y0) : y;
        int Add(float a, float y)
        {
            Vector3 p = P(a, y);
            return b.Vertex(p, normal, new Vector2(Vector3.Dot(p, right), V(y)));
        }
        int v0 = Add(a0, y0), v1 = Add(a1, y0), v2 = Add(a1, y1), v3 = Add(a0, y1);
        b.QuadFacing(v0, v1, v2, v3, normal);
    }

    /// <summary>A flat rectangle at height <paramref name="y"/>, facing up or down; u = x, v = z.</summary>
    public void Flat(bool up, float y, float x0, float z0, float x1, float z1)
    {
        if (x1 <= x0 || z1 <= z0) return;
        for (float xa = x0; xa < x1;)
        {
            float xb = NextCut(xa, x1);
            for (float za = z0; za < z1;)
            {
                float zb = NextCut(za, z1);
                FlatPiece(up, y, xa, za, xb, zb);
                za = zb;
            }
            xa = xb;
        }
    }

    private void FlatPiece(bool up, float y, float x0, float z0, float x1, float z1)
    {
        Vector3 n = up ? Vector3.up : Vector3.down;
        int Add(float x, float z) => b.Vertex(new Vector3(x, y, z), n, new Vector2(x, z));
        int v0 = Add(x0, z0), v1 = Add(x1, z0), v2 = Add(x1, z1), v3 = Add(x0, z1);
        b.QuadFacing(v0, v1, v2, v3, n);
    }

    /// <summary>The chosen faces of the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Box(Vector3 min, Vector3 max, BoxFaces faces = BoxFaces.AllButBottom, bool fitHeight = false)
    {
        if ((faces & BoxFaces.North) != 0) Upright(Vector3.forward, max.z, min.x, max.x, min.y, max.y, fitHeight);
        if ((faces & BoxFaces.South) != 0) Upright(Vector3.back, min.z, min.x, max.x, min.y, max.y, fitHeight);
        if ((faces & BoxFaces.East) != 0) Upright(Vector3.right, max.x, min.z, max.z, min.y, max.y, fitHeight);
        if ((faces & BoxFaces.West) != 0) Upright(Vector3.left, min.x, min.z, max.z, min.y, max.y, fitHeight);
        if ((faces & BoxFaces.Top) != 0) Flat(true, max.y, min.x, min.z, max.x, max.z);
        if ((faces & BoxFaces.Bottom) != 0) Flat(false, min.y, min.x, min.z, max.x, max.z);
    }

    public Mesh Build(string name) => b.Build(name);
}
