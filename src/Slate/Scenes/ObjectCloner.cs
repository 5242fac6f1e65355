/*
 * Clones a live hierarchy in two passes inside one build scope. CopyTree first creates the objects
 * and component clones, recording each source part and its counterpart in a map; Remap then
 * redirects fields through that map. The second pass waits for the whole tree because a field may
 * point at a part copied later. MatchingComponent works afterwards on the two roots, finding a
 * component's counterpart by position.
 */
using System.Reflection;

namespace Slate;

/// <summary>
/// Copies a live hierarchy with its current state: objects, transforms and every component's fields.
/// Fields that point at objects inside the copied hierarchy are pointed at the copy's own parts; other
/// references are shared. Engine state (lifecycle flags, routines, engine handles) is not copied.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject source, Transform? parent)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot be mistaken
        // for another.
        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component source, Component copy)>();
        GameObject copy;
        using (Engine.Current.Lifecycle.BeginBuild())
        {
            copy = CopyTree(source, parent, map, pairs);
            foreach ((Component src, Component dst) in pairs) Remap(src, dst, map);
        }
        return copy;
    }

    /// <summary>
    /// Records sibling indices from the component up to the root, then replays them downward in the
    /// copy: for the root's first child's second child it pushes 1, then 0, and pops 0, then 1. The
    /// original must lie within sourceRoot, or the climb runs past the top and fails on a null
    /// parent.
    /// </summary>
    public static Component MatchingComponent(GameObject sourceRoot, GameObject copyRoot, Component original)
    {
        var path = new Stack<int>();
        for (Transform t = original.transform; !ReferenceEquals(t, sourceRoot.transform); t = t.parent!)
            path.Push(t.GetSiblingIndex());
        Transform target = copyRoot.transform;
        while (path.Count > 0) target = target.GetChild(path.Pop());
        int index = 0;
        foreach (Component c in original.gameObject.Components)
        {
            if (ReferenceEquals(c, original)) break;
            index++;
        }
        return target.gameObject.Components[index];
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<Object, Object> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.name) { tag = src.tag, layer = src.layer, template = src.template };
        map[src] = dst;
        map[src.transform] = dst.transform;
        // The local pose is copied below, so under a new parent the clone keeps its local
        // placement, not its world one.
        if (parent is not null) dst.transform.SetParent(parent, false);
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        if (!src.activeSelf) dst.SetActive(false);
        foreach (Component c in src.Components)
        {
            // The new object already has its own transform, mapped above.
            if (c is Transform || c.isDestroyed) continue;
            Component clone = dst.AttachClone(c);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        for (int i = 0; i < src.transform.childCount; i++)
            CopyTree(src.transform.GetChild(i).gameObject, dst.transform, map, pairs);
        return dst;
    }

    private static void Remap(Component src, Component dst, Dictionary<Object, Object> map)
    {
        foreach (FieldInfo f in GameFields(dst.GetType()))
        {
            // Read from the source because the map is keyed by source parts.
            object? value = f.GetValue(src);
            if (value is Object o && map.TryGetValue(o, out Object? mapped)) f.SetValue(dst, mapped);
        }
        // Runs with this component's fields already redirected, though components later in the
        // list may still await theirs.
        dst.OnCloned(src);
    }

    /// <summary>Instance fields declared below the engine's own base classes.</summary>
    private static FieldInfo[] GameFields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out FieldInfo[]? cached)) return cached;
            var fields = new List<FieldInfo>();
            // Walks level by level because reflection does not return a base class's private
            // fields when asked on the derived type.
            for (Type? t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return FieldCache[type] = fields.ToArray();
        }
    }
}
