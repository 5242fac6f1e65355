using HallPass.Content.Textures;
using Slate;

namespace HallPass.Content.Levels;

/// <summary>Where one window sits: the floor cell in front of its middle and the step from there into the wall.</summary>
/// <param name="I">Floor cell column in front of the window's middle.</param>
/// <param name="J">Floor cell row in front of the window's middle.</param>
/// <param name="Di">Step along x from that cell into the wall (−1, 0 or 1).</param>
/// <param name="Dj">Step along z from that cell into the wall (−1, 0 or 1).</param>
/// <param name="Along">The window's middle along the wall (x for walls facing ±z, z for walls facing ±x).</param>
/// <param name="Hall">A hall window sits higher, above the lockers.</param>
public readonly record struct WindowSpot(int I, int J, int Di, int Dj, float Along, bool Hall);

// Windows in the school's outer walls: a painted frame with a cross of glazing bars, dark panes showing the
// night sky, and a pale patch of moonlight on the floor in front. They are looks only (no colliders, no
// lights): the wall behind stays whole and solid, and the frame is shallower than the gap the player keeps
// from walls. Panes and moonlight share one unlit texture, so all windows cost two materials, merged into
// big batches (unlit geometry needs no per-cell lighting).
public static partial class LevelDresser
{
    public const string WindowsName = "Windows";

    public const float WindowWidth = 1.6f;
    public const float RoomSill = 1.1f, RoomHead = 3.1f;
    public const float HallSill = 2.15f, HallHead = 3.6f;
    /// <summary>How far a frame, glazing bar or sill stands out of the wall.</summary>
    public const float WindowDepth = 0.1f;

    private const float WindowSpacing = 4f, WindowRunMargin = 1f;
    private const float WindowBatchCell = 32f;
    /// <summary>Moonlight comes in this steeply, and this much sideways per metre inward.</summary>
    private const float MoonSlope = 1.25f, MoonSkew = 0.35f;

