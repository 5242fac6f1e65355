// Builds every sound of the game, times the build and prints each clip's length, peak and loudness;
// with a folder argument also writes them there as WAVE files for listening or inspection.
//   dotnet run -c Release --project tools/SoundRender [output-folder] [name ...]
using System.Diagnostics;
using HallPass.Content.Sounds;
using Slate;

string? folder = args.Length > 0 ? args[0] : null;
HashSet<string> only = args.Skip(1).ToHashSet(StringComparer.Ordinal);

var timer = Stopwatch.StartNew();
var bank = new SoundBank();
bank.BuildAll();
timer.Stop();
Console.WriteLine($"Built {SoundBank.Names.Count} sounds in {timer.Elapsed.TotalMilliseconds:0} ms (parallel, first build includes JIT).");

var again = new SoundBank();
var each = new Dictionary<string, double>();
double total = 0;
foreach (string name in SoundBank.Names)
{
    timer.Restart();
    again.Get(name);
    total += each[name] = timer.Elapsed.TotalMilliseconds;
}
Console.WriteLine($"Rebuilt them one by one in {total:0} ms.");

if (folder is not null) Directory.CreateDirectory(folder);
Console.WriteLine($"{"name",-28} {"seconds",8} {"peak",6} {"rms",6} {"ms",6} loop");
foreach (string name in SoundBank.Names)
{
    AudioClip clip = bank.Get(name);
    Console.WriteLine($"{name,-28} {clip.length,8:0.00} {Mix.Peak(clip.Samples),6:0.000} {Mix.Rms(clip.Samples),6:0.000} {each[name],6:0.0} {(SoundBank.IsLoop(name) ? "yes" : "")}");
    if (folder is not null && (only.Count == 0 || only.Contains(name)))
        WavFile.Write(Path.Combine(folder, name + ".wav"), clip);
}
