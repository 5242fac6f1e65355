/*
 * Checks the delayed and repeated callbacks of Commons, and the reachability probes, by exact
 * frame counts. A scheduling test arms a routine on an Owner, whose calls field counts the runs of
 * Handle, then steps the test host by hand, so delays pass without a real wait. Many tests step to
 * one frame before the due one, assert that nothing ran, then step once more. Where FrameTime is
 * left alone a frame lasts 1/60 s, so one second is 60 steps. The last two tests use the system
 * probe in place of the fake one.
 */
using HallPass.Tests.Support;
using Slate;
using Slate.Services;
using Object = Slate.Object;

namespace HallPass.Tests.Commons;

using Commons = HallPass.Commons;

public class TimingTests
{
    /// <summary>
    /// The frame count is the delay divided by the frame time, rounded up, and at least one. For
    /// 0.05 s at 0.02 s a frame, two frames give only 0.04 s, so the third fires. Zero and negative
    /// delays still wait for the next frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(0.02f, 0.05f, 3)]
    [InlineData(0.1f, 0f, 1)]
    [InlineData(0.1f, -1f, 1)]
    public void Timeout_fires_on_the_first_frame_boundary_at_which_the_delay_has_passed(float frameTime, float delay, int frames)
    {
        using var t = new GameTest();
        t.Host.FrameTime = frameTime;
        Owner owner = GameTest.Add<Owner>();
        t.Host.Step(3);

        Commons.SetTimeout(owner, owner.Handle, delay);
        // Even a zero or negative delay must not run the callback inside SetTimeout itself.
        Assert.Equal(0, owner.calls);
        t.Host.Step(frames - 1);
        Assert.Equal(0, owner.calls);
        t.Host.Step();
        Assert.Equal(1, owner.calls);
        // Twenty further frames show that a timeout fires once and does not repeat.
        t.Host.Step(20);
        Assert.Equal(1, owner.calls);
    }

    [Fact]
    public void All_timeout_forms_wait_the_same_scaled_delay()
    {
        using var t = new GameTest();
        t.Host.FrameTime = 0.1f;
        Owner a = GameTest.Add<Owner>("a"), b = GameTest.Add<Owner>("b"), c = GameTest.Add<Owner>("c");
        Commons.SetTimeout(a, a.Handle, 0.5f);
        Commons.SetTimeoutScaledTime(b, b.Handle, 0.5f);
        Commons.SetTimeout(c, 0.5f, c.Handle);

        // Four frames of 0.1 s make 0.4 s, short of the 0.5 s delay; the fifth reaches it for all
        // three forms.
        t.Host.Step(4);
        Assert.Equal((0, 0, 0), (a.calls, b.calls, c.calls));
        t.Host.Step();
        Assert.Equal((1, 1, 1), (a.calls, b.calls, c.calls));
    }

