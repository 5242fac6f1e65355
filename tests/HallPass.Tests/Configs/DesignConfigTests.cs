/*
 * Pins down the design defaults, the item table and the global data object that publishes both.
 * Much of what is checked is static: the game mode, the Instance properties and the user settings.
 * The tests that change the mode or load a level therefore hold a GameTest for the length of the
 * method. The last two cover the loading path: one hands its own assets to the level before it
 * starts, the other brings in a second scene to show that the first copy keeps its place.
 */
using System.Reflection;
using HallPass.Configs;
using HallPass.Content.Levels;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;

namespace HallPass.Tests.Configs;

public sealed class DesignConfigTests
{
    /// <summary>
    /// Names, values and order are compared together. The values are boxed, so their types count
    /// too: an int default has to be written 15 here, because 15f would not equal it. Only public
    /// instance fields are read, so a new one must be added to the list at the place where it is
    /// declared.
    /// </summary>
    [Fact]
    public void New_design_asset_has_every_default_in_declaration_order()
    {
        (string, object)[] expected =
        [
            ("ObstacleDistance", 1f), ("SubObstacleDistance", 1f), ("InteractDistance", 2f), ("MoveSpeed", 5f),
            ("RunSpeed", 10f), ("MaxStamina", 100f), ("MaxTarvelDelay", 2f), ("SqrLootDistance", 2f),
            ("AutoCloseDoorDelay", 5f), ("DoorOpenDelay", 0.1f), ("BaseDetentionTime", 15), ("AdditionalDetentionTime", 5),
            ("MaxDetentionTime", 99), ("SqrPlaytimeCollisionDistance", 15.5f), ("SqrPlaytimeFrontCollisionDistance", 1f),
            ("PlaytimeTimes", 5), ("PlaytimeJumpDelay", 1f), ("PlaytimeCooldown", 60f), ("SqrFirstPrizeKabedonDistance", 2f),
            ("FirstPrizeKabedonCooldown", 60f), ("MinSweeperTravelLength", 200f), ("SweeperBaseMoveSpeed", 6f),
            ("SweeperDelay", 0.2f), ("SqrBeanSpitRange", 25f),
        ];
        // A fresh instance holds just what its initialisers set. Reflection promises no field
        // order, so the query below sorts by metadata token to get the order of declaration.
        var design = new GameDesign();

        (string, object)[] actual = typeof(GameDesign)
            .GetFields(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(f => f.MetadataToken)
            .Select(f => (f.Name, f.GetValue(design)!))
            .ToArray();

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Total_notebook_count_follows_the_mode_on_every_read()
    {
        using var t = new GameTest();
        var design = new GameDesign();

        GameplayCore.GameMode = 0;
        Assert.Equal(7, design.TotalNotebookCount);
        GameplayCore.GameMode = 1;
        Assert.Equal(999, design.TotalNotebookCount);
        // Going back to 0 on the same object catches a count that was cached at 999.
        GameplayCore.GameMode = 0;
        Assert.Equal(7, design.TotalNotebookCount);
    }

    [Fact]
    public void Item_table_stamps_identities_from_its_keys_and_answers_none_for_a_missing_kind()
    {
        var soda = new AnyItem();
        soda.Init(ItemIdentity.Key); // what the item asset says is overruled by the table
        var table = new ItemDefine();
        table.itemDefines.Load([new ValueKeyPair<ItemIdentity, Item>(ItemIdentity.Soda, soda)]);

        // Init has to follow Load, since it stamps each loaded item with its key: the soda goes in
        // as Key and comes out as Soda. It also publishes the table as Instance.
        table.Init();

        Assert.Same(table, ItemDefine.Instance);
        Assert.Equal(ItemIdentity.Soda, soda.Id);
        Assert.Same(soda, table.GetItem(ItemIdentity.Soda));
        // Key was the soda's own identity before Init, so null here shows that the lookup goes by
        // the table's keys.
        Assert.Null(table.GetItem(ItemIdentity.Key));
        Assert.Null(table.GetItem(ItemIdentity.Nothing));
    }

    [Fact]
    public void Global_data_publishes_assets_masks_and_settings_and_starts_services()
    {
        using var t = new GameTest();
        // Stored before the level loads, because loading is what copies the preference into
        // UserConfig.
        Preferences.SetFloat("CameraSensitive", 0.31f);
        var item = new AnyItem();
        var design = new GameDesign();
        var ui = new UIDefine();
        var table = new ItemDefine();
        table.itemDefines.Load([new ValueKeyPair<ItemIdentity, Item>(ItemIdentity.Bone, item)]);
        Level level = t.LoadLevel(l =>
        {
            l.Global.gameDesign = design;
            l.Global.uiDefine = ui;
            l.Global.itemDefine = table;
        });

        Assert.Same(level.Global, GlobalData.Instance);
        Assert.Same(design, GameDesign.Instance);
        Assert.Same(ui, UIDefine.Instance);
        Assert.Same(table, ItemDefine.Instance);
        // The test never calls Init itself, so the Bone stamp shows that loading the level ran it.
        Assert.Equal(ItemIdentity.Bone, item.Id);
        Assert.Equal(0.31f, UserConfig.CameraSensitive);
        Assert.Same(level.Services, ServiceManager.Instance);
        // The two lists are matched by position, so a mask added to one needs the same place in
        // the other.
        Assert.Equal(
            [Layers.obstacleLayer, Layers.interactLayer, Layers.npcVisionObstacleLayer, Layers.doorLayer,
             Layers.notTheHallLayer, Layers.blockSightLayer, Layers.staticObstacleLayer, Layers.itemInteractorLayer],
            new[]
            {
                level.Global.obstacleLayer, level.Global.interactLayer, level.Global.npcVisionObstacleLayer, level.Global.doorLayer,
                level.Global.notTheHallLayer, level.Global.blockSightLayer, level.Global.staticObstacleLayer, level.Global.itemInteractorLayer,
            });
    }

    [Fact]
    public void Second_global_data_destroys_itself_and_leaves_every_published_instance_alone()
    {
        using var t = new GameTest();
        t.LoadLevel();
        GlobalData first = GlobalData.Instance!;
        GameDesign design = GameDesign.Instance!;
        UIDefine ui = UIDefine.Instance!;
        ItemDefine table = ItemDefine.Instance!;
        ServiceManager services = ServiceManager.Instance!;
        UserConfig.CameraSensitive = 0.09f; // changed in play, not yet saved: a newcomer must not reload it

        GlobalData? second = null;
        t.Host.Scenes.Register(2, "Second scene", () =>
        {
            var go = new GameObject("GlobalData copy");
            // The copy carries a service manager of its own, so publishing it by mistake would
            // give a different object and fail the Same check below.
            ServiceManager otherServices = go.AddComponent<ServiceManager>();
            second = go.AddComponent<GlobalData>();
            second.serviceManager = otherServices;
        });
        t.Host.Scenes.LoadNow(2);
        // Two frames pass before the checks, which leaves room for a destruction that is carried
        // out at the end of a frame.
        t.Host.Step(2);

        Assert.False(second.IsAlive(), "the second copy should have destroyed itself");
        Assert.True(first.IsAlive(), "the first copy should survive the scene load");
        Assert.Same(first, GlobalData.Instance);
        Assert.Same(design, GameDesign.Instance);
        Assert.Same(ui, UIDefine.Instance);
        Assert.Same(table, ItemDefine.Instance);
        Assert.Same(services, ServiceManager.Instance);
        Assert.Equal(0.09f, UserConfig.CameraSensitive);
    }
}
