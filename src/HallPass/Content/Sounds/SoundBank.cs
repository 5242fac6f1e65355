using System.Collections.Concurrent;
using Slate;

namespace HallPass.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesised on first use and cached (mono, 22050 Hz). A spoken line may be
/// replaced by a rendered voice file: when a voice folder is given and holds "<name>.wav", that file
/// is used instead of the synthesised line. Building is deterministic and thread-safe.
/// </summary>
public sealed class SoundBank
{
    private static readonly IReadOnlyDictionary<string, SoundRecipe> Recipes = SoundRecipes.Build();
    private static readonly string[] OrderedNames = Recipes.Keys.ToArray();
    private static SoundBank? _shared;

    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> cache = new(StringComparer.Ordinal);
    private readonly string? voiceFolder;

    /// <param name="voiceFolder">A folder of rendered voice lines ("<name>.wav"); null to synthesise every line.</param>
    public SoundBank(string? voiceFolder = null) => this.voiceFolder = voiceFolder;

    /// <summary>The process-wide bank, reading voice files from the game's assets when they are there.</summary>
    public static SoundBank Shared => _shared ??= new SoundBank(DefaultVoiceFolder());

    public static IReadOnlyList<string> Names => OrderedNames;

    public static bool Contains(string name) => Recipes.ContainsKey(name);

    /// <summary>True for sounds meant to be played with loop on; their ends meet without a click.</summary>
    public static bool IsLoop(string name) => Recipes.TryGetValue(name, out SoundRecipe r) && r.loop;

    /// <summary>True for the lines a voice file may replace.</summary>
    public static bool IsSpoken(string name) => Recipes.TryGetValue(name, out SoundRecipe r) && r.spoken;

    public AudioClip Get(string name)
    {
        if (!Recipes.ContainsKey(name)) throw new KeyNotFoundException($"There is no sound named \"{name}\".");
        return cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => Build(n))).Value;
    }

    /// <summary>Builds everything not built yet, in parallel.</summary>
    public void BuildAll() => Parallel.ForEach(OrderedNames, n => Get(n));

    private AudioClip Build(string name)
    {
        SoundRecipe recipe = Recipes[name];
        if (recipe.spoken && voiceFolder is not null)
        {
            AudioClip? voice = LoadVoice(name, recipe.peak);
            if (voice is not null) return voice;
        }
        float[] samples = recipe.build(SoundRandom.SeedOf(name));
        Mix.Finish(samples, recipe.peak, recipe.loop ? 0.003f : 0.006f);
        return new AudioClip(name, samples, Synth.Rate);
    }

    private AudioClip? LoadVoice(string name, float peak)
    {
        string path = Path.Combine(voiceFolder!, name + ".wav");
        if (!File.Exists(path)) return null;
        try
        {
            AudioClip file = WavFile.Read(path, name);
            float[] mono = file.channels == 1 ? file.Samples : DownMix(file.Samples);
            float[] samples = Fx.Reverb(Mix.Pad(mono, file.length + 0.3f), 0.3f, 0.15f);
            Mix.Finish(samples, peak);
            return new AudioClip(name, samples, file.frequency);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the voice file {path}: {e.Message}; using the synthesised line.");
            return null;
        }
    }

    private static float[] DownMix(float[] stereo)
    {
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        return mono;
    }

    private static string? DefaultVoiceFolder()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "voices");
        return Directory.Exists(path) ? path : null;
    }
}
