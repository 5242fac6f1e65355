using System.Collections;
using Slate.Services;

namespace HallPass;

/// <summary>
/// Delays and repetitions as routines on an owner: each runs up to its first wait inside the call,
/// ends its waits on frame boundaries, and dies for good with its owner's deactivation or destruction.
/// The entry points start the routine on the owner and return its handle; the twins only build it.
/// </summary>
public static partial class Commons
{
    /// <summary>Real seconds between two looks at a pending echo request.</summary>
    public const float ProbePollInterval = 0.2f;

    // The delays and repetitions run as the engine's timers, which behave as the routines below do but
    // allocate nothing: doors, checks and staff start them all through a chase.
    public static RoutineHandle SetTimeout(Behaviour owner, Action callback, float delay) =>
        owner.StartTimer(callback, delay);

    public static RoutineHandle SetTimeoutScaledTime(Behaviour owner, Action callback, float delay) =>
        owner.StartTimer(callback, delay);

    public static RoutineHandle SetTimeout(Behaviour owner, float delay, Action callback) =>
        owner.StartTimer(callback, delay);

    public static RoutineHandle SetTimeoutUnscaledTime(Behaviour owner, Action callback, float delay) =>
        owner.StartTimer(callback, delay, realTime: true);

    public static RoutineHandle SetInterval(Behaviour owner, Action callback, float delay) =>
        owner.StartTimer(callback, delay, repeats: true);

    public static RoutineHandle SetIntervalCallFirst(Behaviour owner, Action callback, float delay) =>
        owner.StartTimer(callback, delay, repeats: true, callFirst: true);

    public static RoutineHandle SetIntervalUnscaledTime(Behaviour owner, Action callback, float delay) =>
        owner.StartTimer(callback, delay, repeats: true, realTime: true);

    public static RoutineHandle WaitNextFrame(Behaviour owner, Action callback) =>
        owner.StartRoutine(WaitNextFrame(callback));

    public static RoutineHandle WaitUntil(Behaviour owner, Func<bool> predicate, Action callback) =>
        owner.StartRoutine(WaitUntil(predicate, callback));

    public static RoutineHandle LateFixedUpdate(Behaviour owner, Action callback) =>
        owner.StartRoutine(LateFixedUpdate(callback));

    public static RoutineHandle CheckInternetConnection(Behaviour owner, Action<bool> action) =>
        owner.StartRoutine(CheckInternetConnection(action));

    // ---- the routines themselves ------------------------------------------------------------------

    public static IEnumerator TimeoutScaledTime(float delay, Action callback)
    {
        yield return new WaitForSeconds(delay);
        callback();
    }

    public static IEnumerator Timeout(float delay, Action callback) => TimeoutScaledTime(delay, callback);

    public static IEnumerator TimeoutUnscaledTime(float delay, Action callback)
    {
        yield return new WaitForSecondsRealtime(delay);
        callback();
    }

    /// <summary>Waits after each call, so a slow frame delays the following calls instead of bunching them.</summary>
    public static IEnumerator Interval(float delay, Action callback)
    {
        var wait = new WaitForSeconds(delay);
        while (true)
        {
            yield return wait;
            callback();
        }
    }

    public static IEnumerator IntervalCallFirst(float delay, Action callback)
    {
        var wait = new WaitForSeconds(delay);
        while (true)
        {
            callback();
            yield return wait;
        }
    }

    public static IEnumerator IntervalUnscaledTime(float delay, Action callback)
    {
        var wait = new WaitForSecondsRealtime(delay);
        while (true)
        {
            yield return wait;
            callback();
        }
    }

    public static IEnumerator WaitNextFrame(Action callback)
    {
        yield return null;
        callback();
    }

    /// <summary>The predicate is first looked at on the next frame, then once a frame after the updates.</summary>
    public static IEnumerator WaitUntil(Func<bool> predicate, Action callback)
    {
        yield return new Slate.WaitUntil(predicate);
        callback();
    }

    /// <summary>Runs right after every physics step (none while the time scale is 0).</summary>
    public static IEnumerator LateFixedUpdate(Action callback)
    {
        while (true)
        {
            yield return WaitForFixedStep.Instance;
            callback();
        }
    }

    /// <summary>
    /// Pings the configured probe address and reports whether a reply came. Polls on the real clock, so
    /// it finishes while the game is paused; there is no time-out beyond the echo request's own.
    /// </summary>
    public static IEnumerator CheckInternetConnection(Action<bool> action)
    {
        IPing ping = ReachabilityProbe.PingHost();
        var wait = new WaitForSecondsRealtime(ProbePollInterval);
        while (!ping.isDone) yield return wait;
        action(ping.time >= 0);
    }
}
