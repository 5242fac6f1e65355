/*
 * Checks how rigid bodies move: sliding along and stopping at walls, passing through what must not
 * block, kinematic and inactive bodies, gravity, and two bodies pushing apart. Most tests place a
 * capsule body of radius 0.5, give it a velocity, advance the host and compare the position with
 * one worked out from the geometry. Where motion must persist against an obstacle, Walk attaches a
 * Walker that writes the velocity again on each update.
 */
namespace Slate.Tests;

public sealed class RigidbodyTests
{
    /// <summary>Writes the wanted velocity every frame, the way the player's body does.</summary>
    private sealed class Walker : Behaviour, IUpdate
    {
        public Vector3 Wanted;
        /// <summary>
        /// Overwrites whatever a contact has taken from the velocity, so the body keeps pressing
        /// against the wall.
        /// </summary>
        public void Update() => GetComponent<Rigidbody>()!.velocity = Wanted;
    }

    private static Walker Walk(Rigidbody body, Vector3 velocity)
    {
        var walker = body.gameObject.AddComponent<Walker>();
        walker.Wanted = velocity;
        // Set here as well, so that a physics step running before the walker's first update
        // already moves the body.
        body.velocity = velocity;
        return walker;
    }

    [Theory]
    [InlineData(0f)]    // wall square to the world axes
    [InlineData(30f)]   // a wall turned 30°, walked into at 15° off its normal
    public void Walking_into_a_wall_at_an_angle_slides_along_it(float wallYaw)
    {
        using var scene = new PhysicsScene();
        var wallRotation = Quaternion.Euler(0f, wallYaw, 0f);
        Vector3 wallNormal = wallRotation * Vector3.back;
        Vector3 along = wallRotation * Vector3.right;
        // The offset is turned together with the wall, so the wall's middle is 2 from the body
        // along its normal at either yaw.
        BoxCollider wall = scene.Box(wallRotation * new Vector3(0f, 1f, 2f), new Vector3(40f, 4f, 1f), name: "wall");
        wall.transform.rotation = wallRotation;
        Rigidbody body = scene.Body(new Vector3(0f, 1f, 0f));
        const float speed = 4f;
        // 45° between the walking direction and the wall's normal, in the world's frame.
        Vector3 heading = Quaternion.Euler(0f, 45f, 0f) * Vector3.forward;
        Walk(body, heading * speed);

        scene.Host.Advance(2f);

        Vector3 p = body.position;
        float depth = Vector3.Dot(p - wall.transform.position, wallNormal);
        // The centre can come no closer than 1 to the wall's middle: 0.5 of body radius plus half
        // the wall's thickness of 1.
        Assert.True(depth >= 1f - 1e-3f, $"the body's surface stays out of the wall (centre {depth:F4} from the wall's middle)");
        Assert.True(depth <= 1f + 1e-2f, $"the body reached the wall and leans on it ({depth:F4})");
        // The part of the speed that the wall cannot stop: 4 × cos 45° ≈ 2.83 for the square wall
        // and 4 × cos 75° ≈ 1.04 for the turned one.
        float tangential = Vector3.Dot(heading * speed, along);
        float travelled = Vector3.Dot(p, along);
        // Uses the fixed time the clock has really counted, not the 2 seconds asked for, so a
        // partial step left over does not distort the expected distance.
        float seconds = (float)scene.Host.Clock.FixedTimeExact;
        Assert.True(travelled > 0.95f * tangential * seconds, $"kept the part along the wall: {travelled:F3} of {tangential * seconds:F3}");
        Assert.Equal(1f, p.y, 3);
        Assert.Equal(Quaternion.identity, body.rotation);
    }

    [Fact]
    public void Head_on_into_a_wall_stops_at_its_face()
    {
        using var scene = new PhysicsScene();
        scene.Box(new Vector3(0f, 1f, 2f), new Vector3(4f, 4f, 1f));
        Rigidbody body = scene.Body(new Vector3(0f, 1f, 0f));
        Walk(body, new Vector3(0f, 0f, 3f));

        scene.Host.Advance(1f);

        VectorAssert.Near(new Vector3(0f, 1f, 1f), body.position, 2e-3f, "resting against the face at z 1.5");
        // The walker has to be off first, or its next update would write 3 back into the velocity
        // and hide what the contact left.
        body.GetComponent<Walker>()!.enabled = false;
        scene.Host.Step(2);
        Assert.True(MathF.Abs(body.velocity.z) < 1e-3f, $"nothing left of the velocity into the wall: {body.velocity}");
    }

    [Fact]
    public void Walking_into_a_corner_stops()
    {
        using var scene = new PhysicsScene();
        scene.Box(new Vector3(0f, 1f, 2f), new Vector3(10f, 4f, 1f));
        scene.Box(new Vector3(2f, 1f, 0f), new Vector3(1f, 4f, 10f));
        Rigidbody body = scene.Body(new Vector3(0f, 1f, 0f));
        Walk(body, new Vector3(3f, 0f, 3f));

        scene.Host.Advance(1f);

        // Both walls have their near face at 1.5, so the radius of 0.5 stops the centre at 1 on x
        // and z alike.
        VectorAssert.Near(new Vector3(1f, 1f, 1f), body.position, 2e-3f, "wedged in the corner");
    }

