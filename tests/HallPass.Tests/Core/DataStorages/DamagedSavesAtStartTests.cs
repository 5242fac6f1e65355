/*
 * Starts the game on a folder whose preferences and player record are already bad, and checks what
 * the player then sees and what is left on disk. Each test writes its files first and only then
 * builds the game, because the damage has to be there at the first read. Afterwards it compares
 * the copies kept aside with the bytes it had written, so a repair that altered or lost the
 * player's data would show.
 */
using HallPass.Content;
using HallPass.Content.Menus;
using HallPass.Core.Controllers;
using HallPass.Core.DataStorages;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using HallPass.Menus;
using HallPass.Tests.Menus;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Slate.UI;
using Object = Slate.Object;

namespace HallPass.Tests.Core.DataStorages;

/// <summary>The game starting on a data folder whose saved files were damaged between two launches.</summary>
public sealed class DamagedSavesAtStartTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hallpass-damaged-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The Save folder is made here because the first test writes the record with plain file calls,
    /// which do not create folders.
    /// </summary>
    public DamagedSavesAtStartTests() => Directory.CreateDirectory(Path.Combine(folder, "Save"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string PrefsPath => Path.Combine(folder, PreferenceStore.DefaultFileName);
    private string RecordPath => Path.Combine(folder, "Save", PlayerData.FILE_KEY);

    private static string[] ErrorLines(GameTest t) => t.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    /// <summary>
    /// Finds the kept copy and also asserts that there is exactly one, so calling it again later
    /// proves that no second copy was made.
    /// </summary>
    private string KeptAside(string path) => Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".bad-*"));

    [Fact]
    public void The_menu_opens_on_defaults_with_both_damaged_files_kept_aside_and_no_leftovers()
    {
        // Settings a player chose, with one bad byte in the name; 250 coins and two kinds owned, with one
        // flipped bit in the map's member name; and temporary files of saves that were killed.
        byte[] prefs = [.. "{\"CameraSensitive\": {\"float\": 0.33}, \"MuteBGM\": {\"int\": 1}, \"NAME\": {\"string\": \"Bo"u8, 0xFF, .. "\"}}"u8];
        byte[] record = PlayerDataCodecTests.WithMemberNameFlipped(
            PlayerDataCodec.Write(new PlayerDataModel { coin = 250, itemList = { [ItemIdentity.Soda] = 2, [ItemIdentity.Bone] = 1 } }), "KeyValuePairs");
        // The byte 0xFF never occurs in UTF-8, so the text cannot be decoded as a whole, although
        // the entries before it look sound.
        File.WriteAllBytes(PrefsPath, prefs);
        File.WriteAllBytes(RecordPath, record);
        // The leftovers are cut to 0, 20 and 40 bytes of the record and 0, 10 and 20 bytes of the
        // preferences, so an empty file is among them.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllBytes(RecordPath + ".tmp-" + Guid.NewGuid().ToString("N"), record[..(i * 20)]);
            File.WriteAllBytes(PrefsPath + ".tmp-" + Guid.NewGuid().ToString("N"), prefs[..(i * 10)]);
        }

        using var menu = new MenuFixture(dataFolder: folder);
        menu.Test.Host.Step(10);

        // Taking the coins from the damaged record would show 250 here.
        Assert.All(Object.FindObjectsByType<PlayerCoinStream>(), coins => Assert.Equal("0", coins.text!.text));
        menu.Click("SettingsButton");
        menu.Click(SettingsPanelBuilder.SoundTab);
        Assert.True(MenuFixture.Find<Toggle>(SettingsPanelBuilder.MusicToggle).isOn, "music shows on: the damaged file's switch is not taken");
        menu.Click(SettingsPanelBuilder.GameTab);
        // The slider reads 0.5 while the value stored on closing is 0.2, so the two use different
        // scales; the 0.33 of the damaged file must show in neither.
        Assert.Equal(0.5f, MenuFixture.Find<Slider>(SettingsPanelBuilder.SensitivitySlider).value, 3);
        GameObject settings = MenuFixture.Find("SettingsPanel");
        // Close is looked up below the settings panel, so a button of the same name elsewhere
        // cannot be clicked by mistake. The click matters for the later checks too, since closing
        // is what writes the preferences.
        menu.Click(settings.GetComponentsInChildren<RectTransform>().First(r => r.name == "Close"));
        Assert.False(settings.activeInHierarchy, "the settings did not close");
        menu.Click("ShopButton");
        ItemInStore[] shelf = Object.FindObjectsByType<ItemInStore>();
        // Assert.All passes on an empty list, so the shelf must first be shown to hold something.
        Assert.NotEmpty(shelf);
        Assert.All(shelf, entry => Assert.Equal(0, entry.Left));

        string[] errors = ErrorLines(menu.Test);
        Assert.True(errors.Length == 2, "one error line per damaged file, got: " + string.Join(" | ", errors));
        Assert.Contains(errors, e => e.Contains(PreferenceStore.DefaultFileName, StringComparison.Ordinal) && e.Contains("kept them as", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("KeyValuePairs", StringComparison.Ordinal) && e.Contains("kept it as", StringComparison.Ordinal));
        Assert.Equal(prefs, File.ReadAllBytes(KeptAside(PrefsPath)));
        Assert.Equal(record, File.ReadAllBytes(KeptAside(RecordPath)));
        // The search covers subfolders because the preferences' leftovers lie in the data folder
        // itself and the record's in Save.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp-*", SearchOption.AllDirectories));

        // The game goes on: closing the settings wrote fresh preferences, coins are saved over the fresh
        // record, and the kept files stay as they were.
        Assert.Equal(0.2f, PreferenceStore.Open(PrefsPath).GetFloat("CameraSensitive", -1f), 3);
        // The sum starts from the fresh record: 0 + 40 gives 40, where the damaged one would have
        // led to 290.
        PlayerData.AddCoin(40);
        // The fallback is null, so a missing or unreadable record fails here instead of passing
        // for a default model.
        Assert.Equal(40, DataManager.Load<PlayerDataModel?>(PlayerData.FILE_KEY, PlayerData.FOLDER_KEY, null)!.coin);
        Assert.Equal(prefs, File.ReadAllBytes(KeptAside(PrefsPath)));
        Assert.Equal(record, File.ReadAllBytes(KeptAside(RecordPath)));
    }

    [Fact]
    public void In_the_school_an_unknown_owned_kind_no_longer_takes_a_carry_place()
    {
        // Four real kinds, an unknown one and an empty count: only the four may count toward the five.
        DataManager.Folder = new DataFolder(folder);
        // No game is running yet, so the folder is set by hand to let the real save code write the
        // record. It is cleared in the finally block so that the static setting does not outlive
        // this step.
        try
        {
            // Saving accepts the negative coins and the unknown kind 4096 as they are; they are
            // only judged when the record is read.
            DataManager.Save(PlayerData.FILE_KEY, PlayerData.FOLDER_KEY, new PlayerDataModel
            {
                coin = -7,
                itemList = { [ItemIdentity.Key] = 1, [ItemIdentity.Spray] = 4, [ItemIdentity.Bone] = 1, [ItemIdentity.Food] = 1, [(ItemIdentity)4096] = 3, [ItemIdentity.Soda] = 0 },
            });
        }
        finally
        {
            DataManager.Folder = null!;
        }
        // The bytes are read before the game starts, because loading moves this file aside.
        byte[] original = File.ReadAllBytes(RecordPath);

        using var t = new GameTest(dataFolder: folder);
        GameScenes.Register(t.Host.Scenes);
        t.Host.Scenes.LoadNow(GameScenes.School);
        t.Host.Step(5);

        ItemObject scissors = GameplayCore.initedItemObject.First(i => i.Item!.Id == ItemIdentity.Scissors);
        // Moving the body onto the scissors lets the game's own pickup run during the following
        // frames, with the carry limit applied.
        PlayerController.Player!.GetComponent<Rigidbody>()!.MovePosition(scissors.transform.position);
        Assert.True(t.Host.StepUntil(() => GameplayCore.ShortTermItemList.ContainsKey(ItemIdentity.Scissors), 60),
            "the scissors were refused: a kind the game never writes still counted toward the carry limit");

        // Key, Spray, Bone and Food make four, and the scissors make five. Spray's count of 4
        // takes one place, Soda's 0 takes none, and kind 4096 would have filled the fifth place
        // before the scissors were reached.
        Assert.Equal(5, GameplayCore.GetAllItemUniqueKey().Count);
        Assert.Equal(0, PlayerData.Data.coin);
        // The record has several odd values, but the file as a whole is reported in a single line.
        string error = Assert.Single(ErrorLines(t));
        Assert.Contains("never writes", error, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(KeptAside(RecordPath)));
    }
}
