/*
 * Loads small and real level maps through LevelLoader into a headless engine and checks what then
 * exists in the world: colliders, layers, the player, the navigation grid and the hall's invisible
 * boundaries. xUnit makes a new instance for each test, so the constructor and Dispose bracket one
 * test with a fresh host. Fixture turns the drawn grid into a LevelMap, Load fills the running
 * engine from it, and the tests then query the returned LoadedLevel or ask Physics directly. The
 * last two tests leave the fixture for the asset folder and the full school map.
 */
using System.Diagnostics;
using HallPass.Content;
using HallPass.Content.Levels;
using HallPass.Core;
using HallPass.Core.Controllers;
using HallPass.Tests.Core.Controllers;
using Slate;
using Slate.Navigation;
using Slate.Testing;

namespace HallPass.Tests.Content.Levels;

public sealed class LevelLoaderTests : IDisposable
{
    // A classroom north of a strip of hall, a doorway between them, a desk and a shelf.
    private static readonly string[] Grid =
    [
        "##########",
        "#......T.#",
        "#..t.....#",
        "####..####",
        "#::::::::#",
        "#::::::::#",
        "##########",
    ];

    /// <summary>
    /// LevelLoader.Load is not handed this host, yet its objects land in the running engine, so the
    /// host has to exist before a test loads anything.
    /// </summary>
    private readonly HeadlessHost host;

    public LevelLoaderTests()
    {
        // PlayerController is reached through static members, which outlive a test. The reset
        // comes before the new host so that nothing left by an earlier test class is seen here,
        // and Dispose repeats it for whichever test follows.
        PlayerWorld.ResetProcessState();
        host = GameIdentity.CreateHeadlessHost();
    }

    public void Dispose()
    {
        host.Dispose();
        PlayerWorld.ResetProcessState();
    }

    /// <summary>
    /// The start (2.5, 1.5) lies in the strip of hall. Yaw 90 looks along +x and yaw 0 along +z,
    /// which is north in the drawing.
    /// </summary>
    private static LevelMap Fixture(float yaw = 90f) =>
        LevelMapParser.Parse(PlayerWorld.MapText(Grid, 2.5f, 1.5f, yaw), "loader.map");

    [Fact]
    public void Every_planned_box_becomes_a_colliding_object_on_its_roles_layer()
    {
        // The callback records each pair as the loader hands it over. Comparing that list with
        // level.Boxes as a sequence demands one call per box, in the same order, with the same
        // object.
        var decorated = new List<(GameObject, LevelBox)>();
        LoadedLevel level = LevelLoader.Load(Fixture(), (go, box) => decorated.Add((go, box)));

        Assert.Equal(level.Plan.Boxes.Count, level.Boxes.Count);
        Assert.Equal(level.Boxes.Select(b => (b.Object, b.Box)), decorated);
        foreach (BuiltBox b in level.Boxes)
        {
            Assert.Equal(Layers.For(b.Box.Role), b.Object.layer);
            Assert.False(b.Collider.isTrigger);
            Bounds bounds = b.Collider.bounds;
            // Centres and sizes are compared by the length of the difference, because collider
            // bounds are computed in floats and need not match the plan bit for bit.
            Assert.True((bounds.center - b.Box.ColliderCenter).magnitude < 1e-4f, $"{b.Object.name} stands at {bounds.center}");
            Assert.True((bounds.size - b.Box.ColliderSize).magnitude < 1e-4f, $"{b.Object.name} is {bounds.size}");
            Assert.True(b.Object.transform.IsChildOf(level.Root.transform));
        }
        foreach (LevelRole role in new[] { LevelRole.Floor, LevelRole.Ceiling, LevelRole.Wall, LevelRole.Lintel, LevelRole.Furniture, LevelRole.TallFurniture, LevelRole.HallBoundary })
            Assert.Equal(level.Plan.OfRole(role).Count(), level.OfRole(role).Count);
        // The per-role counts would also agree at zero against zero, so two roles the fixture must
        // produce are checked to be there at all.
        Assert.NotEmpty(level.OfRole(LevelRole.HallBoundary));
        Assert.NotEmpty(level.OfRole(LevelRole.Floor));
    }

    [Fact]
    public void Floor_and_ceiling_are_on_no_sight_or_obstacle_mask()
    {
        // The return value is not needed, since the ray and line casts below look at the loaded
        // colliders through Physics.
        LevelLoader.Load(Fixture());
        int[] masks = [Layers.obstacleLayer, Layers.npcVisionObstacleLayer, Layers.blockSightLayer, Layers.staticObstacleLayer, Layers.notTheHallLayer, Layers.interactLayer, Layers.itemInteractorLayer, Layers.doorLayer];
        foreach (int mask in masks)
        {
            Assert.False(Layers.Contains(mask, Layers.Floor));
            Assert.False(Layers.Contains(mask, Layers.Ceiling));
        }
        // The floor is really there for anything that asks for it by layer.
        Assert.True(Physics.Raycast(new Vector3(5f, 1f, 2f), Vector3.down, 2f, Layers.Bit(Layers.Floor)));
        // At x = 5 the line runs along the seam of the two doorway cells (x 4 to 6), and only 0.05
        // above the floor. A floor collider that stood too high or sat on a sight layer would show
        // up here.
        Assert.False(Physics.Linecast(new Vector3(5f, 0.05f, 1.5f), new Vector3(5f, 0.05f, 4.5f), Layers.blockSightLayer),
            "a line just above the floor, through the doorway, must not be blocked");
    }

