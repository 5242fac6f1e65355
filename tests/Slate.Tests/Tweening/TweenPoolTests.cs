/*
 * Exercises pooled tweens through the handles their Play methods return. The reuse tests end one
 * run, step the host so that its tween returns to the pool, start another run and then use the old
 * handle. Turn animates a field of a plain Dial object, while the transform variants are compared
 * with their unpooled counterparts. The last test repeats overlapping bursts and measures the
 * bytes allocated on the current thread.
 */
using Slate.Testing;
using Slate.Tweening;

namespace Slate.Tests.Tweening;

/// <summary>
/// Pooled tweens (<c>PlayLocalRotate</c>, <c>PlayLookAt</c>, <c>PlayTo</c>, …) are reached through handles
/// and reused once they end. These pin that a kept handle never controls the run that reuses its tween,
/// that pooled runs behave as the tweens they stand for, and that the reuse allocates nothing.
/// </summary>
public sealed class TweenPoolTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly GameObject leaf = new("Leaf");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A class, since the setter receives the target as an object and must change the original; a
    /// struct would be boxed and the copy changed.
    /// </summary>
    private sealed class Dial
    {
        public float value;
    }

    /// <summary>
    /// The lambdas are static and get the dial as an argument, so a call creates no closure. The
    /// allocation test relies on that.
    /// </summary>
    private static TweenHandle Turn(Dial dial, float to, float seconds) =>
        Tweens.PlayTo(dial, "value", static d => ((Dial)d).value, static (d, v) => ((Dial)d).value = v, to, seconds);

    [Fact]
    public void A_killed_tweens_handle_does_not_control_the_tween_that_reuses_it()
    {
        var dial = new Dial();
        int oldCompletes = 0, oldKills = 0;
        TweenHandle old = Turn(dial, 1f, 1f).OnComplete(() => oldCompletes++).OnKill(() => oldKills++);
        host.Step(6);
        old.Kill();
        host.Step(); // the killed tween goes back to the pool
        Assert.Equal(1, oldKills);

        int completes = 0;
        TweenHandle fresh = Turn(dial, 2f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completes++);
        // Calls on the stale handle must be ignored without throwing. If one got through, the
        // fresh run would end early, or the 5 s delay would keep it from finishing within the 30
        // frames below.
        old.Kill();
        old.Complete();
        old.SetEase(Ease.InQuad).SetDelay(5f).OnComplete(() => oldCompletes += 100);
        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);

        host.Step(30);
        Assert.Equal(2f, dial.value);
        Assert.Equal(1, completes);
        Assert.Equal(0, oldCompletes);
        Assert.Equal(1, oldKills);
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void A_completed_runs_handle_stays_dead_and_kill_by_target_reaches_pooled_tweens()
    {
        TweenHandle done = leaf.transform.PlayLocalRotate(new Vector3(0f, 90f, 0f), 0.1f);
        // The turn takes 6 frames; the rest give its tween time to return to the pool.
        host.Step(10);
        Assert.False(done.IsActive);
        Assert.Equal(90f, leaf.transform.localEulerAngles.y, 2);

        int kills = 0;
        TweenHandle next = leaf.transform.PlayLocalRotate(new Vector3(0f, 0f, 0f), 1f).OnKill(() => kills++);
        // Completion is asked for because it would visibly end the new run if the old handle still
        // reached it.
        done.Kill(complete: true);
        Assert.True(next.IsActive, "a finished run's handle completed the next run");
        Assert.Equal(1, leaf.transform.DOKill());
        Assert.False(next.IsActive);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void A_pooled_turn_lands_where_the_made_one_does()
    {
        var made = new GameObject("Made");
        // Both start at 30°, so the turn to 300° is 90° backwards by the short way.
        made.transform.localRotation = leaf.transform.localRotation = Quaternion.Euler(0f, 30f, 0f);
        made.transform.DOLocalRotate(new Vector3(0f, 300f, 0f), 0.5f);
        leaf.transform.PlayLocalRotate(new Vector3(0f, 300f, 0f), 0.5f);
        // The turn lasts 30 frames; the extra one checks that the pooled tween stays put after its
        // end.
        for (int i = 0; i < 31; i++)
        {
            host.Step();
            Assert.True(Quaternion.Angle(made.transform.localRotation, leaf.transform.localRotation) < 0.01f, $"frame {i}");
        }
    }

    [Fact]
    public void A_callback_that_starts_a_pooled_tween_on_completion_gets_a_live_one()
    {
        var dial = new Dial();
        TweenHandle second = default;
        // The second run is requested while the first is still ending, so clearing up the first
        // must not take the second with it.
        Turn(dial, 1f, 0.1f).OnComplete(() => second = Turn(dial, 0f, 0.1f));
        host.Step(7);
        Assert.True(second.IsActive);
        host.Step(7);
        Assert.Equal(0f, dial.value);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void Swinging_and_fading_with_pooled_tweens_allocates_nothing_once_warm()
    {
        var dial = new Dial();
        var eye = new GameObject("Eye");
        void Burst()
        {
            // Only the leaf's turn is killed. Runs on the eye and the dial may overlap with the
            // next burst, which makes the pools hold several at once.
            leaf.transform.DOKill();
            leaf.transform.PlayLocalRotate(new Vector3(0f, 90f, 0f), 0.2f);
            eye.transform.PlayLookAt(new Vector3(3f, 0f, 4f), 0.2f, AxisConstraint.Y);
            eye.transform.PlayShakeRotation(0.2f, new Vector3(0f, 0f, 20f));
            Turn(dial, 1f, 0.2f).SetDelay(0.1f).SetUpdate(true);
        }
        // The same bursts twice: the first grows the pools to as many tweens as ever run at once.
        void Run()
        {
            // The longest run takes 0.3 s with its delay, or 18 frames. Waiting 20 lets them all
            // end, waiting 3 starts the next burst over running ones.
            for (int i = 0; i < 50; i++) { Burst(); host.Step(i % 3 == 0 ? 20 : 3); }
        }
        Run();

        // The counter covers this thread alone, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
