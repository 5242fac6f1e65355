using Slate;
using HallPass.Core.Visualizes;

namespace HallPass.Content.Levels;

/// <summary>
/// The visible half of a level: builds renderers for a geometry plan (floors, ceilings, painted walls,
/// lintels, door frames, furniture, lockers along the hall, lamp panels with their lights) and sets the
/// scene's fog and ambient light. It makes no colliders; the level loader makes those from the same plan,
/// and the two hierarchies sit side by side.
/// <para>
/// Everything that never changes is merged with <see cref="StaticBatcher"/> into a few meshes per
/// material, so the school draws in a few dozen calls. Lamps stay separate objects (a panel and a light
/// each, under "Lamps"), because a lamp that flickers needs its own material and light.
/// Only faces that border walkable floor are built: the backs of walls, wall tops and floor
/// undersides are never seen, and skipping them saves the software renderer work.
/// </para>
/// </summary>
public static partial class LevelDresser
{
    public const string RootName = "Level visuals";
    public const string BatchName = "School";
    public const string LampsName = "Lamps";

    public static readonly Color FogColor = new(0.045f, 0.05f, 0.065f);
    public static readonly Color AmbientLight = new(0.13f, 0.135f, 0.165f);
    public const float FogDensity = 0.062f;

    public const float LampRange = 9.5f;
    public const float LampIntensity = 1.45f;
    public const float MaxRoomLampRange = 17f;
    public static readonly Color LampColor = new(1f, 0.94f, 0.8f);

    private const float FrameWidth = 0.14f, FrameDepth = 0.05f;

    /// <summary>
    /// Builds the level's visuals under a new object "Level visuals" (a child of <paramref name="parent"/>
    /// when given; plan coordinates are its local coordinates) and applies <see cref="ApplyAtmosphere"/>.
    /// </summary>
    public static GameObject Dress(LevelGeometryPlan plan, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var root = new GameObject(RootName);
        if (parent is not null) root.transform.SetParent(parent, false);
        var pieces = new GameObject("Pieces");
        pieces.transform.SetParent(root.transform, false);

        var dresser = new Dressing(plan, pieces.transform);
        dresser.BuildAll();

        IReadOnlyList<MeshRenderer> batches = StaticBatcher.Combine(pieces.GetComponentsInChildren<MeshRenderer>(includeInactive: true), BatchName, SurfaceBuilder.CellSize,
            plainColoursTogether: true);
        // The batcher makes root objects in world space; keep them in this hierarchy without moving them.
        foreach (MeshRenderer b in batches) b.transform.SetParent(root.transform, true);

        var lamps = new GameObject(LampsName);
        lamps.transform.SetParent(root.transform, false);
        dresser.Lamps(lamps.transform);

        var windows = new GameObject(WindowsName);
        windows.transform.SetParent(root.transform, false);
        dresser.Windows(windows.transform);

        // The window frames are static too; their glass is see-through and stays lit per pixel.
        var surfaces = new List<MeshRenderer>(batches);
        foreach (MeshRenderer r in windows.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (!r.isPartOfStaticBatch) surfaces.Add(r);
        BakeLamps(surfaces, lamps);

        ApplyAtmosphere();
        return root;
    }

    /// <summary>
    /// Every lamp lights the level's surfaces from light maps made now. A flickering lamp is baked lit: while it
    /// flickers the renderer draws only its difference from the map per pixel. Characters, doors and props keep
    /// every lamp per pixel.
    /// </summary>
    private static void BakeLamps(IReadOnlyList<MeshRenderer> surfaces, GameObject lamps)
    {
        if (LightBaker.SwitchedOff) return;
        Light[] all = lamps.GetComponentsInChildren<Light>(includeInactive: true);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        LightBaker.Result baked = LightBaker.Bake(surfaces, all);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Log.Info($"Baked light: {baked.Lights} lamps into {baked.Surfaces} surfaces ({baked.Width}×{baked.Height} texels) in {ms:F0} ms.");
    }

    /// <summary>Night in the school: dense dark fog and a little cold ambient light (the running engine's scene).</summary>
    public static void ApplyAtmosphere()
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = FogDensity;
        RenderSettings.fogColor = FogColor;
        RenderSettings.ambientLight = AmbientLight;
    }

    /// <summary>The work of one <see cref="Dress"/> call: the plan, its room look-up and the pieces made so far.</summary>
    private sealed partial class Dressing
    {
        private readonly LevelGeometryPlan plan;
        private readonly LevelMap map;
        private readonly Transform parent;
        private readonly string?[,] roomAt;
        private readonly List<Vector3> keepClear = new();
        private int pieceCount;

