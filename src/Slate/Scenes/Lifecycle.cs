/*
 * Turns changes in the state of live objects into component callbacks. Reparenting, SetActive and
 * the end of a build lead to RefreshActivity and Apply, which update the cached activity, run
 * Awake, OnEnable or OnDisable, and go on to the children. Enabling a behaviour puts it in the
 * SlotLists and queues it for RunStarts; ReadyForFrame keeps walks from visiting it until it has
 * started. RequestDestroy marks and unlists its target at once, and FlushDestroys runs the final
 * callbacks later. Callbacks can re-enter this code, so flags such as awoken and onEnableCalled
 * change before the callback they guard.
 */
namespace Slate;

/// <summary>
/// Keeps every live object of one engine and drives the component callbacks: Awake and OnEnable
/// inside SetActive, Start deferred to the frame's start phases, per-frame lists for the opt-in
/// interfaces, and destruction at the frame end.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine engine;
    private readonly List<GameObject> objects = new(256);
    /// <summary>
    /// Behaviours enabled but not yet started. One that is disabled again stays here until
    /// RunStarts drops it; queuedForStart prevents a second entry.
    /// </summary>
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<Object> destroyQueue = new(16);
    /// <summary>
    /// The time is absolute, on the scale of Clock.TimeExact. The list is unsorted, so
    /// ProcessDelayedDestroys scans all of it.
    /// </summary>
    private readonly List<(Object target, double at)> delayedDestroys = new();
    /// <summary>
    /// Objects made inside the open build scopes, in creation order, with heldForBuild set until
    /// EndBuild releases them.
    /// </summary>
    private readonly List<GameObject> pendingAwake = new();
    private int buildDepth;

    internal readonly SlotList<IUpdate> Updaters = new();
    internal readonly SlotList<ILateUpdate> LateUpdaters = new();
    internal readonly SlotList<IFixedUpdate> FixedUpdaters = new();

    internal Lifecycle(Engine engine) => this.engine = engine;

    public int ObjectCount => objects.Count;

    internal IReadOnlyList<GameObject> Objects => objects;

    // ---- building -------------------------------------------------------------------------------

    /// <summary>
    /// While a build scope is open, new objects and components get no callbacks; when the outermost
    /// scope closes, every object built in it that is active gets Awake and OnEnable, in creation order.
    /// This is how templates and scenes set their fields before Awake runs.
    /// </summary>
    public BuildScope BeginBuild()
    {
        // Scopes nest by counting: with two open, closing the inner one takes the depth from 2 to
        // 1 and releases nothing.
        buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Copied and cleared first, because Awake or OnEnable may open a build of its own, which
        // fills and empties pendingAwake while this batch is still being activated.
        GameObject[] batch = pendingAwake.ToArray();
        pendingAwake.Clear();
        // The whole batch is released before any callback runs. RefreshActivity ignores held
        // objects, so an Awake that switched a later object of the batch on or off would otherwise
        // have no effect.
        foreach (GameObject go in batch) go.heldForBuild = false;
        // In creation order: a parent made before its children activates them as it goes, in child order.
        foreach (GameObject go in batch)
            if (!go.isDestroyed) RefreshActivity(go);
    }

    /// <summary>
    /// Dispose lowers the shared depth each time it is called, so a scope must be disposed exactly
    /// once; copies of the struct count as the same scope.
    /// </summary>
    public readonly struct BuildScope : IDisposable
    {
        private readonly Lifecycle owner;
        internal BuildScope(Lifecycle owner) => this.owner = owner;
        public void Dispose() => owner.EndBuild();
    }

    internal bool Building => buildDepth > 0;

    /// <summary>
    /// Called from the GameObject constructor, when the transform is the sole component, so the
    /// activity flag can be set directly without running callbacks.
    /// </summary>
    internal void OnCreated(GameObject go)
    {
        go.sceneGeneration = engine.Scenes.Generation;
        objects.Add(go);
        if (buildDepth > 0)
        {
            go.heldForBuild = true;
            pendingAwake.Add(go);
            // Kept inactive so that EndBuild sees a change from inactive to active; Apply runs
            // callbacks only on such a change.
            go.activeInHierarchyCache = false;
        }
        else
        {
            go.activeInHierarchyCache = go.activeSelf;
        }
    }

    /// <summary>
    /// On a held or inactive object the component just waits: Apply activates it with the others
    /// once the object becomes active.
    /// </summary>
    internal void OnComponentAdded(GameObject go, Component component)
    {
        if (go.heldForBuild) return;
        if (!go.activeInHierarchyCache) return;
        component.OnHierarchyActiveChanged(true);
        if (component is Behaviour b) ActivateBehaviour(b);
    }

    internal void OnReparented(GameObject go)
    {
        if (go.heldForBuild) return;
        RefreshActivity(go);
    }

    // ---- activity -------------------------------------------------------------------------------

    internal void RefreshActivity(GameObject go)
    {
        // EndBuild calls this again for held objects, so changes made during a build are picked up
        // then.
        if (go.heldForBuild) return;
        Transform? parent = go.transform.parent;
        bool parentActive = parent is null || parent.gameObject.activeInHierarchyCache;
        // Combines the parent's cached result with the object's own switch. An object with
        // activeSelf true under an inactive parent stays inactive, and one awaiting destruction
        // cannot be activated again.
        Apply(go, parentActive && go.activeSelf && !go.destroyPending);
    }

    private void Apply(GameObject go, bool active)
    {
        if (go.isDestroyed) return;
        bool wasActive = go.activeInHierarchyCache;
        if (wasActive != active)
        {
            // Set before the callbacks, so they read the new state, and a SetActive made inside
            // one is compared with it.
            go.activeInHierarchyCache = active;
            IReadOnlyList<Component> comps = go.Components;
            if (active)
            {
                // Walked by index with the count read afresh, because a callback may add
                // components, and a foreach would throw when the list changed.
                for (int i = 0; i < comps.Count; i++)
                {
                    if (!go.activeInHierarchyCache) break; // a callback switched it off again
                    Component c = comps[i];
                    if (c.isDestroyed || c.destroyPending) continue;
                    // Engine parts are told before Awake and OnEnable here, and after OnDisable on
                    // the way down, so they are switched on while those callbacks run.
                    c.OnHierarchyActiveChanged(true);
                    if (c is Behaviour b) ActivateBehaviour(b);
                }
            }
            else
            {
                engine.Routines.StopAllOn(go);
                for (int i = 0; i < comps.Count; i++)
                {
                    Component c = comps[i];
                    if (c.isDestroyed) continue;
                    if (c is Behaviour b) DeactivateBehaviour(b);
                    c.OnHierarchyActiveChanged(false);
                }
            }
        }
        // Runs even if this object's own state did not change. The cached flag is read again for
        // each child, so if a callback switched the object off, its children are not activated; a
        // child already in the right state is skipped with its subtree.
        IReadOnlyList<Transform> children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            bool childActive = go.activeInHierarchyCache && child.activeSelf && !child.destroyPending;
            if (child.activeInHierarchyCache != childActive) Apply(child, childActive);
        }
    }

    private void ActivateBehaviour(Behaviour b)
    {
        if (!b.awoken)
        {
            // Set before the call, so Awake runs once even if it throws or toggles its own object.
            // It runs for a disabled behaviour too; enabled matters just for OnEnable.
            b.awoken = true;
            Guard(b, "Awake", static x => x.InvokeAwake());
            // Awake may have destroyed the behaviour or switched its object off, in which case
            // OnEnable must not follow.
            if (b.isDestroyed || b.destroyPending || !b.gameObject.activeInHierarchyCache) return;
        }
        // The onEnableCalled test covers an Awake that set enabled to false and then true, which
        // has already run OnEnable through OnEnabledChanged.
        if (b.enabled && !b.onEnableCalled) EnableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        // Flag, lists and start queue are all set before OnEnable runs. If OnEnable disables the
        // behaviour, DeactivateBehaviour then finds complete state to undo; listing it afterwards
        // would leave a disabled behaviour in the lists.
        b.onEnableCalled = true;
        if (b is IUpdate u) Updaters.Add(u, ref b.updateSlot);
        if (b is ILateUpdate l) LateUpdaters.Add(l, ref b.lateUpdateSlot);
        if (b is IFixedUpdate f) FixedUpdaters.Add(f, ref b.fixedUpdateSlot);
        // Start runs once in a behaviour's life, so enabling it again after that does not queue
        // it.
        if (!b.started && !b.queuedForStart)
        {
            b.queuedForStart = true;
            startQueue.Add(b);
        }
        Guard(b, "OnEnable", static x => x.InvokeOnEnable());
    }

    private void DeactivateBehaviour(Behaviour b)
    {
        // Pairs OnDisable with an earlier OnEnable: a behaviour that was never enabled gets
        // neither.
        if (!b.onEnableCalled) return;
        b.onEnableCalled = false;
        Updaters.Remove(ref b.updateSlot);
        LateUpdaters.Remove(ref b.lateUpdateSlot);
        FixedUpdaters.Remove(ref b.fixedUpdateSlot);
        Guard(b, "OnDisable", static x => x.InvokeOnDisable());
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        // On an inactive object the changed flag is enough, since ActivateBehaviour reads it at
        // the next activation.
        if (!b.gameObject.activeInHierarchyCache) return;
        if (b.enabled)
        {
            // Not yet awoken on an active object happens when one component's callback enables a
            // sibling that the loop in Apply has not reached; Awake must still come first.
            if (!b.awoken) ActivateBehaviour(b);
            else if (!b.onEnableCalled) EnableBehaviour(b);
        }
        else DeactivateBehaviour(b);
    }

    // ---- start ----------------------------------------------------------------------------------

    /// <summary>Runs Start for every enabled, active behaviour that has not started; ones queued meanwhile wait for the next start phase.</summary>
    internal void RunStarts()
    {
        int count = startQueue.Count;
        if (count == 0) return;
        // The rented array may be longer than asked for, so the loop runs to count and not to the
        // array's length.
        Behaviour[] batch = System.Buffers.ArrayPool<Behaviour>.Shared.Rent(count);
        startQueue.CopyTo(0, batch, 0, count);
        // Emptied before any Start runs. If three are queued and the first Start enables a fourth,
        // that one stays alone in the queue for the next phase.
        startQueue.RemoveRange(0, count);
        for (int i = 0; i < count; i++)
        {
            Behaviour b = batch[i];
            // Cleared so that the pooled array does not keep the behaviour alive after it is
            // returned.
            batch[i] = null!;
            if (b.isDestroyed || b.destroyPending) { b.queuedForStart = false; continue; }
            if (!b.isActiveAndEnabled)
            {
                // Switched off again before its first frame: it starts when it is next enabled.
                b.queuedForStart = false;
                continue;
            }
            b.queuedForStart = false;
            // Set before the call, so a Start that throws is logged but not repeated, and the
            // behaviour still gets its per-frame calls.
            b.started = true;
            Guard(b, "Start", static x => x.InvokeStart());
        }
        System.Buffers.ArrayPool<Behaviour>.Shared.Return(batch);
    }

    /// <summary>
    /// The test made by SlotList.Walk. A behaviour is listed from OnEnable on, but its per-frame
    /// calls begin after Start; onEnableCalled stands for both enabled and active.
    /// </summary>
    internal static bool ReadyForFrame(Behaviour b) => b.started && b.onEnableCalled && !b.destroyPending;

    // ---- destruction ----------------------------------------------------------------------------

    internal void RequestDestroy(Object obj)
    {
        // Marking at once stops routines and per-frame calls and hides the target from look-ups,
        // while OnDisable and OnDestroy wait for the flush. Asking twice is harmless, because
        // DestroyNow skips what is already destroyed.
        MarkPending(obj);
        destroyQueue.Add(obj);
    }

    internal void RequestDelayedDestroy(Object obj, float delay) =>
        delayedDestroys.Add((obj, engine.Clock.TimeExact + delay));

    /// <summary>
    /// Leaves onEnableCalled as it is, so that the teardown still knows to run OnDisable. It can
    /// run again on the same target, since Remove ignores a slot of -1.
    /// </summary>
    private void MarkPending(Object obj)
    {
        obj.destroyPending = true;
        switch (obj)
        {
            case GameObject go:
                engine.Routines.StopAllOn(go);
                IReadOnlyList<Component> components = go.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    Component c = components[i];
                    c.destroyPending = true;
                    if (c is Behaviour b) Unlist(b);
                }
                IReadOnlyList<Transform> children = go.transform.Children;
                for (int i = 0; i < children.Count; i++) MarkPending(children[i].gameObject);
                break;
            case Behaviour b:
                engine.Routines.StopAll(b);
                Unlist(b);
                break;
        }
    }

    private void Unlist(Behaviour b)
    {
        Updaters.Remove(ref b.updateSlot);
        LateUpdaters.Remove(ref b.lateUpdateSlot);
        FixedUpdaters.Remove(ref b.fixedUpdateSlot);
    }

    internal void ProcessDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        double now = engine.Clock.TimeExact;
        // Backwards, so that RemoveAt shifts only entries already checked.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            // The epsilon lets an entry that rounding puts just after now count as due, instead of
            // waiting another frame.
            if (delayedDestroys[i].at > now + Clock.WaitEpsilon) continue;
            Object target = delayedDestroys[i].target;
            delayedDestroys.RemoveAt(i);
            Object.Destroy(target);
        }
    }

    /// <summary>Frame end: tears down everything whose destruction was asked for this frame.</summary>
    internal void FlushDestroys()
    {
        if (destroyQueue.Count == 0) return;
        // OnDisable and OnDestroy may ask for more destruction. Those requests land in the emptied
        // queue and are handled in the same flush.
        while (destroyQueue.Count > 0)
        {
            Object[] batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (Object obj in batch) DestroyNow(obj);
        }
        objects.RemoveAll(static o => o.isDestroyed);
    }

    internal void DestroyNow(Object obj)
    {
        if (obj.isDestroyed) return;
        switch (obj)
        {
            case GameObject go: TearDown(go); break;
            // A transform is also a Component, so this case must come first. Destroying it takes
            // down its whole object.
            case Transform t: TearDown(t.gameObject); break;
            case Component c: TearDownComponent(c); break;
        }
    }

    private void TearDown(GameObject go)
    {
        if (go.isDestroyed) return;
        // Needed for callers that did not go through RequestDestroy, such as DestroySceneObjects.
        MarkPending(go);
        // Children first, last to first, then the object itself.
        IReadOnlyList<Transform> children = go.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) TearDown(children[i].gameObject);
        IReadOnlyList<Component> comps = go.Components;
        // The transform is the first component of an object, so in this order it is torn down
        // last, after the parts that may still use it.
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            Component c = comps[i];
            if (c.isDestroyed) continue;
            if (c is Behaviour b)
            {
                if (b.onEnableCalled) { b.onEnableCalled = false; Guard(b, "OnDisable", static x => x.InvokeOnDisable()); }
                // A behaviour whose object was never active has not been awoken and gets no
                // OnDestroy.
                if (b.awoken) Guard(b, "OnDestroy", static x => x.InvokeOnDestroy());
            }
            if (go.activeInHierarchyCache) c.OnHierarchyActiveChanged(false);
            c.OnTornDown();
            c.isDestroyed = true;
        }
        // Cleared after the loop, because the loop reads it to decide whether to tell each
        // component that activity ended.
        go.activeInHierarchyCache = false;
        go.transform.DetachFromParentForTeardown();
        go.isDestroyed = true;
    }

    private void TearDownComponent(Component c)
    {
        MarkPending(c);
        if (c is Behaviour b)
        {
            if (b.onEnableCalled) { b.onEnableCalled = false; Guard(b, "OnDisable", static x => x.InvokeOnDisable()); }
            if (b.awoken) Guard(b, "OnDestroy", static x => x.InvokeOnDestroy());
        }
        if (c.gameObject.activeInHierarchyCache) c.OnHierarchyActiveChanged(false);
        c.OnTornDown();
        c.isDestroyed = true;
        // Unlike TearDown, this leaves a living object behind, so the entry is removed to keep it
        // out of later walks over the components.
        c.gameObject.RemoveComponentEntry(c);
    }

    /// <summary>Scene switch: destroys every object not marked to survive.</summary>
    internal void DestroySceneObjects()
    {
        // Walks a copy, because callbacks may create objects. Those are not in the copy and
        // outlive this pass.
        foreach (GameObject go in objects.ToArray())
        {
            // Children go down with their root, so survivesSceneLoad counts on the root and is not
            // read on a child.
            if (go.isDestroyed || go.transform.parent is not null) continue;
            if (go.survivesSceneLoad) continue;
            TearDown(go);
        }
        objects.RemoveAll(o => o.isDestroyed);
        startQueue.RemoveAll(b => b.isDestroyed);
        delayedDestroys.RemoveAll(d => d.target.isDestroyed || d.target.destroyPending);
    }

    // ---- look-ups -------------------------------------------------------------------------------

    internal T[] FindComponents<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        foreach (GameObject go in objects)
        {
            if (go.isDestroyed || go.destroyPending) continue;
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (Component c in go.Components)
                if (c is T t && !c.isDestroyed && !c.destroyPending) result.Add(t);
        }
        return result.ToArray();
    }

    internal GameObject? FindByName(string name)
    {
        // With several matches the one created first wins. Objects marked for destruction are
        // skipped even before the flush.
        foreach (GameObject go in objects)
            if (!go.isDestroyed && !go.destroyPending && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    // ---- errors ---------------------------------------------------------------------------------

    /// <summary>A callback that throws is logged with its object's name; the frame goes on.</summary>
    // Callbacks come as static lambdas over the behaviour: a method group bound to the behaviour would
    // allocate a delegate at every enable and disable (lamps are switched every frame).
    internal static void Guard(Behaviour b, string callback, Action<Behaviour> action)
    {
        try { action(b); }
        catch (Exception e) { Log.Exception(e, $"{callback} of {b.GetType().Name} on {b.gameObject.name}"); }
    }
}

/// <summary>
/// A list that can be added to and removed from while it is walked: removal leaves a hole that is
/// compacted after the walk, so nothing is visited twice or skipped. Allocation-free in steady state.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    /// <summary>
    /// Entries lie in the order they were added, with null for a removed one. The owners array runs
    /// parallel to it, and both must be changed together.
    /// </summary>
    private T?[] items = new T?[64];
    /// <summary>
    /// The end of the used range, holes included; the public Count subtracts them.
    /// </summary>
    private int count;
    private int holes;
    /// <summary>
    /// Counts walks in progress, so that a walk started inside another does not compact the array
    /// under the outer one.
    /// </summary>
    private int walking;
    private Behaviour?[] owners = new Behaviour?[64];

    public int Count => count - holes;

    public void Add(T item, ref int slot)
    {
        // The slot is a field on the caller's behaviour: -1 means not listed, anything else is its
        // index here. Adding twice therefore does nothing.
        if (slot >= 0) return;
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref owners, count * 2);
        }
        items[count] = item;
        owners[count] = item as Behaviour;
        slot = count++;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        owners[slot] = null;
        slot = -1;
        holes++;
        // Outside a walk the hole is closed right away; during one, indexes must stay put until
        // Walk ends.
        if (walking == 0) Compact();
    }

    /// <summary>Calls <paramref name="visit"/> for each item present when the walk began and still present.</summary>
    public void Walk(Action<T> visit, IAllocationProbe? probe = null, string phase = "")
    {
        walking++;
        // Fixed at the start: items added by a visit land at or beyond this index and wait for the
        // next walk.
        int end = count;
        try
        {
            for (int i = 0; i < end; i++)
            {
                T? item = items[i];
                if (item is null) continue;
                Behaviour? b = owners[i];
                if (b is not null && !Lifecycle.ReadyForFrame(b)) continue;
                AllocationMeter.Mark before = AllocationMeter.Begin(probe);
                // Caught per item, so one failing behaviour does not keep the rest from being
                // visited.
                try { visit(item); }
                catch (Exception e) { Log.Exception(e, $"{item.GetType().Name} on {(b is null ? "?" : b.gameObject.name)}"); }
                AllocationMeter.End(probe, before, phase, item.GetType());
            }
        }
        finally
        {
            walking--;
            if (walking == 0 && holes > 0) Compact();
        }
    }

    /// <summary>
    /// Closes holes and keeps the order. With A, a hole and C, C moves from index 2 to 1, its
    /// behaviour's slot becomes 1 and count drops from 3 to 2.
    /// </summary>
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            T? item = items[read];
            if (item is null) continue;
            if (write != read)
            {
                items[write] = item;
                owners[write] = owners[read];
                items[read] = null;
                owners[read] = null;
                // The stored slot must follow the move, or a later Remove would blank another
                // behaviour's entry.
                SetSlot(owners[write], item, write);
            }
            write++;
        }
        for (int i = write; i < count; i++) { items[i] = null; owners[i] = null; }
        count = write;
        holes = 0;
    }

    private static void SetSlot(Behaviour? owner, T item, int slot)
    {
        if (owner is null) return;
        // A behaviour can sit in several lists at different indexes, so the interface type picks
        // which of its slots to update. A new per-frame interface needs a branch here.
        if (typeof(T) == typeof(IUpdate)) owner.updateSlot = slot;
        else if (typeof(T) == typeof(ILateUpdate)) owner.lateUpdateSlot = slot;
        else if (typeof(T) == typeof(IFixedUpdate)) owner.fixedUpdateSlot = slot;
    }
}
