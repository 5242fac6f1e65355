namespace Slate;

/// <summary>Which local transform value a curve of a clip drives.</summary>
public enum ClipProperty { LocalPosition, LocalEulerAngles, LocalScale }

/// <summary>Anything that shows one frame of a sprite sheet; a clip's frame track sets it.</summary>
public interface ISpriteFrames
{
    int frame { set; }
}

/// <summary>
/// A named, keyframed animation of child transforms (addressed by a relative path such as "Body/Arm", or ""
/// for the animated object itself) and of sprite frames. Transform curves interpolate linearly between keys
/// (Euler angles as numbers, so a key of 720° turns twice); frame tracks hold each frame until the next key.
/// Before the first key a curve holds the first value, after the last key the last. The length is the last
/// key's time unless given.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<TransformCurve> curves = new();
    private readonly List<FrameTrack> frameTracks = new();
    private readonly float fixedLength;
    private float lastKeyTime;

    /// <param name="name">The clip's name, as players look it up.</param>
    /// <param name="length">Seconds; 0 or less takes the time of the last key.</param>
    /// <param name="loop">Whether a player wraps to the start instead of ending.</param>
    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        if (float.IsNaN(length)) throw new ArgumentOutOfRangeException(nameof(length));
        this.name = name;
        fixedLength = length;
        this.loop = loop;
    }

    public string name { get; }

    public bool loop { get; set; }

    public float length => fixedLength > 0f ? fixedLength : lastKeyTime;

    internal IReadOnlyList<TransformCurve> Curves => curves;

    /// <summary>The object paths this clip moves (transform curves and sprite frames), each once per curve.</summary>
    public IEnumerable<string> AnimatedPaths
    {
        get
        {
            foreach (TransformCurve c in curves) yield return c.Path;
            foreach (FrameTrack f in frameTracks) yield return f.Path;
        }
    }
    internal IReadOnlyList<FrameTrack> FrameTracks => frameTracks;

    public AnimationClip LocalPosition(string path, params (float time, Vector3 value)[] keys) => AddCurve(path, ClipProperty.LocalPosition, keys);

    public AnimationClip LocalEulerAngles(string path, params (float time, Vector3 value)[] keys) => AddCurve(path, ClipProperty.LocalEulerAngles, keys);

    public AnimationClip LocalScale(string path, params (float time, Vector3 value)[] keys) => AddCurve(path, ClipProperty.LocalScale, keys);

    public AnimationClip AddCurve(string path, ClipProperty property, params (float time, Vector3 value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        float[] times = new float[keys.Length];
        Vector3[] values = new Vector3[keys.Length];
        SortKeys(keys, times, values, k => k.time, k => k.value);
        curves.Add(new TransformCurve(path, property, times, values));
        return this;
    }

    /// <summary>Shows sprite frame <c>frame</c> from each key's time on, on the <see cref="ISpriteFrames"/> at <paramref name="path"/>.</summary>
    public AnimationClip SpriteFrames(string path, params (float time, int frame)[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        float[] times = new float[keys.Length];
        int[] frames = new int[keys.Length];
        SortKeys(keys, times, frames, k => k.time, k => k.frame);
        frameTracks.Add(new FrameTrack(path, times, frames));
        return this;
    }

    /// <summary>Evenly timed frames: frame <c>frames[i]</c> from <c>i × frameTime</c>; the clip lasts at least all of them.</summary>
    public AnimationClip SpriteFrames(string path, float frameTime, params int[] frames)
    {
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime), "Frames need a positive duration.");
        var keys = new (float, int)[frames.Length];
        for (int i = 0; i < frames.Length; i++) keys[i] = (i * frameTime, frames[i]);
        SpriteFrames(path, keys);
        lastKeyTime = MathF.Max(lastKeyTime, frames.Length * frameTime);
        return this;
    }

    private void SortKeys<TKey, TValue>(TKey[] keys, float[] times, TValue[] values, Func<TKey, float> time, Func<TKey, TValue> value)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        var order = new int[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float t = time(keys[i]);
            if (float.IsNaN(t) || t < 0f) throw new ArgumentOutOfRangeException(nameof(keys), $"Key times start at 0 (got {t}).");
            order[i] = i;
        }
        // Stable by time: keys at the same time keep their given order.
        Array.Sort(order, (a, b) => time(keys[a]) != time(keys[b]) ? time(keys[a]).CompareTo(time(keys[b])) : a.CompareTo(b));
        for (int i = 0; i < order.Length; i++)
        {
            times[i] = time(keys[order[i]]);
            values[i] = value(keys[order[i]]);
        }
        lastKeyTime = MathF.Max(lastKeyTime, times[^1]);
    }

    public override string ToString() => $"{name} ({length:0.###} s{(loop ? ", loop" : "")})";
}

internal sealed class TransformCurve
{
    public readonly string Path;
    public readonly ClipProperty Property;
    private readonly float[] times;
    private readonly Vector3[] values;

    public TransformCurve(string path, ClipProperty property, float[] times, Vector3[] values)
    {
        Path = path;
        Property = property;
        this.times = times;
        this.values = values;
    }

    public Vector3 Sample(float t)
    {
        int i = KeyIndex.AtOrBefore(times, t);
        if (i < 0) return values[0];
        if (i >= times.Length - 1) return values[^1];
        float span = times[i + 1] - times[i];
        float f = span <= 0f ? 1f : (t - times[i]) / span;
        return Vector3.LerpUnclamped(values[i], values[i + 1], f);
    }

    public void Apply(Transform target, float t)
    {
        Vector3 v = Sample(t);
        switch (Property)
        {
            case ClipProperty.LocalPosition: target.localPosition = v; break;
            case ClipProperty.LocalEulerAngles: target.localRotation = Quaternion.Euler(v); break;
            default: target.localScale = v; break;
        }
    }
}

internal sealed class FrameTrack
{
    public readonly string Path;
    private readonly float[] times;
    private readonly int[] frames;

    public FrameTrack(string path, float[] times, int[] frames)
    {
        Path = path;
        this.times = times;
        this.frames = frames;
    }

    public int Sample(float t)
    {
        int i = KeyIndex.AtOrBefore(times, t);
        return frames[Math.Max(i, 0)];
    }
}

internal static class KeyIndex
{
    /// <summary>The last key whose time is at or before <paramref name="t"/>, or -1 (binary search).</summary>
    public static int AtOrBefore(float[] times, float t)
    {
        int lo = 0, hi = times.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }
}
