/*
 * Steps a loaded scene frame by frame and measures only host.Step, while a BenchScript supplies
 * the play. The script is called in a fixed order: BeforeLoad, the scene load, AfterLoad, then
 * Drive ahead of each step. Uncounted warm-up frames come first, then the counted ones fill the
 * totals printed at the end. With --paths the loaded scene goes to PathBench instead and no frame
 * is stepped here. AllocationTally is hooked into the engine for the counted frames when --alloc
 * asks for it.
 */
using System.Diagnostics;
using FrameBench;
using HallPass;
using HallPass.Content;
using Slate;

// Headless frame benchmark: runs a game scene at a fixed 1/60 s frame and prints the logic time per frame
// (percentiles) and the bytes allocated per frame, on the main thread (counted frame by frame) and on all
// threads (the path search's worker included).
//   dotnet run -c Release --project tools/bench/FrameBench -- [--scene N] [--mode stand|walk|hunt] [--awake]
//       [--frames N] [--warmup N] [--seed N] [--alloc] [--trace] [--captions] [--paths]
const string usage = "usage: FrameBench [--scene N] [--mode stand|walk|hunt] [--awake] [--frames N] [--warmup N] [--seed N] [--alloc] [--trace] [--captions] [--paths]";
int scene = 1, frames = 3000, warmup = 600, seed = 7;
bool paths = false, captions = false, breakdown = false, awake = false, trace = false;
BenchMode mode = BenchMode.Hunt;
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the value it returns, so the loop's own i++ lands on the next option: for
    // "--frames 500" at i = 0 it returns args[1] and leaves i at 1.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--scene": scene = int.Parse(Next()); break;
        case "--mode":
            string name = Next();
            if (!Enum.TryParse(name, ignoreCase: true, out mode))
            {
                Console.Error.WriteLine($"No mode '{name}'. {usage}");
                return 2;
            }
            break;
        case "--awake": awake = true; break;
        case "--frames": frames = int.Parse(Next()); break;
        case "--warmup": warmup = int.Parse(Next()); break;
        case "--seed": seed = int.Parse(Next()); break;
        case "--paths": paths = true; break;
        case "--alloc": breakdown = true; break;
        case "--trace": trace = true; break;
        case "--captions": captions = true; break;
        case "--help": Console.WriteLine(usage); return 0;
        default:
            Console.Error.WriteLine(usage);
            return 2;
    }
}

// Hunt needs no --awake, and as it is the default mode, a run without options has the cast awake.
bool wake = awake || mode == BenchMode.Hunt;
var script = new BenchScript(mode, wake) { Trace = trace };
script.BeforeLoad();
using var host = GameIdentity.CreateHeadlessHost(null, seed);
GameScenes.Register(host.Scenes);
if (!host.Scenes.IsRegistered(scene))
{
    Console.Error.WriteLine($"No scene at build index {scene}.");
    return 2;
}
if (captions) HallPass.Core.Managers.ComfortSettings.Captions = true;
host.Scenes.LoadNow(scene);
if (paths)
{
    PathBench.Run(host, seed);
    return 0;
}
script.AfterLoad(host);
for (int f = 0; f < warmup; f++)
{
    script.Drive(host, f, counted: false);
    host.Step();
}

