namespace Slate;

/// <summary>
/// Plays one <see cref="AnimationClip"/> at a time on its object's children. Playing switches at once and
/// starts from 0 (the first pose is shown immediately); the clip advances from the next frame's Update on
/// scaled time (frozen at time scale 0, and while the object is inactive), or on real time with
/// <see cref="useUnscaledTime"/>.
/// <para>
/// End of a clip: a clip that does not loop shows its last pose, stops playing, then runs the callback given
/// to <see cref="Play(string, Action?)"/> and raises <see cref="ClipEnded"/>; either may play another clip.
/// A looping clip wraps to the start and runs the callback and the event at every wrap. Stopping, or playing
/// another clip, drops the pending callback without running it.
/// </para>
/// </summary>
public sealed class ClipPlayer : Behaviour, IUpdate
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, Binding> bindings = new();
    private AnimationClip? current;
    private Binding? binding;
    private Action? onEnd;
    private double clipTime;
    private int startFrame = -1;
    private bool playing;

    /// <summary>Raised with the clip's name each time a clip reaches its end (every wrap for a looping clip).</summary>
    public event Action<string>? ClipEnded;

    /// <summary>Advance on the real clock instead of the scaled one.</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>Playback rate; 1 is normal, 0 holds the pose.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The clip playing or last played, if any.</summary>
    public AnimationClip? currentClip => current;

    /// <summary>Seconds into the current clip.</summary>
    public float time => (float)clipTime;

    public bool isPlaying => playing;

    public bool IsPlaying(string clipName) => playing && current is not null && current.name == clipName;

    /// <summary>Adds a clip (replacing one of the same name) and returns it.</summary>
    public AnimationClip AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clips.TryGetValue(clip.name, out AnimationClip? old)) bindings.Remove(old);
        clips[clip.name] = clip;
        return clip;
    }

    public AnimationClip? GetClip(string clipName) => clips.TryGetValue(clipName, out AnimationClip? c) ? c : null;

    // Every clip bound before the first frame: a character's first yell or attack in the middle of a chase
    // would otherwise make its binding then.
    protected override void Start()
    {
        foreach (AnimationClip clip in clips.Values) Bind(clip, quiet: true);
    }

    /// <summary>Plays the named clip from its start; false (and a log line) when there is no such clip.</summary>
    public bool Play(string clipName, Action? onClipEnd = null)
    {
        if (!clips.TryGetValue(clipName, out AnimationClip? clip))
        {
            Log.Error($"{gameObject.name}: no animation clip named \"{clipName}\".");
            return false;
        }
        current = clip;
        binding = Bind(clip);
        onEnd = onClipEnd;
        clipTime = 0;
        playing = true;
        startFrame = Engine.Current.Clock.FrameCount;
        Apply();
        return true;
    }

    /// <summary>Stops playing; the pose stays as it is and no end callback runs.</summary>
    public void Stop()
    {
        playing = false;
        onEnd = null;
    }

    /// <summary>Stops only if <paramref name="clipName"/> is the clip playing.</summary>
    public void Stop(string clipName)
    {
        if (IsPlaying(clipName)) Stop();
    }

    public void Update()
    {
        if (!playing || current is null) return;
        Clock clock = Engine.Current.Clock;
        if (clock.FrameCount == startFrame) return;
        clipTime += (useUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime) * speed;
        AnimationClip clip = current;
        float length = clip.length;

        if (clipTime + Clock.WaitEpsilon < length)
        {
            Apply();
            return;
        }

        if (!clip.loop || length <= 0f)
        {
            clipTime = length;
            Apply();
            playing = false;
            Action? callback = onEnd;
            onEnd = null;
            RaiseEnd(clip, callback);
            return;
        }

        Action? loopCallback = onEnd;
        int wraps = 0;
        while (clipTime + Clock.WaitEpsilon >= length && wraps < 1000) { clipTime -= length; wraps++; }
        if (clipTime < 0) clipTime = 0;
        Apply();
        for (int i = 0; i < wraps && ReferenceEquals(current, clip) && playing; i++) RaiseEnd(clip, loopCallback);
    }

    private void RaiseEnd(AnimationClip clip, Action? callback)
    {
        try { callback?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"End of clip {clip.name} on {gameObject.name}"); }
        try { ClipEnded?.Invoke(clip.name); }
        catch (Exception e) { Log.Exception(e, $"ClipEnded of {clip.name} on {gameObject.name}"); }
    }

    private void Apply()
    {
        if (current is null || binding is null) return;
        float t = (float)clipTime;
        IReadOnlyList<TransformCurve> curves = current.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            Transform? target = binding.Transforms[i];
            if (target is not null && !target.isDestroyed) curves[i].Apply(target, t);
        }
        IReadOnlyList<FrameTrack> tracks = current.FrameTracks;
        for (int i = 0; i < tracks.Count; i++) binding.Frames[i]?.frame = tracks[i].Sample(t);
    }

    /// <summary>Finds the clip's paths under this object on its first play (a missing path is logged once), and again if a bound part was destroyed since.</summary>
    // Quietly, a binding with a missing part is not kept: playing the clip binds it again and reports what is missing.
    private Binding Bind(AnimationClip clip, bool quiet = false)
    {
        if (bindings.TryGetValue(clip, out Binding? cached) && cached.StillValid()) return cached;
        var result = new Binding(clip.Curves.Count, clip.FrameTracks.Count);
        bool complete = true;
        for (int i = 0; i < clip.Curves.Count; i++)
        {
            result.Transforms[i] = Resolve(clip.Curves[i].Path);
            if (result.Transforms[i] is not null) continue;
            complete = false;
            if (!quiet) Log.Error($"Clip {clip.name} on {gameObject.name}: no child \"{clip.Curves[i].Path}\".");
        }
        for (int i = 0; i < clip.FrameTracks.Count; i++)
        {
            string path = clip.FrameTracks[i].Path;
            Transform? t = Resolve(path);
            ISpriteFrames? frames = t?.gameObject.GetComponent<ISpriteFrames>();
            result.Frames[i] = frames;
            result.FrameOwners[i] = t;
            if (frames is not null) continue;
            complete = false;
            if (!quiet) Log.Error($"Clip {clip.name} on {gameObject.name}: nothing showing sprite frames at \"{path}\".");
        }
        if (complete || !quiet) bindings[clip] = result;
        return result;
    }

    private Transform? Resolve(string path)
    {
        Transform? t = transform;
        if (path.Length == 0 || path == ".") return t;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            t = t.Find(part);
            if (t is null) return null;
        }
        return t;
    }

    private sealed class Binding
    {
        public readonly Transform?[] Transforms;
        public readonly ISpriteFrames?[] Frames;
        public readonly Transform?[] FrameOwners;

        public Binding(int curves, int tracks)
        {
            Transforms = new Transform?[curves];
            Frames = new ISpriteFrames?[tracks];
            FrameOwners = new Transform?[tracks];
        }

        public bool StillValid()
        {
            foreach (Transform? t in Transforms) if (t is not null && t.isDestroyed) return false;
            foreach (Transform? t in FrameOwners) if (t is not null && t.isDestroyed) return false;
            return true;
        }
    }
}
