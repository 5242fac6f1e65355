/*
 * Runs the static PlayerData and UserConfig code inside a GameTest host and checks the results in
 * memory, on disk, in the signals and in the log. PlayerData.Data loads the file on first use and
 * then keeps that object, so a test that needs a stored record has to save it through DataManager
 * before touching Data. Spending, adding and gaining change the kept object, raise a signal and
 * save, and OnDisk reads the file again past the kept object to prove the save. Each test opens
 * its GameTest before using any of this static state.
 */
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
    /// <summary>
    /// Loads with a null default, so a missing file gives null despite the "!". Use it only where a
    /// save is expected; the refusal test calls Load itself to check for null.
    /// </summary>
    private static PlayerDataModel OnDisk() => DataManager.Load<PlayerDataModel?>(PlayerData.FILE_KEY, PlayerData.FOLDER_KEY, null)!;

    /// <summary>
    /// The returned list is live and grows with each signal, so it has to be requested before the
    /// call under test.
    /// </summary>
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
        // Changes the file behind PlayerData's back. If the second read went to disk, it would
        // show 99 instead of 7.
        DataManager.Save(PlayerData.FILE_KEY, PlayerData.FOLDER_KEY, new PlayerDataModel { coin = 99 });
        PlayerDataModel second = PlayerData.Data;

        Assert.Same(first, second);
        Assert.Equal(7, second.coin);
    }

    [Fact]
    public void First_launch_notes_the_missing_file_once_as_information_and_starts_empty()
    {
        using var t = new GameTest();

        // The first read meets the missing file and the second has to reuse the empty record;
        // loading again would add a second information line.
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
        // Sets the balance in memory only, so the 0 found on disk below can only come from the
        // save in SpendCoin.
        PlayerData.Data.coin = 35;
        List<int> changes = WatchCoins();

        Assert.True(PlayerData.SpendCoin(35));

        Assert.Equal(0, PlayerData.Data.coin);
        Assert.Equal([-35], changes);
        Assert.Equal(0, OnDisk().coin);
    }

    /// <summary>
    /// 36 is one more than the 35 held. -5 would pass a plain "amount &lt;= balance" test and raise
    /// the balance to 40, so it needs a refusal of its own.
    /// </summary>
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
        // Null means there is no file at all: a refused purchase does not save even the unchanged
        // balance.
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

        // The first call finds no entry and creates it with 3; the second adds 2 to it. Each
        // raises its own signal, hence 5 owned and 2 signals.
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
        // Left unsaved on purpose: Load has to replace this 0.9 with the default because the key
        // is missing, and it must not store that default itself.
        UserConfig.CameraSensitive = 0.9f;

        UserConfig.Load();
        Assert.False(Preferences.HasKey("CameraSensitive"));
        Assert.Equal(0.2f, UserConfig.CameraSensitive);

        UserConfig.CameraSensitive = 0.35f;
        UserConfig.Save();
        // Overwrites the value in memory so that the 0.35 below has to come from the preferences.
        UserConfig.CameraSensitive = 0f;
        UserConfig.Load();
        Assert.Equal(0.35f, UserConfig.CameraSensitive);
    }

    private static string RecordPath(GameTest t) => Path.Combine(t.Host.DataFolder, "Save", PlayerData.FILE_KEY);

    /// <summary>
    /// A row holds a label, the stored coins and items, and the coins and items expected after
    /// loading. Only the bad part goes: negative coins become 0, bad entries vanish, and good
    /// entries beside them stay, even a count of int.MaxValue.
    /// </summary>
    public static TheoryData<string, int, (ItemIdentity, int)[], int, (ItemIdentity, int)[]> ValuesNeverWritten => new()
    {
        { "negative coins", -5, [(ItemIdentity.Key, 1)], 0, [(ItemIdentity.Key, 1)] },
        { "a count of 0", 10, [(ItemIdentity.Soda, 0), (ItemIdentity.Key, 2)], 10, [(ItemIdentity.Key, 2)] },
        { "a negative count", 10, [(ItemIdentity.Soda, -3)], 10, [] },
        { "an unknown kind", 10, [((ItemIdentity)4096, 2), (ItemIdentity.Bone, 1)], 10, [(ItemIdentity.Bone, 1)] },
        { "masks, not kinds", 10, [(ItemIdentity.Anything, 1), (ItemIdentity.Nothing, 1), (ItemIdentity.Soda | ItemIdentity.Key, 1)], 10, [] },
        { "everything at once", int.MinValue, [((ItemIdentity)(-8), 5), (ItemIdentity.Food, int.MinValue), (ItemIdentity.Spray, int.MaxValue)], 0, [(ItemIdentity.Spray, int.MaxValue)] },
    };

    [Theory]
    [MemberData(nameof(ValuesNeverWritten))]
    public void Values_the_game_never_writes_are_dropped_in_one_line_and_the_original_is_kept(
        string what, int coin, (ItemIdentity, int)[] stored, int expectedCoin, (ItemIdentity, int)[] expected)
    {
        using var t = new GameTest();
        DataManager.Save(PlayerData.FILE_KEY, PlayerData.FOLDER_KEY, new PlayerDataModel { coin = coin, itemList = stored.ToDictionary(e => e.Item1, e => e.Item2) });
        // Has to be read before PlayerData.Data is touched, because loading replaces the file with
        // the cleaned record.
        byte[] original = File.ReadAllBytes(RecordPath(t));

        PlayerDataModel data = PlayerData.Data;

        Assert.Equal(expectedCoin, data.coin);
        Assert.Equal(expected.ToDictionary(e => e.Item1, e => e.Item2), data.itemList);
        // One line covers the whole record: "everything at once" has bad coins, a bad kind and a
        // bad count, and still logs a single error.
        LogLine error = Assert.Single(t.Host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("never writes", error.Text, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(RecordPath(t))!, PlayerData.FILE_KEY + ".bad-*"));
        Assert.True(original.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), what + ": the original must be kept byte for byte");
        // Nothing was spent or gained since the load, so the load itself must have saved the
        // cleaned record.
        PlayerDataModel cleaned = OnDisk();
        Assert.Equal(expectedCoin, cleaned.coin);
        Assert.Equal(data.itemList, cleaned.itemList);
    }

    [Fact]
    public void A_clean_record_loads_without_a_word_or_a_copy()
    {
        using var t = new GameTest();
        // The nested initializer adds to the dictionary the model already has, so it relies on
        // itemList not being null in a new model.
        DataManager.Save(PlayerData.FILE_KEY, PlayerData.FOLDER_KEY, new PlayerDataModel { coin = 3, itemList = { [ItemIdentity.Key] = 1 } });

        Assert.Equal(3, PlayerData.Data.coin);

        Assert.DoesNotContain(t.Host.Log.Lines, l => l.Level == LogLevel.Error);
        // The listing must hold the record alone, which rules out a .bad copy and any other
        // leftover.
        Assert.Equal([PlayerData.FILE_KEY], Directory.GetFileSystemEntries(Path.GetDirectoryName(RecordPath(t))!).Select(Path.GetFileName));
    }

    [Fact]
    public void Coins_stop_at_the_largest_balance_instead_of_wrapping_and_the_signal_tells_what_was_added()
    {
        using var t = new GameTest();
        PlayerData.Data.coin = int.MaxValue - 10;
        List<int> changes = WatchCoins();

        // Only 10 of the 49 coins fit, so the signal says 10. The loot that follows finds no room
        // and still signals, with 0.
        PlayerData.AddCoin(49);
        GameplayCore.LootMoney();

        Assert.Equal(int.MaxValue, PlayerData.Data.coin);
        Assert.Equal([10, 0], changes);
        Assert.Equal(int.MaxValue, OnDisk().coin);
        Assert.True(PlayerData.SpendCoin(int.MaxValue));
        Assert.Equal(0, PlayerData.Data.coin);
    }

    [Fact]
    public void An_owned_count_stops_at_the_largest_count_instead_of_wrapping()
    {
        using var t = new GameTest();
        var soda = new TestItem("Soda", ItemIdentity.Soda);
        // Leaves room for one more. Adding 5 without a limit would wrap to a negative count, which
        // the next load would drop.
        PlayerData.Data.itemList[ItemIdentity.Soda] = int.MaxValue - 1;

        PlayerData.GainItem(soda, 5);

        Assert.Equal(int.MaxValue, PlayerData.Data.itemList[ItemIdentity.Soda]);
        Assert.Equal(int.MaxValue, OnDisk().itemList[ItemIdentity.Soda]);
    }
}
