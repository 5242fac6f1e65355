using HallPass.Core;
using HallPass.Core.DataStorages;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;

namespace HallPass.Tests.Core.DataStorages;

public sealed class PlayerDataTests
{
    private static PlayerDataModel OnDisk() => DataManager.Load<PlayerDataModel?>(PlayerData.FILE_KEY, PlayerData.FOLDER_KEY, null)!;

    private static List<int> WatchCoins()
    {
        var changes = new List<int>();
        SignalHub.OnCoinChanged.AddListener(changes.Add);
        return changes;
    }

    [Fact]
    public void Reading_the_record_twice_loads_the_file_once()
    {
        using var t = new GameTest();
        DataManager.Save(PlayerData.FILE_KEY, PlayerData.FOLDER_KEY, new PlayerDataModel { coin = 7 });

        PlayerDataModel first = PlayerData.Data;
        DataManager.Save(PlayerData.FILE_KEY, PlayerData.FOLDER_KEY, new PlayerDataModel { coin = 99 });
        PlayerDataModel second = PlayerData.Data;

        Assert.Same(first, second);
        Assert.Equal(7, second.coin);
    }

    [Fact]
    public void First_launch_notes_the_missing_file_once_as_information_and_starts_empty()
    {
        using var t = new GameTest();

        _ = PlayerData.Data;
        PlayerDataModel data = PlayerData.Data;

        Assert.Equal(0, data.coin);
        Assert.Empty(data.itemList);
        Assert.Equal(0, t.Host.Log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Equal(1, t.Host.Log.Lines.Count(l => l.Level == LogLevel.Info && l.Text.Contains("No saved data", StringComparison.Ordinal)));
    }

    [Fact]
    public void Spending_exactly_the_balance_leaves_zero_signals_minus_the_price_and_saves()
    {
        using var t = new GameTest();
        PlayerData.Data.coin = 35;
        List<int> changes = WatchCoins();

        Assert.True(PlayerData.SpendCoin(35));

        Assert.Equal(0, PlayerData.Data.coin);
        Assert.Equal([-35], changes);
        Assert.Equal(0, OnDisk().coin);
    }

    [Theory]
    [InlineData(36)]
    [InlineData(-5)]
    public void Spending_more_than_held_or_a_negative_amount_is_refused_and_changes_nothing(int amount)
    {
        using var t = new GameTest();
        PlayerData.Data.coin = 35;
        List<int> changes = WatchCoins();

        Assert.False(PlayerData.SpendCoin(amount));

        Assert.Equal(35, PlayerData.Data.coin);
        Assert.Empty(changes);
        Assert.Null(DataManager.Load<PlayerDataModel?>(PlayerData.FILE_KEY, PlayerData.FOLDER_KEY, null));
    }

    [Fact]
    public void Adding_coins_signals_the_amount_and_saves()
    {
        using var t = new GameTest();
        PlayerData.Data.coin = 4;
        List<int> changes = WatchCoins();

        PlayerData.AddCoin(12);

        Assert.Equal([12], changes);
        Assert.Equal(16, OnDisk().coin);
    }

    [Fact]
    public void Gaining_a_new_kind_creates_its_entry_signals_and_saves()
    {
        using var t = new GameTest();
        var bone = new TestItem("Bone", ItemIdentity.Bone);
        var log = new SignalLog().Watch(SignalHub.OnItemChange, "item change");

        PlayerData.GainItem(bone, 3);
        PlayerData.GainItem(bone, 2);

        Assert.Equal(5, PlayerData.Data.itemList[ItemIdentity.Bone]);
        Assert.Equal(2, log.Count("item change"));
        Assert.Equal(new Dictionary<ItemIdentity, int> { [ItemIdentity.Bone] = 5 }, OnDisk().itemList);
    }

    [Fact]
    public void Camera_sensitivity_defaults_to_a_fifth_and_round_trips_through_the_preferences()
    {
        using var t = new GameTest();
        UserConfig.CameraSensitive = 0.9f;

        UserConfig.Load();
        Assert.False(Preferences.HasKey("CameraSensitive"));
        Assert.Equal(0.2f, UserConfig.CameraSensitive);

        UserConfig.CameraSensitive = 0.35f;
        UserConfig.Save();
        UserConfig.CameraSensitive = 0f;
        UserConfig.Load();
        Assert.Equal(0.35f, UserConfig.CameraSensitive);
    }
}
