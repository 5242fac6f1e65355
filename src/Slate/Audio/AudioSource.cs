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

    public override string ToString() => $"{name} ({length:0.###} s, {frequency} Hz, {channels} ch)";
}

/// <summary>One clip started by <see cref="AudioSource.PlayOneShot"/>: what a backend needs to play it.</summary>
/// <param name="serial">Increases with every one-shot of its source, so a backend can tell new ones apart.</param>
public readonly record struct AudioOneShot(AudioClip clip, float volumeScale, double startedAt, long serial);

/// <summary>
/// A sound source on an object. Playback state is kept by the engine on the real clock, so game logic
/// and tests see the same is-playing with or without a sound device. While active and enabled the
/// source is listed in the engine's <see cref="AudioRegistry"/>, which is all a backend reads.
/// </summary>
public sealed class AudioSource : Behaviour
{
    internal double playStartedAt = double.NaN;
    internal int playToken;
    // Room for a few overlapping one-shots from the start, so the first ones of play make no garbage.
    internal List<AudioOneShot> oneShots = new(4);
    internal int registryIndex = -1;
    private long oneShotSerial;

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

    /// <summary>Changes on every Play and Stop (and when the source goes silent by deactivation): a backend restarts or stops its voice when it sees a new value.</summary>
    public int PlaybackToken => playToken;

    /// <summary>The one-shots started and not yet known to be over (a backend checks their lengths itself).</summary>
    public IReadOnlyList<AudioOneShot> OneShots => oneShots;

    protected override void OnEnable()
    {
        AudioRegistry.Of(Engine.Current).Register(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable()
    {
        StopAll();
        AudioRegistry.Of(Engine.Current).Unregister(this);
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        playStartedAt = double.NaN;
        oneShots = new List<AudioOneShot>(4);
        registryIndex = -1;
    }

    /// <summary>Plays the clip from the beginning (a playing clip restarts).</summary>
    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        playStartedAt = Engine.Current.Clock.UnscaledTimeExact;
        playToken++;
        AudioRegistry.Of(Engine.Current).NotifyPlayed(this, clip);
    }

    /// <summary>Stops the clip and every one-shot this source started.</summary>
    public void Stop() => StopAll();

    private void StopAll()
    {
        playStartedAt = double.NaN;
        playToken++;
        oneShots.Clear();
    }

    /// <summary>Plays <paramref name="shot"/> over whatever plays already; <see cref="clip"/> is left as it is.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !isActiveAndEnabled) return;
        double now = Engine.Current.Clock.UnscaledTimeExact;
        PruneOneShots(now);
        oneShots.Add(new AudioOneShot(shot, volumeScale, now, ++oneShotSerial));
        AudioRegistry.Of(Engine.Current).NotifyPlayed(this, shot);
    }

    /// <summary>Drops one-shots that have played to their end by <paramref name="now"/> (real clock).</summary>
    internal void PruneOneShots(double now)
    {
        float rate = MathF.Max(pitch, 0.01f);
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            AudioOneShot s = oneShots[i];
            if ((now - s.startedAt) * rate > s.clip.length) oneShots.RemoveAt(i);
        }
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
