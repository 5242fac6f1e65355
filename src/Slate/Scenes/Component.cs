namespace Slate;

/// <summary>A part attached to a game object. Plain components have no callbacks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : Object
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");
    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    internal void Attach(GameObject go)
    {
        owner = go;
        name = go.name;
    }

    /// <summary>A shallow copy with the engine's own state reset, for copying a live object.</summary>
    internal Component CopyForClone()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.isDestroyed = false;
        copy.destroyPending = false;
        copy.ResetEngineState();
        return copy;
    }

    /// <summary>Clears engine bookkeeping on a fresh copy; parts with engine handles override it.</summary>
    internal virtual void ResetEngineState() { }

    /// <summary>Runs on a copy after its references were remapped; parts with engine handles rebuild them here.</summary>
    internal virtual void OnCloned(Component source) { }

    /// <summary>Runs once when the component is made, before any callback; used to set up engine parts.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Engine-internal teardown (after OnDestroy for behaviours).</summary>
    internal virtual void OnTornDown() { }

    /// <summary>Called when the owner's effective activity changes (for engine parts such as colliders).</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }
}