    [Fact]
    public void At_time_scale_zero_scaled_timeouts_wait_and_real_time_ones_fire_on_time()
    {
        using var t = new GameTest();
        Owner scaled = GameTest.Add<Owner>("scaled"), real = GameTest.Add<Owner>("real");
        Time.timeScale = 0f;
        Commons.SetTimeout(scaled, scaled.Handle, 1f);
        Commons.SetTimeoutUnscaledTime(real, real.Handle, 1f);

        t.Host.Step(59);
        Assert.Equal(0, real.calls);
        t.Host.Step();
        Assert.Equal(1, real.calls);
        // Five more real seconds at scale zero must add nothing to the scaled wait.
        t.Host.Step(300);
        Assert.Equal(0, scaled.calls);

        Time.timeScale = 1f;
        // None of the 360 paused frames count towards the delay, so the scaled timeout still needs
        // its full 60 frames from here.
        t.Host.Step(59);
        Assert.Equal(0, scaled.calls);
        t.Host.Step();
        Assert.Equal(1, scaled.calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Owner_destroyed_or_deactivated_before_the_delay_cancels_the_callback(bool destroy)
    {
        using var t = new GameTest();
        Owner owner = GameTest.Add<Owner>();
        RoutineHandle handle = Commons.SetTimeout(owner, owner.Handle, 0.5f);
        // Ten frames are about 0.17 s, so the callback is still pending when its owner goes.
        t.Host.Step(10);

        if (destroy) Object.Destroy(owner.gameObject);
        else owner.gameObject.SetActive(false);
        // The handle is read before another frame runs: cancelling takes effect at once, not at
        // the next step.
        Assert.False(handle.IsRunning);
        // Reactivating the owner must not bring the cancelled routine back; the 60 frames that
        // follow go well past its 0.5 s.
        if (!destroy) owner.gameObject.SetActive(true);
        t.Host.Step(60);

        Assert.Equal(0, owner.calls);
    }

    [Fact]
    public void Routine_on_an_inactive_owner_is_refused_with_a_log_line()
    {
        using var t = new GameTest();
        Owner owner = GameTest.Add<Owner>();
        owner.gameObject.SetActive(false);

        // With a zero delay an accepted routine would fire on the next frame. The owner is active
        // again before any step, so a routine merely held back would show up in the count.
        RoutineHandle handle = Commons.SetTimeout(owner, owner.Handle, 0f);
        owner.gameObject.SetActive(true);
        t.Host.Step(5);

        Assert.False(handle.IsRunning);
        Assert.Equal(0, owner.calls);
        Assert.True(t.Host.Log.Contains("Routine refused", LogLevel.Error));
    }

    [Fact]
    public void Interval_waits_after_each_call_so_periods_do_not_bunch_up()
    {
        using var t = new GameTest();
        t.Host.FrameTime = 0.1f;
        Owner owner = GameTest.Add<Owner>();
        var frames = new List<int>();
        int start = Time.frameCount;
        // Each call notes its frame relative to the arming frame. A fixed 0.25 s grid would give
        // 3, 5, 8 and 10, whereas waiting afresh after each call gives 3, 6 and 9.
        Commons.SetInterval(owner, () => frames.Add(Time.frameCount - start), 0.25f);

        t.Host.Step(10);

        // 0.25 s rounds up to 3 frames of 0.1 s, counted afresh from each call's frame.
        Assert.Equal([3, 6, 9], frames);
    }

    [Fact]
    public void Interval_stopped_inside_its_own_callback_ends_without_a_further_call()
    {
        using var t = new GameTest();
        Owner owner = GameTest.Add<Owner>();
        RoutineHandle? handle = null;
        // The callback needs the handle that this call returns. That works because SetInterval
        // makes its first call on a later frame, when the variable is already set.
        handle = Commons.SetInterval(owner, () =>
        {
            owner.calls++;
            if (owner.calls == 2) handle!.Value.Stop();
        }, 0.1f);

        // At 6 frames a period the second call comes on frame 12, which leaves over a hundred
        // frames for an unwanted third.
        t.Host.Step(120);

        Assert.Equal(2, owner.calls);
        Assert.False(handle!.Value.IsRunning);
    }

    [Fact]
    public void SetIntervalCallFirst_calls_before_it_returns_then_every_delay()
    {
        using var t = new GameTest();
        Owner owner = GameTest.Add<Owner>();

        RoutineHandle handle = Commons.SetIntervalCallFirst(owner, owner.Handle, 1f);
        // The first call has happened before any frame is stepped; later ones fall on frames 60
        // and 120.
        Assert.Equal(1, owner.calls);
        Assert.True(handle.IsRunning);

        t.Host.Step(59);
        Assert.Equal(1, owner.calls);
        t.Host.Step();
        Assert.Equal(2, owner.calls);
        t.Host.Step(60);
        Assert.Equal(3, owner.calls);
    }

    [Fact]
    public void Unscaled_interval_keeps_going_while_the_game_is_paused()
    {
        using var t = new GameTest();
        Owner owner = GameTest.Add<Owner>();
        Time.timeScale = 0f;
        Commons.SetIntervalUnscaledTime(owner, owner.Handle, 0.5f);

        // 120 frames are two real seconds, which hold four periods of 0.5 s although scaled time
        // stands still.
        t.Host.Step(120);

        Assert.Equal(4, owner.calls);
    }

    [Fact]
    public void WaitNextFrame_and_WaitUntil_run_once_on_a_later_frame()
    {
        using var t = new GameTest();
        Owner next = GameTest.Add<Owner>("next"), until = GameTest.Add<Owner>("until");
        bool ready = false;

        Commons.WaitNextFrame(next, next.Handle);
        Commons.WaitUntil(until, () => ready, until.Handle);
        ready = true; // holding already does not make it run inside the call
        Assert.Equal((0, 0), (next.calls, until.calls));

        t.Host.Step();
        Assert.Equal((1, 1), (next.calls, until.calls));
        // The condition stays true for these frames, so a second run would show here.
        t.Host.Step(10);
        Assert.Equal((1, 1), (next.calls, until.calls));
    }

    [Fact]
    public void WaitUntil_checks_once_a_frame_until_the_condition_holds()
    {
        using var t = new GameTest();
        Owner owner = GameTest.Add<Owner>();
        int checks = 0;
        // The condition counts its own evaluations and holds on the fifth. A check made inside the
        // WaitUntil call would bring the callback forward to the fourth frame, and the final count
        // of 5 shows that checking ends once it has held.
        Commons.WaitUntil(owner, () => ++checks == 5, owner.Handle);

        t.Host.Step(4);
        Assert.Equal(0, owner.calls);
        t.Host.Step();
        Assert.Equal(1, owner.calls);
        t.Host.Step(5);
        Assert.Equal(5, checks);
    }

    [Fact]
    public void LateFixedUpdate_runs_after_every_physics_step_and_not_while_paused()
    {
        using var t = new GameTest();
        Owner owner = GameTest.Add<Owner>();
        Commons.LateFixedUpdate(owner, owner.Handle);

        // One second of frames holds 50 physics steps of 0.02 s, so the callback follows physics
        // steps and not the 60 frames.
        t.Host.Step(60);
        Assert.Equal(50, owner.calls);

        Time.timeScale = 0f;
        t.Host.Step(60);
        Assert.Equal(50, owner.calls);
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Finished_probe_reports_inside_the_call(int roundTrip, bool online)
    {
        using var t = new GameTest();
        // The fake ping is finished as soon as it is sent, so the result arrives without a step. A
        // round trip of 0 ms still counts as online; -1 means no reply.
        t.Probe.ImmediateReply = roundTrip;
        Owner owner = GameTest.Add<Owner>();
        var results = new List<bool>();

        Commons.CheckInternetConnection(owner, results.Add);

        Assert.Equal([online], results);
        Assert.Equal("127.0.0.1", Assert.Single(t.Probe.Sent).Address);
    }

    [Fact]
    public void Pending_probe_is_polled_every_fifth_of_a_real_second_even_when_paused()
    {
        using var t = new GameTest();
        t.Host.FrameTime = 0.05f;
        Owner owner = GameTest.Add<Owner>();
        var results = new List<bool>();
        Time.timeScale = 0f;
        Commons.CheckInternetConnection(owner, results.Add);
        FakePing ping = Assert.Single(t.Probe.Sent);

        // Polls fall on every fourth frame of 0.05 s. The reply comes after frame 5, just past the
        // poll on frame 4, so it stays unseen through frame 7 and is reported on frame 8.
        t.Host.Step(5);
        ping.Complete(30);
        t.Host.Step(2);
        Assert.Empty(results);
        t.Host.Step();
        Assert.Equal([true], results);
    }

    [Fact]
    public void System_probe_on_the_loopback_address_finishes_with_an_answer()
    {
        IPing ping = new SystemReachabilityProbe { ReplyTimeoutMilliseconds = 1000 }.Ping("127.0.0.1");
        // This test waits in real time; the deadline is far wider than the one-second reply
        // timeout, so only a probe that never finishes reaches it.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!ping.isDone && DateTime.UtcNow < deadline) Thread.Sleep(20);

        Assert.True(ping.isDone, "the echo request never finished");
        // -1, no reply, is accepted too, so the test also passes on a machine that does not answer
        // its own echo requests.
        Assert.True(ping.time >= -1);
    }

    [Fact]
    public void Host_name_is_no_reply_at_once_without_a_name_look_up()
    {
        IPing ping = new SystemReachabilityProbe().Ping("localhost");

        // There is no wait before this check: a name instead of a numeric address must give a
        // finished ping straight away.
        Assert.True(ping.isDone);
        Assert.Equal(-1, ping.time);
    }
}
