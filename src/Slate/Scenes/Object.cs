namespace Slate;

/// <summary>
/// Base of everything the engine owns: game objects and their components. An object is alive until
/// it is destroyed; destruction asked for during a frame takes effect at the frame's end, but the
/// object stops receiving callbacks at once. <see cref="ObjectExtensions.IsAlive"/> is the one
/// liveness test; a plain <c>== null</c> stays a reference test.
/// </summary>
public abstract class Object
{
    private string objectName = "";

    public string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>True once the object has been torn down at a frame end (or immediately).</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>True from the moment Destroy was asked for.</summary>
    internal bool destroyPending { get; set; }

    /// <summary>Destroys at the end of the current frame (a game object takes its children and components with it).</summary>
    public static void Destroy(Object? obj)
    {
        if (obj is null || obj.isDestroyed || obj.destroyPending) return;
        Engine.Current.Lifecycle.RequestDestroy(obj);
    }

    /// <summary>Destroys after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(Object? obj, float delay)
    {
        if (obj is null) return;
        if (delay <= 0f) { Destroy(obj); return; }
        Engine.Current.Lifecycle.RequestDelayedDestroy(obj, delay);
    }

    /// <summary>Tears the object down now, without waiting for the frame end.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.isDestroyed) return;
        Engine.Current.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its hierarchy) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        GameObject? go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null) return;
        go.transform.root.gameObject.survivesSceneLoad = true;
    }

    /// <summary>Builds a fresh hierarchy from a template.</summary>
    public static GameObject Instantiate(Template template) => template.Build(null, null);

    public static GameObject Instantiate(Template template, Transform? parent) => template.Build(parent, null);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        template.Build(null, (position, rotation));

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent) =>
        template.Build(parent, (position, rotation));

    /// <summary>Builds from a template and returns its root component of type T.</summary>
    public static T Instantiate<T>(Template<T> template) where T : Component => template.Build(null, null).GetComponent<T>()!;

    public static T Instantiate<T>(Template<T> template, Transform? parent) where T : Component =>
        template.Build(parent, null).GetComponent<T>()!;

    public static T Instantiate<T>(Template<T> template, Vector3 position, Quaternion rotation) where T : Component =>
        template.Build(null, (position, rotation)).GetComponent<T>()!;

    /// <summary>Copies a live object (or a component's object) with the state it has now.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Object
    {
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only game objects and components can be copied.", nameof(original)),
        };
        GameObject copy = ObjectCloner.Clone(source, parent);
        if (original is GameObject) return (T)(Object)copy;
        return (T)(Object)ObjectCloner.MatchingComponent(source, copy, (Component)(Object)original);
    }

    /// <summary>Every live component of type T in the loaded scenes; inactive ones only when asked.</summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.Lifecycle.FindComponents<T>(includeInactive);

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        T[] all = FindObjectsByType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class ObjectExtensions
{
    /// <summary>True for a non-null object that has not been destroyed (null-safe).</summary>
    public static bool IsAlive(this Object? obj) => obj is not null && !obj.isDestroyed;
}
