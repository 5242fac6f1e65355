using HallPass.Core.Items;
using HallPass.Core.Managers;

namespace HallPass.Core.Npc.ItemInteractors;

/// <summary>A vending machine: one coin buys its item. With no room in the inventory the coin is gone all the same.</summary>
public class VendingMachine : Behaviour, IItemInteractor
{
    public const string InteractEvent = "vending_machine_interact";
    public const float EventDelay = 0.1f;

    private static readonly Action LogUse = static () => ServiceManager.TryLog(InteractEvent);

    /// <summary>What one coin buys.</summary>
    public Item? sellingTtem;

    public ItemIdentity AcceptType => ItemIdentity.Coin;

    public bool Interact(Item item)
    {
        if (sellingTtem is not null) GameplayCore.LootItem(sellingTtem);
        else Log.Error(gameObject.name + ": a vending machine with nothing to sell took a coin");
        Commons.SetTimeout(this, LogUse, EventDelay);
        return true;
    }
}
