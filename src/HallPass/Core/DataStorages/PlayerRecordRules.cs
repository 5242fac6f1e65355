using System.Globalization;
using System.Numerics;
using HallPass.Core.Items;

namespace HallPass.Core.DataStorages;

/// <summary>
/// What a player record may hold: what the game itself writes. A balance is never negative, an owned
/// count is at least 1, and a kind is one of the item kinds (one bit, not a mask).
/// </summary>
public static class PlayerRecordRules
{
    public static bool IsItemKind(ItemIdentity id) =>
        id > 0 && BitOperations.IsPow2((uint)id) && Enum.IsDefined(id);

    /// <summary>
    /// Drops from <paramref name="model"/> every value the game never writes and describes them
    /// ("coin -5, kind 4096 x2, Soda x0"); null when the record was clean.
    /// </summary>
    public static string? DropValuesNeverWritten(PlayerDataModel model)
    {
        var dropped = new List<string>();
        if (model.coin < 0)
        {
            dropped.Add("coin " + model.coin.ToString(CultureInfo.InvariantCulture));
            model.coin = 0;
        }
        foreach ((ItemIdentity id, int count) in model.itemList.ToArray())
        {
            if (IsItemKind(id) && count > 0) continue;
            string kind = IsItemKind(id) ? id.ToString() : "kind " + ((int)id).ToString(CultureInfo.InvariantCulture);
            dropped.Add(kind + " x" + count.ToString(CultureInfo.InvariantCulture));
            model.itemList.Remove(id);
        }
        return dropped.Count == 0 ? null : string.Join(", ", dropped);
    }

    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held within 0 and <see cref="int.MaxValue"/> instead of wrapping.</summary>
    public static int SaturatingAdd(int value, int amount) => (int)Math.Clamp((long)value + amount, 0L, int.MaxValue);
}
