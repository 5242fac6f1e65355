using System.Diagnostics;
using Slate.Storage;

namespace Slate.Raylib;

/// <summary>How the desktop program starts.</summary>
public sealed class DesktopRunOptions
{
    public string Title { get; init; } = "Slate";
    /// <summary>The name the application goes by on the machine: its data folder's name.</summary>
    public string ApplicationName { get; init; } = Storage.DataFolder.DefaultApplicationName;
    /// <summary>The log file's name in the data folder's Logs folder.</summary>
    public string LogFileName { get; init; } = EngineOptions.DefaultLogFileName;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? DataFolder { get; init; }
    public int? Seed { get; init; }
    /// <summary>Run this many frames, then exit 0 (null: until the window closes or the game quits).</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last of <see cref="Frames"/> frames to this image file.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Reads input instead of the window's keyboard, mouse and gamepad (a scripted player); null for the window's own.</summary>
    public IInputDevice? InputDevice { get; init; }
    /// <summary>Asked before each frame for an image file to write that frame to; null for none.</summary>
    public Func<string?>? ScreenshotRequest { get; init; }
    /// <summary>
    /// Every other frame is drawn by the plain renderer (<see cref="RaylibRenderer.Bare"/>), and the closing
    /// summary compares the two kinds of frame side by side, from the same run and the same views.
    /// </summary>
    public bool CompareWithBare { get; init; }
}

/// <summary>
/// The desktop main loop: opens the window and devices, lets the caller register scenes, then runs
/// frames on the real clock, pacing them to the engine's target frame rate.
/// </summary>
public static class DesktopRunner
{
    /// <summary>The exit code of a launch refused because another copy runs on the same data folder.</summary>
    public const int FolderInUseExitCode = 3;

    /// <summary>
    /// Runs until the window closes, the game quits or the frame budget is spent; returns the exit code. One
    /// program per data folder: a second launch on a folder in use says so in one line and returns
    /// <see cref="FolderInUseExitCode"/> before it opens a window or touches a file of the folder.
    /// </summary>
    public static int Run(DesktopRunOptions options, Action<Engine> setUp)
    {
        var folder = new DataFolder(options.DataFolder, options.ApplicationName);
        DataFolderLock? folderLock;
        try { folderLock = DataFolderLock.TryAcquire(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{options.Title} cannot use the data folder {folder}: {e.Message}");
            return 1;
        }
        if (folderLock is null)
        {
            Console.Error.WriteLine($"{options.Title} is already running on the data folder {folder}; close it there first.");
            return FolderInUseExitCode;
        }
        using (folderLock) return RunLocked(options, folder.ToString(), setUp);
    }

    private static int RunLocked(DesktopRunOptions options, string dataFolder, Action<Engine> setUp)
    {
        RaylibWindow window;
        try { window = new RaylibWindow(options.Title, options.Width, options.Height); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("Cannot open the game window: " + e.Message);
            return 1;
        }

        using (window)
        using (var renderer = new RaylibRenderer())
        using (var audio = new RaylibAudioDevice())
        using (var engine = new Engine(new EngineOptions
        {
            DataFolder = dataFolder,
            ApplicationName = options.ApplicationName,
            LogFileName = options.LogFileName,
            Seed = options.Seed,
            Window = window,
            InputDevice = options.InputDevice ?? new RaylibInput(window),
            RenderDevice = renderer,
            AudioDevice = audio,
            CompactMemoryOnSceneChange = true,
        }))
        {
            setUp(engine);
            FrameStats stats = Loop(engine, window, renderer, options);
            Log.Info(stats.Summary());
            if (options.ScreenshotPath is { } path)
            {
                if (renderer.LastScreenshot is not (_, true))
                {
                    Log.Error($"No screenshot was written to {path}.");
                    return 1;
                }
                Log.Info($"Screenshot written to {Path.GetFullPath(path)}.");
            }
        }
        return 0;
    }

    private static FrameStats Loop(Engine engine, RaylibWindow window, RaylibRenderer renderer, DesktopRunOptions options)
    {
        var stats = new FrameStats(options.Frames ?? 36_000);
        FrameStats? bare = options.CompareWithBare ? new FrameStats(options.Frames ?? 36_000) : null;
        var firstFrames = new FirstFrames();
        FrameStages? stages = FrameStages.Requested ? new FrameStages(options.Frames ?? 36_000) : null;
        renderer.Stages = stages;
        int? budget = options.Frames;
        if (options.ScreenshotPath is not null) budget ??= 60;
        long frequency = Stopwatch.Frequency;
        long previous = Stopwatch.GetTimestamp();
        long start = previous;
        float delta = 1f / 60f;
        for (int frame = 0; budget is null || frame < budget; frame++)
        {
            if (window.CloseRequested || engine.QuitRequested) break;
            if (frame == budget - 1 && options.ScreenshotPath is { } shot) renderer.RequestScreenshot(shot);
            else if (options.ScreenshotRequest?.Invoke() is { } asked) renderer.RequestScreenshot(asked);

            long allocatedBefore = stages is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            renderer.Bare = bare is not null && frame % 2 == 1;
            int sceneBefore = engine.Scenes.Generation;
            long workStart = Stopwatch.GetTimestamp();
            engine.RunFrame(delta);
            long workEnd = Stopwatch.GetTimestamp();
            double workMs = (workEnd - workStart) * 1000.0 / frequency;
            (renderer.Bare ? bare! : stats).Add(workMs);
            firstFrames.Add(sceneBefore, engine.Scenes.Generation, workMs);
            stages?.EndFrame(workMs, renderer.LastRenderMs, renderer.LastDrawCalls, renderer.LastTriangles,
                stages is null ? 0 : GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);

            // Pace to the target rate on the real clock; 0 or less runs unpaced.
            int target = engine.TargetFrameRate;
            if (target > 0)
            {
                long due = previous + frequency / target;
                long now = Stopwatch.GetTimestamp();
                long spare = due - now;
                if (spare > frequency / 500) Thread.Sleep((int)((spare - frequency / 1000) * 1000 / frequency));
                while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(64);
            }
            long end = Stopwatch.GetTimestamp();
            delta = (float)((end - previous) / (double)frequency);
            previous = end;
            stats.MeasureEnd = end;
        }
        stats.WallSeconds = (Stopwatch.GetTimestamp() - start) / (double)frequency;
        if (stages is not null) Log.Info($"{stages.Summary()} The UI was redrawn in {renderer.UiRedraws} of {renderer.FrameCount} frames.");
        if (firstFrames.Summary() is { } first) Log.Info(first);
        if (bare is not null) Log.Info(FrameStats.Comparison(stats, bare));
        return stats;
    }
}

/// <summary>
/// Frame work times (logic plus drawing, without the pacing wait) for the closing summary. The first
/// frames (JIT, shader compile, first uploads) are left out of the percentiles.
/// </summary>
internal sealed class FrameStats
{
    private const int WarmUpFrames = 30;

