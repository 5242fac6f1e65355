/*
 * Builds doors from parsed maps and checks the colliders, layers, components and colours that
 * DoorBuilder.PlaceAll gives them. Most tests use a 12 by 9 grid of cells of size 1, so expected
 * corners can be written as plain numbers; the last one runs over the school map. PlaceAll returns
 * the placed doors keyed by slot id: a slot that can open has a Door, while a barrier has null
 * there and is reached through its Root. Each test creates its GameTest before it makes any
 * object.
 */
using HallPass.Content.Doors;
using HallPass.Content.Levels;
using HallPass.Core.Interactings;
using HallPass.Core.Items;
using HallPass.Tests.Support;
using Slate;
using HallPass.Tests.Content.Levels;

namespace HallPass.Tests.Content.Doors;

public class DoorBuilderTests
{
    // A hall in the south, two rooms north of it; doorways A (ns) and C (ns) into the hall, B (ew) between the rooms.
    private const string Grid = """
        ############
        #....#.....#
        #....D.....#
        #....D.....#
        #....#.....#
        ###DD####DD#
        #::::::::::#
        #::::::::::#
        ############
        """;

    /// <summary>
    /// The first grid row is the northernmost, so of the 9 rows the one with A and C is j = 3, at z
    /// 3..4. Their cells are columns 3..4 and 9..10, which gives centres x 4 and x 10. B's two
    /// cells lie in column 5 at j 5 and 6, so its centre is 5.5, 6. The door lines must agree with
    /// these centres if the grid changes. Only the kind of C varies.
    /// </summary>
    private static LevelMap Map(string kindOfC = "stuck") => LevelMapParser.Parse($"""
        [map]
        name Doors
        cell 1
        origin 0 0
        size 12 9
        doorHeight 3
        [legend]
        ' ' void
        # wall
        : floor hall
        . floor
        D doorway
        [grid]
        {Grid}
        [placements]
        start 2 1
        door A 4 3.5 kind=normal facing=ns width=2
        door B 5.5 6 kind=locked facing=ew width=2
        door C 10 3.5 kind={kindOfC} facing=ns width=2
        """, "doors.map");

    /// <summary>
    /// Compares squared distances, so 1e-6 lets each corner be off by less than 0.001.
    /// </summary>
    private static void AssertBox(Vector3 min, Vector3 max, Bounds b, string what) =>
        Assert.True((b.min - min).sqrMagnitude < 1e-6f && (b.max - max).sqrMagnitude < 1e-6f, $"{what}: expected {min}..{max}, got {b.min}..{b.max}");

    [Fact]
    public void Every_slot_gets_its_door_sized_and_turned_to_the_doorway()
    {
        using var game = new GameTest();
        var parent = new GameObject("Doors").transform;
        IReadOnlyDictionary<string, PlacedDoor> doors = DoorBuilder.PlaceAll(Map(), parent);
        game.Host.Step();

        // Sorted first, because a dictionary promises no order of its keys.
        Assert.Equal(["A", "B", "C"], doors.Keys.Order());
        Door a = doors["A"].Door!;
        Assert.Same(parent, a.transform.parent);
        Assert.False(a.isLocked);
        // A locked slot still gets a real Door, unlike the barrier kinds.
        Assert.True(doors["B"].Door!.isLocked);

        // A fills x 3..5 of the one-cell wall at z 3..4; its trigger reaches 1.5 beyond both faces.
        Assert.Equal(Layers.DoorSpray, a.gameObject.layer);
        // This collider is on the door's own object and fills the full depth of the wall.
        AssertBox(new Vector3(3f, 0f, 3f), new Vector3(5f, 3f, 4f), a.GetComponent<BoxCollider>()!.bounds, "spray collider");
        Assert.Equal(Layers.DoorHitbox, a.doorHitbox!.layer);
        // The hitbox is much thinner than the wall: 0.2 deep around its middle at z 3.5, but as
        // wide and high as the doorway.
        AssertBox(new Vector3(3f, 0f, 3.4f), new Vector3(5f, 3f, 3.6f), a.doorHitbox.GetComponent<BoxCollider>()!.bounds, "hitbox");
        BoxCollider trigger = a.GetComponentInChildren<DoorTriggerVolume>()!.GetComponent<BoxCollider>()!;
        Assert.True(trigger.isTrigger);
        Assert.Equal(Layers.DoorTrigger, trigger.gameObject.layer);
        AssertBox(new Vector3(3f, 0f, 1.5f), new Vector3(5f, 3f, 5.5f), trigger.bounds, "trigger volume");
        // Closed and open angles must list the same keys in the same order, so that no key has an
        // angle for one state only. One key is expected here, although the doorway is two cells
        // wide.
        Assert.Equal(a.closeDoorEulerAngle.Select(p => p.Key), a.openDoorEulerAngle.Select(p => p.Key));
        Assert.Single(a.openDoorEulerAngle);

        // B stands in a north-south wall: passed along x.
        BoxCollider bTrigger = doors["B"].Door!.GetComponentInChildren<DoorTriggerVolume>()!.GetComponent<BoxCollider>()!;
        // The wall cell is x 5..6, so a reach of 1.5 on both sides gives 3.5..7.5; the width of 2
        // now lies along z, 5..7.
        AssertBox(new Vector3(3.5f, 0f, 5f), new Vector3(7.5f, 3f, 7f), bTrigger.bounds, "turned trigger volume");
    }

