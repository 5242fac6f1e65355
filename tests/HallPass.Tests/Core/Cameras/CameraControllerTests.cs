/*
 * Plays mouse, stick and signal input into a camera rig on a headless host and checks where the
 * view ends up. Two values matter throughout: the heading in realRotate, which a drag changes at
 * once, and the turning target's yaw, which follows over a short tween. A look-at turn shuts drags
 * out while it runs and leaves its final yaw in the heading, so later drags go on from there. Each
 * test builds and disposes its own RigFixture.
 */
using HallPass.Configs;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Managers;
using HallPass.Tests.Support;
using Slate;
using Slate.Testing;
using Slate.UI;

namespace HallPass.Tests.Core.Cameras;

/// <summary>
/// A player rig as a level builds it: body at floor height 0.1, the turning target under it, the eye 1.5
/// above with the camera and the controller, and a full-screen drag area on a canvas.
/// </summary>
internal sealed class RigFixture : IDisposable
{
    public RigFixture()
    {
        Game = new GameTest();
        Body = new GameObject("Player");
        Body.transform.position = new Vector3(3f, 0.1f, -2f);
        Target = new GameObject("Camera target").transform;
        Target.SetParent(Body.transform, false);
        var eye = new GameObject("Eye");
        eye.transform.SetParent(Target, false);
        // The body's 0.1 plus 1.5 puts the eye at the world height 1.6 that the jump tests start
        // from.
        eye.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        Camera = eye.AddComponent<Camera>();
        Controller = eye.AddComponent<CameraController>();

        var canvas = new GameObject("HUD canvas").AddComponent<Canvas>();
        RectTransform area = RectTransform.Create("Look area", canvas.transform);
        area.Stretch();
        area.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        Drag = area.gameObject.AddComponent<DragComponent>();

        // Both references must be in place before Step, which starts the controller: that is when
        // it hooks onto the drag area and reads the heading from the target.
        Controller.target = Target;
        Controller.dragComponent = Drag;
        Host.Step();
    }

    public GameTest Game { get; }
    public HeadlessHost Host => Game.Host;
    public GameObject Body { get; }
    public Transform Target { get; }
    public Camera Camera { get; }
    public CameraController Controller { get; }
    public DragComponent Drag { get; }

    /// <summary>
    /// Reads within 0 to 360, so a turn of 20° to the left shows as 340; compare it through
    /// AssertAngle.
    /// </summary>
    public float Yaw => Target.localEulerAngles.y;

    /// <summary>A mouse drag on the look area by (dx, dy) screen pixels (y up), delivered as one drag event, then released.</summary>
    public void DragBy(float dx, float dy)
    {
        var from = new Vector2(600f, 360f);
        // The pointer goes to the start point before the press, so the way there does not count
        // into the drag.
        Host.Input.MoveMouse(from);
        Host.Input.Press(KeyCode.Mouse0);
        Host.Step();
        Host.Input.MoveMouse(from + new Vector2(dx, dy));
        Host.Step();
        Host.Input.Release(KeyCode.Mouse0);
        Host.Step();
    }

    public void Dispose() => Game.Dispose();
}

public class CameraControllerTests
{
    private const float Tol = 1e-3f;

