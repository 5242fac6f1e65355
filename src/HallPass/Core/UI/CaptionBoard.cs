namespace HallPass.Core.UI;

/// <summary>One caption on the board.</summary>
public struct Caption
{
    /// <summary>What raised it (a sound source); the same key and text refresh a caption instead of adding one.</summary>
    public object key;
    public string text;
    /// <summary>False for flat sounds, which have no direction and no distance.</summary>
    public bool positioned;
    public Vector3 position;
    public float distance;
    /// <summary>The distance under which it counts as near.</summary>
    public float nearWithin;
    public bool near => positioned && distance < nearWithin;
    /// <summary>Real time at which it starts to fade.</summary>
    public double fadeFrom;
}

/// <summary>
/// The captions on screen: at most <see cref="MaxShown"/>, kept nearest first (flat sounds count as nearest).
/// A new caption takes a free place, or the place of the farthest one when it is nearer; otherwise it
/// waits for nothing and is dropped. Each holds for <see cref="HoldSeconds"/>, then fades over
/// <see cref="FadeSeconds"/> (real time). Fixed storage: raising, refreshing and expiring allocate nothing.
/// </summary>
public sealed class CaptionBoard
{
    public const int MaxShown = 3;
    public const float HoldSeconds = 3f;
    public const float FadeSeconds = 1f;

    private readonly Caption[] captions = new Caption[MaxShown];

    public int Count { get; private set; }

    /// <summary>The caption at place <paramref name="index"/>, nearest first.</summary>
    public ref readonly Caption this[int index] => ref captions[index];

    /// <summary>Shows (or refreshes) a caption; false when the board is full of nearer ones.</summary>
    public bool Raise(object key, string text, bool positioned, Vector3 position, float distance, float nearWithin, double now)
    {
        float d = positioned ? distance : 0f;
        int at = Find(key, text);
        if (at < 0)
        {
            if (Count < MaxShown) at = Count++;
            else if (d < captions[Count - 1].distance) at = Count - 1;
            else return false;
        }
        captions[at] = new Caption
        {
            key = key, text = text, positioned = positioned, position = position, distance = d, nearWithin = nearWithin,
            fadeFrom = now + HoldSeconds,
        };
        Sort();
        return true;
    }

    /// <summary>Moves a positioned caption with its source (its arrow and its near or far follow); call <see cref="Sort"/> after.</summary>
    public void Move(int index, Vector3 position, float distance)
    {
        ref Caption c = ref captions[index];
        if (!c.positioned) return;
        c.position = position;
        c.distance = distance;
    }

    /// <summary>Puts the board back in order after moves.</summary>
    public void Sort()
    {
        for (int i = 1; i < Count; i++)
        {
            Caption c = captions[i];
            int j = i - 1;
            while (j >= 0 && captions[j].distance > c.distance)
            {
                captions[j + 1] = captions[j];
                j--;
            }
            captions[j + 1] = c;
        }
    }

    /// <summary>Drops the captions that have faded out by <paramref name="now"/>.</summary>
    public void Expire(double now)
    {
        int kept = 0;
        for (int i = 0; i < Count; i++)
            if (captions[i].fadeFrom + FadeSeconds > now) captions[kept++] = captions[i];
        for (int i = kept; i < Count; i++) captions[i] = default;
        Count = kept;
    }

    /// <summary>1 while a caption holds, falling to 0 over its fade.</summary>
    public float Alpha(int index, double now) => Mathf.Clamp01((float)((captions[index].fadeFrom + FadeSeconds - now) / FadeSeconds));

    public void Clear()
    {
        Array.Clear(captions);
        Count = 0;
    }

    private int Find(object key, string text)
    {
        for (int i = 0; i < Count; i++)
            if (ReferenceEquals(captions[i].key, key) && string.Equals(captions[i].text, text, StringComparison.Ordinal)) return i;
        return -1;
    }
}