        public Dressing(LevelGeometryPlan plan, Transform parent)
        {
            this.plan = plan;
            map = plan.Map;
            this.parent = parent;
            Palette = new SchoolPalette(map.CeilingHeight);
            roomAt = RoomGrid(map);
            foreach (Placement p in map.Get(PlacementKind.Prop)) keepClear.Add(p.Position());
        }

        public SchoolPalette Palette { get; }

        public void BuildAll()
        {
            foreach (LevelBox box in plan.Boxes)
            {
                switch (box.Role)
                {
                    case LevelRole.Floor: Floor(box); break;
                    case LevelRole.Ceiling: Ceiling(box); break;
                    case LevelRole.Wall: Wall(box); break;
                    case LevelRole.Lintel: Lintel(box); break;
                    case LevelRole.Furniture or LevelRole.TallFurniture: Furniture(box); break;
                }
            }
            foreach (DoorSlot door in map.Doors) DoorFrame(door);
            HallLockers();
            Blackboards();
        }

        // ---- rooms ------------------------------------------------------------------------------

        private static string?[,] RoomGrid(LevelMap map)
        {
            var grid = new string?[map.Width, map.Depth];
            foreach (Placement room in map.Get(PlacementKind.Room))
            {
                IReadOnlyList<string> a = room.GetList("area");
                if (a.Count != 4) continue;
                float[] v = a.Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                for (int i = 0; i < map.Width; i++)
                    for (int j = 0; j < map.Depth; j++)
                    {
                        Vector3 c = map.CellCenter(i, j);
                        if (grid[i, j] is null && c.x >= v[0] && c.x < v[2] && c.z >= v[1] && c.z < v[3]) grid[i, j] = room.Id;
                    }
            }
            return grid;
        }

        private string? RoomAt(int i, int j) => map.InBounds(i, j) ? roomAt[i, j] : null;

        private string? RoomOf(LevelBox box) => RoomAt((box.Cells.I0 + box.Cells.I1 - 1) / 2, (box.Cells.J0 + box.Cells.J1 - 1) / 2);

        /// <summary>The paint a wall shows toward cell (i, j), or null when nobody stands there to see it.</summary>
        private string? WallStyleFacing(int i, int j)
        {
            LegendEntry? e = map.EntryAt(i, j);
            if (e is not { HasFloor: true }) return null;
            if (e.Kind == CellKind.Doorway && map.DoorAt(i, j) is { } door) return RevealStyle(door);
            return SchoolPalette.WallStyle(RoomAt(i, j), e.Hall);
        }

        /// <summary>A doorway's reveals take the hall's paint when the door opens onto the hall, else the room's.</summary>
        private string RevealStyle(DoorSlot door)
        {
            CellRect c = door.Cells;
            (int i, int j) a = door.Facing == DoorFacing.NorthSouth ? (c.I0, c.J0 - 1) : (c.I0 - 1, c.J0);
            (int i, int j) b = door.Facing == DoorFacing.NorthSouth ? (c.I0, c.J1) : (c.I1, c.J0);
            bool hall = map.IsHall(a.i, a.j) || map.IsHall(b.i, b.j);
            return SchoolPalette.WallStyle(RoomAt(a.i, a.j) ?? RoomAt(b.i, b.j), hall);
        }

        // ---- pieces -----------------------------------------------------------------------------

        private void Piece(string name, int layer, Material material, SurfaceBuilder shape)
        {
            if (shape.VertexCount == 0) return;
            var go = new GameObject($"{name} {pieceCount++}") { layer = layer };
            go.transform.SetParent(parent, false);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.mesh = shape.Build(name);
            r.sharedMaterial = material;
        }

        private void Floor(LevelBox box)
        {
            var s = new SurfaceBuilder();
            s.Flat(true, box.VisualTop, box.MinX, box.MinZ, box.MaxX, box.MaxZ);
            Piece("Floor", box.Layer, Palette.Floor(SchoolPalette.FloorStyle(FloorUnder(box), RoomOf(box))), s);
        }

        /// <summary>Under furniture the room's own floor runs on, not the legend's default floor for furniture cells.</summary>
        private string FloorUnder(LevelBox floor)
        {
            CellRect c = floor.Cells;
            if (map.KindAt(c.I0, c.J0) is not (CellKind.Furniture or CellKind.TallFurniture)) return floor.Material;
            for (int i = c.I0 - 1; i <= c.I1; i++)
                for (int j = c.J0 - 1; j <= c.J1; j++)
                    if (!c.Contains(i, j) && map.EntryAt(i, j) is { Kind: CellKind.Floor } e) return e.FloorMaterial;
            return floor.Material;
        }

