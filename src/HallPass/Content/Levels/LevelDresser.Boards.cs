using HallPass.Content.Textures;
using Slate;

namespace HallPass.Content.Levels;

// Chalkboards on the classroom walls, where the map's Blackboard props stand: a board in a wooden frame
// with a chalk tray, flat against the wall (looks only, like the hall's lockers: shallower than the gap
// the player keeps from walls). The students' desks already face them.
public static partial class LevelDresser
{
    public const string BlackboardType = "Blackboard";
    public const float BoardWidth = 4.2f, BoardBottom = 0.95f, BoardTop = 2.25f;
    private const float BoardDepth = 0.03f, BoardFrame = 0.06f, TrayDepth = 0.09f;

    /// <summary>Dark green slate with smudges, a few lines of chalk writing and a sum.</summary>
    internal static Texture2D ChalkboardTexture()
    {
        const int w = 256, h = 80;
        var rng = new System.Random(71);
        var chalk = new bool[w * h];
        // Lines of "writing": short strokes of varying height in rows, and a ruled underline.
        for (int row = 0; row < 3; row++)
        {
            int baseline = h - 18 - row * 20;
            int x = 14 + rng.Next(0, 10);
            int end = w - 20 - rng.Next(0, 90);
            while (x < end)
            {
                int word = rng.Next(4, 14);
                for (int k = 0; k < word && x < end; k++, x += 3)
                {
                    int tall = rng.Next(4, 9);
                    for (int y = 0; y < tall; y++) chalk[x + (baseline + y) * w] = rng.NextDouble() < 0.85;
                }
                x += rng.Next(4, 8);
            }
        }
        return SchoolTextures.Paint("Chalkboard", w, h, FilterMode.Bilinear, (x, y) =>
        {
            float smudge = SchoolTextures.TileableNoise(x / (float)w, y / (float)h, 6, 73);
            var slate = new Color(0.1f + 0.05f * smudge, 0.2f + 0.06f * smudge, 0.15f + 0.04f * smudge);
            return chalk[x + y * w] ? Color.Lerp(slate, new Color(0.8f, 0.82f, 0.78f), 0.7f) : slate;
        });
    }

    private sealed partial class Dressing
    {
        private Material? chalkboard;

        private Material Chalkboard => chalkboard ??= new Material("Chalkboard")
        {
            mainTexture = SchoolTextures.Shared("Chalkboard", ChalkboardTexture),
            mainTextureScale = new Vector2(1f / BoardWidth, 1f),
        };

        /// <summary>A board on the wall nearest each Blackboard prop (none when no wall is within a cell).</summary>
        private void Blackboards()
        {
            var boards = new SurfaceBuilder();
            var frames = new SurfaceBuilder();
            foreach (Placement p in map.Get(PlacementKind.Prop))
            {
                if (p.Get("type") != BlackboardType) continue;
                (int i, int j) = map.WorldToCell(p.X, p.Z);
                foreach ((int di, int dj) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
                {
                    if (map.KindAt(i + di, j + dj) != CellKind.Wall) continue;
                    Board(boards, frames, i, j, di, dj, di == 0 ? p.X : p.Z);
                    break;
                }
            }
            Piece("Chalkboards", Layers.Default, Chalkboard, boards);
            Piece("Chalkboard frames", Layers.Default, Palette.TeacherWood, frames);
        }

        private void Board(SurfaceBuilder boards, SurfaceBuilder frames, int i, int j, int di, int dj, float centre)
        {
            bool alongX = dj != 0;
            float plane = alongX ? (dj > 0 ? map.CellMinZ(j + 1) : map.CellMinZ(j)) : (di > 0 ? map.CellMinX(i + 1) : map.CellMinX(i));
            float inward = alongX ? -dj : -di;
            Vector3 normal = alongX ? new Vector3(0f, 0f, inward) : new Vector3(inward, 0f, 0f);
            float a0 = centre - BoardWidth / 2f, a1 = centre + BoardWidth / 2f;
            Vector3 P(float a, float y, float out_) => alongX ? new Vector3(a, y, plane + inward * out_) : new Vector3(plane + inward * out_, y, a);
            void Slab(SurfaceBuilder s, float b0, float b1, float y0, float y1, float depth, bool fit = false)
            {
                Vector3 p = P(b0, y0, 0f), q = P(b1, y1, depth);
                s.Box(new Vector3(MathF.Min(p.x, q.x), y0, MathF.Min(p.z, q.z)), new Vector3(MathF.Max(p.x, q.x), y1, MathF.Max(p.z, q.z)),
                    BoxFaces.All & ~(normal.z > 0.5f ? BoxFaces.South : normal.z < -0.5f ? BoxFaces.North : normal.x > 0.5f ? BoxFaces.West : BoxFaces.East), fit);
            }
            // The slate's face shows the texture once across (u runs in metres, scaled by 1/width) and up.
            Vector3 front0 = P(a0, BoardBottom, BoardDepth);
            boards.Upright(normal, alongX ? front0.z : front0.x, a0, a1, BoardBottom, BoardTop, fitHeight: true);
            Slab(frames, a0 - BoardFrame, a0, BoardBottom - BoardFrame, BoardTop + BoardFrame, BoardDepth + 0.02f);
            Slab(frames, a1, a1 + BoardFrame, BoardBottom - BoardFrame, BoardTop + BoardFrame, BoardDepth + 0.02f);
            Slab(frames, a0, a1, BoardTop, BoardTop + BoardFrame, BoardDepth + 0.02f);
            Slab(frames, a0, a1, BoardBottom - BoardFrame, BoardBottom, TrayDepth);
        }
    }
}