    [Theory]
    [InlineData("stuck", typeof(StuckedDoor))]
    [InlineData("noteBarrier", typeof(LockedByNoteDoor))]
    [InlineData("detentionBarrier", typeof(LockInDetentionTimeDoor))]
    public void Slots_that_never_open_get_their_barrier_and_a_solid_blocker(string kind, Type component)
    {
        using var game = new GameTest();
        PlacedDoor c = DoorBuilder.PlaceAll(Map(kind), new GameObject("Doors").transform)["C"];

        Assert.Null(c.Door);
        // SingleOrDefault throws on a second match and gives null on none, so this line demands
        // exactly one barrier of the type.
        Assert.NotNull(c.Root.GetComponents<Behaviour>().SingleOrDefault(component.IsInstanceOfType));
        // Single also proves that a barrier has no spray, hitbox or trigger box beside its
        // blocker.
        BoxCollider blocker = c.Root.GetComponentsInChildren<BoxCollider>().Single();
        Assert.Equal(Layers.Blocker, blocker.gameObject.layer);
        Assert.False(blocker.isTrigger);
        // The point is the centre of C's doorway, 1 above the floor.
        Assert.True(blocker.bounds.Contains(new Vector3(10f, 1f, 3.5f)), "the blocker must close the doorway");
    }

    /// <summary>
    /// Mesh colours are bytes, so a channel of 0.5 is 127.5 and may be stored as 127 or 128; one
    /// step of difference is allowed. Alpha is not compared.
    /// </summary>
    private static bool Near(Color32 v, Color e) =>
        Math.Abs(v.r - e.r * 255f) <= 1f && Math.Abs(v.g - e.g * 255f) <= 1f && Math.Abs(v.b - e.b * 255f) <= 1f;

    [Theory]
    [InlineData("normal", 2)]
    [InlineData("stuck", 2)]
    [InlineData("noteBarrier", 1)]
    public void A_door_draws_its_frame_once_and_each_leaf_with_its_handle_once_in_their_own_colours(string kind, int renderers)
    {
        using var game = new GameTest();
        var look = new DoorLook();
        PlacedDoor c = DoorBuilder.PlaceAll(Map(kind), new GameObject("Doors").transform, look: look)["C"];
        MeshRenderer[] drawn = c.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // An ordinary or stuck door draws two meshes, the frame and the leaf with its handle; the
        // note barrier draws one.
        Assert.Equal(renderers, drawn.Length);
        // A mesh without vertex colours adds nothing here, so its missing colour shows up in the
        // count below.
        Color32[] colours = drawn.SelectMany(r => r.mesh!.colors ?? []).Distinct().ToArray();
        Color[] expected = kind == "noteBarrier"
            ? [look.Post.color, look.NoteBarrier.color]
            : [look.Frame.color, kind == "stuck" ? look.StuckLeaf.color : look.Leaf.color, look.Handle.color];
        // The count rules out extra colours and the loop then finds each expected one. This works
        // only while the colours listed for a kind differ from each other.
        Assert.Equal(expected.Length, colours.Length);
        foreach (Color e in expected) Assert.Contains(colours, v => Near(v, e));
        if (kind != "noteBarrier")
        {
            // The leaf's one mesh hangs on its hinge, so it swings as the panel and handle did.
            MeshRenderer leaf = drawn.Single(r => r.transform.parent!.name == "Leaf");
            Assert.Contains(leaf.mesh!.colors!, v => Near(v, look.Handle.color));
        }
    }