    /// <summary>
    /// Compares along the shorter arc, so 359.995° matches 0° where a plain difference would fail
    /// at the wrap.
    /// </summary>
    private static void AssertAngle(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) < 0.01f, $"{what}: expected {expected}°, got {actual}°");

    [Fact]
    public void Start_publishes_the_rig_and_reads_the_heading()
    {
        using var rig = new RigFixture();
        Assert.Same(rig.Controller, CameraController.Instance);
        Assert.Same(rig.Camera, rig.Controller.cam);
        Assert.Equal(1, rig.Drag.onDelta.ListenerCount);
        Assert.Equal(Vector3.zero, rig.Controller.realRotate);
    }

    /// <summary>
    /// The heading is sensitivity times dx, without wrapping: 0.5 × -40 gives -20, which the view
    /// shows as 340, and 0.2 × 2000 gives 400, which it shows as 40.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 100f, 0f, 20f, 20f)]
    [InlineData(0.2f, 100f, 80f, 20f, 20f)]   // vertical drags never tilt
    [InlineData(0.5f, -40f, 0f, 340f, -20f)]
    [InlineData(0.2f, 2000f, 0f, 40f, 400f)]  // the heading is never wrapped; the view turns the short way
    public void Drag_turns_the_yaw_by_sensitivity_times_pixels(float sensitivity, float dx, float dy, float viewYaw, float headingYaw)
    {
        using var rig = new RigFixture();
        UserConfig.CameraSensitive = sensitivity;
        rig.DragBy(dx, dy);
        rig.Host.Advance(0.15f);

        Assert.Equal(headingYaw, rig.Controller.realRotate.y, Tol);
        AssertAngle(viewYaw, rig.Yaw, "yaw after the drag");
        AssertAngle(0f, rig.Target.localEulerAngles.x, "pitch");
        AssertAngle(0f, rig.Target.localEulerAngles.z, "roll");
    }

    [Fact]
    public void Drag_turn_takes_a_tenth_of_a_second_of_scaled_time()
    {
        using var rig = new RigFixture();
        Time.timeScale = 0f;
        rig.DragBy(100f, 0f);
        rig.Host.Advance(0.5f);
        // With time stopped the heading has already taken the full 100 × 0.2 = 20°; the view alone
        // waits for its tween.
        Assert.Equal(20f, rig.Controller.realRotate.y, Tol);
        AssertAngle(0f, rig.Yaw, "paused drag turn");

        Time.timeScale = 1f;
        rig.Host.Advance(0.05f);
        float mid = rig.Yaw;
        Assert.True(mid > 1f && mid < 19.9f, $"half-way through the turn the yaw should be between, was {mid}");
        rig.Host.Advance(0.06f);
        AssertAngle(20f, rig.Yaw, "finished drag turn");
    }

    [Fact]
    public void Drag_during_a_look_at_turn_is_ignored_and_continues_from_the_new_heading_after()
    {
        using var rig = new RigFixture();
        Vector3 eye = rig.Controller.transform.position;
        rig.Controller.DoLookAt(eye + new Vector3(5f, 3f, 0f)); // to the right (and above: only the yaw turns)
        rig.Host.Advance(0.2f);
        Assert.NotNull(rig.Controller.rotateTween);

        rig.DragBy(100f, 0f);
        // The drag is dropped, not saved up: the turn below ends at 90° with nothing of these 20°
        // added.
        Assert.Equal(0f, rig.Controller.realRotate.y, Tol);

        rig.Host.Advance(0.4f);
        Assert.Null(rig.Controller.rotateTween);
        AssertAngle(90f, rig.Yaw, "look-at end");
        AssertAngle(0f, rig.Target.localEulerAngles.x, "look-at pitch");
        Assert.Equal(90f, rig.Controller.realRotate.y, Tol);

        rig.DragBy(100f, 0f);
        rig.Host.Advance(0.15f);
        AssertAngle(110f, rig.Yaw, "drag after the turn");
    }

    [Fact]
    public void Look_at_turns_while_paused_and_a_drag_in_flight_does_not_pull_the_view_back()
    {
        using var rig = new RigFixture();
        rig.DragBy(100f, 0f);          // a 20° drag turn has just begun
        Time.timeScale = 0f;            // the principal's catch pauses the game
        rig.Controller.DoLookAt(rig.Controller.transform.position + new Vector3(0f, 0f, -4f));
        // The turn reaches 180° with timeScale at 0, so it has to run on unscaled time, unlike the
        // drag turn.
        rig.Host.Advance(0.6f);
        AssertAngle(180f, rig.Yaw, "paused look-at");

        Time.timeScale = 1f;
        // Scaled time runs again, so a drag tween left alive would now pull the view toward 20°.
        rig.Host.Advance(0.3f);
        AssertAngle(180f, rig.Yaw, "after resuming");
        Assert.Equal(180f, rig.Controller.realRotate.y, Tol);
    }

    /// <summary>
    /// The yaw comes from x and z alone, clockwise from +z: 0.5 and 0.5 give 45° whatever the y of
    /// 5, and -1 and 0 give -90°, read as 270.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 270f)]
    [InlineData(0.5f, 5f, 0.5f, 45f)]
    [InlineData(0f, 0f, -2f, 180f)]
    public void DO_forward_looks_along_the_given_direction(float x, float y, float z, float yaw)
    {
        using var rig = new RigFixture();
        rig.Controller.DOForward(new Vector3(x, y, z));
        rig.Host.Advance(0.55f);
        AssertAngle(yaw, rig.Yaw, "DOForward yaw");
        AssertAngle(0f, rig.Target.localEulerAngles.x, "DOForward pitch");
        // After such a turn the heading is in the 0 to 360 range, so facing left gives 270 here,
        // while a drag to the left leaves a negative number.
        Assert.Equal(yaw, rig.Controller.realRotate.y, Tol);
    }

    [Fact]
    public void A_new_look_at_replaces_the_running_one()
    {
        using var rig = new RigFixture();
        Vector3 eye = rig.Controller.transform.position;
        rig.Controller.DoLookAt(eye + Vector3.right);
        // Kept because the controller replaces rotateTween, and the old tween must be seen to stop
        // at once instead of competing for the same target.
        Slate.Tweening.Tween first = rig.Controller.rotateTween!;
        rig.Host.Advance(0.2f);
        rig.Controller.DoLookAt(eye - Vector3.right);
        Assert.False(first.IsActive);
        rig.Host.Advance(0.55f);
        AssertAngle(270f, rig.Yaw, "second look-at");
        Assert.Null(rig.Controller.rotateTween);
    }

    [Fact]
    public void Reset_rotate_delta_takes_the_current_heading()
    {
        using var rig = new RigFixture();
        // A portal turned the view without the rig knowing.
        rig.Target.localRotation = Quaternion.Euler(0f, -30f, 0f);
        // The -30° reads back as 330. Without this call the next drag would count from the old
        // heading of 0 and turn the view to 10° instead of 340°.
        rig.Controller.ResetRotateDelta();
        Assert.Equal(330f, rig.Controller.realRotate.y, Tol);

        rig.DragBy(50f, 0f);
        rig.Host.Advance(0.15f);
        AssertAngle(340f, rig.Yaw, "drag after the reset");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.6f)]
    public void Jump_rises_to_the_absolute_height_and_lands_after_the_jump_delay(float delay)
    {
        using var rig = new RigFixture();
        // PlaytimeJumpDelay is the length of the whole jump, half up and half down, so the
        // quarters below land on the middle and end of each half.
        GameDesign.Instance = new GameDesign { PlaytimeJumpDelay = delay };
        Transform eye = rig.Controller.transform;
        Assert.Equal(1.6f, eye.position.y, Tol);

        SignalHub.OnPlaytimeJump.Invoke();
        rig.Host.Advance(delay * 0.25f);
        // Halfway up, out-quad has covered 1 - 0.5² = 0.75 of the 0.4 rise, so the eye is at 1.9.
        // Halfway down, in-quad has covered 0.5² = 0.25 of the drop, which is 1.9 again.
        Assert.Equal(1.6f + 0.4f * 0.75f, eye.position.y, Tol);  // out-quad on the way up
        rig.Host.Advance(delay * 0.25f);
        Assert.Equal(2f, eye.position.y, Tol);
        rig.Host.Advance(delay * 0.25f);
        Assert.Equal(2f - 0.4f * 0.25f, eye.position.y, Tol);    // in-quad on the way down
        rig.Host.Advance(delay * 0.25f);
        Assert.Equal(1.6f, eye.position.y, Tol);
        Assert.False(rig.Controller.jumpSequence!.IsActive);
        // Only the height moves.
        Assert.Equal(new Vector3(3f, 1.6f, -2f), eye.position);
    }

    [Fact]
    public void Jump_on_top_of_a_running_jump_restarts_from_the_current_height()
    {
        using var rig = new RigFixture();
        Transform eye = rig.Controller.transform;
        SignalHub.OnPlaytimeJump.Invoke();
        rig.Host.Advance(0.25f);
        Slate.Tweening.Sequence first = rig.Controller.jumpSequence!;
        float midAir = eye.position.y;

        SignalHub.OnPlaytimeJump.Invoke();
        Assert.False(first.IsActive);
        rig.Host.Advance(0.5f);
        Assert.Equal(2f, eye.position.y, Tol);
        rig.Host.Advance(0.6f);
        // The second jump returns to the height it began from, which is midAir rather than the
        // standing 1.6, while its peak stays at the absolute 2.
        Assert.Equal(midAir, eye.position.y, Tol);
    }

    [Fact]
    public void Captured_mouse_turns_through_the_sensitivity_and_a_free_cursor_does_not()
    {
        using var rig = new RigFixture();
        rig.Body.AddComponent<DesktopLook>();
        // Placing the pointer before capture gives the next move a known start: 600 to 700 is 100
        // px, or 20°.
        rig.Host.Input.MoveMouse(new Vector2(600f, 360f));
        rig.Host.Step();

        rig.Host.Input.CursorCaptured = true;
        rig.Host.Input.MoveMouse(new Vector2(700f, 300f));
        rig.Host.Step();
        Assert.Equal(20f, rig.Controller.realRotate.y, Tol);

        // A free cursor hovering (no press) turns nothing; the drag area would take a pressed one.
        rig.Host.Input.CursorCaptured = false;
        rig.Host.Input.MoveMouse(new Vector2(900f, 300f));
        rig.Host.Step();
        Assert.Equal(20f, rig.Controller.realRotate.y, Tol);

        // The look-at lock applies to the mouse as to a finger.
        rig.Host.Input.CursorCaptured = true;
        // The look-at sets the heading when it ends, and one step is too short for that, so a
        // heading still at 20 shows that the mouse move was ignored.
        rig.Controller.DOForward(Vector3.back);
        rig.Host.Input.MoveMouse(new Vector2(1000f, 300f));
        rig.Host.Step();
        Assert.Equal(20f, rig.Controller.realRotate.y, Tol);
    }

    [Fact]
    public void Right_stick_turns_at_its_rate_past_the_dead_zone()
    {
        using var rig = new RigFixture();
        rig.Body.AddComponent<DesktopLook>();
        // The stick is pushed far out, but along y. Its x of 0.1 must fall in the dead zone by
        // itself, so the zone is not measured on the whole deflection.
        rig.Host.Input.RightStick = new Vector2(0.1f, 0.9f);
        rig.Host.Step(10);
        Assert.Equal(0f, rig.Controller.realRotate.y, Tol);

        rig.Host.Input.RightStick = new Vector2(-1f, 0f);
        rig.Host.Advance(0.5f);
        // 900 px a second × 0.5 s × 0.2 °/px, to the left.
        Assert.Equal(-90f, rig.Controller.realRotate.y, 0.5f);
    }
}
