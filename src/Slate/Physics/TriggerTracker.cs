namespace Slate;

/// <summary>
/// Finds trigger overlaps after each physics step and turns them into Enter / Stay / Exit calls. A
/// pair needs at least one trigger, layers that collide, two different objects (and bodies), and at
/// least one side that can move: on a rigid body or moved by its transform since its first frame (two
/// pieces of level geometry never report each other). Every event of a step is collected first and
/// delivered afterwards, so callbacks that move, switch off or destroy things do not disturb the scan.
/// </summary>
internal sealed class TriggerTracker
{
    private enum Kind : byte { Enter, Stay, Exit }

    private sealed class Pair
    {
        public Collider a = null!;
        public Collider b = null!;
        public long key;
        public int seenStep;
        public bool entered;
    }

    private readonly record struct Event(Kind kind, Collider a, Collider b);

    // Sized for a busy level up front: growing while a crowd walks through doors would be garbage mid-play.
    private readonly Dictionary<long, Pair> byKey = new(256);
    private readonly List<Pair> pairs = new(256);
    private readonly Stack<Pair> pool = new(256);
    private readonly List<Event> events = new(512);
    private readonly List<ITriggerListener> listeners = new(16);

    public void Step(PhysicsWorld world, int step)
    {
        Scan(world, step);

        events.Clear();
        int write = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            Pair p = pairs[i];
            if (p.seenStep == step)
            {
                events.Add(new Event(p.entered ? Kind.Stay : Kind.Enter, p.a, p.b));
                p.entered = true;
                pairs[write++] = p;
            }
            else
            {
                events.Add(new Event(Kind.Exit, p.a, p.b));
                byKey.Remove(p.key);
                p.a = p.b = null!;
                pool.Push(p);
            }
        }
        pairs.RemoveRange(write, pairs.Count - write);

        foreach (Event e in events)
        {
            Deliver(e.kind, e.a, e.b);
            Deliver(e.kind, e.b, e.a);
        }
        events.Clear();
    }

    private void Scan(PhysicsWorld world, int step)
    {
        IReadOnlyList<Collider> mobile = world.Mobile;
        for (int m = 0; m < mobile.Count; m++)
        {
            Collider mover = mobile[m];
            if (!mover.Participates) continue;
            world.GatherCandidates(mover.geometry.min, mover.geometry.max);
            List<Collider> candidates = world.Candidates;
            for (int k = 0; k < candidates.Count; k++)
            {
                Collider other = candidates[k];
                // Two moving colliders meet twice; the one earlier in the list handles the pair.
                if (other.IsMobile && other.mobileSlot <= m) continue;
                if (!mover.isTrigger && !other.isTrigger) continue;
                if (!other.Participates || !CanPair(world, mover, other)) continue;
                if (!ShapeGeometry.Overlap(mover.geometry, other.geometry)) continue;
                Touch(mover, other, step);
            }
            candidates.Clear();
        }
    }

    private static bool CanPair(PhysicsWorld world, Collider a, Collider b)
    {
        GameObject ga = a.gameObject, gb = b.gameObject;
        if (ReferenceEquals(ga, gb)) return false;
        if (a.rigidbodyCache is not null && ReferenceEquals(a.rigidbodyCache, b.rigidbodyCache)) return false;
        return world.LayersCollide(ga.layer, gb.layer);
    }

    private void Touch(Collider x, Collider y, int step)
    {
        (Collider a, Collider b) = x.id < y.id ? (x, y) : (y, x);
        long key = ((long)a.id << 32) | (uint)b.id;
        if (!byKey.TryGetValue(key, out Pair? p))
        {
            p = pool.Count > 0 ? pool.Pop() : new Pair();
            p.a = a;
            p.b = b;
            p.key = key;
            p.entered = false;
            byKey.Add(key, p);
            pairs.Add(p);
        }
        p.seenStep = step;
    }

    /// <summary>Tells the listeners on <paramref name="self"/>'s object (and its body's object) about <paramref name="other"/>.</summary>
    private void Deliver(Kind kind, Collider self, Collider other)
    {
        if (self.isDestroyed) return;
        GameObject go = self.gameObject;
        Collect(go);
        Rigidbody? rb = self.rigidbodyCache;
        if (rb is not null && !rb.isDestroyed && !ReferenceEquals(rb.gameObject, go)) Collect(rb.gameObject);
        IAllocationProbe? probe = listeners.Count > 0 && Engine.IsRunning ? Engine.Current.AllocationProbe : null;
        for (int i = 0; i < listeners.Count; i++)
        {
            ITriggerListener listener = listeners[i];
            var behaviour = (Behaviour)listener;
            if (!behaviour.isActiveAndEnabled) continue;
            AllocationMeter.Mark before = AllocationMeter.Begin(probe);
            try
            {
                switch (kind)
                {
                    case Kind.Enter: listener.OnTriggerEnter(other); break;
                    case Kind.Stay: listener.OnTriggerStay(other); break;
                    default: listener.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"OnTrigger{kind} of {behaviour.GetType().Name} on {behaviour.gameObject.name}");
            }
            AllocationMeter.End(probe, before, "trigger", behaviour.GetType());
        }
        listeners.Clear();
    }

    private void Collect(GameObject go)
    {
        if (go.isDestroyed || !go.activeInHierarchy) return;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour and ITriggerListener l && !components[i].isDestroyed) listeners.Add(l);
    }

    public void Clear()
    {
        byKey.Clear();
        pairs.Clear();
        events.Clear();
        listeners.Clear();
    }
}
