using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Slate.Raylib;

/// <summary>
/// Debug timing of the frame's stages (logic, 3-D view, UI, present), switched on by the environment
/// variable SLATE_FRAME_STAGES=1. The software rasteriser draws when it is flushed, so while this is on
/// each drawing stage ends with a wait for the GPU: the stages then add up to the real cost of the frame,
/// at the price of the overlap a normal frame gets.
/// </summary>
internal sealed class FrameStages
{
    public const string Variable = "SLATE_FRAME_STAGES";

    public enum Stage { Submit3D = 1, Raster3D, Ui, Present }

    private const int WarmUpFrames = 30;
    private static readonly string[] Names = { "logic", "3-D submit", "3-D raster", "UI", "present" };

    private readonly double[][] samples;
    private readonly long[] starts = new long[Names.Length];
    private readonly int[] drawCalls, triangles;
    private int count, seen;
    private long allocated;
    private bool finishMissing;

    public FrameStages(int capacity)
    {
        samples = new double[Names.Length][];
        for (int i = 0; i < samples.Length; i++) samples[i] = new double[Math.Max(1, capacity)];
        drawCalls = new int[Math.Max(1, capacity)];
        triangles = new int[Math.Max(1, capacity)];
    }

    public static bool Requested => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Waits until the GPU has drawn everything submitted so far.</summary>
    public void WaitForGpu()
    {
        if (finishMissing) return;
        try { NativeGl.glFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            finishMissing = true;
            Log.Info("Frame stages: glFinish is not available; drawing stages show submission only.");
        }
    }

    public void Begin(Stage s) => starts[(int)s] = Stopwatch.GetTimestamp();

    public void End(Stage s)
    {
        if (seen < WarmUpFrames || count >= samples[0].Length) return;
        samples[(int)s][count] = (Stopwatch.GetTimestamp() - starts[(int)s]) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Logic is the frame's work less the renderer's part, known only once the frame is over.</summary>
    public void EndFrame(double frameMs, double renderMs, int calls, int tris, long allocatedBytes)
    {
        if (seen++ < WarmUpFrames || count >= samples[0].Length) return;
        allocated += allocatedBytes;
        samples[0][count] = Math.Max(0, frameMs - renderMs);
        drawCalls[count] = calls;
        triangles[count] = tris;
        count++;
    }

    public string Summary()
    {
        if (count == 0) return "Frame stages: too few frames.";
        var parts = new List<string>();
        for (int i = 0; i < Names.Length; i++)
        {
            double[] sorted = samples[i][..count];
            Array.Sort(sorted);
            parts.Add($"{Names[i]} {sorted[count / 2]:F2}/{sorted[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)]:F2}");
        }
        int[] calls = drawCalls[..count], tris = triangles[..count];
        Array.Sort(calls);
        Array.Sort(tris);
        return $"Frame stages, median/99th percentile ms: {string.Join(", ", parts)}; 3-D draw calls median {calls[count / 2]}, max {calls[^1]}; triangles median {tris[count / 2]}, max {tris[^1]}; allocated {allocated / (double)count:F1} bytes/frame on the main thread.";
    }

    private static class NativeGl
    {
        [DllImport("libGL.so.1")]
        public static extern void glFinish();
    }
}
