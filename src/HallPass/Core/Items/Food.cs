namespace HallPass.Core.Items;

/// <summary>Food: running costs no stamina for a while.</summary>
public class Food : SelfInteractItem
{
    public const float FreeRunSeconds = 30f;

    public override ItemIdentity Id => ItemIdentity.Food;

    public override void SelfInteract() => ItemLinks.ChangeStatminaMultiplier(0f, FreeRunSeconds);
}