    /// <summary>
    /// Every window of the map: along runs of floor cells in front of outer walls, one every few metres,
    /// kept clear of corners, doorways, tall furniture in front and props against the wall.
    /// </summary>
    public static IReadOnlyList<WindowSpot> WindowSpots(LevelMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var spots = new List<WindowSpot>();
        var props = map.Get(PlacementKind.Prop);
        foreach ((int di, int dj) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
        {
            bool alongX = dj != 0;
            int lines = alongX ? map.Depth : map.Width, length = alongX ? map.Width : map.Depth;
            for (int line = 0; line < lines; line++)
                for (int k = 0; k < length;)
                {
                    (int i0, int j0) = Cell(line, k);
                    if (!WindowCell(map, i0, j0, di, dj)) { k++; continue; }
                    int start = k;
                    LegendEntry first = map.EntryAt(i0, j0)!;
                    while (k < length && WindowCell(map, Cell(line, k).i, Cell(line, k).j, di, dj) && map.EntryAt(Cell(line, k).i, Cell(line, k).j) == first) k++;

                    float a0 = (alongX ? map.CellMinX(start) : map.CellMinZ(start)) + WindowRunMargin;
                    float a1 = (alongX ? map.CellMinX(k) : map.CellMinZ(k)) - WindowRunMargin;
                    int count = (int)MathF.Floor((a1 - a0 - WindowWidth) / WindowSpacing) + 1;
                    if (count <= 0) continue;
                    float first0 = (a0 + a1) / 2f - (count - 1) * WindowSpacing / 2f;
                    for (int w = 0; w < count; w++)
                    {
                        float along = first0 + w * WindowSpacing;
                        (int i, int j) = alongX ? (map.WorldToCell(along, 0f).i, line) : (line, map.WorldToCell(0f, along).j);
                        Vector3 c = map.CellCenter(i, j);
                        if (NearProp(props, alongX ? along : c.x, alongX ? c.z : along)) continue;
                        spots.Add(new WindowSpot(i, j, di, dj, along, map.IsHall(i, j)));
                    }
                }

            (int i, int j) Cell(int line, int k) => alongX ? (k, line) : (line, k);
        }
        return spots;
    }

    /// <summary>Plain floor with an outer wall just behind it and no tall furniture in the way in front.</summary>
    private static bool WindowCell(LevelMap map, int i, int j, int di, int dj)
    {
        if (map.KindAt(i, j) != CellKind.Floor || map.KindAt(i - di, j - dj) == CellKind.TallFurniture) return false;
        if (map.KindAt(i + di, j + dj) != CellKind.Wall) return false;
        // Outer: nothing but wall between this face and the outside (void, or off the map).
        for (int s = 2; ; s++)
        {
            CellKind behind = map.KindAt(i + s * di, j + s * dj);
            if (behind == CellKind.Void) return true;
            if (behind != CellKind.Wall) return false;
        }
    }

    private static bool NearProp(IReadOnlyList<Placement> props, float x, float z)
    {
        foreach (Placement p in props)
        {
            // Blackboards are wide; everything else standing at a wall is about a metre across.
            float reach = p.Get("type") == "Blackboard" ? 3.3f : 1.9f;
            if (MathF.Abs(p.X - x) < reach && MathF.Abs(p.Z - z) < reach) return true;
        }
        return false;
    }

    /// <summary>Panes on the left half (sky), moonlight on the right half (soft-edged, with the bars' shadows).</summary>
    internal static Texture2D NightWindowTexture()
    {
        const int w = 128, h = 64;
        var rng = new System.Random(61);
        var stars = new HashSet<int>();
        for (int s = 0; s < 22; s++) stars.Add(rng.Next(2, 62) + rng.Next(20, 62) * w);
        return SchoolTextures.Paint("Night window", w, h, FilterMode.Bilinear, (x, y) =>
        {
            float v = y / (h - 1f);
            if (x < w / 2)
            {
                // Trees and roofs across the bottom fifth, then sky brightening toward the horizon.
                float skyline = 0.14f + 0.05f * MathF.Sin(x * 0.37f) + 0.04f * MathF.Sin(x * 1.3f + 1f);
                if (v < skyline) return new Color(0.015f, 0.02f, 0.035f);
                if (stars.Contains(x + y * w)) return new Color(0.55f, 0.6f, 0.72f);
                float t = (v - skyline) / (1f - skyline);
                return Color.Lerp(new Color(0.1f, 0.15f, 0.3f), new Color(0.03f, 0.05f, 0.13f), t);
            }
            float u = (x - w / 2) / (w / 2 - 1f);
            float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
            float a = 0.4f * Mathf.Clamp01(edge / 0.12f);
            // The glazing bars' shadows: the upright in the middle and the transom two thirds up.
            if (MathF.Abs(u - 0.5f) < 0.03f || MathF.Abs(v - 2f / 3f) < 0.035f) a *= 0.25f;
            return new Color(0.7f, 0.8f, 1f, a);
        });
    }

    private sealed partial class Dressing
    {
        private Material? windowGlass, windowFrame;

        /// <summary>Builds every window under <paramref name="parent"/>, merged into a few unlit and lit batches.</summary>
        public void Windows(Transform parent)
        {
            IReadOnlyList<WindowSpot> spots = WindowSpots(map);
            if (spots.Count == 0) return;
            var pieces = new GameObject("Window pieces");
            pieces.transform.SetParent(parent, false);
            windowGlass ??= new Material("Night window")
            {
                mainTexture = SchoolTextures.Shared("Night window", NightWindowTexture),
                renderMode = RenderMode.Transparent,
                lit = false,
            };
            windowFrame ??= new Material("Window frame") { color = new Color(0.62f, 0.6f, 0.55f) };

            // Panes first, then moonlight: within one draw the light patches blend over anything drawn before.
            var glass = new Mesh.ShapeBuilder();
            var frame = new SurfaceBuilder();
            foreach (WindowSpot spot in spots) Window(spot, glass, frame, moonlight: false);
            foreach (WindowSpot spot in spots) Window(spot, glass, frame, moonlight: true);

            WindowPiece(pieces.transform, "Window panes and moonlight", windowGlass, glass.Build("Window panes and moonlight"));
            if (frame.VertexCount > 0) WindowPiece(pieces.transform, "Window frames", windowFrame, frame.Build("Window frames"));

            IReadOnlyList<MeshRenderer> batches = StaticBatcher.Combine(pieces.GetComponentsInChildren<MeshRenderer>(includeInactive: true), WindowsName, WindowBatchCell);
            foreach (MeshRenderer b in batches) b.transform.SetParent(parent, true);
        }

        private static void WindowPiece(Transform parent, string name, Material material, Mesh mesh)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = material;
        }

        /// <summary>One window's panes and frame, or (with <paramref name="moonlight"/>) its patch of light on the floor.</summary>
        private void Window(WindowSpot spot, Mesh.ShapeBuilder glass, SurfaceBuilder frame, bool moonlight)
        {
            bool alongX = spot.Dj != 0;
            // The wall face: the plane between the floor cell and the wall cell, facing back into the room.
            float plane = alongX
                ? (spot.Dj > 0 ? map.CellMinZ(spot.J + 1) : map.CellMinZ(spot.J))
                : (spot.Di > 0 ? map.CellMinX(spot.I + 1) : map.CellMinX(spot.I));
            float inward = alongX ? -spot.Dj : -spot.Di;
            Vector3 normal = alongX ? new Vector3(0f, 0f, inward) : new Vector3(inward, 0f, 0f);
            (float sill, float head) = spot.Hall ? (HallSill, HallHead) : (RoomSill, RoomHead);
            float a0 = spot.Along - WindowWidth / 2f, a1 = spot.Along + WindowWidth / 2f;

            Vector3 P(float along, float y, float outFromWall) => alongX
                ? new Vector3(along, y, plane + inward * outFromWall)
                : new Vector3(plane + inward * outFromWall, y, along);

            if (moonlight)
            {
                // The window's outline thrown in and down, sheared to one side.
                const float floorY = 0.012f;
                float d0 = sill / MoonSlope, d1 = head / MoonSlope;
                int l0 = glass.Vertex(P(a0 + d0 * MoonSkew, floorY, d0), Vector3.up, new Vector2(0.51f, 0f));
                int l1 = glass.Vertex(P(a1 + d0 * MoonSkew, floorY, d0), Vector3.up, new Vector2(0.99f, 0f));
                int l2 = glass.Vertex(P(a1 + d1 * MoonSkew, floorY, d1), Vector3.up, new Vector2(0.99f, 1f));
                int l3 = glass.Vertex(P(a0 + d1 * MoonSkew, floorY, d1), Vector3.up, new Vector2(0.51f, 1f));
                glass.QuadFacing(l0, l1, l2, l3, Vector3.up);
                return;
            }

            // Panes: the left half of the texture, a hair in front of the wall.
            const float paneOut = 0.012f;
            // Seen from the room, u grows to the right: right = normal × up.
            bool flip = Vector3.Dot(Vector3.Cross(normal, Vector3.up), alongX ? Vector3.right : Vector3.forward) < 0f;
            float uL = flip ? 0.49f : 0.01f, uR = flip ? 0.01f : 0.49f;
            int g0 = glass.Vertex(P(a0, sill, paneOut), normal, new Vector2(uL, 0f));
            int g1 = glass.Vertex(P(a1, sill, paneOut), normal, new Vector2(uR, 0f));
            int g2 = glass.Vertex(P(a1, head, paneOut), normal, new Vector2(uR, 1f));
            int g3 = glass.Vertex(P(a0, head, paneOut), normal, new Vector2(uL, 1f));
            glass.QuadFacing(g0, g1, g2, g3, normal);

            // Frame, glazing bars (an upright and a transom two thirds up) and a deeper sill.
            const float bar = 0.07f, rail = 0.045f;
            void Bar(float b0, float b1, float y0, float y1, float depth) =>
                frame.Box(Min(P(b0, y0, 0f), P(b1, y1, depth)), Max(P(b0, y0, 0f), P(b1, y1, depth)), FacesOut(normal));
            Bar(a0 - bar, a0, sill, head, WindowDepth * 0.6f);
            Bar(a1, a1 + bar, sill, head, WindowDepth * 0.6f);
            Bar(a0 - bar, a1 + bar, head, head + bar, WindowDepth * 0.6f);
            Bar(a0 - bar - 0.04f, a1 + bar + 0.04f, sill - 0.06f, sill, WindowDepth);
            float mid = (a0 + a1) / 2f, transom = sill + (head - sill) * 2f / 3f;
            Bar(mid - rail / 2f, mid + rail / 2f, sill, head, WindowDepth * 0.4f);
            Bar(a0, a1, transom - rail / 2f, transom + rail / 2f, WindowDepth * 0.4f);
        }

        private static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
        private static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

        /// <summary>Every face of a box on the wall but the one pressed against it.</summary>
        private static BoxFaces FacesOut(Vector3 normal) => BoxFaces.All & ~(
            normal.z > 0.5f ? BoxFaces.South : normal.z < -0.5f ? BoxFaces.North : normal.x > 0.5f ? BoxFaces.West : BoxFaces.East);
    }
}
