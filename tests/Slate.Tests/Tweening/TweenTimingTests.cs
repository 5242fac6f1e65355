/*
 * Checks when tweens start, advance and end, on which clock, and what they write on given frames.
 * A test creates tweens, steps a headless host at 60 frames a second and compares positions and
 * callback counts with worked values. Several step to one frame before the end and then once more,
 * which pins the exact frame. The helpers at the bottom supply a fadeable value, create a tween
 * from inside a frame and record what the update phases see; FakePanel also serves the sequence
 * and kill tests.
 */
using Slate.Testing;
using Slate.Tweening;

namespace Slate.Tests.Tweening;

public sealed class TweenTimingTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly GameObject box = new("Box");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the transform on each use, so it shows the state after the latest step.
    /// </summary>
    private float X => box.transform.position.x;

    [Fact]
    public void Linear_move_hits_start_midpoint_and_end_on_exact_frames()
    {
        int completions = 0;
        FloatTween tween = box.transform.DOMoveX(10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);
        // The start value is read on the first frame, so a change made after creating the tween counts.
        box.transform.position = new Vector3(2f, 0f, 0f);

        host.Step(15);
        // Halfway from 2 to 10 is 6; a start taken at creation would give 5.
        Assert.Equal(6f, X, 3);
        Assert.Equal(2f, tween.StartValue);

        host.Step(14);
        Assert.True(tween.IsActive, "a 0.5 s tween must still run at frame 29");
        Assert.True(X < 10f);
        Assert.Equal(0, completions);

        host.Step();
        Assert.Equal(10f, X);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);

        // Extra frames show that completion is raised once and that the tween has been removed.
        host.Step(5);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Tween_made_during_a_frame_shows_its_start_value_that_frame()
    {
        var maker = box.AddComponent<TweenMaker>();
        // Make runs in the component's Update, so the tween is born in the middle of a frame.
        maker.Make = () => box.transform.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        host.Step();
        Assert.True(maker.Made!.IsStarted);
        // The tween has started but no time counts for it yet, so its 60 frames begin with the
        // next step.
        Assert.Equal(0f, X);
        host.Step(30);
        Assert.Equal(0.5f, X, 3);
        host.Step(30);
        Assert.True(maker.Made.IsComplete);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        FloatTween tween = box.transform.DOMoveX(1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        host.Step(30);
        // OutQuad halfway is 1 - 0.5² = 0.75, where a linear move would show 0.5.
        Assert.Equal(0.75f, X, 3);
    }

    [Fact]
    public void Delay_holds_the_tween_and_its_start_value_until_it_ends()
    {
        int starts = 0;
        FloatTween tween = box.transform.DOMoveX(4f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => starts++);
        host.Step(15);
        // Moved during the delay: the start must be read when the delay ends, not at creation or
        // on the first frame.
        box.transform.position = new Vector3(2f, 0f, 0f);
        host.Step(14);
        // Frame 29 is one short of the 0.5 s delay.
        Assert.False(tween.IsStarted);
        Assert.Equal(2f, X);

        host.Step();
        Assert.Equal(1, starts);
        Assert.Equal(2f, tween.StartValue);
        host.Step(15);
        // Half of the way from 2 to 4; a start of 0 would give 2.
        Assert.Equal(3f, X, 3);
        host.Step(15);
        Assert.True(tween.IsComplete, "delay 0.5 + duration 0.5 ends at frame 60");
        Assert.Equal(4f, X);
    }

    [Fact]
    public void Real_time_tween_runs_at_time_scale_zero_while_a_scaled_one_freezes()
    {
        var other = new GameObject("Other");
        box.transform.DOMoveX(1f, 0.5f).SetEase(Ease.Linear);
        FloatTween real = other.transform.DOMoveX(1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        // Both tweens use up 0.1 s before the clock is frozen.
        host.Step(6);
        float frozenAt = X;
        host.Clock.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(frozenAt, X);
        Assert.True(real.IsComplete);
        Assert.Equal(1f, other.transform.position.x);

        host.Clock.TimeScale = 1f;
        // The scaled move resumes with 24 of its 30 frames left, so the frozen time must not have
        // counted.
        host.Step(24);
        Assert.Equal(1f, X);
    }

    [Fact]
    public void Scaled_tween_follows_the_time_scale()
    {
        FloatTween tween = box.transform.DOMoveX(1f, 0.7f).SetEase(Ease.Linear);
        host.Clock.TimeScale = 0.7f;
        // At scale 0.7 a frame adds 0.7/60 s, so the end falls on frame 60. Rounding in the sum
        // must not shift it by a frame.
        host.Step(59);
        Assert.True(tween.IsActive);
        host.Step();
        Assert.True(tween.IsComplete, "0.7 s of scaled time at scale 0.7 is one real second");
    }

    /// <summary>
    /// A cycle is 30 frames, so frame 45 is halfway through the second: Restart is going up again,
    /// Yoyo is coming down, and Incremental has added 0.5 to the 1 it kept. Four Yoyo cycles end
    /// back at 0, four Incremental ones at 4.
    /// </summary>
    [Theory]
    // loop type, frames at 1/60 s, expected y, for a 0.5 s linear move from 0 to 1 with 4 cycles
    [InlineData(LoopType.Restart, 15, 0.5f)]
    [InlineData(LoopType.Restart, 45, 0.5f)]
    [InlineData(LoopType.Restart, 120, 1f)]
    [InlineData(LoopType.Yoyo, 30, 1f)]
    [InlineData(LoopType.Yoyo, 45, 0.5f)]
    [InlineData(LoopType.Yoyo, 60, 0f)]
    [InlineData(LoopType.Yoyo, 75, 0.5f)]
    [InlineData(LoopType.Yoyo, 120, 0f)]
    [InlineData(LoopType.Incremental, 45, 1.5f)]
    [InlineData(LoopType.Incremental, 105, 3.5f)]
    [InlineData(LoopType.Incremental, 120, 4f)]
    public void Loops_follow_their_type(LoopType loopType, int frames, float expected)
    {
        box.transform.DOLocalMoveY(1f, 0.5f).SetEase(Ease.Linear).SetLoops(4, loopType);
        host.Step(frames);
        Assert.Equal(expected, box.transform.localPosition.y, 3);
    }

    [Fact]
    public void Endless_yoyo_keeps_swinging_and_counts_its_cycles()
    {
        int steps = 0, completions = 0;
        FloatTween tween = box.transform.DOLocalMoveY(1f, 0.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completions++);
        host.Step(600);
        Assert.True(tween.IsActive);
        // A cycle of 0.2 s is 12 frames, so 600 frames hold 50. That number is even, which puts
        // the value back at its start.
        Assert.Equal(50, steps);
        Assert.Equal(0, completions);
        Assert.Equal(0f, box.transform.localPosition.y, 3);
        Assert.Equal("Box.localPosition.y 0.00–∞ s 0 -> 1", tween.ToString());
    }

    [Fact]
    public void Relative_move_adds_to_the_start_value()
    {
        box.transform.position = new Vector3(0f, 3f, 0f);
        box.transform.DOMoveY(2f, 0.25f).SetRelative();
        host.Step(15);
        // The 2 is added to the starting height of 3.
        Assert.Equal(5f, box.transform.position.y);
    }

    [Fact]
    public void One_axis_moves_combine()
    {
        box.transform.DOMoveX(2f, 0.5f);
        // Both tweens write the same position. Each must leave the other's axis alone, or the
        // later one would undo the earlier.
        box.transform.DOMoveY(-10f, 0.5f);
        host.Step(30);
        Assert.True(box.transform.position == new Vector3(2f, -10f, 0f), box.transform.position.ToString());
    }

    [Fact]
    public void Zero_duration_tween_ends_on_its_first_frame()
    {
        int completions = 0;
        // The single number sets all three axes, and with no duration the first frame must go
        // straight to the end value.
        box.transform.DOScale(3f, 0f).OnComplete(() => completions++);
        host.Step();
        Assert.True(box.transform.localScale == new Vector3(3f, 3f, 3f));
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Chained_tweens_start_the_frame_their_predecessor_ends()
    {
        int hops = 0;
        void Hop()
        {
            // The test uses the count before the increment and the move below the count after it.
            // So the calls move to 1, 2 and 3, and the fourth just returns with the count at 4.
            if (hops++ == 3) return;
            box.transform.DOMoveX(hops, 0.25f).SetEase(Ease.Linear).OnComplete(Hop);
        }
        Hop();
        host.Step(29);
        Assert.Equal(2, hops);
        host.Step();
        // The second hop began inside frame 15 and ends on frame 30, so a chain loses no frame at
        // its joints.
        Assert.Equal(3, hops);
        Assert.Equal(2f, X);
        host.Step(15);
        Assert.Equal(3f, X);
        Assert.Equal(4, hops);
    }

    [Fact]
    public void Tweens_run_after_update_and_before_late_update()
    {
        var probe = box.AddComponent<PhaseProbe>();
        // The duration is one frame, so the whole move happens in a single step, between the two
        // readings of the probe.
        box.transform.DOMoveX(1f, 1f / 60f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(0f, probe.SeenInUpdate);
        Assert.Equal(1f, probe.SeenInLateUpdate);
    }

    [Fact]
    public void Throwing_callback_is_logged_and_the_tween_still_completes()
    {
        FloatTween tween = box.transform.DOMoveX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        host.Step(10);
        // The exception goes to the log instead of out of Step, and the tween's state is still
        // settled.
        Assert.True(tween.IsComplete);
        Assert.True(host.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Generic_tweens_drive_any_value()
    {
        float volume = 1f;
        Color tint = Color.white;
        Vector2 anchor = Vector2.zero;
        Tweens.To(() => volume, v => volume = v, 0f, 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => tint, c => tint = c, Color.clear, 0.5f).SetEase(Ease.Linear);
        // Relative to a start of zero the end equals the given value. This one keeps the default
        // ease, so it is checked at its end alone.
        Tweens.To(() => anchor, a => anchor = a, new Vector2(0f, 50f), 0.5f).SetRelative();
        host.Step(15);
        Assert.Equal(0.5f, volume, 3);
        Assert.Equal(0.5f, tint.a, 3);
        host.Step(15);
        Assert.Equal(0f, volume);
        Assert.Equal(Color.clear, tint);
        Assert.True(anchor == new Vector2(0f, 50f));
    }

    [Fact]
    public void Sound_volume_and_alpha_targets_fade()
    {
        var source = box.AddComponent<AudioSource>();
        var panel = new FakePanel();
        source.DOFade(0f, 1f).SetUpdate(true);
        panel.DOFade(0.2f, 1f).SetEase(Ease.Linear);
        host.Clock.TimeScale = 0f;
        host.Step(60);
        Assert.Equal(0f, source.volume);
        // The panel fade runs on scaled time, so a second at scale 0 leaves it at its starting
        // value.
        Assert.Equal(1f, panel.alpha);
        host.Clock.TimeScale = 1f;
        host.Step(30);
        // Half of the linear fade from 1 to 0.2.
        Assert.Equal(0.6f, panel.alpha, 3);
    }

    [Fact]
    public void Steady_frames_with_hundreds_of_tweens_allocate_nothing()
    {
        var objects = new List<GameObject>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("T" + i);
            objects.Add(go);
            // Five kinds of tween, 60 of each. The 100 s durations keep them running through the
            // test, and the short endless yoyo turns round within each measured window.
            switch (i % 5)
            {
                case 0: go.transform.DOMove(new Vector3(i, 1f, 2f), 100f); break;
                case 1: go.transform.DOLocalRotate(new Vector3(0f, 19700f, 0f), 100f, RotateMode.LocalAxisAdd); break;
                case 2: go.transform.DOLocalMoveY(1f, 0.3f).SetLoops(-1, LoopType.Yoyo); break;
                case 3: go.transform.DOJump(new Vector3(5f, 0f, 5f), 1f, 3, 100f); break;
                default: go.transform.DOShakePosition(100f, 0.5f, 30); break;
            }
        }
        Sequence seq = Tweens.Sequence().Append(objects[0].transform.DOScale(2f, 50f)).Append(objects[1].transform.DOScale(1f, 50f));
        // First frames may allocate while tweens start, so they run before measuring begins.
        host.Step(10);
        // Steady state allocates on every frame; a one-off (the runtime re-compiling a hot method on a
        // busy machine) shows in one window only, so the quietest of three windows is what counts.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(20);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0L, allocated);
        // 300 tweens plus the sequence; its two nested scales are not counted.
        Assert.Equal(301, Tweens.ActiveCount);
        Assert.True(seq.IsActive);
    }
}

internal sealed class FakePanel : IAlphaTarget
{
    /// <summary>
    /// Begins at 1, so a fade to a lower value has somewhere to go.
    /// </summary>
    public float alpha { get; set; } = 1f;
}

internal sealed class TweenMaker : Behaviour, IUpdate
{
    public Func<Tween>? Make;
    public Tween? Made;

    public void Update()
    {
        // Creates one tween, on the first Update after Make is set; later frames leave Made as it
        // is.
        if (Made is null && Make is not null) Made = Make();
    }
}

internal sealed class PhaseProbe : Behaviour, IUpdate, ILateUpdate
{
    /// <summary>
    /// NaN equals neither 0 nor 1, so a phase that did not run cannot pass for one that read a
    /// position.
    /// </summary>
    public float SeenInUpdate = float.NaN;
    public float SeenInLateUpdate = float.NaN;

    public void Update() => SeenInUpdate = transform.position.x;
    public void LateUpdate() => SeenInLateUpdate = transform.position.x;
}
