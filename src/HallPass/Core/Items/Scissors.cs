using HallPass.Core.Managers;

namespace HallPass.Core.Items;

/// <summary>Scissors: free the player from the wheelchair's hug, else cut the jump rope.</summary>
public class Scissors : SelfInteractItem
{
    public override bool CanInteractBy(IItemInteractor? interactor) =>
        GameplayCore.PlaytimeTimes > 0 || ItemLinks.IsPlayerLocking() || CanInteractByInteractor(interactor);

    // Held and owing jumps at once: only the hug is dealt with. Neither: the unit is spent for nothing.
    public override void SelfInteract()
    {
        if (ItemLinks.IsPlayerLocking()) ItemLinks.ReleaseFromHug();
        else if (GameplayCore.PlaytimeTimes > 0) ItemLinks.CutTheRope();
    }
}
