using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Npc;

namespace HallPass.Core.Items;

/// <summary>Scissors: free the player from the wheelchair's hug, else cut the jump rope.</summary>
public class Scissors : SelfInteractItem
{
    public override bool CanInteractBy(IItemInteractor? interactor) =>
        GameplayCore.PlaytimeTimes > 0 || IsPlayerHeld || CanInteractByInteractor(interactor);

    private static bool IsPlayerHeld => PlayerController.Instance.IsAlive() && PlayerController.Instance!.IsLocking;

    // Held and owing jumps at once: only the hug is dealt with. Neither: the unit is spent for nothing.
    public override void SelfInteract()
    {
        if (IsPlayerHeld)
        {
            if (FirstPrize.Instance.IsAlive()) FirstPrize.Instance!.Rotate();
            else Log.Error("No wheelchair in this scene to let go of the player");
        }
        else if (GameplayCore.PlaytimeTimes > 0)
        {
            if (Playtime.Instance.IsAlive()) Playtime.Instance!.CutTheRope();
            else Log.Error("No jump rope in this scene to cut");
        }
    }
}
