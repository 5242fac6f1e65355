namespace HallPass.Core.Items;

/// <summary>One item lying in the level.</summary>
public class ItemObject : Behaviour
{
    /// <summary>Where the model is placed; the object itself when not set.</summary>
    public Transform? container;

    public Item? Item { get; set; }

    /// <summary>Stores the item and builds its model under the container.</summary>
    public void Init(Item item)
    {
        Item = item;
        if (item.model is null) return;
        Object.Instantiate(item.model, container ?? transform);
    }
}
