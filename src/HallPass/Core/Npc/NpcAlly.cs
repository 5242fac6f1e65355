using HallPass.Core.Managers;

namespace HallPass.Core.Npc;

/// <summary>
/// A friend of the player: it patrols like any walker, but the chaser destroys it on contact. When the
/// chaser comes within <see cref="SqrAttackDistance"/> and can see it, the chaser stops to attack it (a
/// distraction that lasts the attack) and the ally's <see cref="OnDie"/> runs, once, until a subclass
/// brings it back by clearing <see cref="isDead"/>.
/// </summary>
public abstract class NpcAlly : NpcPatrol, IFixedUpdate
{
    /// <summary>Squared distance to the chaser under which it is attacked, if the chaser sees it.</summary>
    public const float SqrAttackDistance = 10f;

    /// <summary>The burst played when the chaser attacks it.</summary>
    public ParticleEffect? particleSystem;

    /// <summary>True once attacked: the rule ignores it until a subclass clears the flag.</summary>
    protected bool isDead;

    /// <summary>Whether the chaser has attacked it and nothing has brought it back yet.</summary>
    public bool IsDead => isDead;

    public void FixedUpdate()
    {
        if (isDead) return;
        Tarvel? chaser = Tarvel.Instance;
        if (chaser is null || !chaser.IsAlive() || !chaser.isActiveAndEnabled) return;
        Vector3 from = transform.position, to = chaser.transform.position;
        if (CommonMath.SqrDistance(from, to) >= SqrAttackDistance) return;
        if (Physics.Linecast(from, to, VisionMask)) return;
        chaser.Attack(transform);
        particleSystem?.Play();
        OnDie();
        isDead = true;
    }

    private static int VisionMask =>
        GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Content.Levels.Layers.npcVisionObstacleLayer;

    /// <summary>Allies do not react to being held.</summary>
    protected override void OnLocked() { }

    /// <summary>The chaser has attacked it; by default nothing more happens (it keeps patrolling).</summary>
    protected virtual void OnDie() { }
}
