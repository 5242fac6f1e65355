namespace HallPass.Core.Items;

/// <summary>An item that only ever goes to an interactor.</summary>
public class AnyItem : Item
{
    public override void Interact(IItemInteractor? interactor) => interactor?.Interact(this);
}