    [Fact]
    public void The_player_stands_at_the_start_with_its_eye_and_the_layer_names_are_known()
    {
        LoadedLevel level = LevelLoader.Load(Fixture(yaw: 90f));
        GameObject body = level.Player.gameObject;
        Assert.Equal(new Vector3(2.5f, Character.StandingHeight, 1.5f), body.transform.position);
        Assert.Equal("Player", body.tag);
        Assert.Equal(Layers.Player, body.layer);
        Assert.NotNull(body.GetComponent<Rigidbody>());
        Assert.NotNull(body.GetComponent<CapsuleCollider>());
        Assert.Same(level.Controller, level.Player.controller);
        Assert.Equal("Eye", level.Eye.gameObject.name);
        Assert.Same(body.transform, level.Eye.parent);
        // The eye is a child of the body, so its world height is what has to equal EyeHeight, not
        // its local offset.
        Assert.Equal(LevelLoader.EyeHeight, level.Eye.position.y, 4);
        Assert.True((level.Eye.forward - Vector3.right).magnitude < 1e-4f, $"yaw 90 looks east, the eye looks along {level.Eye.forward}");

        foreach ((int layer, string name) in LayerSetup.Names) Assert.Equal(layer, LayerMask.NameToLayer(name));

        // The static references are checked only after one frame has run, so this test promises
        // nothing about them straight after Load.
        host.Step();
        Assert.Same(level.Player, PlayerController.Player);
        Assert.Same(level.Controller, PlayerController.Instance);
        Assert.Same(body.transform, PlayerController.Transform);
    }

    [Fact]
    public void The_navigation_grid_is_the_maps_walkable_cells_at_standing_height()
    {
        LevelMap map = Fixture();
        LoadedLevel level = LevelLoader.Load(map);
        // The grid is fetched from the engine, not from the level, which proves that Load
        // installed the very instance it returns.
        NavGrid? grid = host.Engine.GetSystem<NavigationSystem>()?.Grid;
        Assert.Same(level.NavGrid, grid);
        Assert.Equal((map.Width, map.Depth), (grid!.Width, grid.Depth));
        Assert.Equal(0.1f, grid.Height);
        for (int i = 0; i < map.Width; i++)
            for (int j = 0; j < map.Depth; j++)
                Assert.Equal(map.IsWalkable(i, j), grid.IsWalkable(i, j));
        // The map's cell centres have y = 0, so the grid's centre for the same cell must differ by
        // its height of 0.1 and by nothing else.
        Assert.Equal(map.CellCenter(4, 3) + new Vector3(0f, 0.1f, 0f), grid.CellCenter(4, 3));
    }

    [Fact]
    public void Hall_boundaries_stop_no_body_but_bound_the_hall_for_line_casts()
    {
        LoadedLevel level = LevelLoader.Load(Fixture(yaw: 0f));
        host.FrameTime = 0.02f;
        // The fixture's start at x = 2.5 faces solid wall to the north. Moving to x = 5 lines the
        // player up with the middle of the doorway.
        level.Player.transform.position = new Vector3(5f, Character.StandingHeight, 1.5f);
        host.Input.Press(KeyCode.W);
        host.Advance(1f);
        // Reaching z > 4.5 from 1.5 means the player has passed both the boundary at z = 3 and the
        // doorway row, which ends at z = 4.
        Assert.True(level.Player.transform.position.z > 4.5f, $"the player did not walk from the hall through the doorway: {level.Player.transform.position}");
        Assert.True(Physics.Linecast(new Vector3(5f, 1f, 1.5f), new Vector3(5f, 1f, 5f), Layers.notTheHallLayer),
            "a line from the hall into the classroom crosses the hall's boundary");
        // Both ends lie in the hall (z 1.5 and 2.5), so this line must meet no boundary, however
        // far it runs along the strip.
        Assert.False(Physics.Linecast(new Vector3(2f, 1f, 1.5f), new Vector3(8f, 1f, 2.5f), Layers.notTheHallLayer));
    }

    [Fact]
    public void Asset_paths_find_the_levels_and_refuse_names_that_leave_their_folder()
    {
        Assert.True(File.Exists(AssetPaths.Level("school")), AssetPaths.Level("school"));
        // Level takes a bare name and adds folder and extension itself. The backslash case must be
        // refused on every platform, also where a backslash is no path separator.
        foreach (string bad in new[] { "../school", "levels/school", "", "school.map", "/etc/passwd", "..\\school" })
            Assert.Throws<ArgumentException>(() => AssetPaths.Level(bad));
        Assert.Null(AssetPaths.Find(Path.GetTempPath()));
    }

    [Fact]
    public void The_school_loads_well_under_a_second()
    {
        // Warm the parser and the loader's code paths on the fixture, then time the school itself.
        LevelLoader.Load(Fixture());
        var watch = Stopwatch.StartNew();
        LoadedLevel school = LevelLoader.LoadFile("school");
        // The first frame counts towards the limit, so work put off from loading to that frame is
        // still timed.
        host.Step();
        watch.Stop();
        Assert.True(watch.Elapsed.TotalSeconds < 0.5, $"loading the school took {watch.Elapsed.TotalMilliseconds:F0} ms");
        // A nearly empty level would load fast too, so the time only means something together with
        // a box count.
        Assert.True(school.Boxes.Count > 100, $"only {school.Boxes.Count} boxes");
    }
}
