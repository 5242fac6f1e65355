using Slate.UI;

namespace HallPass.Core.Items;

/// <summary>
/// An item definition (design data shared by reference). The item table stamps its identity; the
/// concrete kinds say what using it does.
/// </summary>
public abstract class Item : IInteractable
{
    private Sprite? icon;

    /// <summary>The model shown where the item lies; also the soda thrown at a character.</summary>
    public Template? model;
    /// <summary>Sent with the use and purchase analytics events: plain ASCII, no spaces.</summary>
    public string itemName = "";
    /// <summary>The name players read (shop, item row, notices); <see cref="itemName"/> when left empty.</summary>
    public string displayName = "";
    /// <summary>Shown in the shop.</summary>
    public string itemDesscription = "";
    /// <summary>Shown on the HUD while the item's slot is focused.</summary>
    public string itemShortDesscription = "";
    /// <summary>Shop price in coins.</summary>
    public int price;
    /// <summary>Played by the HUD when the item is used.</summary>
    public AudioClip? interactSound;

    private ItemIdentity id;
    private string? rowText;
    private string? pickupText;

    public string DisplayName => displayName.Length > 0 ? displayName : itemName;

    /// <summary>The item row's line while the item is focused: its name, then the short description.</summary>
    public string RowText => rowText ??= "<color=#FFD140>" + DisplayName + "</color>   " + itemShortDesscription;

    /// <summary>The notice when the item is picked up.</summary>
    public string PickupText => pickupText ??= DisplayName + " picked up";

    public Sprite? InteractIcon => icon;

    public virtual ItemIdentity Id => id;

    /// <summary>What using the item does; <paramref name="interactor"/> is what the player faces, or none.</summary>
    public abstract void Interact(IItemInteractor? interactor);

    /// <summary>Whether the item can be used now, with this interactor or none.</summary>
    public virtual bool CanInteractBy(IItemInteractor? interactor) => CanInteractByInteractor(interactor);

    public void Init(ItemIdentity Id) => id = Id;

    /// <summary>Sets the picture, for the content builders that draw icons.</summary>
    public void SetIcon(Sprite? sprite) => icon = sprite;

    /// <summary>True when there is an interactor and it accepts every bit of this item's kind.</summary>
    public bool CanInteractByInteractor(IItemInteractor? interactor) =>
        interactor is not null && (Id & ~interactor.AcceptType) == 0;

    public override string ToString() => string.IsNullOrEmpty(itemName) ? GetType().Name : itemName;
}
