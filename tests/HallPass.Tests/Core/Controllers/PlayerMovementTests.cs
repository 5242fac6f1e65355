/*
 * Pins down the player's movement: how keys, joystick and view direction become a velocity, what
 * running does to stamina, how walls turn or stop the body, and what holds it in place. Each test
 * builds its own PlayerWorld, holds keys, steps frames and reads the rigidbody, the body's
 * position or the controller. In the default room the inner wall faces are at x 1 and 13 and z 1
 * and 11, and the body keeps 1 unit from them. Tests of the wall probe call Body.Update directly,
 * since a full frame would also run the physics that pushes the body clear.
 */
using HallPass.Content.Levels;
using HallPass.Core;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using Slate;

namespace HallPass.Tests.Core.Controllers;

public sealed class PlayerMovementTests
{
    private const float Walk = 5f;
    private const float Run = 10f;

    /// <summary>
    /// Compares by the length of the difference, so one tolerance covers all three axes together.
    /// </summary>
    private static void AssertVector(Vector3 expected, Vector3 actual, string what, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude < tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Each row is a yaw followed by the unit vector the view then faces: 90 degrees looks along
    /// +x, 180 along -z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    public void Keys_beat_the_joystick_and_both_turn_with_the_view(float yaw, float x, float y, float z)
    {
        using var world = new PlayerWorld(yaw: yaw);
        var stick = new TestJoystick { Horizontal = -1f, Vertical = 0f };
        world.Controller.joystick = stick;

        world.Hold(KeyCode.W);
        world.Host.Step();
        AssertVector(new Vector3(x, y, z) * Walk, world.Rb.velocity, "W held while the stick points left");

        // Hold without arguments lets go of the keys, so from here on the stick is the only input.
        world.Hold();
        world.Host.Step();
        // Left of the view direction: the view turned a quarter to the left.
        Vector3 left = Quaternion.Euler(0f, yaw, 0f) * Vector3.left;
        AssertVector(left * Walk, world.Rb.velocity, "stick alone");

        // The length of the stick's tilt is kept: 0.5 × 5 gives 2.5, while keys know only full
        // speed.
        stick.Horizontal = -0.5f;
        world.Host.Step();
        AssertVector(left * (Walk / 2f), world.Rb.velocity, "half-tilted stick walks at half speed");
    }

    [Fact]
    public void Diagonal_keys_are_not_normalised()
    {
        using var world = new PlayerWorld();
        world.Hold(KeyCode.W, KeyCode.D);
        world.Host.Step();
        // Two directions of 5 each add up to 5 × √2, about 7.07; a normalised direction would give
        // 5.
        Assert.Equal(Walk * MathF.Sqrt(2f), world.Rb.velocity.magnitude, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Running_spends_stamina_and_at_zero_walks(bool byHudToggle)
    {
        using var world = new PlayerWorld();
        // The two ways to run: the HUD's toggle with W alone, or Shift held together with W. Both
        // must cost and behave alike.
        if (byHudToggle) world.AddHud().IsRunning = true;
        KeyCode[] keys = byHudToggle ? [KeyCode.W] : [KeyCode.W, KeyCode.LeftShift];
        world.Hold(keys);

        world.Controller.Stamina = 50f;
        world.Host.Step();
        Assert.Equal(Run, world.Rb.velocity.magnitude, 3);
        Assert.True(PlayerController.IsRunningCached);
        // The cost is 1 point a second, so one frame takes off exactly its own length.
        Assert.Equal(50f - PlayerWorld.Frame, world.Controller.Stamina, 4);

        // Set to zero with the run input still held, so the fall back to walking comes from the
        // empty bar alone.
        world.Controller.Stamina = 0f;
        world.Host.Step();
        Assert.Equal(Walk, world.Rb.velocity.magnitude, 3);
        Assert.False(PlayerController.IsRunningCached, "no stamina: the player walks and does not count as running");
        Assert.Equal(0f, world.Controller.Stamina);
        Assert.Equal(0f, world.Controller.StaminaBarFill);
    }

    [Fact]
    public void Stamina_refills_only_while_standing_still_and_stays_within_the_bar()
    {
        using var world = new PlayerWorld();
        world.Controller.Stamina = 50f;
        world.Host.Advance(1f);
        // One second at rest gives back one point, the same rate at which running spends it.
        Assert.Equal(51f, world.Controller.Stamina, 3);

        world.Hold(KeyCode.W);
        world.Host.Advance(1f);
        // Walking leaves the bar alone: it costs nothing but does not count as rest either.
        Assert.Equal(51f, world.Controller.Stamina, 3);

        world.Hold();
        world.Controller.Stamina = 99.5f;
        world.Host.Advance(2f);
        // 99.5 + 2 would be 101.5, so the refill must stop at 100.
        Assert.Equal(100f, world.Controller.Stamina);
        Assert.Equal(1f, world.Controller.StaminaBarFill);

        // The setter keeps the lower bound too: a negative value is stored as 0.
        world.Controller.Stamina = -5f;
        Assert.Equal(0f, world.Controller.Stamina);
        // Unlike the gradual refill, this fills the whole bar in a single call.
        world.Controller.RegenStamina();
        Assert.Equal(100f, world.Controller.Stamina);
    }

    [Fact]
    public void Held_frames_neither_spend_nor_refill_and_keep_the_last_running_state()
    {
        using var world = new PlayerWorld();
        world.AddHud().IsRunning = true;
        world.Hold(KeyCode.W);
        world.Host.Step();
        Assert.True(PlayerController.IsRunningCached);
        float stamina = world.Controller.Stamina;

        // Owed jumps hold the player in place although W stays down. The frame before was a
        // running one, so there is a running state to keep.
        GameplayCore.PlaytimeTimes = 2;
        world.Host.Step(10);
        Assert.Equal(Vector3.zero, world.Rb.velocity);
        Assert.Equal(stamina, world.Controller.Stamina);
        Assert.True(PlayerController.IsRunningCached, "owed jumps keep the value of the last movement frame");

        GameplayCore.PlaytimeTimes = 0;
        world.Host.Step();
        Assert.Equal(Run, world.Rb.velocity.magnitude, 3);
    }

    // The probe runs at knee height along the movement; these place the body closer to a wall than the
    // push-out allows and run the body's frame step directly, so the probe alone decides.
    [Fact]
    public void A_wall_met_at_an_angle_turns_the_move_along_it_at_full_speed()
    {
        using var world = new PlayerWorld();
        world.Hold(KeyCode.W, KeyCode.D);
        // A normal frame first, so the body already has its move from the keys when it is placed
        // by the wall.
        world.Host.Step();
        // 0.6 from the north wall at z 11, inside the clearance of 1.
        world.Place(7f, 10.4f);
        world.Body.Update();
        // The speed stays at 5 × √2, about 7.07. Merely dropping the part that points into the
        // wall would leave 5.
        AssertVector(new Vector3(Walk * MathF.Sqrt(2f), 0f, 0f), world.Rb.velocity, "north-east into the north wall slides east");

        world.Hold(KeyCode.W, KeyCode.A);
        world.Host.Step();
        world.Place(7f, 10.4f);
        world.Body.Update();
        AssertVector(new Vector3(-Walk * MathF.Sqrt(2f), 0f, 0f), world.Rb.velocity, "north-west into the north wall slides west");
    }

    /// <summary>
    /// The rows are the north-east, north-west and south-east corners. The first wall turns the
    /// move along itself, straight into the second.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 10.4f, KeyCode.W, KeyCode.D)]
    [InlineData(1.6f, 10.5f, KeyCode.W, KeyCode.A)]
    [InlineData(12.4f, 1.5f, KeyCode.S, KeyCode.D)]
    public void A_second_wall_met_while_sliding_stops_the_body(float x, float z, KeyCode a, KeyCode b)
    {
        using var world = new PlayerWorld();
        world.Hold(a, b);
        world.Host.Step();
        world.Place(x, z);
        world.Body.Update();
        Assert.Equal(Vector3.zero, world.Rb.velocity);
        // The body's own move is cleared along with the velocity, so nothing is left over to carry
        // it on.
        Assert.Equal(Vector3.zero, world.Body.moveVector);
    }

    [Fact]
    public void Only_two_probes_are_tried()
    {
        // A desk against the north wall east of the body: the slide along the wall runs into it, and a
        // third probe (along the desk, southwards) would find the way free.
        string[] grid = (string[])PlayerWorld.Room.Clone();
        // The t in column 7 of row 1 covers x 7 to 8 and z 10 to 11.
        grid[1] = "#......t.....#";
        using var world = new PlayerWorld(grid, startX: 4f, startZ: 5f);
        world.Hold(KeyCode.W, KeyCode.D);
        world.Host.Step();
        // 0.4 from the north wall and 0.8 west of the desk, close enough for both probes to be
        // blocked.
        world.Place(6.2f, 10.6f);
        world.Body.Update();
        Assert.Equal(Vector3.zero, world.Rb.velocity);
    }

    [Fact]
    public void Walking_into_a_corner_ends_in_the_corner_at_the_clearance()
    {
        using var world = new PlayerWorld();
        world.Hold(KeyCode.W, KeyCode.D);
        // At 5 units a second on each axis 3 s would cover 15, more than the room measures, so the
        // body is sure to arrive.
        world.Host.Advance(3f);
        AssertVector(new Vector3(12f, Character.StandingHeight, 10f), world.Position, "north-east corner", 0.05f);
    }

    [Fact]
    public void Walking_along_a_wall_at_an_angle_slides_without_crossing_it()
    {
        using var world = new PlayerWorld(startX: 2f, startZ: 8f);
        // 30 degrees right of north: mostly into the north wall.
        world.Controller.lookTarget!.localRotation = Quaternion.Euler(0f, 30f, 0f);
        world.Hold(KeyCode.W);
        // The highest z of all frames is kept, because the final position alone would hide a brief
        // push into the wall.
        float maxZ = 0f;
        for (int f = 0; f < 100; f++)
        {
            world.Host.Step();
            maxZ = MathF.Max(maxZ, world.Position.z);
        }
        Assert.True(maxZ < 10.01f, $"the body came within {11f - maxZ} of the wall");
        Assert.True(world.Position.x > 5f, $"the body should have slid east along the wall, it is at {world.Position}");
    }

    /// <summary>
    /// The rows start too close to the north wall, to the west wall, and to both walls of the
    /// north-east corner. One step must bring the body back to 1 unit from each.
    /// </summary>
    [Theory]
    [InlineData(7f, 10.5f, 7f, 10f)]
    [InlineData(1.3f, 6f, 2f, 6f)]
    [InlineData(12.6f, 10.7f, 12f, 10f)]
    public void A_physics_step_pushes_the_body_to_the_clearance_and_back_to_standing_height(float x, float z, float expectedX, float expectedZ)
    {
        using var world = new PlayerWorld();
        world.Place(x, z, y: 1.3f);
        world.Host.Step();
        AssertVector(new Vector3(expectedX, Character.StandingHeight, expectedZ), world.Position, "after one step", 1e-3f);
        // Compared exactly, without the tolerance above: the height is set outright and not
        // approached.
        Assert.Equal(Character.StandingHeight, world.Position.y);
    }

    [Fact]
    public void Every_physics_step_ends_at_standing_height_and_clear_of_the_wall()
    {
        using var world = new PlayerWorld();
        world.Host.FrameTime = 0.05f; // two or three steps a frame
        var spy = new GameObject("spy").AddComponent<StepSpy>();
        spy.body = world.Body.transform;
        world.Hold(KeyCode.W);
        world.Host.Advance(2f);
        // 2 s hold about 100 steps of 0.02 s. Without this check, a spy that never ran would pass
        // the two checks below.
        Assert.True(spy.steps >= 90, $"only {spy.steps} steps were seen");
        Assert.Equal(0, spy.offHeight);
        Assert.True(spy.maxZ < 10.001f, $"a step ended {11f - spy.maxZ} from the wall");
    }

    /// <summary>
    /// Records where each physics step leaves the body. Reading the position once a frame would
    /// miss the steps in between, as a frame of 0.05 s holds more than one.
    /// </summary>
    private sealed class StepSpy : Behaviour
    {
        public Transform? body;
        public int steps;
        public int offHeight;
        public float maxZ;

        /// <summary>
        /// The callback runs after the step's own work, so it sees the corrected position. The body
        /// has to be assigned before the first step, as it is read without a null check.
        /// </summary>
        protected override void Start() => HallPass.Commons.LateFixedUpdate(this, () =>
        {
            steps++;
            Vector3 p = body!.position;
            if (p.y != Character.StandingHeight) offHeight++;
            maxZ = MathF.Max(maxZ, p.z);
        });
    }

    [Fact]
    public void Holding_a_position_pins_the_body_and_teleporting_releases_every_hold()
    {
        using var world = new PlayerWorld();
        world.Hold(KeyCode.W);
        // W is held from the start, so staying in place shows that the hold wins over input.
        world.Controller.LockPosition(new Vector3(3f, Character.StandingHeight, 3f));
        Assert.True(world.Controller.IsLocking);
        world.Host.Step(10);
        AssertVector(new Vector3(3f, Character.StandingHeight, 3f), world.Position, "held");
        Assert.Equal(Vector3.zero, world.Rb.velocity);

        var holder = new GameObject("sweeper");
        // A second, separate hold: the controller pins a position while the body is tied to a
        // holder. Teleporting has to release both.
        world.Body.Lock(holder.transform);
        world.Controller.LockAndTeleport(new Vector3(8f, 5f, 4f));
        Assert.False(world.Controller.IsLocking);
        Assert.False(world.Body.IsLocked);
        // The requested height of 5 is ignored; only x and z are taken over.
        AssertVector(new Vector3(8f, Character.StandingHeight, 4f), world.Position, "teleported");
        world.Host.Step();
        // W was down all along, so the player walks in the very next frame with no fresh press.
        Assert.Equal(Walk, world.Rb.velocity.magnitude, 3);
    }

    [Fact]
    public void A_locked_body_follows_its_holder_and_reads_no_input()
    {
        using var world = new PlayerWorld();
        // Held throughout, so any input that was read would show as a move to the east.
        world.Hold(KeyCode.D);
        var holder = new GameObject("sweeper");
        holder.transform.position = new Vector3(7f, Character.StandingHeight, 3f);
        world.Host.Step();
        Vector3 before = world.Position;
        world.Body.Lock(holder.transform);
        // Clears the speed left from the step before, so that only the following can move the
        // body.
        world.Rb.velocity = Vector3.zero;
        world.Host.Step();
        // Before the step's own motion: 80 % of the way to 2 units in front of the holder.
        Vector3 target = holder.transform.position + 2f * holder.transform.forward;
        // The holder is not rotated, so its front point is at x 7 and z 5. A fifth of the gap to
        // it remains after the frame.
        AssertVector(before + (target - before) * 0.8f, world.Position, "one frame of following");
        Assert.Equal(Vector3.zero, world.Rb.velocity);
    }
}
