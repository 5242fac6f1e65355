/*
 * Drives timers and routines through a headless host whose frames last 1/60 s, so the expected
 * counts follow from the number of steps. Each test creates the host first, then an owner, starts
 * runs on it and steps the frames. The handles returned by the start calls are then checked for
 * whether they still speak for their own run.
 */
using System.Collections;
using Slate.Testing;

namespace Slate.Tests.Timing;

/// <summary>
/// Routines and timers are pooled: a finished run's instance serves the next start. These pin the hazards
/// of that reuse (stale handles, a run stopped from inside itself) and that the reuse allocates nothing.
/// </summary>
public class RoutinePoolTests
{
    private sealed class Owner : Behaviour { }

    private static Owner NewOwner() => new GameObject("Owner").AddComponent<Owner>();

    /// <summary>
    /// The tick comes before the first yield, so it already happens once inside the call that
    /// starts the routine.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void A_handle_kept_after_its_run_ended_neither_sees_nor_stops_the_run_that_reuses_the_routine()
    {
        using var host = HeadlessHost.Create();
        Owner owner = NewOwner();
        // 0.05 s is three frames, so the timer has ended well before the ten steps are over.
        RoutineHandle old = owner.StartTimer(() => { }, 0.05f);
        host.Step(10); // ended, and back in the pool at the frame's compaction
        Assert.False(old.IsRunning);

        int ticks = 0;
        RoutineHandle fresh = owner.StartRoutine(Forever(() => ticks++));
        // Both ways of stopping are tried with the old handle; neither may reach the new run.
        old.Stop();
        owner.StopRoutine(old);
        host.Step(3);

        Assert.True(fresh.IsRunning, "a stale handle stopped the routine that reused its slot");
        Assert.False(old.IsRunning);
        Assert.NotEqual(old, fresh);
        // One tick comes from the start itself and three from the steps.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void A_run_that_stops_itself_and_starts_another_from_inside_leaves_the_new_one_running()
    {
        using var host = HeadlessHost.Create();
        Owner owner = NewOwner();
        int firstCalls = 0, secondCalls = 0;
        RoutineHandle second = default;
        RoutineHandle first = default;
        // The callback uses the variable this call assigns. That works because the first call
        // comes only after 0.05 s, when the handle is in place.
        first = owner.StartTimer(() =>
        {
            firstCalls++;
            // Stopping comes before starting, so the new timer is requested while the stopped run
            // is still on the call stack, the moment when early reuse would mix the two up.
            first.Stop();
            second = owner.StartTimer(() => secondCalls++, 0.1f, repeats: true);
        }, 0.05f, repeats: true);

        host.Step(60);

        Assert.Equal(1, firstCalls);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        // The second timer starts at about frame 3 and fires every 6 frames, so the remaining 57
        // frames hold about 9 calls; the range allows one either way.
        Assert.InRange(secondCalls, 8, 10);
    }

    [Theory]
    [InlineData(false, false, 0.5f, 1)]  // a timeout: once, after 30 frames
    [InlineData(true, false, 0.5f, 4)]   // an interval: at 0.5, 1, 1.5, 2 s
    [InlineData(true, true, 0.5f, 5)]    // called first, then every 0.5 s
    public void Timers_call_back_as_the_waits_they_stand_for(bool repeats, bool callFirst, float seconds, int expectedCalls)
    {
        using var host = HeadlessHost.Create();
        var calls = new List<int>();
        NewOwner().StartTimer(() => calls.Add(Time.frameCount), seconds, repeats, callFirst: callFirst);
        host.Step(120);
        Assert.Equal(expectedCalls, calls.Count);
        // With callFirst, the callback runs inside StartTimer, when the frame count is still 0.
        Assert.Equal(callFirst ? 0 : 30, calls[0]);
        if (calls.Count > 1) Assert.Equal(30, calls[^1] - calls[^2]);
    }

    [Fact]
    public void A_real_time_timer_runs_through_a_pause_and_a_throwing_callback_ends_its_timer_with_a_log_line()
    {
        using var host = HeadlessHost.Create();
        Owner owner = NewOwner();
        int real = 0, scaled = 0;
        owner.StartTimer(() => real++, 0.1f, realTime: true);
        owner.StartTimer(() => scaled++, 0.1f);
        RoutineHandle failing = owner.StartTimer(() => throw new InvalidOperationException("boom"), 0.1f, repeats: true);
        Time.timeScale = 0f;
        // Twelve frames are 0.2 s, twice the wait, so the real-time timer had time to fire and the
        // scaled ones stood still.
        host.Step(12);
        Assert.Equal((1, 0), (real, scaled));
        Time.timeScale = 1f;
        host.Step(12);
        Assert.Equal(1, scaled);
        // The timer was set to repeat, so only the exception can have ended it.
        Assert.False(failing.IsRunning);
        Assert.True(host.Log.Contains("boom"), "the failing callback was not logged");
    }

    [Fact]
    public void Deactivating_the_owner_ends_its_timers_and_their_handles_stay_dead_after_reuse()
    {
        using var host = HeadlessHost.Create();
        Owner owner = NewOwner();
        int calls = 0;
        RoutineHandle timer = owner.StartTimer(() => calls++, 0.1f, repeats: true);
        // Seven frames cover one period of six, giving the single call expected below.
        host.Step(7);
        owner.gameObject.SetActive(false);
        owner.gameObject.SetActive(true);
        // A timer that survived or resumed would add about five calls here.
        host.Step(30);
        RoutineHandle next = owner.StartTimer(() => { }, 1f);
        Assert.Equal(1, calls);
        Assert.False(timer.IsRunning);
        Assert.True(next.IsRunning);
    }

    [Fact]
    public void Restarting_timers_in_steady_state_allocates_nothing()
    {
        using var host = HeadlessHost.Create();
        Owner owner = NewOwner();
        int calls = 0;
        // The delegate is created once up front, as a lambda written inside the loop could
        // allocate and spoil the measurement.
        Action callback = () => calls++;
        RoutineHandle pending = default;
        void Restart()
        {
            pending.Stop();
            pending = owner.StartTimer(callback, 0.05f);
        }
        // The warm-up lets the pool fill and the first-call costs fall before the measurement
        // starts.
        for (int i = 0; i < 30; i++) { Restart(); host.Step(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            Restart();
            // Every tenth round runs six frames in all, enough for the three-frame timer to end by
            // itself. The other rounds stop it after one frame, so both ways back to the pool are
            // measured.
            if (i % 10 == 0) host.Step(5);
            host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // This proves that some timers really ran out, and that not all were merely stopped.
        Assert.True(calls > 0);
    }
}
