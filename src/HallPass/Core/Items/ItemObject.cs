namespace HallPass.Core.Items;

/// <summary>One item lying in the level, registered in the run core's list until it is picked up.</summary>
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

    /// <summary>
    /// The first placed item, in placing order, strictly within <paramref name="sqrDistance"/> of
    /// <paramref name="position"/>; none when nothing is in reach. The player's pickup check hands it to
    /// <see cref="Managers.GameplayCore.Loot"/>, so a refused item ahead in the list blocks later ones.
    /// </summary>
    public static ItemObject? FirstInReach(Vector3 position, float sqrDistance)
    {
        foreach (ItemObject itemObject in Managers.GameplayCore.initedItemObject)
        {
            if (!itemObject.IsAlive()) continue;
            if (CommonMath.SqrDistance(itemObject.transform.position, position) < sqrDistance) return itemObject;
        }
        return null;
    }
}
