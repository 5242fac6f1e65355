namespace HallPass.Core.Items;

/// <summary>
/// Something the interact button acts on directly (a notebook, the emergency button, a lying item).
/// The player's controller finds it with its interact ray and hands it to the HUD.
/// </summary>
public interface IInteractable
{
    /// <summary>Acts; the HUD passes no interactor.</summary>
    void Interact(IItemInteractor? interactor);
}
