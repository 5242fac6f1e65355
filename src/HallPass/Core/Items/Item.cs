namespace HallPass.Core.Items;

/// <summary>
/// An item definition (design data shared by reference). The item table stamps its identity; the
/// concrete kinds say what using it does.
/// </summary>
public abstract class Item
{
    private ItemIdentity id;

    /// <summary>The model shown where the item lies.</summary>
    public Template? model;
    public string itemName = "";

    public virtual ItemIdentity Id => id;

    public void Init(ItemIdentity Id) => id = Id;

    public override string ToString() => string.IsNullOrEmpty(itemName) ? GetType().Name : itemName;
}
