/*
 * Tests which renderers are drawn when a floor plan of rooms and doorways limits the view. Plan
 * builds three rooms in a row and hands the plan to the scene, Eye and Box place cameras and
 * objects in it, and host.Step runs a frame that refreshes isVisible. A room shows if the camera
 * can reach it through open doorways, and a renderer must also lie in the part of the view those
 * doorways leave. Where the plan has no answer, the camera frustum decides alone.
 */
using Slate.Testing;

namespace Slate.Tests.Rendering;

public sealed class RoomVisibilityTests : IDisposable
{
    // Three rooms in a row along +z, 10 m wide (x 0..10): A z 0..10, B z 11..20, C z 21..30, with 1 m walls
    // between them (rows z 10 and z 20, in no room) holed by 2 m wide doorways in the middle (x 4..6).
    private const int Width = 10, Depth = 30;
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly Material paint = new("Paint");
    /// <summary>
    /// The plan's openings read these through delegates, so a test shuts a door by setting the
    /// field and stepping a frame, without building the plan again.
    /// </summary>
    private bool doorAbShut, doorBcShut;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Must run before the frame under test, since the scene cuts by rooms only once the plan is
    /// assigned to it.
    /// </summary>
    private RoomVisibility Plan()
    {
        var roomAt = new int[Width * Depth];
        // Cell (i, j) is stored at i + j * Width. Integer division gives the room: row 9 is 0, row
        // 11 is 1 and row 21 is 2, while the wall rows 10 and 20 are taken out first as -1.
        for (int j = 0; j < Depth; j++)
            for (int i = 0; i < Width; i++)
                roomAt[i + j * Width] = j is 10 or 20 ? -1 : j / 10;
        var plan = new RoomVisibility(Width, Depth, 0f, 0f, 1f, roomAt);
        // The opening's box fills the depth of the wall, z 10 to 11, and joins rooms 0 and 1.
        plan.AddOpening(0, 1, Bounds.FromMinMax(new Vector3(4f, 0f, 10f), new Vector3(6f, 2.5f, 11f)), () => doorAbShut);
        plan.AddOpening(1, 2, Bounds.FromMinMax(new Vector3(4f, 0f, 20f), new Vector3(6f, 2.5f, 21f)), () => doorBcShut);
        RenderScene.Of(host.Engine).Rooms = plan;
        return plan;
    }

    /// <summary>
    /// A yaw of 0 looks along +z, from A towards C, and 180 looks back.
    /// </summary>
    private Camera Eye(Vector3 position, float yaw = 0f)
    {
        var go = new GameObject("Eye");
        go.transform.position = position;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        return go.AddComponent<Camera>();
    }

    private MeshRenderer Box(float x, float z, float size = 0.5f)
    {
        var go = new GameObject("Box");
        go.transform.position = new Vector3(x, 1f, z);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box(size);
        r.sharedMaterial = paint;
        return r;
    }

    [Fact]
    public void A_shut_door_hides_the_room_behind_it_and_an_open_one_shows_the_chain_through_it()
    {
        RoomVisibility plan = Plan();
        Eye(new Vector3(5f, 1.5f, 2f));
        // The boxes stand in line with the camera and both doorways, so only the doors can hide
        // them.
        MeshRenderer inA = Box(5f, 6f), inB = Box(5f, 15f), inC = Box(5f, 25f);

        doorAbShut = true;
        host.Step();
        Assert.True(inA.isVisible);
        Assert.False(inB.isVisible, "the room behind the shut door was drawn");
        // The second door is open here, yet C is hidden because the chain already breaks at the
        // first.
        Assert.False(inC.isVisible);
        Assert.False(plan.WasShown(1));

        doorAbShut = false;
        host.Step();
        Assert.True(inB.isVisible && inC.isVisible, "the chain through the open doors was not drawn");

        doorBcShut = true;
        host.Step();
        Assert.True(inB.isVisible);
        Assert.False(inC.isVisible, "the second door is shut, but the room behind it was drawn");
    }

