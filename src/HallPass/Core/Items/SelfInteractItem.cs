namespace HallPass.Core.Items;

/// <summary>
/// An item with an effect of its own: an interactor that accepts it gets it first; when there is none,
/// it does not accept it or it refuses, the item's own effect happens.
/// </summary>
public abstract class SelfInteractItem : Item
{
    public override bool CanInteractBy(IItemInteractor? interactor) => true;

    public override void Interact(IItemInteractor? interactor)
    {
        if (CanInteractByInteractor(interactor) && interactor!.Interact(this)) return;
        SelfInteract();
    }

    /// <summary>The item's own effect.</summary>
    public abstract void SelfInteract();
}
