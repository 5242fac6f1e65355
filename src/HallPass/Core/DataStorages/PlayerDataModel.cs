using HallPass.Core.Items;

namespace HallPass.Core.DataStorages;

/// <summary>The saved player record: coin balance and the items owned from the shop.</summary>
public class PlayerDataModel
{
    public int coin;
    public Dictionary<ItemIdentity, int> itemList = new();
}
