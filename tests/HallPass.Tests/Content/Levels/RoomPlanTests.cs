/*
 * Checks that rooms are drawn or hidden according to the state of the doors between them. The
 * small tests parse a two-room map, place its doors, hand the built room plan to the engine's
 * render scene, then put a camera in one room and boxes in either. The plan has to be set before
 * the host is stepped, because the tests read isVisible and WasShown after stepping. The last test
 * runs the same check on the real school scene from its own main camera.
 */
using HallPass.Content;
using HallPass.Content.Doors;
using HallPass.Content.Levels;
using HallPass.Core.Interactings;
using HallPass.Tests.Support;
using Slate;

namespace HallPass.Tests.Content.Levels;

public sealed class RoomPlanTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no door, camera or room plan
    /// carries over from one case to the next.
    /// </summary>
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    // Two rooms, one door between them (cells x 3..5 at z 4..5).
    private static LevelMap TwoRooms(string kind = "normal") => LevelMapParser.Parse($"""
        [map]
        name Two rooms
        cell 1
        origin 0 0
        size 8 9
        doorHeight 3
        [legend]
        ' ' void
        # wall
        . floor
        D doorway
        [grid]
        ########
        #......#
        #......#
        #......#
        ###DD###
        #......#
        #......#
        #......#
        ########
        [placements]
        start 2 1
        door A 4 4.5 kind={kind} facing=ns width=2
        """, "two-rooms.map");

    /// <summary>
    /// Boxes sit at height 1, below the eye at 1.5 and under the door height of 3, so what hides
    /// them is the door or a wall.
    /// </summary>
    private static MeshRenderer Box(float x, float z)
    {
        var go = new GameObject("Box");
        go.transform.position = new Vector3(x, 1f, z);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box(0.4f);
        r.sharedMaterial = new Material("Paint");
        return r;
    }

    /// <summary>
    /// Yaw 0 looks along +z, so an eye at z 1.5 faces the doorway at z 4..5.
    /// </summary>
    private static void Eye(float x, float z, float yaw)
    {
        var go = new GameObject("Eye");
        go.transform.position = new Vector3(x, 1.5f, z);
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        Camera cam = go.AddComponent<Camera>();
        cam.nearClipPlane = 0.05f;
    }

    [Fact]
    public void The_map_has_two_rooms_joined_by_the_doorway()
    {
        LevelMap map = TwoRooms();
        // Labels are stored row by row as i + j * Width. Cells (2, 2) and (2, 6) lie on either
        // side of the door row 4, so they must carry different labels.
        int[] rooms = RoomPlanBuilder.LabelRooms(map, out int count);
        Assert.Equal(2, count);
        Assert.Equal(-1, rooms[3 + 4 * map.Width]); // the doorway belongs to neither
        Assert.NotEqual(rooms[2 + 2 * map.Width], rooms[2 + 6 * map.Width]);
        // The two doorway cells side by side make one opening, not two.
        Assert.Equal(1, RoomPlanBuilder.Build(map).OpeningCount);
    }

    [Fact]
    public void Nothing_of_the_far_room_is_drawn_while_the_door_is_shut_and_all_of_it_while_open()
    {
        LevelMap map = TwoRooms();
        IReadOnlyDictionary<string, PlacedDoor> doors = DoorBuilder.PlaceAll(map, new GameObject("Doors").transform);
        RenderScene.Of(game.Host.Engine).Rooms = RoomPlanBuilder.Build(map, doors);
        Eye(4f, 1.5f, 0f);
        // One far box stands straight behind the door and the other off to the side, so hiding
        // just what is in line with the door is not enough.
        MeshRenderer near = Box(4f, 3f), far = Box(4f, 7f), farSide = Box(1.5f, 6f);
        game.Host.Step(2);
        Assert.True(near.isVisible);
        Assert.False(far.isVisible || farSide.isVisible, "the room behind the shut door was drawn");

        Door door = doors["A"].Door!;
        // The opener carries the player tag, and the result is asserted so that a refused opening
        // is not mistaken for a drawing fault.
        Assert.True(door.TryOpenDoor(new GameObject("Player") { tag = Door.PlayerTag }));
        // A single step: the far room must show as soon as the door starts to move, or the player
        // would see an empty gap.
        game.Host.Step();
        Assert.True(far.isVisible, "the room showed only after the door had swung open");
        game.Host.Step(60);
        Assert.True(far.isVisible);

        // It closes by itself; the room stays drawn until the leaves have swung to.
        Assert.True(game.Host.StepUntil(() => !door.IsOpening, 60 * 8));
        // IsOpening has just turned false, but the leaves are still on their way back, so the far
        // room must still be drawn.
        game.Host.Step();
        Assert.True(far.isVisible, "the room vanished while the door was still closing");
        game.Host.Step(60);
        // Asserted before visibility, so a door that is slow to close fails here and not as a
        // drawing fault.
        Assert.True(RoomPlanBuilder.IsShut(door));
        Assert.False(far.isVisible, "the room behind the door shut again was drawn");
    }

    [Theory]
    [InlineData("stuck", false)]
    [InlineData("noteBarrier", true)]
    public void Stuck_doors_hide_what_is_behind_and_barriers_are_looked_through(string kind, bool seen)
    {
        LevelMap map = TwoRooms(kind);
        // The plan gets the placed doors as well as the map, since the kind written in the map
        // text decides what the door lets through.
        RenderScene.Of(game.Host.Engine).Rooms = RoomPlanBuilder.Build(map, DoorBuilder.PlaceAll(map, new GameObject("Doors").transform));
        Eye(4f, 1.5f, 0f);
        MeshRenderer far = Box(4f, 7f);
        game.Host.Step(2);
        Assert.Equal(seen, far.isVisible);
    }

    [Fact]
    public void In_the_school_the_lobby_view_leaves_out_the_classrooms_and_keeps_its_own_room()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        RoomVisibility? plan = RenderScene.Of(game.Host.Engine).Rooms;
        Assert.NotNull(plan);
        Assert.True(plan!.RoomCount >= 15, $"only {plan.RoomCount} rooms in the school");
        Camera eye = Camera.main!;
        Assert.True(plan.WasShown(plan.RoomAt(eye.transform.position)), "the camera's own room was not drawn");
        // Classroom 1 and the library lie behind shut doors (and walls) from the lobby.
        Assert.False(plan.WasShown(plan.RoomAt(new Vector3(10f, 0f, -13f))), "classroom 1 was drawn from the lobby");
        Assert.False(plan.WasShown(plan.RoomAt(new Vector3(60f, 0f, 11f))), "the library was drawn from the lobby");
        // The plan's own record is not enough: at least one enabled renderer must really have been
        // left out.
        Assert.Contains(RenderScene.Of(game.Host.Engine).Renderers, r => r.isActiveAndEnabled && !r.isVisible);
    }
}
