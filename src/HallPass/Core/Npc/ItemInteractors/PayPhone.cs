using HallPass.Core.Items;
using HallPass.Core.Managers;

namespace HallPass.Core.Npc.ItemInteractors;

/// <summary>The pay phone: a coin sets it ringing, and the chaser goes home to answer it.</summary>
public class PayPhone : Behaviour, IItemInteractor
{
    public const string InteractEvent = "phone_interact";
    public const float EventDelay = 0.1f;

    private static readonly Action LogUse = static () => ServiceManager.TryLog(InteractEvent);

    public ItemIdentity AcceptType => ItemIdentity.Coin;

    public bool Interact(Item item)
    {
        GameplayCore.IsPhoneRinging = true;
        Commons.SetTimeout(this, LogUse, EventDelay);
        return true;
    }
}
