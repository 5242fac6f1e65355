namespace Slate;

/// <summary>
/// The player's volumes, laid over every source's own: a master volume and a volume per tag, so a game
/// can give its music (one tag) and everything else (<see cref="otherVolume"/>) their own sliders.
/// Kept apart from <see cref="AudioListener.volume"/>, which a game may use as a mute switch of its own.
/// Lives for the whole engine, across scene loads; read by a backend once per source per frame.
/// </summary>
public sealed class AudioMixer : IEngineSystem
{
    private readonly Dictionary<string, float> tagVolumes = new(StringComparer.Ordinal);
    private float masterValue = 1f;
    private float otherValue = 1f;

    public static AudioMixer Of(Engine engine) => engine.GetOrAddSystem<AudioMixer>();

    /// <summary>The volume of everything, in [0, 1].</summary>
    public float master
    {
        get => masterValue;
        set => masterValue = Level(value);
    }

    /// <summary>The volume of sources whose tag has no volume of its own, in [0, 1].</summary>
    public float otherVolume
    {
        get => otherValue;
        set => otherValue = Level(value);
    }

    /// <summary>Gives the sources tagged <paramref name="tag"/> a volume of their own, in [0, 1].</summary>
    public void SetTagVolume(string tag, float volume)
    {
        ArgumentNullException.ThrowIfNull(tag);
        tagVolumes[tag] = Level(volume);
    }

    /// <summary>The volume of sources tagged <paramref name="tag"/>: its own, else <see cref="otherVolume"/>.</summary>
    public float VolumeOf(string tag) => tagVolumes.TryGetValue(tag, out float v) ? v : otherValue;

    /// <summary>What the mixer multiplies <paramref name="source"/>'s voices by.</summary>
    public float GainOf(AudioSource source) => masterValue * VolumeOf(source.gameObject.tag);

    // NaN (a damaged setting) counts as full volume rather than silence the game for good.
    private static float Level(float value) => float.IsNaN(value) ? 1f : Mathf.Clamp01(value);
}
