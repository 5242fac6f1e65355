/*
 * Checks how sequences lay tweens, gaps and callbacks on one timeline and play them. A test builds
 * the sequence first, then steps a headless host at 60 frames a second and compares the rig's
 * position or a panel's alpha with values worked out for that frame. Building has to come before
 * stepping, because a started sequence refuses changes. Nested tweens belong to their sequence: it
 * supplies their time, delay, loops and clock.
 */
using Slate.Testing;
using Slate.Tweening;

namespace Slate.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly GameObject rig = new("Rig");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the transform on each use, so it shows the state after the latest step.
    /// </summary>
    private Vector3 P => rig.transform.position;

    [Fact]
    public void Append_join_insert_and_intervals_place_items_on_the_timeline()
    {
        var log = new List<string>();
        // The times beside the calls are those before PrependInterval. It moves them all by 0.25,
        // so the callback at 0.6 fires at 0.85 and the end goes from 1.25 to 1.5.
        Sequence seq = Tweens.Sequence()
            .Append(rig.transform.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))          // 0.0 – 0.5
            .Join(rig.transform.DOMoveZ(2f, 0.25f).SetEase(Ease.Linear))           // 0.0 – 0.25
            .AppendInterval(0.25f)                                                  // gap to 0.75
            .Append(rig.transform.DOMoveX(0f, 0.5f).SetEase(Ease.Linear))          // 0.75 – 1.25
            .Insert(0.25f, rig.transform.DOMoveY(3f, 0.25f).SetEase(Ease.Linear))  // 0.25 – 0.5
            .InsertCallback(0.6f, () => log.Add("at 0.6"))
            .AppendCallback(() => log.Add("end"))
            .PrependInterval(0.25f)                                                 // everything 0.25 later
            .OnComplete(() => log.Add("complete"));
        Assert.Equal(1.5f, seq.Duration, 4);

        host.Step(15);
        // These 0.25 s are the prepended gap, so nothing has moved yet.
        Assert.True(P == Vector3.zero, P.ToString());
        host.Step(15);                                        // 0.5: first x half way, z done
        // y is still 0, as its move was inserted at 0.25 and now begins at 0.5.
        Assert.True(P == new Vector3(0.5f, 0f, 2f), P.ToString());
        host.Step(15);                                        // 0.75: x and y done
        Assert.True(P == new Vector3(1f, 3f, 2f), P.ToString());
        host.Step(5);                                         // 0.8333
        Assert.Empty(log);
        host.Step(1);                                         // 0.85: a callback on a frame boundary runs in that frame
        Assert.Equal(new[] { "at 0.6" }, log);
        host.Step(33);                                        // 1.4: second x move 0.4 s in
        // The move starts at 1.0, so at 1.4 it is 80% of the way from 1 to 0.
        Assert.Equal(0.2f, P.x, 3);
        Assert.True(seq.IsActive);
        host.Step(6);                                         // 1.5
        Assert.True(P == new Vector3(0f, 3f, 2f), P.ToString());
        // A callback at the very end runs before the sequence's own completion callback.
        Assert.Equal(new[] { "at 0.6", "end", "complete" }, log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Later_tween_reads_its_start_when_the_timeline_reaches_it()
    {
        // A jump: up to a world height, then back to where it began.
        rig.transform.position = new Vector3(0f, 1f, 0f);
        // If the second move took its start at creation it would go from 1 to 1. It must take the
        // 2 that the first move reached.
        Sequence jump = Tweens.Sequence()
            .Append(rig.transform.DOMoveY(2f, 0.5f).SetEase(Ease.OutQuad))
            .Append(rig.transform.DOMoveY(1f, 0.5f).SetEase(Ease.InQuad));
        host.Step(30);
        Assert.Equal(2f, P.y, 4);
        host.Step(15);
        // InQuad halfway gives 0.25 of the one-unit fall, so 2 - 0.25.
        Assert.Equal(1.75f, P.y, 3);
        host.Step(15);
        Assert.Equal(1f, P.y);
        Assert.True(jump.IsComplete);
    }

    [Fact]
    public void Nested_tweens_are_driven_only_by_the_sequence()
    {
        FloatTween inner = rig.transform.DOMoveX(1f, 0.5f);
        Sequence seq = Tweens.Sequence().SetDelay(1f).Append(inner);
        Assert.True(inner.IsNested);
        // Appending takes the inner tween out of the count; the sequence alone is active.
        Assert.Equal(1, Tweens.ActiveCount);
        host.Step(30);
        Assert.Equal(0f, P.x);
        // A nested tween can be neither killed by itself nor put into a second sequence.
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(inner));
        seq.Kill();
        // These frames run past the end of the delay, so an inner tween that had broken free would
        // show as movement.
        host.Step(60);
        Assert.Equal(0f, P.x);
    }

    [Fact]
    public void Started_sequence_refuses_changes_and_endless_tweens_are_refused()
    {
        Sequence seq = Tweens.Sequence().Append(rig.transform.DOMoveX(1f, 1f));
        // An endless tween has no end for the next item to follow, so it is refused even before
        // the start.
        Assert.Throws<InvalidOperationException>(() => seq.Append(rig.transform.DOMoveY(1f, 1f).SetLoops(-1)));
        // One frame is enough to start the sequence and close its timeline.
        host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }

    [Fact]
    public void Blink_sequence_of_fades_runs_three_seconds_then_completes()
    {
        var group = new FakePanel();
        int done = 0;
        Sequence blink = Tweens.Sequence();
        blink.Append(group.DOFade(0.3f, 0.5f)).Append(group.DOFade(1f, 0.3f));
        for (int i = 0; i < 4; i++) blink.Append(group.DOFade(0.5f, 0.2f)).Append(group.DOFade(1f, 0.1f));
        blink.Append(group.DOFade(0f, 1f)).OnComplete(() => done++);
        // 0.5 + 0.3, then four times 0.2 + 0.1, then 1 makes 3 s.
        Assert.Equal(3f, blink.Duration, 4);
        host.Step(30);
        Assert.Equal(0.3f, group.alpha, 4);
        // This reaches frame 179, one short of the end at 180, to catch a completion that comes
        // early.
        host.Step(149);
        Assert.Equal(0, done);
        host.Step();
        Assert.Equal(1, done);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Restart_loops_replay_from_the_start_values()
    {
        var reached = new List<int>();
        Sequence seq = Tweens.Sequence()
            .Append(rig.transform.DOMoveY(2f, 0.25f).SetEase(Ease.Linear))
            .Append(rig.transform.DOMoveY(1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => reached.Add(Time.frameCount))
            .SetLoops(3);
        host.Step(35);                                  // second cycle, 5 frames in
        // Five of 15 frames from 0 to 2 give 2/3. A cycle that started from the current height of
        // 1 would give 4/3.
        Assert.Equal(2f / 3f, P.y, 3);
        host.Step(55);
        Assert.True(seq.IsComplete);
        // The callback fires once per cycle, on the cycle's last frame.
        Assert.Equal(new[] { 30, 60, 90 }, reached);
        Assert.Equal(1f, P.y);
    }

    [Fact]
    public void Yoyo_sequence_plays_backwards()
    {
        Sequence seq = Tweens.Sequence()
            .Append(rig.transform.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(rig.transform.DOMoveZ(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        host.Step(60);
        Assert.True(P == new Vector3(1f, 0f, 1f), P.ToString("F5"));
        // The way back undoes the last item first: z falls from 1 while x holds at 1.
        host.Step(15);
        Assert.True(P == new Vector3(1f, 0f, 0.5f), P.ToString());
        // At 0.75 s into the way back z is done and x is half undone.
        host.Step(30);
        Assert.True(P == new Vector3(0.5f, 0f, 0f), P.ToString());
        host.Step(15);
        Assert.True(seq.IsComplete);
        Assert.True(P == Vector3.zero, P.ToString());
    }

    [Fact]
    public void Real_time_sequence_runs_while_paused()
    {
        var group = new FakePanel { alpha = 0f };
        // SetUpdate on the sequence puts its nested fade on real time too, so the scale of 0 set
        // below does not hold it.
        Sequence seq = Tweens.Sequence().Append(group.DOFade(1f, 0.5f)).AppendInterval(0.5f).SetUpdate(true);
        host.Clock.TimeScale = 0f;
        host.Step(60);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, group.alpha);
        // The interval adds to the length but is not counted among the tweens.
        Assert.StartsWith("Sequence.timeline 0.00–1.00 s 0 -> 1 [1 tweens, 0 callbacks]", seq.ToString());
    }
}
