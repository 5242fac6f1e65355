using Slate.UI;

namespace HallPass.Core.Items;

/// <summary>Something the interact button acts on directly: items, notebooks, the emergency button.</summary>
public interface IInteractable
{
    /// <summary>The interact button's icon while this is targeted (none for the default icon).</summary>
    Sprite? InteractIcon { get; }

    /// <summary>Acts; the HUD passes none when it presses the button on a world object.</summary>
    void Interact(IItemInteractor? interactor);
}
