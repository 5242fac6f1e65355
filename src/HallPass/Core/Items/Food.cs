/*
 * Using the item hands the player controller a zero stamina multiplier for a fixed time; without a
 * live player it only logs an error.
 */
using HallPass.Core.Controllers;

namespace HallPass.Core.Items;

/// <summary>Food: running costs no stamina for a while.</summary>
public class Food : SelfInteractItem
{
    public const float FreeRunSeconds = 30f;

    /// <summary>
    /// Fixed here, so whatever Init stamps is never read for food.
    /// </summary>
    public override ItemIdentity Id => ItemIdentity.Food;

    public override void SelfInteract()
    {
        if (PlayerController.Instance.IsAlive()) PlayerController.Instance!.ChangeStatminaMultiplier(0f, FreeRunSeconds);
        else Log.Error("No player in this scene to change the stamina multiplier");
    }
}
