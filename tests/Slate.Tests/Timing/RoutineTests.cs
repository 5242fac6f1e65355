/*
 * Pins when routines resume, and what stops them, by running small iterators on an owner in a
 * headless host. A test starts a routine, steps whole frames, and compares a recorded frame
 * number, counter or list of steps with the expected one. WaitThen serves the tests of a single
 * wait and Ticker those that count frames. Time scale and frame length are changed only through
 * the host's world of that test.
 */
using System.Collections;
using Slate.Testing;

namespace Slate.Tests.Timing;

public class RoutineTests
{
    private sealed class Owner : Behaviour { }

    private static Owner NewOwner() => new GameObject("Owner").AddComponent<Owner>();

    /// <summary>
    /// The wait is passed in as an object, so one helper serves timed waits, conditions and null,
    /// which stands for one frame.
    /// </summary>
    private static IEnumerator WaitThen(object? wait, Action done)
    {
        yield return wait;
        done();
    }

    [Theory]
    [InlineData(0.5f, 30)]   // 30 frames of 1/60 s land exactly on 0.5 s
    [InlineData(0.0f, 1)]    // a wait of zero ends next frame
    [InlineData(-0.1f, 1)]   // and so does a negative one
    [InlineData(0.01f, 1)]   // shorter than a frame: at least one frame
    [InlineData(0.02f, 2)]
    public void Scaled_wait_ends_on_the_first_frame_boundary_at_which_it_holds(float seconds, int expectedFrame)
    {
        using var host = HeadlessHost.Create();
        int doneAt = -1;
        // The callback records the frame in which the wait ended; -1 would mean that it never did.
        NewOwner().StartRoutine(WaitThen(new WaitForSeconds(seconds), () => doneAt = Time.frameCount));
        host.Step(40);
        Assert.Equal(expectedFrame, doneAt);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_real_ones()
    {
        using var host = HeadlessHost.Create();
        bool scaledDone = false, realDone = false;
        Owner owner = NewOwner();
        owner.StartRoutine(WaitThen(new WaitForSeconds(0.1f), () => scaledDone = true));
        owner.StartRoutine(WaitThen(new WaitForSecondsRealtime(0.1f), () => realDone = true));
        Time.timeScale = 0f;
        host.Advance(1f);
        Assert.False(scaledDone, "a scaled wait must not end while the game is paused");
        Assert.True(realDone, "a real-time wait ignores the time scale");
        Time.timeScale = 1f;
        // The scaled wait starts from nothing after the pause: 0.1 s is six frames, and the
        // seventh is a margin.
        host.Step(7);
        Assert.True(scaledDone);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_for_good()
    {
        using var host = HeadlessHost.Create();
        int ticks = 0;
        Owner owner = NewOwner();
        RoutineHandle handle = owner.StartRoutine(Ticker(() => ticks++));
        host.Step(3);
        owner.gameObject.SetActive(false);
        // Reactivating must not revive the routine, so the three steps after it add nothing to the
        // three ticks before.
        owner.gameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(3, ticks);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Destroying_the_owner_before_the_delay_ends_cancels_the_routine()
    {
        using var host = HeadlessHost.Create();
        bool ran = false;
        Owner owner = NewOwner();
        owner.StartRoutine(WaitThen(new WaitForSeconds(0.1f), () => ran = true));
        // The routine has already started and sits in its wait, so this cancels a pending delay
        // rather than preventing a start.
        Object.Destroy(owner.gameObject);
        host.Step(20);
        Assert.False(ran);
    }

    [Fact]
    public void A_routine_can_stop_itself_from_inside_its_body()
    {
        using var host = HeadlessHost.Create();
        int ticks = 0;
        RoutineHandle? handle = null;
        // Ticker yields before its first tick, so the handle is assigned by the time the lambda
        // reads it.
        handle = NewOwner().StartRoutine(Ticker(() => { if (++ticks == 2) handle!.Value.Stop(); }));
        host.Step(5);
        // Five frames passed, but the second tick stopped the routine, so a third never came.
        Assert.Equal(2, ticks);
        Assert.False(handle!.Value.IsRunning);
    }

    [Fact]
    public void Starting_on_an_inactive_owner_is_refused_with_a_log_line()
    {
        using var host = HeadlessHost.Create();
        Owner owner = NewOwner();
        owner.gameObject.SetActive(false);
        bool ran = false;
        // Refusal is not an exception: the caller gets a handle that is not running. The body
        // would need just one frame, so two steps would show it if it ran.
        RoutineHandle handle = owner.StartRoutine(WaitThen(null, () => ran = true));
        host.Step(2);
        Assert.False(ran);
        Assert.False(handle.IsRunning);
        Assert.True(host.Log.Contains("Routine refused", LogLevel.Error));
    }

    [Fact]
    public void A_routine_runs_synchronously_up_to_its_first_wait()
    {
        using var host = HeadlessHost.Create();
        var steps = new List<string>();
        NewOwner().StartRoutine(Body());
        steps.Add("returned");
        host.Step();
        // "before wait" precedes "returned" because the body runs inside the start call until its
        // first yield.
        Assert.Equal(new[] { "before wait", "returned", "after wait" }, steps);

        IEnumerator Body()
        {
            steps.Add("before wait");
            yield return null;
            steps.Add("after wait");
        }
    }

    [Fact]
    public void Conditions_are_checked_after_the_updates_and_never_inside_the_starting_call()
    {
        using var host = HeadlessHost.Create();
        int doneAt = -1;
        bool flag = true;
        NewOwner().StartRoutine(WaitThen(new WaitUntil(() => flag), () => doneAt = Time.frameCount));
        // The condition is true from the start, yet the routine must not go on within the starting
        // call; it finishes in frame 1.
        Assert.Equal(-1, doneAt);
        host.Step();
        Assert.Equal(1, doneAt);
    }

    [Fact]
    public void End_of_step_waits_resume_after_each_physics_step_and_never_when_paused()
    {
        using var host = HeadlessHost.Create();
        host.FrameTime = 0.04f; // two physics steps a frame
        int resumes = 0;
        NewOwner().StartRoutine(Loop());
        host.Step(2);
        // Two frames with two physics steps each give four resumes, so the wait is counted in
        // physics steps and not in frames.
        Assert.Equal(4, resumes);
        Time.timeScale = 0f;
        // At time scale zero no physics step takes place, so the count must stay at four.
        host.Step(5);
        Assert.Equal(4, resumes);

        IEnumerator Loop()
        {
            while (true)
            {
                yield return WaitForFixedStep.Instance;
                resumes++;
            }
        }
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent()
    {
        using var host = HeadlessHost.Create();
        var steps = new List<int>();
        NewOwner().StartRoutine(Parent());
        host.Step(3);
        Assert.Equal(new[] { 1, 2, 3, 4 }, steps);

        IEnumerator Parent()
        {
            steps.Add(1);
            // Yielding an iterator runs it as a child, and the parent goes on only when the child
            // has ended. That puts 4 after 3.
            yield return Child();
            steps.Add(4);
        }

        IEnumerator Child()
        {
            steps.Add(2);
            yield return null;
            steps.Add(3);
        }
    }

    /// <summary>
    /// The yield comes before the tick, so starting it ticks nothing and n frames give n ticks.
    /// </summary>
    private static IEnumerator Ticker(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }
}
