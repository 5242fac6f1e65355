namespace Slate;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, a transform and components. New objects are active and
/// belong to the active scene.
/// </summary>
public sealed class GameObject : Object
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> components = new(4);
    private bool activeSelfFlag = true;
    private int layerValue;
    private string tagValue = DefaultTag;

    internal bool survivesSceneLoad;
    internal bool heldForBuild;
    internal bool activeInHierarchyCache;
    internal int sceneGeneration;

    public Transform transform { get; }

    /// <summary>The template this object was built from, if any.</summary>
    public Template? template { get; internal set; }

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        Engine.Current.Lifecycle.OnCreated(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (Type t in componentTypes) AddComponent(t);
    }

    public bool activeSelf => activeSelfFlag;

    /// <summary>Active itself and every parent active.</summary>
    public bool activeInHierarchy => activeInHierarchyCache && !isDestroyed;

    public int layer
    {
        get => layerValue;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is a number from 0 to 31.");
            layerValue = value;
        }
    }

    public string tag
    {
        get => tagValue;
        set => tagValue = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    public bool CompareTag(string value) => string.Equals(tagValue, value, StringComparison.Ordinal);

    public GameObject gameObject => this;

    internal IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (isDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object {name}.");
        component.Attach(this);
        components.Add(component);
        component.OnAttached();
        Engine.Current.Lifecycle.OnComponentAdded(this, component);
        return component;
    }

    /// <summary>Attaches a field-for-field copy of a component from another object (for copying live objects).</summary>
    internal Component AttachClone(Component source) => AddComponent(source.CopyForClone());

    internal void RemoveComponentEntry(Component component) => components.Remove(component);

    /// <summary>The first component of type T (interfaces and base types match), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (Component c in components)
            if (c is T t && !c.isDestroyed) result.Add(t);
        return result.ToArray();
    }

    /// <summary>Depth-first search of this object and its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            T? found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (Component c in components)
            if (c is T t && !c.isDestroyed) result.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.CollectInChildren(result, includeInactive);
    }

    /// <summary>Switches the object on or off. Awake (first time) and OnEnable, or OnDisable, run inside this call.</summary>
    public void SetActive(bool value)
    {
        if (isDestroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        Engine.Current.Lifecycle.RefreshActivity(this);
    }

    /// <summary>Finds a live, active object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => Engine.Current.Lifecycle.FindByName(name);
}