    [Fact]
    public void Merged_level_geometry_is_seen_only_in_reached_rooms_once_each_and_still_follows_switches()
    {
        Plan();
        Camera eye = Eye(new Vector3(5f, 1.5f, 2f));
        MeshRenderer partA = Box(5f, 6f), partB = Box(5f, 15f), wallPart = Box(2f, 10.5f, 0.2f), offPlan = Box(5f, -5f);
        // One merged renderer per part: each its own material.
        foreach (MeshRenderer part in new[] { partA, partB, wallPart, offPlan }) part.sharedMaterial = new Material(part.bounds.center.ToString());
        IReadOnlyList<MeshRenderer> merged = StaticBatcher.Combine(new[] { partA, partB, wallPart, offPlan });
        // Finds the merged renderer whose box holds the part's centre. The parts lie far apart and
        // have their own materials, so exactly one matches; Single would throw otherwise.
        MeshRenderer Of(MeshRenderer part) => merged.Single(m => m.bounds.Contains(part.bounds.center));
        MeshRenderer inA = Of(partA), inB = Of(partB), wall = Of(wallPart), outside = Of(offPlan);
        RenderScene scene = RenderScene.Of(host.Engine);

        doorAbShut = true;
        host.Step();
        // The originals are no longer drawn themselves but must report the same visibility as the
        // mesh they went into.
        Assert.True(inA.isVisible && partA.isVisible && wall.isVisible);
        Assert.False(inB.isVisible || partB.isVisible, "merged geometry behind the shut door was drawn");

        doorAbShut = false;
        host.Step();
        Assert.True(inB.isVisible && partB.isVisible, "merged geometry through the open door was not drawn");
        Assert.Single(scene.VisibleTo(eye), r => ReferenceEquals(r, wall)); // over two reached rooms, listed once

        // One merged renderer is switched off and another destroyed, both in rooms in view:
        // neither may linger in what was worked out for the rooms earlier.
        inB.enabled = false;
        Object.Destroy(inA.gameObject);
        host.Step();
        Assert.False(inB.isVisible, "a merged renderer switched off was drawn");
        Assert.DoesNotContain(scene.VisibleTo(eye), r => ReferenceEquals(r, inA) || ReferenceEquals(r, inB));

        // Behind the camera, off the plan: the frustum alone decides.
        Assert.False(outside.isVisible);
        eye.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        host.Step();
        Assert.True(outside.isVisible, "merged geometry over no room must be left to the frustum");
    }

    [Fact]
    public void Through_a_doorway_only_what_lies_behind_its_screen_rectangle_is_drawn()
    {
        Plan();
        Eye(new Vector3(5f, 1.5f, 2f));
        // In room B, well off to the side of the hole as seen from A, yet inside the camera's view volume.
        MeshRenderer aside = Box(9.5f, 18f, 0.3f), behind = Box(5f, 18f, 0.3f);
        // From x 5, z 2 the doorway's edge at x 6, z 10 lies 1 m aside after 8 m, so at z 18 the
        // hole shows no more than x 3 to 7. The box at x 9.5 is outside that, the one at x 5
        // inside.
        host.Step();
        Assert.True(behind.isVisible);
        Assert.False(aside.isVisible, "a box hidden by the wall beside the doorway was drawn");
    }

    [Fact]
    public void A_wall_between_rooms_is_drawn_from_either_side_and_views_from_outside_the_plan_are_not_cut()
    {
        Plan();
        doorAbShut = true;
        // A thin wall piece on the border of A and B belongs to both.
        MeshRenderer wall = Box(2f, 10.5f, 0.2f);
        // This camera reaches only room B, because the door to A is shut and it looks away from C.
        Camera fromB = Eye(new Vector3(5f, 1.5f, 18f), 180f);
        host.Step();
        Assert.True(wall.isVisible, "the shared wall was left out from the far side");

        // Earlier cameras are switched off so that their views cannot make the next checks pass.
        fromB.enabled = false;
        // Standing in the doorway: both rooms show.
        Camera inDoor = Eye(new Vector3(5f, 1.5f, 10.5f));
        MeshRenderer inA = Box(5f, 6f), inB = Box(5f, 15f);
        // The door still counts as shut, so the rooms on both sides show because the camera stands
        // in the opening itself, in a wall row that belongs to no room.
        inDoor.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        host.Step();
        Assert.True(inA.isVisible, "the room behind a camera standing in the doorway was left out");
        inDoor.transform.rotation = Quaternion.identity;
        host.Step();
        Assert.True(inB.isVisible);

        inDoor.enabled = false;
        // 20 m south of the plan no starting room applies, so B shows although the door to it is
        // shut.
        Eye(new Vector3(5f, 1.5f, -20f));
        host.Step();
        Assert.True(inA.isVisible && inB.isVisible, "a view from outside every room must be left to the frustum");
    }

    [Fact]
    public void A_camera_just_outside_the_plan_sees_from_the_room_right_ahead_of_it()
    {
        Plan();
        // The shut door tells the two outcomes apart: if the view were left to the frustum, as
        // from far outside, the box in B would show too.
        doorAbShut = true;
        // Behind the south wall of room A, looking in (as a portal's camera stands behind the wall it shows).
        Eye(new Vector3(5f, 1.5f, -1f));
        MeshRenderer inA = Box(5f, 6f), inB = Box(5f, 15f);
        host.Step();
        Assert.True(inA.isVisible);
        Assert.False(inB.isVisible, "the room behind the shut door was drawn");
    }

    [Fact]
    public void The_plan_goes_with_its_scene()
    {
        Plan();
        host.Scenes.Register(0, "Empty", () => { });
        // Loading another scene must drop the plan, or the old rooms would cut the view of the new
        // level.
        host.Scenes.LoadNow(0);
        Assert.Null(RenderScene.Of(host.Engine).Rooms);
    }
}