    private readonly double[] samples;
    private int count;
    private int seen;

    public FrameStats(int capacity) => samples = new double[Math.Max(1, capacity)];

    public double WallSeconds { get; set; }

    /// <summary>When the last frame (with its pacing wait) ended.</summary>
    public long MeasureEnd { get; set; }

    /// <summary>When the warm-up ended, for the frame rate of the measured frames alone.</summary>
    public long MeasureStart { get; private set; }

    public void Add(double milliseconds)
    {
        if (seen++ < WarmUpFrames)
        {
            MeasureStart = Stopwatch.GetTimestamp();
            return;
        }
        if (count < samples.Length) samples[count++] = milliseconds;
    }

    /// <summary>The median and 99th percentile of the measured frames (zeros when there are none).</summary>
    public (double median, double p99) Percentiles()
    {
        if (count == 0) return (0, 0);
        double[] sorted = samples[..count];
        Array.Sort(sorted);
        return (sorted[count / 2], sorted[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)]);
    }

    /// <summary>Our frames against the plain renderer's, taken in turns in one run.</summary>
    public static string Comparison(FrameStats ours, FrameStats bare)
    {
        (double oursMedian, double oursP99) = ours.Percentiles();
        (double bareMedian, double bareP99) = bare.Percentiles();
        string ratio = bareMedian > 0 ? $"{oursMedian / bareMedian:F2}" : "n/a";
        return $"Side by side, frames in turns: ours median {oursMedian:F2} ms (99th percentile {oursP99:F2}, {ours.count} frames), " +
            $"the plain renderer median {bareMedian:F2} ms (99th percentile {bareP99:F2}, {bare.count} frames): ours at {ratio} of it.";
    }

    public string Summary()
    {
        if (count == 0) return $"{seen} frames ran, too few to measure.";
        (double median, double p99) = Percentiles();
        double fps = WallSeconds > 0 ? seen / WallSeconds : 0;
        double measuredSeconds = (MeasureEnd - MeasureStart) / (double)Stopwatch.Frequency;
        double measuredFps = measuredSeconds > 0 ? count / measuredSeconds : 0;
        return $"{seen} frames in {WallSeconds:F1} s ({fps:F1} fps, {measuredFps:F1} after warm-up); frame work after {WarmUpFrames} warm-up frames: median {median:F2} ms, 99th percentile {p99:F2} ms.";
    }
}

/// <summary>
/// The first frames after each scene load, warm-up included: the frames a player sees first, where shader
/// builds, uploads and first-time work show as spikes. The summary gives the last load's.
/// </summary>
internal sealed class FirstFrames
{
    public const int Count = 120;

    /// <summary>Two frames at 60 per second: a frame this slow is a visible hitch.</summary>
    public const double SlowMs = 33.3;

    private readonly double[] samples = new double[Count];
    private int generation = -1, count;

    /// <summary>A frame's work and the scene generation before and after it: the frame that loads a scene is the load's, not the scene's.</summary>
    public void Add(int generationBefore, int generationAfter, double milliseconds)
    {
        if (generationAfter != generation)
        {
            generation = generationAfter;
            count = 0;
        }
        if (generationBefore == generationAfter && count < Count) samples[count++] = milliseconds;
    }

    public string? Summary()
    {
        if (count < Count) return null;
        double[] sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        double p99 = sorted[(int)Math.Ceiling(Count * 0.99) - 1];
        var slow = new List<string>();
        for (int i = 0; i < Count; i++) if (samples[i] >= SlowMs) slow.Add($"{i + 1}: {samples[i]:F0}");
        return $"First {Count} frames after the last scene load: median {sorted[Count / 2]:F2} ms, 99th percentile {p99:F2} ms, worst {sorted[^1]:F2} ms" +
            (slow.Count == 0 ? "." : $"; frames of {SlowMs:F0} ms or more (frame: ms) {string.Join(", ", slow)}.");
    }
}
