using HallPass.Core.Items;

namespace HallPass.Core.DataStorages;

/// <summary>
/// The player's coin balance and owned items. Loaded the first time it is read, kept in memory for
/// the whole process, saved after every change.
/// </summary>
public static class PlayerData
{
    public const string FOLDER_KEY = "Save/";
    public const string FILE_KEY = "PlayerData";

    /// <summary>The loaded record; none until first used.</summary>
    public static PlayerDataModel? _data;

    public static PlayerDataModel Data
    {
        get
        {
            if (_data is null) Load();
            return _data!;
        }
    }

    public static void Load()
    {
        PlayerDataModel? loaded = DataManager.Load<PlayerDataModel?>(FILE_KEY, FOLDER_KEY, new PlayerDataModel());
        loaded ??= new PlayerDataModel();
        loaded.itemList ??= new Dictionary<ItemIdentity, int>();
        _data = loaded;
    }

    public static void Save() => DataManager.Save(FILE_KEY, FOLDER_KEY, Data);

    /// <summary>Takes <paramref name="amount"/> coins; false, changing nothing, when the balance is short or the amount negative.</summary>
    public static bool SpendCoin(int amount)
    {
        PlayerDataModel data = Data;
        // A negative price would hand out coins through the spending path.
        if (amount < 0 || data.coin < amount) return false;
        data.coin -= amount;
        SignalHub.OnCoinChanged.Invoke(-amount);
        Save();
        return true;
    }

    public static void AddCoin(int amount)
    {
        Data.coin += amount;
        SignalHub.OnCoinChanged.Invoke(amount);
        Save();
    }

    /// <summary>Adds <paramref name="amount"/> owned units of the item's kind; a kind whose count ends at 0 or less is dropped.</summary>
    public static void GainItem(Item item, int amount)
    {
        Dictionary<ItemIdentity, int> items = Data.itemList;
        items.TryGetValue(item.Id, out int count);
        count += amount;
        if (count > 0) items[item.Id] = count;
        else items.Remove(item.Id);
        SignalHub.OnItemChange.Invoke();
        Save();
    }
}
