using HallPass.Content;
using HallPass.Content.Doors;
using HallPass.Content.Hud;
using HallPass.Content.Props;
using HallPass.Content.Levels;
using HallPass.Core.Interactings;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Tests.Support;
using Slate;
using Xunit.Abstractions;
using Object = Slate.Object;

namespace HallPass.Tests.Content.Levels;

/// <summary>
/// Every run of the school can be won: whatever the random groups switch on, the live notebooks, the
/// key and the exit can all be reached from the start, a locked door counting as open only once its key
/// and its key-lock can be reached.
/// </summary>
public sealed class WinnabilityTests
{
    private readonly ITestOutputHelper output;

    public WinnabilityTests(ITestOutputHelper output) => this.output = output;

    private static LevelMap Map() => LevelMapParser.Load(SchoolMapLintTests.FindMap("school.map"));

    /// <summary>Loads the real school with <paramref name="seed"/>: its live notebooks (as map placements) and where the key lies.</summary>
    private static (List<Placement> notebooks, Vector3 key) RunOf(LevelMap map, int seed)
    {
        using var game = new GameTest(seed);
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(3);
        var notebooks = Object.FindObjectsByType<NoteBook>()
            .Select(n => map.Get(PlacementKind.Notebook).Single(p => "Notebook " + p.Id == n.gameObject.name))
            .ToList();
        ItemObject key = GameplayCore.initedItemObject.Single(i => i.Item!.Id == ItemIdentity.Key);
        return (notebooks, key.transform.position);
    }

    [Fact]
    public void Every_combination_of_the_random_groups_can_be_won_and_the_key_lock_is_what_makes_it_so()
    {
        LevelMap map = Map();
        Vector3 key = RunOf(map, 1).key;
        foreach (DoorSlot locked in map.Doors.Where(d => d.Kind == DoorKind.Locked))
            Assert.True(map.Get(PlacementKind.Prop).Any(p => p.Get("type") == KeyLockBuilder.PropType && p.Get("door") == locked.Id),
                $"locked door {locked.Id} has no key-lock: nothing in the school would take its key");

        var fixedNotebooks = map.Get(PlacementKind.Notebook).Where(n => !n.Has("group")).ToList();
        var judge = new Winnability(map, key);
        var withoutLocks = new Winnability(map, key, withKeyLocks: false);
        int combinations = 0, lostWithoutLocks = 0;
        var faults = new List<string>();
        foreach (List<Placement> on in Winnability.Combinations(map))
        {
            combinations++;
            var live = fixedNotebooks.Concat(on.Where(p => p.Kind == PlacementKind.Notebook)).ToList();
            string choice = string.Join(",", on.Select(p => p.Id));
            if (judge.Faults(live) is { Count: > 0 } lost) faults.Add($"[{choice}] cannot reach {string.Join(", ", lost)}");
            if (withoutLocks.Faults(live).Count > 0) lostWithoutLocks++;
        }
        output.WriteLine($"{combinations} combinations, {faults.Count} lost; {lostWithoutLocks} would be lost without the key-lock");

        // 6 of 12 notebook spots, 1 of 2 vending machines.
        Assert.Equal(924 * 2, combinations);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
        // Without the lock every draw with the storage notebook is lost: 5 more of the other 11 spots, either machine.
        Assert.Equal(462 * 2, lostWithoutLocks);
    }

    [Fact]
    public void Every_seed_tried_places_a_winnable_run_in_the_real_school()
    {
        LevelMap map = Map();
        const int seeds = 30;
        int withStorage = 0;
        var faults = new List<string>();
        for (int seed = 1; seed <= seeds; seed++)
        {
            (List<Placement> notebooks, Vector3 key) = RunOf(map, seed);
            Assert.Equal(7, notebooks.Count);
            if (notebooks.Any(n => n.Id == "Storage")) withStorage++;
            if (new Winnability(map, key).Faults(notebooks) is { Count: > 0 } lost)
                faults.Add($"seed {seed} ({string.Join(",", notebooks.Select(n => n.Id))}) cannot reach {string.Join(", ", lost)}");
        }
        output.WriteLine($"{seeds} seeds, {withStorage} with a notebook in the storage room");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(withStorage > 0, "no seed tried puts a notebook behind the locked door: the seeds prove nothing about the key");
    }
}
