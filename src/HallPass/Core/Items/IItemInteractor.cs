namespace HallPass.Core.Items;

/// <summary>A character or object that items can be used on.</summary>
public interface IItemInteractor
{
    /// <summary>The item kinds it accepts, as a mask.</summary>
    ItemIdentity AcceptType { get; }

    /// <summary>Takes the item; true when it had an effect.</summary>
    bool Interact(Item item);
}
