namespace HallPass.Core.Items;

/// <summary>Characters and objects that the player can use items on.</summary>
public interface IItemInteractor
{
    /// <summary>The item kinds it takes; an item fits when all of its bits are in the mask.</summary>
    ItemIdentity AcceptType { get; }

    /// <summary>Takes the item; true when it had an effect.</summary>
    bool Interact(Item item);
}
