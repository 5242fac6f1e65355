using System.Collections;

namespace HallPass.Core.Npc;

/// <summary>
/// Base of everything in the level that walks: the player's body, the chaser and the patrolling
/// characters. Keeps a process-wide registry of live walkers, a lock that lets another object drag this
/// one, and timed speed debuffs keyed by their source.
/// </summary>
public abstract class MovingObject : Behaviour
{
    /// <summary>Every live moving object in creation order; joined in Awake (first activation), left in OnDestroy.</summary>
    public static readonly List<MovingObject> signedEntities = new();

    protected float speed;

    /// <summary>The walking speed now (debuffs included); builders set a character's starting speed here.</summary>
    public float Speed
    {
        get => speed;
        internal set => speed = value;
    }

    /// <summary>
    /// Active debuffs by source. Keys use ordinary object equality, so a boxed enumeration value matches
    /// any other box of the same value (all soda cans are one source).
    /// </summary>
    private readonly Dictionary<object, (RoutineHandle timer, float divide)> debuffSourceMap = new();

    /// <summary>The transform holding this object; a destroyed holder counts as none (see <see cref="IsLocked"/>).</summary>
    public Transform? LockToTarget { get; private set; }

    public abstract Vector3 Position { get; }

    protected abstract void OnLocked();

    protected abstract void OnUnlocked();

    public bool IsLocked => LockToTarget.IsAlive();

    /// <summary>Subclasses that override this must call the base so the object joins the registry.</summary>
    protected override void Awake() => signedEntities.Add(this);

    /// <summary>Subclasses that override this must call the base so the object leaves the registry.</summary>
    protected override void OnDestroy() => signedEntities.Remove(this);

    /// <summary>Takes hold of this object; no check: a second lock replaces the holder and calls OnLocked again.</summary>
    public void Lock(Transform target)
    {
        LockToTarget = target;
        OnLocked();
    }

    /// <summary>Releases the lock only when asked by the current holder; anyone else is ignored.</summary>
    public void TryUnLock(Transform? target)
    {
        if (target is null || !ReferenceEquals(target, LockToTarget)) return;
        LockToTarget = null;
        OnUnlocked();
    }

    public void ForceUnlock()
    {
        LockToTarget = null;
        OnUnlocked();
    }

    public bool IsDebuffedBy(object? debuffSource) => debuffSource is not null && debuffSourceMap.ContainsKey(debuffSource);

    /// <summary>
    /// Divides speed by <paramref name="divide"/> for <paramref name="duration"/> seconds of scaled time.
    /// Refused (false, nothing changes) while the source already has a debuff running.
    /// </summary>
    public bool DebuffSpeed(float divide, float duration, object? debuffSource)
    {
        if (debuffSource is null || debuffSourceMap.ContainsKey(debuffSource)) return false;
        speed /= divide;
        // Tickets are kept for the next slow-down: a spitter's hits cost nothing once the first has been had.
        DebuffTicket ticket = spareTickets.Count > 0 ? spareTickets.Pop() : new DebuffTicket(this);
        ticket.source = debuffSource;
        // Runs on this object's scaled clock; stops for good if the object is deactivated, leaving the entry.
        ticket.timer = StartTimer(ticket.end, duration);
        debuffSourceMap[debuffSource] = (ticket.timer, divide);
        return true;
    }

    public void CancelDebuff(object? debuffSource)
    {
        if (debuffSource is null || !debuffSourceMap.Remove(debuffSource, out var entry)) return;
        speed *= entry.divide;
        entry.timer.Stop();
    }

    public void PurifyDebuff()
    {
        foreach (object source in debuffSourceMap.Keys.ToArray()) CancelDebuff(source);
    }

    private void EndDebuff(DebuffTicket ticket)
    {
        // Only the timer of the entry that is still stored restores its factor.
        if (ticket.source is not null && debuffSourceMap.TryGetValue(ticket.source, out var entry) && entry.timer == ticket.timer)
        {
            debuffSourceMap.Remove(ticket.source);
            speed *= entry.divide;
        }
        ticket.source = null;
        spareTickets.Push(ticket);
    }

    private readonly Stack<DebuffTicket> spareTickets = new();

    private sealed class DebuffTicket
    {
        public readonly Action end;
        public object? source;
        public RoutineHandle timer;

        public DebuffTicket(MovingObject owner)
        {
            end = () => owner.EndDebuff(this);
        }
    }
}