        private void Ceiling(LevelBox box)
        {
            var s = new SurfaceBuilder();
            s.Flat(false, box.Bottom, box.MinX, box.MinZ, box.MaxX, box.MaxZ);
            Piece("Ceiling", box.Layer, Palette.Ceiling, s);
        }

        private void Wall(LevelBox box) => UprightFaces(box, box.Bottom, box.VisualTop, "Wall");

        private void Lintel(LevelBox box)
        {
            UprightFaces(box, box.Bottom, box.VisualTop, "Lintel");
            var under = new SurfaceBuilder();
            under.Flat(false, box.Bottom, box.MinX, box.MinZ, box.MaxX, box.MaxZ);
            Piece("Lintel underside", box.Layer, Palette.DoorFrame, under);
        }

        /// <summary>
        /// The box's four sides, cut where the cell in front changes look, and left out where no floor is
        /// in front. Reveals of doorways stop at the door height (the lintel covers the rest).
        /// </summary>
        private void UprightFaces(LevelBox box, float y0, float y1, string name)
        {
            CellRect c = box.Cells;
            var byStyle = new Dictionary<string, SurfaceBuilder>(StringComparer.Ordinal);
            SurfaceBuilder For(string style)
            {
                if (!byStyle.TryGetValue(style, out SurfaceBuilder? s)) byStyle[style] = s = new SurfaceBuilder();
                return s;
            }

            // South and north faces run along x; west and east along z.
            Side(Vector3.back, box.MinZ, c.I0, c.I1, k => (k, c.J0 - 1), map.CellMinX);
            Side(Vector3.forward, box.MaxZ, c.I0, c.I1, k => (k, c.J1), map.CellMinX);
            Side(Vector3.left, box.MinX, c.J0, c.J1, k => (c.I0 - 1, k), map.CellMinZ);
            Side(Vector3.right, box.MaxX, c.J0, c.J1, k => (c.I1, k), map.CellMinZ);

            foreach ((string style, SurfaceBuilder s) in byStyle) Piece($"{name} ({style})", box.Layer, Palette.Wall(style), s);

            void Side(Vector3 normal, float plane, int k0, int k1, Func<int, (int i, int j)> front, Func<int, float> edge)
            {
                for (int k = k0; k < k1;)
                {
                    (string? style, bool reveal) = Look(k);
                    int start = k;
                    while (k < k1 && Look(k) == (style, reveal)) k++;
                    if (style is null) continue;
                    For(style).Upright(normal, plane, edge(start), edge(k), y0, reveal ? MathF.Min(y1, map.DoorHeight) : y1);
                }

                (string? style, bool reveal) Look(int k)
                {
                    (int i, int j) = front(k);
                    return (WallStyleFacing(i, j), map.KindAt(i, j) == CellKind.Doorway);
                }
            }
        }

        private void DoorFrame(DoorSlot door)
        {
            CellRect c = door.Cells;
            float x0 = map.CellMinX(c.I0), x1 = map.CellMinX(c.I1), z0 = map.CellMinZ(c.J0), z1 = map.CellMinZ(c.J1);
            float h = map.DoorHeight, w = FrameWidth, d = FrameDepth;
            var s = new SurfaceBuilder();
            if (door.Facing == DoorFacing.NorthSouth)
            {
                // Casings on both wall faces: two jambs and a head each.
                foreach ((float za, float zb) in new[] { (z0 - d, z0), (z1, z1 + d) })
                {
                    s.Box(new Vector3(x0 - w, 0f, za), new Vector3(x0, h + w, zb), BoxFaces.Sides | BoxFaces.Top);
                    s.Box(new Vector3(x1, 0f, za), new Vector3(x1 + w, h + w, zb), BoxFaces.Sides | BoxFaces.Top);
                    s.Box(new Vector3(x0, h, za), new Vector3(x1, h + w, zb), BoxFaces.Sides | BoxFaces.Top | BoxFaces.Bottom);
                }
            }
            else
            {
                foreach ((float xa, float xb) in new[] { (x0 - d, x0), (x1, x1 + d) })
                {
                    s.Box(new Vector3(xa, 0f, z0 - w), new Vector3(xb, h + w, z0), BoxFaces.Sides | BoxFaces.Top);
                    s.Box(new Vector3(xa, 0f, z1), new Vector3(xb, h + w, z1 + w), BoxFaces.Sides | BoxFaces.Top);
                    s.Box(new Vector3(xa, h, z0), new Vector3(xb, h + w, z1), BoxFaces.Sides | BoxFaces.Top | BoxFaces.Bottom);
                }
            }
            Piece($"Door frame {door.Id}", Layers.Default, Palette.DoorFrame, s);
        }

