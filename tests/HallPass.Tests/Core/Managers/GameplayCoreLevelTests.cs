/*
 * Checks how GameplayCore furnishes a level: fixed and random items, randomly active props, mute
 * settings, and lookups of patrol nodes and rooms. Most tests fill the core's lists in the
 * LoadLevel callback, because the core reads them as the level starts, and then inspect the
 * result. Others call InitItemObject, ActiveRandomObject or a lookup themselves after the load.
 * Tests of chance fix the seed and accept a range around the expected count, so a change in the
 * order of random draws shifts their counts.
 */
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Managers;

public class GameplayCoreLevelTests
{
    /// <summary>
    /// Returns the transform because the core's lists of places and placeholders hold transforms.
    /// </summary>
    private static Transform Place(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.transform;
    }

    /// <summary>
    /// Counts by reference, so another item with equal data would not be mistaken for this one.
    /// </summary>
    private static int PlacedCount(Item item) => GameplayCore.initedItemObject.Count(o => ReferenceEquals(o.Item, item));

    [Fact]
    public void Fixed_items_lie_at_their_places_with_their_model_built_in()
    {
        using var t = new GameTest();
        var model = new Template("Soda model", () => new GameObject("Soda model"));
        var soda = new TestItem("soda", ItemIdentity.Soda) { model = model };
        // Declared out here because the desk has to be made during the load but is compared after
        // it.
        Transform? desk = null;

        t.LoadLevel(l =>
        {
            desk = Place("desk", new Vector3(3f, 1f, -2f));
            l.Core.itemObjectTemplate = GameTest.ItemTemplate();
            l.Core.fixedItem.Add(new ValueKeyPair<Item, Transform>(soda, desk));
        });

        ItemObject placed = Assert.Single(GameplayCore.initedItemObject);
        Assert.Same(soda, placed.Item);
        // The item object becomes a child of the place and sits exactly on it. Its model in turn
        // is built as the first child of the item's container.
        Assert.Same(desk, placed.transform.parent);
        Assert.Equal(new Vector3(3f, 1f, -2f), placed.transform.position);
        Assert.Equal("Soda model", placed.container!.GetChild(0).gameObject.name);
    }

    /// <summary>
    /// A chance of zero or below means the item is certain to appear, just like a chance of 1. Only
    /// the 0.25 case is a real draw.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.0)]
    [InlineData(-1f, 1.0)]
    [InlineData(1f, 1.0)]
    [InlineData(0.25f, 0.25)]
    public void Random_item_appears_in_about_its_chance_of_runs(float chance, double share)
    {
        using var t = new GameTest(seed: 2024);
        Level level = t.LoadLevel(l =>
        {
            l.Core.itemObjectTemplate = GameTest.ItemTemplate();
            l.Core.itemPlaceholder.Add(Place("shelf", Vector3.zero));
        });
        var item = new TestItem("key", ItemIdentity.Key);
        // Added after the load, so the placing done at level start does not include this item and
        // the loop below has full control of the runs.
        level.Core.itemListDefine.Add(new ValueKeyPair<Item, float>(item, chance));

        const int runs = 1000;
        int placed = 0;
        for (int run = 0; run < runs; run++)
        {
            // A run must not find the previous run's entries in initedItemObject, or PlacedCount
            // would count them again and the certain cases would exceed 1000.
            GameplayCore.Clear();
            level.Core.InitItemObject();
            placed += PlacedCount(item);
            // Removes the objects and runs a frame, so a thousand runs do not pile up on the one
            // shelf.
            foreach (ItemObject o in GameplayCore.initedItemObject) Object.Destroy(o.gameObject);
            t.Host.Step();
        }

        // A chance of 0.25 gives about 250 of 1000, with a standard deviation near 14, so 200 to
        // 300 leaves more than three deviations on both sides.
        if (share >= 1.0) Assert.Equal(runs, placed);
        else Assert.InRange(placed, 200, 300);
    }