    [Fact]
    public void Fast_body_does_not_pass_through_a_thin_wall()
    {
        using var scene = new PhysicsScene();
        scene.Box(new Vector3(0f, 1f, 3f), new Vector3(4f, 4f, 0.1f));
        Rigidbody body = scene.Body(new Vector3(0f, 1f, 0f), radius: 0.3f);
        // With a 0.02 s step this is 0.8 per step, more than the body's width of 0.6 plus the
        // wall's 0.1, so checking only the end position of each step could miss the wall.
        Walk(body, new Vector3(0f, 0f, 40f));

        scene.Host.Advance(0.5f);

        Assert.True(body.position.z < 3f, $"went through the wall: {body.position}");
    }

    [Fact]
    public void Triggers_ignored_layers_and_own_colliders_do_not_block()
    {
        using var scene = new PhysicsScene();
        scene.Box(new Vector3(0f, 1f, 2f), new Vector3(4f, 4f, 1f), trigger: true);
        scene.Box(new Vector3(0f, 1f, 4f), new Vector3(4f, 4f, 1f), layer: 27);
        Physics.IgnoreLayerCollision(0, 27);
        Rigidbody body = scene.Body(new Vector3(0f, 1f, 0f));
        SphereCollider hand = scene.Sphere(Vector3.zero, 0.4f);
        // The hand reaches from 0.1 to 0.9 ahead of the body's centre and overlaps its capsule, so
        // the body would be held up by its own child if that counted as an obstacle.
        hand.transform.SetParent(body.transform, false);
        hand.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        Walk(body, new Vector3(0f, 0f, 5f));

        scene.Host.Advance(1.5f);

        // Free walking covers 5 × 1.5 = 7.5, and the second box ends at z 4.5, so passing 6 means
        // neither box stopped the body.
        Assert.True(body.position.z > 6f, $"walked through the trigger and the ignored wall: {body.position}");
        VectorAssert.Near(body.position + new Vector3(0f, 0f, 0.5f), hand.bounds.center, 1e-3f, "the child collider follows its body");
    }

    [Fact]
    public void Kinematic_bodies_ignore_velocity_and_move_position_lands_on_the_next_step()
    {
        using var scene = new PhysicsScene();
        Rigidbody body = scene.Body(Vector3.zero);
        body.isKinematic = true;
        body.velocity = new Vector3(5f, 0f, 0f);
        scene.Host.Step(5);
        VectorAssert.Near(Vector3.zero, body.position, 1e-6f, "kinematic body stayed put");

        body.MovePosition(new Vector3(0f, 0f, 3f));
        // MovePosition only records the target; the position must not change until a step runs.
        Assert.Equal(Vector3.zero, body.position);
        // Stops at the first change of position, so a move spread over several steps would be
        // caught short of z 3.
        scene.Host.StepUntil(() => body.position != Vector3.zero, 5);
        VectorAssert.Near(new Vector3(0f, 0f, 3f), body.position, 1e-6f);
    }

    [Fact]
    public void Bodies_on_inactive_objects_stay_put()
    {
        using var scene = new PhysicsScene();
        Rigidbody body = scene.Body(Vector3.zero);
        body.velocity = new Vector3(1f, 0f, 0f);
        body.gameObject.SetActive(false);

        scene.Host.Step(10);
        Assert.Equal(Vector3.zero, body.position);

        // The velocity is not written again, so moving now also shows that it was kept while the
        // object was inactive.
        body.gameObject.SetActive(true);
        scene.Host.Step(10);
        Assert.True(body.position.x > 0f);
    }

    [Fact]
    public void Gravity_pulls_only_when_asked_for()
    {
        using var scene = new PhysicsScene();
        Rigidbody floating = scene.Body(new Vector3(0f, 5f, 0f));
        Rigidbody falling = scene.Body(new Vector3(3f, 5f, 0f));
        falling.useGravity = true;
        scene.Box(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), name: "floor");

        scene.Host.Advance(3f);

        Assert.Equal(5f, floating.position.y, 4);
        // The floor's top is at y 0 and reaches x 10, so the falling body lands on it with its
        // centre half its height up, at 1.
        Assert.Equal(1f, falling.position.y, 2);
    }

    [Theory]
    [InlineData(1f, 1f, 0.3f)]
    [InlineData(3f, 1f, 0.4f)]   // the heavier one gives way a third as much as the lighter
    public void Two_dynamic_bodies_push_each_other_apart_by_mass(float massA, float massB, float pointOfBalance)
    {
        using var scene = new PhysicsScene();
        Rigidbody a = scene.Body(new Vector3(0f, 1f, 0f));
        Rigidbody b = scene.Body(new Vector3(0.6f, 1f, 0f));
        a.mass = massA;
        b.mass = massB;

        scene.Host.Step(5);

        float gap = (b.position - a.position).magnitude;
        // Two radii of 0.5 just touch at 1; the bodies start 0.6 apart and so overlap by 0.4.
        Assert.True(gap >= 1f - 1e-3f, $"bodies still overlap: {gap}");
        // a moves by 0.4 × mB / (mA + mB); the point where they now touch tells how it was split.
        Assert.Equal(pointOfBalance, a.position.x + 0.5f, 3);
    }
}
