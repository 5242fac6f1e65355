using HallPass.Content;
using HallPass.Content.Levels;
using HallPass.Core.Others;
using HallPass.Tests.Support;
using Slate;

namespace HallPass.Tests.Content.Levels;

public sealed class WallDressingTests : IDisposable
{
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    private static LevelMap School() => LevelMapParser.Load(SchoolMapLintTests.FindMap("school.map"));

    /// <summary>From the window's floor cell through its wall: nothing but wall, then the outside.</summary>
    private static bool OnOuterWall(LevelMap map, WindowSpot s)
    {
        if (map.KindAt(s.I, s.J) != CellKind.Floor || map.KindAt(s.I + s.Di, s.J + s.Dj) != CellKind.Wall) return false;
        for (int k = 2; ; k++)
        {
            CellKind behind = map.KindAt(s.I + k * s.Di, s.J + k * s.Dj);
            if (behind == CellKind.Void) return true;
            if (behind != CellKind.Wall) return false;
        }
    }

    [Fact]
    public void Windows_sit_only_on_outer_walls_clear_of_tall_furniture()
    {
        // North: a room whose north wall is outer and has a shelf against it; its south wall is shared
        // with a second room (inner, no windows) whose south wall is outer again.
        string[] grid =
        [
            "                ",
            " ############## ",
            " #......T.....# ",
            " #............# ",
            " #............# ",
            " #............# ",
            " #............# ",
            " ######..###### ",
            " #............# ",
            " #............# ",
            " #............# ",
            " #............# ",
            " #............# ",
            " ############## ",
            "                ",
        ];
        LevelMap map = LevelMapParser.Parse(HallPass.Tests.Core.Controllers.PlayerWorld.MapText(grid, 3.5f, 3.5f, 0f), "windows.map");
        IReadOnlyList<WindowSpot> spots = LevelDresser.WindowSpots(map);

        Assert.All(spots, s => Assert.True(OnOuterWall(map, s), $"window at cell ({s.I}, {s.J}) is not on an outer wall"));
        int northWall = map.Depth - 2, innerWall = map.Depth - 8;
        Assert.DoesNotContain(spots, s => s.J + s.Dj == innerWall);
        WindowSpot[] north = spots.Where(s => s.J + s.Dj == northWall).ToArray();
        // The shelf (cell 8, centre x 8.5) splits the north wall: windows on both sides, none behind it.
        Assert.Contains(north, s => s.Along < 8f);
        Assert.Contains(north, s => s.Along > 9f);
        Assert.All(north, s => Assert.True(MathF.Abs(s.Along - 8.5f) >= 0.5f + LevelDresser.WindowWidth / 2f, $"a window at x {s.Along} is hidden by the shelf"));
        Assert.Contains(spots, s => s.Dj < 0); // the far room's south wall
        Assert.Contains(spots, s => s.Di != 0); // and the side walls
    }

    [Fact]
    public void The_schools_windows_light_the_rooms_with_outer_walls_and_never_overlap()
    {
        LevelMap map = School();
        IReadOnlyList<WindowSpot> spots = LevelDresser.WindowSpots(map);
        Assert.All(spots, s => Assert.True(OnOuterWall(map, s), $"window at cell ({s.I}, {s.J}) is not on an outer wall"));

        string? RoomOf(WindowSpot s)
        {
            Vector3 c = map.CellCenter(s.I, s.J);
            foreach (Placement room in map.Get(PlacementKind.Room))
            {
                float[] a = room.GetList("area").Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                if (c.x >= a[0] && c.x < a[2] && c.z >= a[1] && c.z < a[3]) return room.Id;
            }
            return null;
        }
        string?[] rooms = spots.Select(RoomOf).ToArray();
        foreach (string room in new[] { "Classroom1", "Classroom2", "Classroom3", "Classroom4", "MusicRoom", "Lobby", "Toilet", "TeachersLounge", "Storage", "SecondFloor" })
            Assert.Contains(room, rooms);
        Assert.True(spots.Count(s => s.Hall) >= 4, "the hall has windows too");

        // Two windows on one wall stand a frame's width apart at least.
        foreach (IGrouping<(int, int, int), WindowSpot> wall in spots.GroupBy(s => (s.Di, s.Dj, s.Dj != 0 ? s.J : s.I)))
        {
            float[] along = wall.Select(s => s.Along).Order().ToArray();
            for (int k = 1; k < along.Length; k++) Assert.True(along[k] - along[k - 1] > LevelDresser.WindowWidth + 0.2f, $"windows at {along[k - 1]} and {along[k]} overlap");
        }
    }

