/*
 * Exercises MovingObject through a minimal subclass in a headless host: speed debuffs kept per
 * source and ended by timers, a lock owned by one holder, and the static registry of activated
 * objects. Debuffs divide the speed, and ending one gives back its own share. Timers run only as
 * the host is advanced, so the tests place each check just before or after a moment of interest.
 */
using Slate;
using HallPass.Core.Npc;
using Slate.Testing;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Npc;

public sealed class MovingObjectTests : IDisposable
{
    private readonly HeadlessHost host = GameIdentity.CreateHeadlessHost();

    /// <summary>
    /// Values of this enumeration are boxed when passed as a source, so sources have to be matched
    /// by equality and not by reference.
    /// </summary>
    private enum Source { Soda, Gum }

    /// <summary>
    /// Counts the lock hooks, so a test can see whether a call notified and not only what state it
    /// left.
    /// </summary>
    private sealed class Walker : MovingObject
    {
        public int locked;
        public int unlocked;

        public override Vector3 Position => transform.position;
        protected override void OnLocked() => locked++;
        protected override void OnUnlocked() => unlocked++;
    }

    public void Dispose()
    {
        // The registry is static and outlives the host; entries left here would upset the test
        // that compares the whole list.
        MovingObject.signedEntities.Clear();
        host.Dispose();
    }