        // ---- lamps ------------------------------------------------------------------------------

        /// <summary>
        /// One ceiling lamp per light placement: a glowing panel under the ceiling, turned along the longer
        /// open direction, and a point light at the placement's height. Without a range of its own a lamp
        /// reaches across its share of its room, so a big room with one lamp is dim, not black.
        /// </summary>
        public void Lamps(Transform parent)
        {
            IReadOnlyList<Placement> lights = map.Get(PlacementKind.Light);
            var lampsPerRoom = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (Placement p in lights)
                if (RoomAtWorld(p.X, p.Z) is { } r) lampsPerRoom[r] = lampsPerRoom.GetValueOrDefault(r) + 1;

            float ceiling = map.CeilingHeight;
            var made = new List<Light>(lights.Count);
            var steadyPanels = new List<MeshRenderer>(lights.Count);
            Material? darkPanel = null, sparks = null;
            foreach (Placement p in lights)
            {
                var lamp = new GameObject($"Lamp ({p.X:0.#}, {p.Z:0.#})");
                lamp.transform.SetParent(parent, false);
                lamp.transform.localPosition = new Vector3(p.X, ceiling, p.Z);

                var panelShape = new SurfaceBuilder();
                Vector3 half = LampAlongX(p.X, p.Z) ? new Vector3(0.7f, 0.03f, 0.16f) : new Vector3(0.16f, 0.03f, 0.7f);
                panelShape.Box(new Vector3(-half.x, -0.06f, -half.z), new Vector3(half.x, 0f, half.z), BoxFaces.Sides | BoxFaces.Bottom);
                MeshRenderer panel = lamp.AddComponent<MeshRenderer>();
                panel.mesh = panelShape.Build("Lamp panel");
                panel.sharedMaterial = Palette.LampPanel;

                float range = LampRange;
                if (RoomAtWorld(p.X, p.Z) is { } room && map.Find(PlacementKind.Room, room) is { } area && Area(area) is { } size)
                    range = Mathf.Clamp(0.7f * MathF.Sqrt(size / lampsPerRoom[room]), LampRange, MaxRoomLampRange);

                var bulb = new GameObject("Light");
                bulb.transform.SetParent(lamp.transform, false);
                bulb.transform.localPosition = new Vector3(0f, p.GetFloat("y", ceiling - 0.2f) - ceiling, 0f);
                Light light = bulb.AddComponent<Light>();
                light.color = LampColor;
                light.range = p.GetFloat("range", range);
                light.intensity = p.GetFloat("intensity", LampIntensity);
                made.Add(light);
                if (FlickeringLamp.IsMarked(p)) FlickeringLamp.Attach(lamp, panel, light, darkPanel ??= FlickeringLamp.DarkPanel(Palette.LampPanel), sparks ??= FlickeringLamp.SparkMaterial());
                else steadyPanels.Add(panel);
            }
            // Steady panels never change: one draw per floor cell, as the level's surfaces. A flickering
            // lamp swaps its panel's material, so it keeps its own.
            foreach (MeshRenderer b in StaticBatcher.Combine(steadyPanels, "Lamp panels", SurfaceBuilder.CellSize))
                b.transform.SetParent(parent, true);
            parent.gameObject.AddComponent<LampCuller>().SetLights(made);
        }

        private static float? Area(Placement room)
        {
            IReadOnlyList<string> a = room.GetList("area");
            if (a.Count != 4) return null;
            float[] v = a.Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            return MathF.Abs((v[2] - v[0]) * (v[3] - v[1]));
        }

        private string? RoomAtWorld(float x, float z)
        {
            (int i, int j) = map.WorldToCell(x, z);
            return RoomAt(i, j);
        }

        private bool LampAlongX(float x, float z) => OpenRun(x, z, 1, 0) >= OpenRun(x, z, 0, 1);

        private int OpenRun(float x, float z, int di, int dj)
        {
            (int i, int j) = map.WorldToCell(x, z);
            int n = 0;
            for (int s = -1; s <= 1; s += 2)
                for (int k = 1; k < 40 && map.EntryAt(i + s * di * k, j + s * dj * k) is { HasFloor: true }; k++) n++;
            return n;
        }
    }
}
