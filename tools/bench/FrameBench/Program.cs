using System.Diagnostics;
using FrameBench;
using HallPass;
using HallPass.Content;
using Slate;
using Slate.Testing;

// Headless frame benchmark: runs a game scene at a fixed 1/60 s frame and prints the logic time
// per frame (percentiles) and the bytes allocated per frame on the main thread.
//   dotnet run -c Release --project tools/bench/FrameBench -- [--scene N] [--frames N] [--warmup N] [--seed N] [--captions]
int scene = 0, frames = 3000, warmup = 600, seed = 7;
bool paths = false, captions = false;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--scene": scene = int.Parse(Next()); break;
        case "--frames": frames = int.Parse(Next()); break;
        case "--warmup": warmup = int.Parse(Next()); break;
        case "--seed": seed = int.Parse(Next()); break;
        case "--paths": paths = true; break;
        case "--captions": captions = true; break;
        default:
            Console.Error.WriteLine("usage: FrameBench [--scene N] [--frames N] [--warmup N] [--seed N] [--paths] [--captions]");
            return 2;
    }
}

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
BenchScript.Prepare(host);
host.Step(warmup);

var times = new double[frames];
long allocated = 0;
var watch = new Stopwatch();
for (int f = 0; f < frames; f++)
{
    BenchScript.Drive(host, f);
    long before = GC.GetAllocatedBytesForCurrentThread();
    watch.Restart();
    host.Step();
    watch.Stop();
    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
    times[f] = watch.Elapsed.TotalMilliseconds;
}
Array.Sort(times);
double P(double q) => times[Math.Min(frames - 1, (int)(q * frames))];
Console.WriteLine($"scene {scene} ({host.Scenes.Active.name}), {frames} frames after {warmup} warm-up, {host.Engine.Lifecycle.ObjectCount} objects");
Console.WriteLine($"logic ms/frame: p50 {P(0.5):F3}  p95 {P(0.95):F3}  p99 {P(0.99):F3}  max {times[^1]:F3}");
Console.WriteLine($"allocated bytes/frame: {allocated / (double)frames:F1}");
return 0;