    /// <summary>
    /// The default speed of 12 divides evenly by the factors in use: 12 / 3 = 4, 12 / 2 = 6, and
    /// both together give 2.
    /// </summary>
    private static Walker NewWalker(float speed = 12f)
    {
        var walker = new GameObject("walker").AddComponent<Walker>();
        walker.Speed = speed;
        return walker;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_sources_stack_and_cancel_in_either_order(bool cancelFirstAppliedFirst)
    {
        Walker w = NewWalker();
        // A plain object serves as a source just as well as an enumeration value.
        object gum = new();
        Assert.True(w.DebuffSpeed(3f, 10f, Source.Soda));
        Assert.True(w.DebuffSpeed(2f, 10f, gum));
        Assert.Equal(2f, w.Speed, 4);

        // From 2, ending the soda multiplies by 3 to give 6, while ending the gum multiplies by 2
        // to give 4; either way the second cancel returns to 12.
        if (cancelFirstAppliedFirst) { w.CancelDebuff(Source.Soda); Assert.Equal(6f, w.Speed, 4); w.CancelDebuff(gum); }
        else { w.CancelDebuff(gum); Assert.Equal(4f, w.Speed, 4); w.CancelDebuff(Source.Soda); }

        Assert.Equal(12f, w.Speed, 4);
        Assert.False(w.IsDebuffedBy(Source.Soda));
        Assert.False(w.IsDebuffedBy(gum));
    }

    [Fact]
    public void Same_source_twice_is_refused_and_the_first_timer_alone_restores()
    {
        Walker w = NewWalker();
        Assert.True(w.DebuffSpeed(3f, 1f, Source.Soda));
        host.Advance(0.5f);
        // A fresh box of the same enumeration value is the same source.
        Assert.False(w.DebuffSpeed(3f, 1f, (object)Source.Soda));
        Assert.Equal(4f, w.Speed, 4);

        // This reaches 0.95 seconds and the next advance 1.05, either side of the first timer's
        // end. Had the refused use restarted the timer, the debuff would last until 1.5.
        host.Advance(0.45f);
        Assert.True(w.IsDebuffedBy(Source.Soda), "the debuff ended before its duration");
        host.Advance(0.1f);
        Assert.False(w.IsDebuffedBy(Source.Soda), "the debuff did not end at the first use's time");
        Assert.Equal(12f, w.Speed, 4);
    }

    [Fact]
    public void Cancelled_debuff_timer_does_not_end_a_later_debuff_of_the_same_source()
    {
        Walker w = NewWalker();
        w.DebuffSpeed(3f, 1f, Source.Gum);
        host.Advance(0.5f);
        w.CancelDebuff(Source.Gum);
        w.DebuffSpeed(2f, 1f, Source.Gum);
        // Now at 1.2 seconds: the cancelled timer would have fired at 1.0, while the second debuff
        // runs from 0.5 to 1.5. The last advance, to 1.6, passes its end.
        host.Advance(0.7f);
        Assert.True(w.IsDebuffedBy(Source.Gum));
        Assert.Equal(6f, w.Speed, 4);
        host.Advance(0.4f);
        Assert.Equal(12f, w.Speed, 4);
    }

    [Fact]
    public void Purify_restores_every_source_and_ignores_unknown_ones()
    {
        Walker w = NewWalker();
        // With no debuffs, both calls must leave the speed untouched, hence the comparison without
        // rounding.
        w.PurifyDebuff();
        w.CancelDebuff(Source.Gum);
        Assert.Equal(12f, w.Speed);

        w.DebuffSpeed(3f, 5f, Source.Soda);
        w.DebuffSpeed(2f, 5f, Source.Gum);
        w.DebuffSpeed(4f, 5f, new object());
        w.PurifyDebuff();
        Assert.Equal(12f, w.Speed, 4);
        Assert.False(w.IsDebuffedBy(Source.Soda) || w.IsDebuffedBy(Source.Gum));
    }

    [Fact]
    public void Deactivated_walker_keeps_its_debuff_until_cancelled()
    {
        Walker w = NewWalker();
        w.DebuffSpeed(3f, 0.5f, Source.Soda);
        w.gameObject.SetActive(false);
        // Two seconds pass in all, one inactive and one active, against a duration of 0.5:
        // deactivation ends the timer for good, and reactivation does not start it again.
        host.Advance(1f);
        w.gameObject.SetActive(true);
        host.Advance(1f);
        Assert.True(w.IsDebuffedBy(Source.Soda));
        Assert.Equal(4f, w.Speed, 4);
        w.CancelDebuff(Source.Soda);
        Assert.Equal(12f, w.Speed, 4);
    }

    [Fact]
    public void Only_the_holder_unlocks()
    {
        Walker w = NewWalker();
        Transform holder = new GameObject("sweeper").transform;
        Transform other = new GameObject("bully").transform;

        w.TryUnLock(holder);
        // With no holder, a null argument must not count as a match for the empty lock and notify.
        w.TryUnLock(null);
        Assert.Equal(0, w.unlocked);

        w.Lock(holder);
        w.TryUnLock(other);
        w.TryUnLock(null);
        Assert.True(w.IsLocked, "a non-holder released the lock");
        Assert.Equal(0, w.unlocked);

        w.TryUnLock(holder);
        Assert.False(w.IsLocked);
        Assert.Null(w.LockToTarget);
        // One notification each: the refused unlocks did not run the hook.
        Assert.Equal((1, 1), (w.locked, w.unlocked));
    }

    [Fact]
    public void Relock_replaces_holder_and_force_unlock_always_notifies()
    {
        Walker w = NewWalker();
        w.ForceUnlock();
        Assert.Equal(1, w.unlocked);

        Transform first = new GameObject("a").transform;
        Transform second = new GameObject("b").transform;
        w.Lock(first);
        // The second lock takes over without an unlock in between, so the hook for locking runs
        // twice while the one for unlocking stays at its single forced call.
        w.Lock(second);
        Assert.Equal(2, w.locked);
        Assert.Same(second, w.LockToTarget);
        w.TryUnLock(first);
        Assert.True(w.IsLocked);
        w.ForceUnlock();
        Assert.False(w.IsLocked);
        Assert.Equal(2, w.unlocked);
    }

    [Fact]
    public void Destroyed_holder_counts_as_none()
    {
        Walker w = NewWalker();
        var holder = new GameObject("sweeper");
        w.Lock(holder.transform);
        Object.Destroy(holder);
        // Destruction takes effect with the step, so the lock is checked only after it.
        host.Step();
        Assert.False(w.IsLocked, "a destroyed holder still holds");
    }

    [Fact]
    public void Registry_fills_at_first_activation_and_empties_on_destroy()
    {
        var container = new GameObject("characters");
        // The container is switched off before the child joins it, so the walker is added without
        // being activated and stays out of the registry.
        container.SetActive(false);
        var child = new GameObject("npc");
        child.transform.SetParent(container.transform);
        Walker w = child.AddComponent<Walker>();
        Walker active = NewWalker();

        Assert.Equal(new MovingObject[] { active }, MovingObject.signedEntities);
        container.SetActive(true);
        Assert.Equal(new MovingObject[] { active, w }, MovingObject.signedEntities);
        container.SetActive(false);
        container.SetActive(true);
        // Switching off and on again neither removes the walker nor enters it twice.
        Assert.Equal(2, MovingObject.signedEntities.Count);

        Object.Destroy(container);
        host.Step();
        Assert.Equal(new MovingObject[] { active }, MovingObject.signedEntities);
    }
}
