using HallPass.Core.Items;

namespace HallPass.Core.Npc;

/// <summary>
/// Hands items used on this object's collider to a character elsewhere in its hierarchy: a body collider
/// sits on the character layer, while the item ray only finds colliders on the item-interactor layer.
/// </summary>
public sealed class InteractorRelay : Behaviour, IItemInteractor
{
    public IItemInteractor? target;

    public ItemIdentity AcceptType => target?.AcceptType ?? ItemIdentity.Nothing;

    public bool Interact(Item item) => target is not null && target.Interact(item);
}
