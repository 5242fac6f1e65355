namespace Slate;

/// <summary>
/// The engine's clocks. Real time advances by the measured frame time (clamped to 0.1 s); scaled time
/// by that times the time scale. Fixed steps of 0.02 s of scaled time are drawn from an accumulator,
/// so there are none at time scale 0. Times are kept as doubles so waits end on exact frame boundaries.
/// </summary>
public sealed class Clock
{
    /// <summary>Slack for comparing a wait's end with the clock, so a wait of 0.5 s at 60 fps ends on frame 30, not 31.</summary>
    public const double WaitEpsilon = 1e-6;
    public const float MaxFrameDelta = 0.1f;

    private float scale = 1f;
    private double fixedAccumulator;

    public double TimeExact { get; private set; }
    public double UnscaledTimeExact { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    public double FixedTimeExact { get; private set; }

    public float TimeScale
    {
        get => scale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be zero or more.");
            scale = value;
        }
    }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        realDelta = MathF.Min(realDelta, MaxFrameDelta);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTimeExact += realDelta;
        DeltaTime = realDelta * scale;
        TimeExact += (double)realDelta * scale;
        fixedAccumulator += (double)realDelta * scale;
    }

    /// <summary>Takes one fixed step from the accumulator if it holds one.</summary>
    internal bool TakeFixedStep()
    {
        if (fixedAccumulator + WaitEpsilon < FixedDeltaTime) return false;
        fixedAccumulator -= FixedDeltaTime;
        if (fixedAccumulator < 0) fixedAccumulator = 0;
        FixedTimeExact += FixedDeltaTime;
        return true;
    }
}

/// <summary>The running engine's clocks, for game code.</summary>
public static class Time
{
    private static Clock C => Engine.Current.Clock;

    /// <summary>Scaled seconds since start; frozen at time scale 0.</summary>
    public static float time => (float)C.TimeExact;

    /// <summary>Real seconds since start.</summary>
    public static float unscaledTime => (float)C.UnscaledTimeExact;

    public static float realtimeSinceStartup => (float)C.UnscaledTimeExact;

    /// <summary>The scaled frame time; inside a fixed step, the fixed step.</summary>
    public static float deltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;

    public static float unscaledDeltaTime => C.UnscaledDeltaTime;

    public static float fixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }

    public static float fixedTime => (float)C.FixedTimeExact;

    /// <summary>The game's pause switch: 1 in play, 0.7 while the pad is open, 0 while paused.</summary>
    public static float timeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static int frameCount => C.FrameCount;
}
