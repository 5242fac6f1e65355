namespace Slate;

/// <summary>PCM samples, mono or interleaved, as floats in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency, int channels = 1)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        this.name = name;
        Samples = samples;
        this.frequency = frequency;
        this.channels = channels;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int frequency { get; }
    public int channels { get; }
    public int samples => Samples.Length / channels;
    public float length => samples / (float)frequency;

    /// <summary>Bumped when the samples are rewritten, so a backend can re-upload.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}

/// <summary>
/// A sound source on an object. Playback state is kept by the engine on the real clock, so game logic
/// and tests see the same is-playing with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    internal double playStartedAt = double.NaN;
    internal int playToken;
    internal readonly List<(AudioClip clip, float volume, double startedAt)> oneShots = new();

    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; }

    /// <summary>0 = flat (2-D), 1 = fully positioned in 3-D.</summary>
    public float spatialBlend { get; set; }
    public float minDistance { get; set; } = 1f;
    public float maxDistance { get; set; } = 500f;

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => StopAll();

    /// <summary>Plays the clip from the beginning (a playing clip restarts).</summary>
    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        playStartedAt = Engine.Current.Clock.UnscaledTimeExact;
        playToken++;
    }

    /// <summary>Stops the clip and every one-shot this source started.</summary>
    public void Stop() => StopAll();

    private void StopAll()
    {
        playStartedAt = double.NaN;
        playToken++;
        oneShots.Clear();
    }

    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !isActiveAndEnabled) return;
        double now = Engine.Current.Clock.UnscaledTimeExact;
        oneShots.RemoveAll(s => now - s.startedAt > s.clip.length);
        oneShots.Add((shot, volumeScale, now));
    }

    public bool isPlaying
    {
        get
        {
            if (double.IsNaN(playStartedAt) || clip is null || !isActiveAndEnabled) return false;
            if (loop) return true;
            double elapsed = (Engine.Current.Clock.UnscaledTimeExact - playStartedAt) * MathF.Max(pitch, 0.01f);
            return elapsed < clip.length;
        }
    }

    /// <summary>Seconds into the clip, for a backend to keep the device in step.</summary>
    public float time
    {
        get
        {
            if (double.IsNaN(playStartedAt) || clip is null) return 0f;
            double elapsed = (Engine.Current.Clock.UnscaledTimeExact - playStartedAt) * MathF.Max(pitch, 0.01f);
            return loop ? (float)(elapsed % clip.length) : (float)Math.Min(elapsed, clip.length);
        }
    }
}

/// <summary>The listener: the master volume of everything heard.</summary>
public static class AudioListener
{
    public static float volume
    {
        get => Engine.Current.MasterVolume;
        set => Engine.Current.MasterVolume = Mathf.Clamp01(value);
    }
}
