using HallPass.Core.Items;
using Slate;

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

        // Values the game never writes would otherwise count (an unknown kind takes one of the five
        // carry places); the original stays beside the record and the cleaned record replaces it.
        if (PlayerRecordRules.DropValuesNeverWritten(loaded) is { } dropped)
        {
            string kept = DataManager.KeepCopyAside(FILE_KEY, FOLDER_KEY);
            Log.Error("The saved record held values the game never writes (" + dropped + "); dropped them, " + kept);
            Save();
        }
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

    /// <summary>Adds coins; the balance stops at <see cref="int.MaxValue"/> (and 0) instead of wrapping, and the signal carries what was really added.</summary>
    public static void AddCoin(int amount)
    {
        PlayerDataModel data = Data;
        int before = data.coin;
        data.coin = PlayerRecordRules.SaturatingAdd(before, amount);
        SignalHub.OnCoinChanged.Invoke(data.coin - before);
        Save();
    }

    /// <summary>Adds <paramref name="amount"/> owned units of the item's kind; a kind whose count ends at 0 or less is dropped.</summary>
    public static void GainItem(Item item, int amount)
    {
        Dictionary<ItemIdentity, int> items = Data.itemList;
        items.TryGetValue(item.Id, out int count);
        count = PlayerRecordRules.SaturatingAdd(count, amount);
        if (count > 0) items[item.Id] = count;
        else items.Remove(item.Id);
        SignalHub.OnItemChange.Invoke();
        Save();
    }
}
