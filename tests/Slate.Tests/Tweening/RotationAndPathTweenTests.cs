/*
 * Checks tweens that turn, aim, jump and shake a transform by stepping a headless host and reading
 * the transform back. The expected values count 60 frames to a second, so a 0.5 s tween gets 30
 * steps. Many tests sample in OnUpdate as well, because a wrong path can still end in the right
 * place. Most tests share a host and one object built afresh per test. The seed test creates its
 * hosts itself, one after another.
 */
using Slate.Testing;
using Slate.Tweening;

namespace Slate.Tests.Tweening;

public sealed class RotationAndPathTweenTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the host exists before the object is created.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly GameObject body = new("Door");

    public void Dispose() => host.Dispose();

    /// <summary>Sums the frame-to-frame yaw changes, so multi-turn spins show their full angle.</summary>
    private static Action YawCounter(Transform t, Action<float> add)
    {
        // The baseline is taken when the counter is built, so build it before the first step or
        // the first change is lost.
        float last = t.localEulerAngles.y;
        return () =>
        {
            float now = t.localEulerAngles.y;
            // DeltaAngle gives the signed short difference, so 350 to 10 counts as +20. The sum is
            // right as long as one frame turns less than 180°.
            add(Mathf.DeltaAngle(last, now));
            last = now;
        };
    }

    [Fact]
    public void Additive_spin_turns_the_whole_angle()
    {
        float turned = 0f;
        float maxStep = 0f;
        // Over 1800 frames this averages about 10.9° a frame, well inside what the yaw counter can
        // follow.
        RotationTween spin = body.transform.DOLocalRotate(new Vector3(0f, 19700f, 0f), 30f, RotateMode.LocalAxisAdd);
        spin.OnUpdate(YawCounter(body.transform, d => { turned += d; maxStep = MathF.Max(maxStep, MathF.Abs(d)); }));
        host.Step(30 * 60);
        Assert.True(spin.IsComplete);
        // Precision 0 compares whole degrees, which leaves room for rounding across 1800 summed
        // steps.
        Assert.Equal(19700f, turned, 0);
        Assert.True(maxStep < 90f, "each frame must turn well under half a turn for the spin to be seen");
        // 19700 is 54 full turns plus 260, so the object must come to rest at a yaw of 260.
        Assert.Equal(19700f % 360f, body.transform.localEulerAngles.y, 2);
    }

    [Fact]
    public void Beyond_three_sixty_interpolates_the_angle_as_a_number()
    {
        float turned = 0f;
        // Two full turns end in the starting orientation, so the summed yaw is what tells this
        // spin from no movement.
        body.transform.DOLocalRotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear)
            .OnUpdate(YawCounter(body.transform, d => turned += d));
        host.Step(60);
        Assert.Equal(720f, turned, 1);
    }

    /// <summary>
    /// Targets count modulo 360: 725 is the same heading as 5, so from 3 the turn is 2° and not
    /// 722°. From 10 to 350 the short way is 20° backwards.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(3f, 725f, 2f)]
    [InlineData(0f, 90f, 90f)]
    public void Fast_rotation_takes_the_short_way(float fromYaw, float toYaw, float expectedTurn)
    {
        body.transform.localEulerAngles = new Vector3(0f, fromYaw, 0f);
        float turned = 0f, widest = 0f;
        // The widest value follows the running total, not the single step, so a detour that later
        // cancels out is still caught.
        body.transform.DOLocalRotate(new Vector3(0f, toYaw, 0f), 0.5f)
            .OnUpdate(YawCounter(body.transform, d => { turned += d; widest = MathF.Max(widest, MathF.Abs(turned)); }));
        host.Step(30);
        Assert.Equal(expectedTurn, turned, 2);
        Assert.True(widest <= MathF.Abs(expectedTurn) + 0.01f, $"went {widest}° out of the way");
    }

    [Fact]
    public void Prints_target_member_times_and_values()
    {
        RotationTween open = body.transform.DOLocalRotate(new Vector3(0f, 90f, 0f), 0.5f);
        // The start value is read on the first frame; until then the text says "current" in its
        // place.
        Assert.Equal("Door.localEulerAngles 0.00–0.50 s current -> (0, 90, 0)", open.ToString());
        host.Step();
        Assert.Equal("Door.localEulerAngles 0.00–0.50 s (0, 0, 0) -> (0, 90, 0)", open.ToString());

        // With the step above this makes 60 frames, so tweens created next start from 1.00 s.
        host.Step(59);
        var source = body.AddComponent<AudioSource>();
        FloatTween fade = source.DOFade(0f, 3f).SetUpdate(true).SetDelay(0.5f);
        // The printed start includes the delay: 1.00 + 0.5 = 1.50, and 3 s later gives 4.50.
        Assert.Equal("Door.volume 1.50–4.50 s current -> 0", fade.ToString());
        Vector3Tween move = body.transform.DOMove(new Vector3(1.5f, -10f, 0.25f), 1f);
        host.Step();
        Assert.Equal("Door.position 1.00–2.00 s (0, 0, 0) -> (1.5, -10, 0.25)", move.ToString());
    }

    [Fact]
    public void Constrained_look_at_turns_about_the_vertical_only()
    {
        body.transform.position = new Vector3(1f, 0f, 1f);
        float worstTilt = 0f;
        // The tilt is sampled on each update, since an up vector that leans midway and recovers
        // would pass a check at the end.
        LookAtTween look = body.transform.DOLookAt(new Vector3(6f, 3f, -4f), 0.5f, AxisConstraint.Y)
            .OnUpdate(() => worstTilt = MathF.Max(worstTilt, (body.transform.up - Vector3.up).magnitude));
        host.Step(30);
        Assert.True(look.IsComplete);
        Assert.True(worstTilt < 1e-4f, $"up tilted by {worstTilt}");
        // The offset to the target is (5, 3, -5); the vertical constraint drops the 3.
        Vector3 expected = new Vector3(5f, 0f, -5f).normalized;
        Assert.True((body.transform.forward - expected).magnitude < 1e-4f, body.transform.forward.ToString());
    }

    [Theory]
    // target x, y, z; the yaw the tween ends at is the yaw the instant turn takes at once
    [InlineData(6f, 3f, -4f)]
    [InlineData(-2f, -7f, 1f)]
    [InlineData(1f, 0f, 9f)]
    public void Instant_yaw_look_at_lands_where_the_constrained_tween_ends(float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        body.transform.position = new Vector3(1f, 0f, 1f);
        // A starting pitch of 10° shows whether the instant turn changes yaw alone.
        body.transform.localEulerAngles = new Vector3(10f, 40f, 0f);
        var twin = new GameObject("twin");
        twin.transform.position = body.transform.position;
        twin.transform.localEulerAngles = body.transform.localEulerAngles;
        twin.transform.DOLookAt(target, 0.1f, AxisConstraint.Y);
        // The tween needs 6 frames, so 10 leave the twin at rest before the comparison.
        host.Step(10);

        body.transform.LookAtYaw(target);
        Assert.Equal(twin.transform.eulerAngles.y, body.transform.eulerAngles.y, 3);
        Assert.Equal(10f, body.transform.eulerAngles.x, 3);
        // The kept pitch tips forward out of the horizontal, so both directions are flattened and
        // normalised before they are compared.
        Vector3 flat = body.transform.forward with { y = 0f }, wanted = (target - body.transform.position) with { y = 0f };
        Assert.True((flat.normalized - wanted.normalized).magnitude < 1e-4f, $"faces {flat}, the target lies along {wanted}");
    }

    [Fact]
    public void Instant_yaw_look_at_a_straight_up_target_keeps_the_heading()
    {
        body.transform.localEulerAngles = new Vector3(0f, 30f, 0f);
        // The target is straight overhead, so its horizontal offset is zero and gives no yaw to
        // turn to.
        body.transform.LookAtYaw(body.transform.position + new Vector3(0f, 5f, 0f));
        Assert.Equal(30f, body.transform.localEulerAngles.y, 3);
    }

    [Fact]
    public void Free_look_at_points_straight_at_the_target()
    {
        body.transform.DOLookAt(new Vector3(0f, 4f, 3f), 0.1f);
        host.Step(6);
        // The offset has length 5, so the expected direction is (0, 0.8, 0.6), which needs pitch
        // as well as yaw.
        Vector3 expected = new Vector3(0f, 4f, 3f).normalized;
        Assert.True((body.transform.forward - expected).magnitude < 1e-4f, body.transform.forward.ToString());
    }

    [Fact]
    public void Look_at_its_own_position_stays_put()
    {
        body.transform.localEulerAngles = new Vector3(0f, 30f, 0f);
        // Five units up leaves no horizontal offset under the Y constraint, so the tween has no
        // heading to turn towards and must keep 30°.
        body.transform.DOLookAt(body.transform.position + new Vector3(0f, 5f, 0f), 0.1f, AxisConstraint.Y);
        host.Step(6);
        Assert.Equal(30f, body.transform.localEulerAngles.y, 3);
    }

    /// <summary>
    /// Each hop is a parabola, 4p(1 - p) times the power for progress p within the hop. Frame 15 is
    /// a quarter of the way: with one hop that gives 0.75, with two it is the top of the first hop,
    /// and frame 30 is the landing between them.
    /// </summary>
    [Theory]
    // hops, frame, expected height, for a 1 s linear jump of power 1 from (0,0,0) to (2,0,0)
    [InlineData(1, 30, 1f)]
    [InlineData(1, 15, 0.75f)]
    [InlineData(2, 15, 1f)]
    [InlineData(2, 30, 0f)]
    [InlineData(2, 60, 0f)]
    public void Jump_arc_peaks_at_its_power(int hops, int frame, float expectedY)
    {
        body.transform.DOJump(new Vector3(2f, 0f, 0f), 1f, hops, 1f).SetEase(Ease.Linear);
        host.Step(frame);
        Assert.Equal(expectedY, body.transform.position.y, 3);
        // x covers 2 units in 60 frames whatever the number of hops, hence frame / 30.
        Assert.Equal(frame / 30f, body.transform.position.x, 3);
    }

    [Fact]
    public void Jump_never_rises_above_its_power_and_lands_on_the_end()
    {
        body.transform.position = new Vector3(0f, 1f, 0f);
        float top = float.MinValue;
        JumpTween jump = body.transform.DOJump(new Vector3(3f, 1f, 4f), 2f, 1, 0.7f)
            .OnUpdate(() => top = MathF.Max(top, body.transform.position.y));
        host.Step(42);
        Assert.True(jump.IsComplete);
        Assert.True(body.transform.position == new Vector3(3f, 1f, 4f));
        // The start height 1 plus the power 2 puts the peak at 3. The lower bound allows for a
        // peak that falls between two frames.
        Assert.InRange(top, 2.99f, 3.0001f);
    }

    [Fact]
    public void Shake_stays_within_its_strength_and_returns_home()
    {
        body.transform.localPosition = new Vector3(5f, 5f, 5f);
        float widest = 0f;
        bool moved = false;
        body.transform.DOShakePosition(1f, 0.5f, 20).OnUpdate(() =>
        {
            float d = (body.transform.localPosition - new Vector3(5f, 5f, 5f)).magnitude;
            widest = MathF.Max(widest, d);
            // Without this flag a shake that did nothing would satisfy the bounds below.
            moved |= d > 0.05f;
        });
        host.Step(60);
        Assert.True(moved, "the shake must move the object");
        // The strength of 0.5 applies per axis, so the farthest point is a corner of the cube,
        // about 0.866 away.
        Assert.True(widest <= 0.5f * MathF.Sqrt(3f) + 1e-4f, $"shook {widest} out");
        Assert.True(body.transform.localPosition == new Vector3(5f, 5f, 5f));
    }

    [Fact]
    public void Axis_shake_rocks_only_that_axis()
    {
        float maxZ = 0f;
        body.transform.DOShakeRotation(0.5f, new Vector3(0f, 0f, 20f), 10, 90f, true, ShakeRandomness.Harmonic).OnUpdate(() =>
        {
            Vector3 e = body.transform.localEulerAngles;
            Assert.Equal(0f, Mathf.DeltaAngle(0f, e.x), 3);
            Assert.Equal(0f, Mathf.DeltaAngle(0f, e.y), 3);
            // DeltaAngle from 0 turns an Euler reading such as 350 into -10, so swings to both
            // sides are measured alike.
            maxZ = MathF.Max(maxZ, MathF.Abs(Mathf.DeltaAngle(0f, e.z)));
        });
        host.Step(30);
        Assert.InRange(maxZ, 1f, 20.001f);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, body.transform.localEulerAngles.z), 3);
    }

    [Fact]
    public void Planar_shake_stays_in_its_plane()
    {
        // The tween reaches its value through the getter and setter, so a local variable is enough
        // and no object is needed.
        Vector2 anchored = new(100f, 50f);
        Tweens.Shake(() => anchored, v => anchored = v, 0.5f, 10f, 30).OnUpdate(() => Assert.InRange((anchored - new Vector2(100f, 50f)).magnitude, 0f, 10.001f));
        host.Step(15);
        // Halfway through, the value must be away from home, or the return checked below would
        // prove nothing.
        Assert.True(anchored != new Vector2(100f, 50f));
        host.Step(15);
        Assert.True(anchored == new Vector2(100f, 50f));
    }
}

/// <summary>Runs its own engines, so it cannot share a fixture host.</summary>
public sealed class ShakeDeterminismTests
{
    [Fact]
    public void Shake_is_the_same_for_the_same_seed()
    {
        // The host is disposed when Run returns, so the three runs follow each other and share no
        // engine.
        static List<Vector3> Run(int seed)
        {
            using HeadlessHost h = HeadlessHost.Create(null, seed);
            var go = new GameObject("Scare");
            var path = new List<Vector3>();
            // Snapping rounds positions to whole units, and strength 10 leaves enough of them for
            // two seeds to differ.
            go.transform.DOShakePosition(0.5f, 10f, 10000, 90f, snapping: true, fadeOut: false).OnUpdate(() => path.Add(go.transform.localPosition));
            h.Step(30);
            return path;
        }
        List<Vector3> a = Run(7), b = Run(7), c = Run(8);
        // The lists are compared element by element, so the whole path must match, not just its
        // end.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.All(a, p => Assert.Equal(MathF.Round(p.x), p.x));
    }
}