    [Fact]
    public void The_movement_probe_finds_a_closed_door_and_passes_an_open_one_and_the_item_ray_finds_the_door()
    {
        using var game = new GameTest();
        Door a = DoorBuilder.PlaceAll(Map(), new GameObject("Doors").transform)["A"].Door!;
        game.Host.Step();
        var body = new GameObject("Player") { tag = Door.PlayerTag };
        // The eye stands in the hall, in line with the middle of A and 1.9 south of its hitbox,
        // which starts at z 3.4. That is within the probe's reach of 3.
        var eye = new Vector3(4f, 1f, 1.5f);

        Assert.True(Physics.Raycast(eye, Vector3.forward, out RaycastHit probe, 3f, Layers.obstacleLayer | Layers.doorLayer));
        Assert.Equal(Layers.DoorHitbox, probe.collider!.gameObject.layer);
        Assert.Same(a, probe.collider.transform.parent!.GetComponent<Door>());

        Assert.True(Physics.Raycast(eye, Vector3.forward, out RaycastHit aim, 10f, Layers.itemInteractorLayer));
        // The item ray meets the collider on the door's own object, so the Door is found right
        // there; the probe hits a child and has to go through its parent.
        IItemInteractor? interactor = aim.collider!.GetComponent<IItemInteractor>();
        Assert.Same(a, interactor);

        Assert.True(a.TryOpenDoor(body));
        // No frame runs after opening, so the hitbox must be out of the ray's way at once, not
        // when a swing has ended.
        Assert.False(Physics.Raycast(eye, Vector3.forward, 3f, Layers.doorLayer), "an open door must not stop the probe");
    }

    [Fact]
    public void Every_door_of_the_school_closes_its_whole_doorway()
    {
        using var game = new GameTest();
        LevelMap school = LevelMapParser.Load(SchoolMapLintTests.FindMap("school.map"));
        IReadOnlyDictionary<string, PlacedDoor> doors = DoorBuilder.PlaceAll(school, new GameObject("Doors").transform);

        Assert.Equal(school.Doors.Count, doors.Count);
        foreach (PlacedDoor placed in doors.Values)
        {
            DoorSlot slot = placed.Slot;
            // A door closes its doorway with the hitbox, a barrier with its one collider on the
            // Blocker layer.
            BoxCollider closing = placed.Door is { } door
                ? door.doorHitbox!.GetComponent<BoxCollider>()!
                : placed.Root.GetComponentsInChildren<BoxCollider>().Single(c => c.gameObject.layer == Layers.Blocker);
            // World bounds let a turned door be measured along a world axis: x for a north-south
            // facing, z otherwise. I1 and J1 are exclusive ends, so their cell's lower edge is the
            // doorway's far side; a doorway over columns 3 and 4 runs from the edge of 3 to the
            // edge of 5.
            Bounds b = closing.bounds;
            (float from, float to, float lo, float hi) = slot.Facing == DoorFacing.NorthSouth
                ? (school.CellMinX(slot.Cells.I0), school.CellMinX(slot.Cells.I1), b.min.x, b.max.x)
                : (school.CellMinZ(slot.Cells.J0), school.CellMinZ(slot.Cells.J1), b.min.z, b.max.z);
            Assert.True(MathF.Abs(from - lo) < 1e-3f && MathF.Abs(to - hi) < 1e-3f, $"{slot.Id} spans {lo}..{hi}, its doorway {from}..{to}");
            Assert.True(b.max.y >= school.DoorHeight - 1e-3f, $"{slot.Id} leaves a gap under the lintel");
            // A barrier has no Door and counts as not locked, so just the slots of kind Locked may
            // report a lock.
            Assert.Equal(slot.Kind == DoorKind.Locked, placed.Door?.isLocked ?? false);
        }
    }
}
