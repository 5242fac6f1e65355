namespace Slate;

/// <summary>Where the scene is heard from: a position and the listener's right vector (unit length).</summary>
public readonly record struct ListenerPose(Vector3 position, Vector3 right)
{
    public static ListenerPose Origin => new(Vector3.zero, Vector3.right);
}

/// <summary>
/// The engine's live sound sources and listeners. A source is listed from its OnEnable to its OnDisable,
/// so a backend walks exactly what can be heard, without scanning the scene and without allocating.
/// Order is not meaningful (removal swaps the last entry in).
/// </summary>
public sealed class AudioRegistry : IEngineSystem
{
    public const string MainCameraTag = "MainCamera";

    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private GameObject? cameraStandIn;

    public static AudioRegistry Of(Engine engine) => engine.GetOrAddSystem<AudioRegistry>();

    /// <summary>
    /// Raised when a source starts a clip: its own by <see cref="AudioSource.Play"/> (also on enable with
    /// play-on-awake) or a one-shot. One place where everything that plays can be noticed (captions, say),
    /// so no caller has to remember to report its sounds; nothing is done when nobody listens.
    /// </summary>
    public event Action<AudioSource, AudioClip>? Played;

    internal void NotifyPlayed(AudioSource source, AudioClip clip) => Played?.Invoke(source, clip);

    public int Count => sources.Count;
    public AudioSource this[int index] => sources[index];

    /// <summary>The listener enabled most recently and still enabled, if any.</summary>
    public AudioListener? ActiveListener => listeners.Count > 0 ? listeners[^1] : null;

    internal void Register(AudioSource source)
    {
        if (source.registryIndex >= 0) return;
        source.registryIndex = sources.Count;
        sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        int i = source.registryIndex;
        if (i < 0 || i >= sources.Count || !ReferenceEquals(sources[i], source)) return;
        int last = sources.Count - 1;
        if (i != last)
        {
            AudioSource moved = sources[last];
            sources[i] = moved;
            moved.registryIndex = i;
        }
        sources.RemoveAt(last);
        source.registryIndex = -1;
    }

    internal void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    /// <summary>
    /// The enabled listener's pose; without one, the active object tagged "MainCamera"; without that, the
    /// world origin facing +z. Called once a frame by a backend; the stand-in camera is remembered between frames.
    /// </summary>
    public ListenerPose GetListenerPose()
    {
        Transform? t = ActiveListener?.transform ?? FindCameraStandIn()?.transform;
        if (t is null) return ListenerPose.Origin;
        Vector3 right = t.right;
        return new ListenerPose(t.position, right.sqrMagnitude > 0f ? right.normalized : Vector3.right);
    }

    private GameObject? FindCameraStandIn()
    {
        GameObject? go = cameraStandIn;
        if (go is not null && go.activeInHierarchy && go.CompareTag(MainCameraTag)) return go;
        cameraStandIn = null;
        IReadOnlyList<GameObject> objects = Engine.Current.Lifecycle.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject candidate = objects[i];
            if (candidate.activeInHierarchy && candidate.CompareTag(MainCameraTag)) return cameraStandIn = candidate;
        }
        return null;
    }

    void IEngineSystem.OnShutdown()
    {
        Played = null;
        sources.Clear();
        listeners.Clear();
        cameraStandIn = null;
    }
}