    [Fact]
    public void Too_few_placeholders_log_once_per_extra_item_which_stays_unparented_but_counted()
    {
        using var t = new GameTest();
        var fixedOne = new TestItem("fixed");
        var random = Enumerable.Range(0, 3).Select(i => new TestItem("random" + i)).ToArray();
        Level level = t.LoadLevel(l =>
        {
            l.Core.itemObjectTemplate = GameTest.ItemTemplate();
            l.Core.fixedItem.Add(new ValueKeyPair<Item, Transform>(fixedOne, Place("door", Vector3.one)));
            // One fixed item reserves p0, which leaves p1 as the one place for three random items.
            // Two of them find no place, hence two errors.
            l.Core.itemPlaceholder.Add(Place("p0", Vector3.zero));
            l.Core.itemPlaceholder.Add(Place("p1", Vector3.zero));
            // Chance 0 makes all three items certain, so the counts below do not depend on the
            // seed.
            foreach (TestItem r in random) l.Core.itemListDefine.Add(new ValueKeyPair<Item, float>(r, 0f));
        });

        // The list holds the fixed item first and then the random ones in order: index 1 gets p1,
        // while 2 and 3 have no parent but are still listed.
        Assert.Equal(4, GameplayCore.initedItemObject.Count);
        Assert.Equal(2, t.ErrorCount("Not enough piegonhole for item object."));
        // The first placeholders, as many as there are fixed items, stay free of random items.
        Assert.Same(level.Core.itemPlaceholder[1], GameplayCore.initedItemObject[1].transform.parent);
        Assert.Null(GameplayCore.initedItemObject[2].transform.parent);
        Assert.Null(GameplayCore.initedItemObject[3].transform.parent);
    }

    [Fact]
    public void Random_object_groups_keep_exactly_their_count_active_and_vary_the_choice()
    {
        using var t = new GameTest(seed: 5);
        var group = new List<GameObject>();
        var never = new List<GameObject>();
        Level level = t.LoadLevel(l =>
        {
            group.AddRange(Enumerable.Range(0, 4).Select(i => new GameObject("prop" + i)));
            never.Add(new GameObject("never"));
            // The key is how many objects of the group stay active: two of four here, and none for
            // the second group.
            l.Core.randomActiveObject.Add(new ValueKeyPair<int, List<GameObject>>(2, group));
            l.Core.randomActiveObject.Add(new ValueKeyPair<int, List<GameObject>>(0, never));
        });
        var activeTimes = group.ToDictionary(g => g, _ => 0);

        // The first choice is already made while the level loads, before the test calls
        // ActiveRandomObject.
        Assert.Equal(2, group.Count(g => g.activeSelf));
        for (int i = 0; i < 400; i++)
        {
            // A new draw must also switch back on what an earlier one switched off, or the active
            // count would shrink from call to call.
            level.Core.ActiveRandomObject();
            Assert.Equal(2, group.Count(g => g.activeSelf));
            foreach (GameObject g in group) if (g.activeSelf) activeTimes[g]++;
        }

        Assert.False(never[0].activeSelf);
        // A prop is active in half of the 400 draws on average, so about 200 times; 150 to 250
        // allows for chance yet catches a fixed choice.
        Assert.All(activeTimes.Values, n => Assert.InRange(n, 150, 250));
    }

