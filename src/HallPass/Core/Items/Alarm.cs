using Slate.Tweening;

namespace HallPass.Core.Items;

/// <summary>The alarm clock: thrown ahead of the player, where it rings.</summary>
public class Alarm : SelfInteractItem
{
    public const float ThrowReach = 3f;
    public const float ThrowHeight = 2f;

    /// <summary>The ringing clock placed by the throw.</summary>
    public Template? worldClock;

    /// <summary>Not while a portal is open.</summary>
    public override bool CanInteractBy(IItemInteractor? interactor) => !ItemLinks.IsPortalOpen();

    /// <summary>
    /// Lands at the first sight obstacle within reach along the view, or at full reach; the clock
    /// starts above the body and hops there in 1 s of scaled time.
    /// </summary>
    public override void SelfInteract()
    {
        Transform? body = ItemLinks.PlayerBody();
        if (worldClock is null || body is null)
        {
            Log.Error(this + ": cannot throw the clock (" + (worldClock is null ? "no clock template" : "no player") + ")");
            return;
        }
        GameObject clock = Object.Instantiate(worldClock);
        Vector3 from = body.position;
        Vector3 forward = ItemLinks.ViewForward();
        Vector3 landing = ItemLinks.Raycast(from, forward, ThrowReach, ItemLinks.SightObstacleMask()) ?? from + forward * ThrowReach;
        clock.transform.position = from + new Vector3(0f, ThrowHeight, 0f);
        clock.transform.DOJump(landing, 1f, 2, 1f);
    }
}