    [Fact]
    public void In_the_school_windows_are_looks_only_and_the_walls_behind_them_stay_solid()
    {
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(3);

        LevelMap map = School();
        LevelGeometryPlan plan = LevelGeometryPlan.Build(map);
        GameObject windows = GameObject.Find(LevelDresser.WindowsName)!;
        Assert.NotNull(windows);
        Assert.Empty(windows.GetComponentsInChildren<Collider>(includeInactive: true));
        MeshRenderer[] batches = windows.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => !r.isPartOfStaticBatch).ToArray();
        Assert.NotEmpty(batches);
        // Few draws: panes with moonlight in one unlit material, frames in another, in big batches.
        Assert.Equal(2, batches.Select(r => r.sharedMaterial).Distinct().Count());
        Assert.True(batches.Length <= 40, $"{batches.Length} window batches");

        // Everything off the floor hugs a wall, closer than the player ever comes.
        foreach (MeshRenderer r in batches)
            foreach (Vector3 v in r.mesh!.vertices)
            {
                Vector3 p = r.transform.TransformPoint(v);
                if (p.y < 0.05f) continue; // moonlight on the floor
                Assert.True(plan.ClearanceAt(p.x, p.z) <= LevelDresser.WindowDepth + 1e-3f, $"window geometry at {p} stands out of the wall");
            }

        // The wall stays whole behind each window: a look straight at the panes meets the wall at its face.
        foreach (WindowSpot s in LevelDresser.WindowSpots(map))
        {
            Vector3 from = map.CellCenter(s.I, s.J), into = new(s.Di, 0f, s.Dj);
            float y = s.Hall ? (LevelDresser.HallSill + LevelDresser.HallHead) / 2f : (LevelDresser.RoomSill + LevelDresser.RoomHead) / 2f;
            from = new Vector3(from.x, y, from.z);
            Assert.True(Physics.Raycast(from, into, out RaycastHit hit, 2f, Layers.Bit(Layers.Wall)), $"no wall behind the window at cell ({s.I}, {s.J})");
            Assert.InRange(hit.distance, map.CellSize / 2f - 1e-3f, map.CellSize / 2f + 1e-3f);
        }
    }

    [Fact]
    public void Every_blackboard_prop_gets_a_chalkboard_flat_on_its_wall()
    {
        LevelGeometryPlan plan = LevelGeometryPlan.Build(School());
        GameObject root = LevelDresser.Dress(plan);
        Bounds[] boards = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.isPartOfStaticBatch && r.gameObject.name.StartsWith("Chalkboard", StringComparison.Ordinal))
            .SelectMany(r => r.mesh!.vertices.Select(v => r.transform.TransformPoint(v)))
            .Select(p => new Bounds(p, Vector3.zero)).ToArray();
        Placement[] props = plan.Map.Get(PlacementKind.Prop).Where(p => p.Get("type") == LevelDresser.BlackboardType).ToArray();
        Assert.True(props.Length >= 5, "the classrooms have their blackboards");
        foreach (Placement p in props)
        {
            // Some chalkboard geometry at writing height within the board's width of the prop.
            Assert.Contains(boards, b => MathF.Abs(b.center.y - (LevelDresser.BoardBottom + LevelDresser.BoardTop) / 2f) < 0.7f
                && MathF.Abs(b.center.x - p.X) <= LevelDresser.BoardWidth / 2f + 0.1f && MathF.Abs(b.center.z - p.Z) <= LevelDresser.BoardWidth / 2f + 0.1f);
        }
        // Flat on the wall: nothing of a board stands further out than a window frame does.
        Assert.All(boards, b => Assert.True(plan.ClearanceAt(b.center.x, b.center.z) <= LevelDresser.WindowDepth + 1e-3f, $"a board stands out at {b.center}"));
    }
}