// Attached after the warm-up, so the tally holds counted frames only; null leaves the engine
// without a probe.
var probe = breakdown ? new AllocationTally() : null;
host.Engine.AllocationProbe = probe;
var times = new double[frames];
long mainThread = 0, worstFrame = 0;
int allocatingFrames = 0;
var firstAllocating = new List<(int frame, long bytes)>();
var watch = new Stopwatch();
// Read once the buffers above exist, so they stay out of the total. It spans the whole loop,
// including Drive, whereas the main-thread sum covers host.Step alone.
long allThreadsBefore = GC.GetTotalAllocatedBytes(precise: true);
int collectionsBefore = GC.CollectionCount(0);
for (int f = 0; f < frames; f++)
{
    // Frame numbers run on from the warm-up: with 600 warm-up frames the first counted one is 600.
    // Called before the byte counter and the watch start, so the script's own cost stays out of
    // both.
    script.Drive(host, warmup + f, counted: true);
    long before = GC.GetAllocatedBytesForCurrentThread();
    watch.Restart();
    host.Step();
    watch.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    times[f] = watch.Elapsed.TotalMilliseconds;
    mainThread += bytes;
    if (bytes > 0)
    {
        allocatingFrames++;
        worstFrame = Math.Max(worstFrame, bytes);
        // Added after bytes was taken, so growing this list never shows up in the main-thread
        // figure.
        if (firstAllocating.Count < 8) firstAllocating.Add((f, bytes));
    }
}
long allThreads = GC.GetTotalAllocatedBytes(precise: true) - allThreadsBefore;
int collections = GC.CollectionCount(0) - collectionsBefore;
host.Engine.AllocationProbe = null;

Array.Sort(times);
// Needs times sorted. With 3000 frames P(0.99) reads index 2970; the Min keeps q = 1 inside the
// array.
double P(double q) => times[Math.Min(frames - 1, (int)(q * frames))];
Console.WriteLine($"scene {scene} ({host.Scenes.Active.name}), mode {mode.ToString().ToLowerInvariant()}{(wake ? ", whole cast awake" : ", cast asleep")}, {frames} frames after {warmup} warm-up, {host.Engine.Lifecycle.ObjectCount} objects");
// Skipped when the script counted no frames, which would otherwise be the divisor.
if (script.Frames > 0)
    Console.WriteLine($"chaser: chasing the player in {script.ChasingFrames} of {script.Frames} frames ({100.0 * script.ChasingFrames / script.Frames:F0} %), the player in its sight in {script.SightFrames} ({100.0 * script.SightFrames / script.Frames:F0} %), {script.MeanDistance:F1} units away on average");
Console.WriteLine($"logic ms/frame: p50 {P(0.5):F3}  p95 {P(0.95):F3}  p99 {P(0.99):F3}  max {times[^1]:F3}{(breakdown ? " (slowed by the allocation probe)" : "")}");
Console.WriteLine($"allocated bytes/frame: main thread {mainThread / (double)frames:F1} ({allocatingFrames} frames allocated, the most {worstFrame} B), all threads {allThreads / (double)frames:F1}; gen-0 collections {collections}");
if (firstAllocating.Count > 0)
    Console.WriteLine("first allocating frames: " + string.Join(", ", firstAllocating.Select(a => $"#{a.frame} {a.bytes} B")));
probe?.Print(frames);
return 0;

/// <summary>Bytes by frame phase and by who allocated them, over the counted frames.</summary>
internal sealed class AllocationTally : IAllocationProbe
{
    /// <summary>
    /// Sized up front so that the table seldom has to grow, and so allocate, during a measured
    /// frame.
    /// </summary>
    private readonly Dictionary<(string phase, Type who), (long bytes, int times)> tally = new(256);

    public void Record(string phase, Type who, long bytes)
    {
        // A missing key leaves seen at (0, 0), so first and later records share one path: 40
        // bytes, then 24, gives (64, 2).
        tally.TryGetValue((phase, who), out (long bytes, int times) seen);
        tally[(phase, who)] = (seen.bytes + bytes, seen.times + 1);
    }

    public void Print(int frames)
    {
        Console.WriteLine(tally.Count == 0 ? "allocation breakdown: nothing allocated" : "allocation breakdown (each line a callback's own bytes; the probe's bookkeeping is in the totals above):");
        // Largest totals first, cut at 40 rows; B/frame divides by all counted frames, not just
        // those in which the callback allocated.
        foreach (var ((phase, who), (bytes, times)) in tally.OrderByDescending(e => e.Value.bytes).Take(40))
            Console.WriteLine($"  {bytes / (double)frames,8:F1} B/frame  {bytes,9} B in {times,5} calls  {phase,-12} {who.FullName}");
    }
}