    /// <summary>
    /// Muting effects alone disables the sources but spares the music. Muting both leaves the
    /// sources enabled and sets the listener volume to 0 instead. Muting music alone changes none
    /// of the values checked here.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f, true, true)]
    [InlineData(1, 0, 1f, true, true)]
    [InlineData(0, 1, 1f, false, true)]
    [InlineData(1, 1, 0f, true, true)]
    public void Mute_settings_silence_effects_or_everything(int muteMusic, int muteEffects, float volume, bool effectsOn, bool musicOn)
    {
        using var t = new GameTest();
        // Must be stored before the load, because the core applies the settings when the level
        // starts.
        Preferences.SetInt("MuteBGM", muteMusic);
        Preferences.SetInt("MuteSFX", muteEffects);
        AudioSource? effect = null, parked = null, music = null;

        t.LoadLevel(l =>
        {
            effect = GameTest.Add<AudioSource>("door sound");
            parked = GameTest.Add<AudioSource>("parked sound");
            // Sources on inactive objects have to be reached too, or this one would sound once its
            // object is switched on.
            parked.gameObject.SetActive(false);
            music = GameTest.Add<AudioSource>("music");
            // The tag is what sets music apart from effects; the other two sources go without it.
            music.tag = "BGM";
        });

        Assert.Equal(volume, AudioListener.volume);
        Assert.Equal(effectsOn, effect!.enabled);
        Assert.Equal(effectsOn, parked!.enabled);
        Assert.Equal(musicOn, music!.enabled);
    }

    [Fact]
    public void Nearest_node_prefers_the_earlier_of_equally_near_nodes()
    {
        using var t = new GameTest();
        Level level = t.LoadLevel();
        PatrolNode Node(string name, Vector3 at)
        {
            PatrolNode n = GameTest.Add<PatrolNode>(name);
            n.transform.position = at;
            return n;
        }
        PatrolNode east = Node("east", new Vector3(2f, 0f, 0f));
        PatrolNode west = Node("west", new Vector3(-2f, 0f, 0f));
        PatrolNode far = Node("far", new Vector3(0f, 0f, 9f));

        // The nodes exist in the scene, but the lookup goes by patrolNodes, which is still empty.
        Assert.Null(level.Core.GetNearestNode(Vector3.zero));
        // East and west are both 2 away, so the order in the list decides. After the reversal west
        // comes before east and wins.
        level.Core.patrolNodes.AddRange([far, east, west]);
        Assert.Same(east, level.Core.GetNearestNode(Vector3.zero));
        level.Core.patrolNodes.Reverse();
        Assert.Same(west, level.Core.GetNearestNode(Vector3.zero));
        // From z = 6 the far node is 3 away and the others about 6.3, so distance counts before
        // list order.
        Assert.Same(far, level.Core.GetNearestNode(new Vector3(0f, 0f, 6f)));
    }

    [Fact]
    public void Random_node_draws_every_node_and_none_from_an_empty_list()
    {
        using var t = new GameTest(seed: 11);
        Level level = t.LoadLevel();
        // An empty list yields null and an error in the log, not an exception.
        Assert.Null(level.Core.GetRandomNode());
        Assert.True(t.Host.Log.Contains("no patrol nodes", LogLevel.Error));

        var nodes = Enumerable.Range(0, 3).Select(i => GameTest.Add<PatrolNode>("n" + i)).ToList();
        level.Core.patrolNodes.AddRange(nodes);
        var counts = nodes.ToDictionary(n => n, _ => 0);
        // Three nodes share 900 draws, about 300 for a node, so the range of 240 to 360 shows that
        // neither end of the list is left out or favoured.
        for (int i = 0; i < 900; i++) counts[level.Core.GetRandomNode()!]++;

        Assert.All(counts.Values, c => Assert.InRange(c, 240, 360));
    }

    [Fact]
    public void Room_position_is_the_mapped_transform_or_none()
    {
        using var t = new GameTest();
        Level level = t.LoadLevel();
        // Without an entry for the room the answer is null, so callers have to handle a missing
        // position.
        Assert.Null(level.Core.GetRoomPosition(Room.PrincipalOffice));

        Transform office = Place("office", Vector3.one);
        level.Core.roomPosition = new FakeMap<Room, Transform>([new(Room.PrincipalOffice, office)]);

        Assert.Same(office, level.Core.GetRoomPosition(Room.PrincipalOffice));
    }
}
