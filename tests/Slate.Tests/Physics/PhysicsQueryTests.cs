/*
 * Pins down what rays, lines, sphere overlaps and closest-point calls report about colliders. Each
 * test opens its own PhysicsScene, places shapes through its helpers, then queries through the
 * static Physics class, so the scene has to exist before the colliders and stay open until the
 * last query. Several tests change a transform, size or active flag and query again without
 * stepping the host, because queries must reflect such changes at once. The last test also puts a
 * time limit on very long line casts.
 */
using System.Diagnostics;

namespace Slate.Tests;

public sealed class PhysicsQueryTests
{
    /// <summary>
    /// The shape stands at (0, 0, 5), so a box of half size 1 has its front face at z 4. The second
    /// row uses a direction of length 3 and still expects distance 4, which means distance is in
    /// world units and not in multiples of the direction. The capsule is 4 high including its caps,
    /// so its tip is at y 2 and a ray from y 9 travels 7.
    /// </summary>
    [Theory]
    // shape, ray origin, direction, expected point, normal, distance
    [InlineData("box", 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 4f, 0f, 0f, -1f, 4f)]
    [InlineData("box", 0f, 0.5f, 10f, 0f, 0f, -3f, 0f, 0.5f, 6f, 0f, 0f, 1f, 4f)]
    [InlineData("box", 5f, 0.5f, 5f, -1f, 0f, 0f, 1f, 0.5f, 5f, 1f, 0f, 0f, 4f)]
    [InlineData("box", 0.5f, 9f, 5.5f, 0f, -1f, 0f, 0.5f, 1f, 5.5f, 0f, 1f, 0f, 8f)]
    [InlineData("sphere", 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 4f, 0f, 0f, -1f, 4f)]
    [InlineData("sphere", 3f, 0f, 5f, -1f, 0f, 0f, 1f, 0f, 5f, 1f, 0f, 0f, 2f)]
    [InlineData("capsule", 0f, 0.5f, 0f, 0f, 0f, 1f, 0f, 0.5f, 4f, 0f, 0f, -1f, 4f)]
    [InlineData("capsule", 0f, 9f, 5f, 0f, -1f, 0f, 0f, 2f, 5f, 0f, 1f, 0f, 7f)]
    [InlineData("capsule", 0f, -9f, 5f, 0f, 1f, 0f, 0f, -2f, 5f, 0f, -1f, 0f, 7f)]
    public void Ray_hits_shape_at_surface(string shape, float ox, float oy, float oz, float dx, float dy, float dz,
        float px, float py, float pz, float nx, float ny, float nz, float distance)
    {
        using var scene = new PhysicsScene();
        Collider target = scene.Shape(shape, new Vector3(0f, 0f, 5f));

        Assert.True(Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out RaycastHit hit), "the ray should hit");
        Assert.Same(target, hit.collider);
        Assert.Same(target.transform, hit.transform);
        VectorAssert.Near(new Vector3(px, py, pz), hit.point, 1e-3f, "hit point");
        VectorAssert.Near(new Vector3(nx, ny, nz), hit.normal, 1e-3f, "hit normal");
        Assert.Equal(distance, hit.distance, 3);
    }

    [Fact]
    public void Rotated_scaled_child_box_is_hit_where_it_stands()
    {
        using var scene = new PhysicsScene();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(0f, 0f, 5f);
        parent.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        parent.transform.localScale = new Vector3(2f, 1f, 1f);
        BoxCollider box = scene.Box(Vector3.zero, new Vector3(1f, 1f, 3f));
        // Passing false keeps the local pose, so the box's zero offset lands on the parent at (0,
        // 0, 5) and takes on its turn and scale. Keeping the world pose would leave the box at the
        // origin, where the ray starts.
        box.transform.SetParent(parent.transform, false);

        // Local z (3 long) turned onto world x; the parent's x scale of 2 stretches world z to 2.
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out RaycastHit hit));
        VectorAssert.Near(new Vector3(0f, 0f, 4f), hit.point, 1e-3f, "front face");
        Assert.True(Physics.Raycast(new Vector3(-5f, 0f, 5f), Vector3.right, out hit));
        VectorAssert.Near(new Vector3(-1.5f, 0f, 5f), hit.point, 1e-3f, "side face");
        VectorAssert.Near(new Vector3(-1f, 0f, 0f), hit.normal);
        Bounds b = box.bounds;
        // Extents are half sizes along the world axes: 3 / 2 on x, 1 / 2 on y and 1 × 2 / 2 on z.
        VectorAssert.Near(new Vector3(1.5f, 0.5f, 1f), b.extents, 1e-3f, "bounds");
    }

    /// <summary>
    /// The front face is at z 4, so a reach of 3.9 ends 0.1 before it and 4.1 ends 0.1 inside the
    /// box. The ray takes a length and the line takes an end point, and both must give the same
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(3.9f, false)]
    [InlineData(4.1f, true)]
    public void Max_distance_and_linecast_stop_short(float reach, bool expected)
    {
        using var scene = new PhysicsScene();
        scene.Box(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f));

        Assert.Equal(expected, Physics.Raycast(Vector3.zero, Vector3.forward, reach));
        Assert.Equal(expected, Physics.Linecast(Vector3.zero, new Vector3(0f, 0f, reach)));
        Assert.Equal(expected, Physics.Linecast(Vector3.zero, new Vector3(0f, 0f, reach), out RaycastHit hit));
        // The hit is only examined when something was struck; the short row has no point to
        // compare.
        if (expected) VectorAssert.Near(new Vector3(0f, 0f, 4f), hit.point);
    }

    [Theory]
    [InlineData("box", 0f, 0f, 1f)]
    [InlineData("sphere", 0f, 0f, 1f)]
    [InlineData("capsule", 0f, 0f, 1f)]
    [InlineData("capsule", 0f, 1f, 0f)]   // along the axis, towards the far cap
    [InlineData("capsule", 0f, -1f, 0f)]
    public void Ray_starting_inside_skips_that_collider(string shape, float dx, float dy, float dz)
    {
        using var scene = new PhysicsScene();
        var direction = new Vector3(dx, dy, dz);
        // Lies off every axis of the shape but well inside all three kinds: it is about 0.37 from
        // the centre, against a radius or half size of 1.
        var start = new Vector3(0.1f, 0.3f, 0.2f);
        Collider around = scene.Shape(shape, Vector3.zero);
        BoxCollider behind = scene.Box(direction * 10f, new Vector3(2f, 2f, 2f));

        Assert.True(Physics.Raycast(start, direction, out RaycastHit hit));
        Assert.Same(behind, hit.collider);
        // The line is 5 long and the box behind starts 9 along the direction, so a hit here could
        // only come from the surrounding shape.
        Assert.False(Physics.Linecast(start, start + direction * 5f), $"the {shape} the line starts in must not count");
        // The same stretch on the other side, now starting outside and ending inside: only a start
        // inside the collider exempts it.
        Assert.True(Physics.Linecast(start - direction * 5f, start, out hit), "from outside it is still hit");
        Assert.Same(around, hit.collider);
    }

    /// <summary>
    /// The trigger fills z 2 to 4 and the wall starts at z 7, so the ray has to pass through the
    /// trigger to reach the wall. The overlap sphere sits in the middle of the trigger and reaches
    /// only to z 4, so the wall cannot add to its count.
    /// </summary>
    [Fact]
    public void Queries_ignore_triggers()
    {
        using var scene = new PhysicsScene();
        scene.Box(new Vector3(0f, 0f, 3f), new Vector3(2f, 2f, 2f), trigger: true);
        BoxCollider wall = scene.Box(new Vector3(0f, 0f, 8f), new Vector3(2f, 2f, 2f));
        var results = new Collider[4];

        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out RaycastHit hit));
        Assert.Same(wall, hit.collider);
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 3f), 1f, results));
    }

    /// <summary>
    /// Each string picks a case in the switch below, and \"destroy\" is handled by its default
    /// branch. A new entry therefore needs its own case, or it will destroy the object.
    /// </summary>
    public static TheoryData<string> SwitchOffWays => new() { "deactivate object", "deactivate parent", "disable collider", "destroy" };

    [Theory]
    [MemberData(nameof(SwitchOffWays))]
    public void Switched_off_colliders_are_invisible(string way)
    {
        using var scene = new PhysicsScene();
        var parent = new GameObject("parent");
        BoxCollider wall = scene.Box(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f));
        wall.transform.SetParent(parent.transform);
        var results = new Collider[4];
        // Proves the wall can be hit to begin with; without this, the misses below would pass even
        // if the wall had never been found.
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward));

        switch (way)
        {
            case "deactivate object": wall.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable collider": wall.enabled = false; break;
            default: Object.Destroy(wall.gameObject); break;
        }

        // Asked before any step, so the change must count immediately. The same ray is repeated
        // after two steps to show that stepping does not bring the collider back.
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward), "ray after " + way);
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 5f), 2f, results));
        scene.Host.Step(2);
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward), "ray a few frames after " + way);
        // A destroyed object cannot be switched on again, so this row ends here.
        if (way == "destroy") return;

        // Undoes all three switches whichever one was used; setting a flag that is already on
        // leaves the wall as it was.
        wall.gameObject.SetActive(true);
        parent.SetActive(true);
        wall.enabled = true;
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward), "switched back on");
    }

    [Theory]
    [InlineData(21, -1, true)]          // default mask
    [InlineData(21, 1 << 21, true)]
    [InlineData(21, 1 << 22, false)]
    [InlineData(21, ~(1 << 21), false)]
    [InlineData(2, -1, false)]          // "Ignore Raycast" is left out unless asked for
    [InlineData(2, 1 << 2, true)]
    public void Layer_masks_filter_rays_and_overlaps(int layer, int mask, bool expected)
    {
        using var scene = new PhysicsScene();
        scene.Box(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f), layer);
        var results = new Collider[2];

        // In this table -1 means that no mask is passed, so it selects the overload without one
        // and is not handed to Raycast. That is how the row for layer 2 tests the default mask,
        // which leaves that layer out.
        bool rayHit = mask == -1 ? Physics.Raycast(Vector3.zero, Vector3.forward) : Physics.Raycast(Vector3.zero, Vector3.forward, 100f, mask);
        Assert.Equal(expected, rayHit);
        // The sphere is centred on the box's front face at z 4, so only the mask can keep the box
        // out of the count.
        if (mask != -1) Assert.Equal(expected ? 1 : 0, Physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 4f), 0.5f, results, mask));
    }

    [Fact]
    public void Nearer_of_two_colliders_wins_whatever_their_order()
    {
        using var scene = new PhysicsScene();
        // The far box is created first, so returning the first collider found in creation order
        // would fail. The near box starts at z 3, the far one at z 8.
        BoxCollider far = scene.Box(new Vector3(0f, 0f, 9f), new Vector3(2f, 2f, 2f));
        BoxCollider near = scene.Box(new Vector3(0f, 0f, 4f), new Vector3(2f, 2f, 2f));
        scene.Host.Step();
        SphereCollider moving = scene.Sphere(new Vector3(0f, 0f, 20f), 1f);
        scene.Host.Step();
        // Moved after the last step, with no step to follow: the sphere's surface is now at z 1,
        // in front of both boxes. Moving it back to z 20 must make the near box the first hit
        // again, just as promptly.
        moving.transform.position = new Vector3(0f, 0f, 2f);

        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out RaycastHit hit));
        Assert.Same(moving, hit.collider);
        moving.transform.position = new Vector3(0f, 0f, 20f);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit));
        Assert.Same(near, hit.collider);
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 30f), Vector3.back, out hit));
        Assert.Same(moving, hit.collider);
        Assert.NotSame(far, hit.collider);
    }

    [Fact]
    public void Queries_see_transform_moves_at_once()
    {
        using var scene = new PhysicsScene();
        var parent = new GameObject("door frame");
        BoxCollider door = scene.Box(Vector3.zero, new Vector3(2f, 2f, 0.2f));
        door.transform.SetParent(parent.transform);
        scene.Host.Step(3);
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.forward));

        // Only the parent moves, so the door's new place has to be worked out through the
        // hierarchy, and without a step in between.
        parent.transform.position = new Vector3(10f, 0f, 0f);

        Assert.False(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.forward), "the old place is empty");
        Assert.True(Physics.Raycast(new Vector3(10f, 0f, -5f), Vector3.forward, out RaycastHit hit), "found where the parent took it");
        // The door is 0.2 thick, so its face is at z -0.1 and the ray from z -5 travels 4.9. With
        // a thickness of 2 the face moves to z -1 and the distance becomes 4.
        Assert.Equal(4.9f, hit.distance, 3);

        door.size = new Vector3(2f, 2f, 2f);
        Assert.True(Physics.Raycast(new Vector3(10f, 0f, -5f), Vector3.forward, out hit));
        Assert.Equal(4f, hit.distance, 3);
    }

    /// <summary>
    /// Five spheres sit at x 0 to 2 in steps of 0.5, and the query around x 1 with radius 1.5
    /// covers x -0.5 to 2.5, so all five match. A buffer of 3 gets 3 of them, and the test does not
    /// fix which; a buffer of 10 still yields 5. The sphere at x 10 and the box at y 5 are out of
    /// reach.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(10, 5)]
    public void Overlap_sphere_fills_at_most_the_buffer(int capacity, int expected)
    {
        using var scene = new PhysicsScene();
        var inside = new HashSet<Collider>();
        for (int i = 0; i < 5; i++) inside.Add(scene.Sphere(new Vector3(i * 0.5f, 0f, 0f), 0.2f));
        scene.Sphere(new Vector3(10f, 0f, 0f), 0.2f);
        scene.Box(new Vector3(0f, 5f, 0f), Vector3.one);
        var results = new Collider[capacity];

        int count = Physics.OverlapSphereNonAlloc(new Vector3(1f, 0f, 0f), 1.5f, results);

        Assert.Equal(expected, count);
        // Rules out a collider being reported twice, which the count alone would not show.
        Assert.Equal(count, results.Take(count).Distinct().Count());
        Assert.All(results.Take(count), c => Assert.Contains(c, inside));
        Assert.Equal(5, Physics.OverlapSphere(new Vector3(1f, 0f, 0f), 1.5f).Length);
        Assert.True(Physics.CheckSphere(new Vector3(0f, 4.4f, 0f), 0.2f), "the box's bottom face at y 4.5 is within reach");
        // 4.2 + 0.2 reaches y 4.4, just below the face at 4.5, while 4.4 + 0.2 above gets to 4.6.
        Assert.False(Physics.CheckSphere(new Vector3(0f, 4.2f, 0f), 0.2f));
    }

    /// <summary>
    /// Outside points are pulled to the nearest surface point and inside points come back
    /// unchanged. For the box, (3, 3, 0.5) is clamped on each axis to (1, 1, 0.5). The capsule's
    /// last row lies in the lower cap: its core line ends at y -1, and (0.5, -1.2) is about 0.54
    /// from that end, less than the radius of 1.
    /// </summary>
    [Theory]
    // shape, query point, expected closest point
    [InlineData("box", 5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData("box", 3f, 3f, 0.5f, 1f, 1f, 0.5f)]
    [InlineData("box", 0.2f, -0.3f, 0.4f, 0.2f, -0.3f, 0.4f)]
    [InlineData("sphere", 0f, 4f, 0f, 0f, 1f, 0f)]
    [InlineData("sphere", 0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f)]
    [InlineData("capsule", 3f, 0.5f, 0f, 1f, 0.5f, 0f)]
    [InlineData("capsule", 0f, 5f, 0f, 0f, 2f, 0f)]
    [InlineData("capsule", 0.5f, -1.2f, 0f, 0.5f, -1.2f, 0f)]
    public void Closest_point_lies_on_the_surface_or_is_the_point_inside(string shape, float x, float y, float z, float ex, float ey, float ez)
    {
        using var scene = new PhysicsScene();
        Collider c = scene.Shape(shape, Vector3.zero);
        c.transform.position = new Vector3(0f, 0f, 0f);

        VectorAssert.Near(new Vector3(ex, ey, ez), c.ClosestPoint(new Vector3(x, y, z)));
    }

    [Fact]
    public void Closest_point_follows_rotation()
    {
        using var scene = new PhysicsScene();
        BoxCollider box = scene.Box(Vector3.zero, new Vector3(2f, 2f, 2f));
        box.transform.rotation = Quaternion.Euler(0f, 45f, 0f);

        // The box's corner now points along +x, at √2.
        VectorAssert.Near(new Vector3(MathF.Sqrt(2f), 0f, 0f), box.ClosestPoint(new Vector3(5f, 0f, 0f)));
    }

    [Fact]
    public void Copied_objects_get_working_colliders()
    {
        using var scene = new PhysicsScene();
        BoxCollider original = scene.Box(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f));
        scene.Host.Step();

        // Instantiating a component copies its whole object and returns the matching component on
        // the copy. The copy must be found on its own, and destroying it must leave the original
        // hittable.
        BoxCollider copy = Object.Instantiate(original);
        copy.transform.position = new Vector3(20f, 0f, 5f);

        Assert.True(Physics.Raycast(new Vector3(20f, 0f, 0f), Vector3.forward, out RaycastHit hit));
        Assert.Same(copy, hit.collider);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit));
        Assert.Same(original, hit.collider);
        Object.Destroy(copy.gameObject);
        scene.Host.Step();
        Assert.False(Physics.Raycast(new Vector3(20f, 0f, 0f), Vector3.forward));
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward));
    }

    /// <summary>
    /// Box centres lie at 2, 6, 10 and so on along x and z, each 1 wide, so the row at z 2 fills z
    /// 1.5 to 2.5. A line at z 0 therefore runs clear, and one at z 2 meets the first box at x 1.5.
    /// </summary>
    [Fact]
    public void Million_unit_linecast_finds_the_wall_and_stays_cheap()
    {
        using var scene = new PhysicsScene();
        // A school's worth of walls: a 20 × 15 grid of boxes 4 units apart.
        for (int i = 0; i < 20; i++)
            for (int k = 0; k < 15; k++)
                scene.Box(new Vector3(i * 4f + 2f, 1f, k * 4f + 2f), new Vector3(1f, 2f, 1f));
        scene.Host.Step();
        var parked = new Vector3(999999f, 1f, 2f);

        Assert.True(Physics.Linecast(new Vector3(0f, 1f, 2f), parked, out RaycastHit hit));
        VectorAssert.Near(new Vector3(1.5f, 1f, 2f), hit.point, 1e-3f, "first wall in the row");
        Assert.False(Physics.Linecast(new Vector3(0f, 1f, 0f), new Vector3(999999f, 1f, 0f)), "a clear corridor to the parking place");

        const int casts = 2000;
        var clock = Stopwatch.StartNew();
        int hits = 0;
        for (int i = 0; i < casts; i++)
        {
            // Even rounds start at z 0 and slant towards the parked point at z 2. At the grid's
            // far edge, x 78.5, they have drifted only about 0.00016, so they stay clear. Odd
            // rounds hit the first wall, which gives exactly half the casts as hits.
            if (Physics.Linecast(new Vector3(0f, 1f, i % 2 == 0 ? 0f : 2f), parked)) hits++;
        }
        clock.Stop();
        Assert.Equal(casts / 2, hits);
        double perCast = clock.Elapsed.TotalMilliseconds / casts;
        // The limit is on the average: 0.05 ms a cast allows 100 ms for all 2000.
        Assert.True(perCast < 0.05, $"a million-unit line cast took {perCast:F4} ms");
    }
}
