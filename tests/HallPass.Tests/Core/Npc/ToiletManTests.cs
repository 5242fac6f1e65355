using HallPass.Configs;
using HallPass.Content;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Npc;

/// <summary>The toilet man in the school's toilet, met as a player meets him.</summary>
public sealed class ToiletManTests : IDisposable
{
    /// <summary>In the toilet, in his plain sight.</summary>
    private static readonly Vector3 InSight = new(-10f, 0.1f, 9f);

    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    private ToiletMan LoadSchool()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        PlayerController.Player!.GetComponent<Rigidbody>()!.MovePosition(InSight);
        game.Host.Step(3);
        return Object.FindFirstObjectByType<ToiletMan>()!;
    }

    private static int HeldUnits() => GameplayCore.ShortTermItemList.Values.Sum();

    private int Meetings() => game.AnalyticsEvents().Count(e => e == ToiletMan.MeetEvent);

    [Fact]
    public void He_sits_in_his_bowl_outside_the_container_with_his_clips_sounds_and_portrait()
    {
        ToiletMan man = LoadSchool();
        Assert.True(man.gameObject.activeInHierarchy, "he must hear the first wrong answer, which comes before the container opens");
        foreach (string clip in new[] { man.wait, man.interact, man.quit }) Assert.NotNull(man.animationPlayer!.GetClip(clip));
        Assert.NotNull(man.audioSource!.clip);
        Assert.NotNull(man.interactClip);
        Assert.NotNull(man.quitClip);
        Assert.InRange(man.rayPoint!.position.y, 1.4f, 1.8f);
        Assert.Equal(-14f, man.transform.position.x, 3);
        Assert.True(man.gameObject.GetComponentsInChildren<MeshRenderer>().Length <= 6, "a figure of few draws");
    }

    [Fact]
    public void Before_the_first_wrong_answer_he_never_reacts_even_in_plain_sight()
    {
        ToiletMan man = LoadSchool();
        game.Host.Step(180);
        Assert.False(man.isInteracted);
        Assert.False(man.IsWatching);
        Assert.Equal(0, Meetings());
    }

    [Fact]
    public void The_first_meeting_introduces_him_and_throws_a_gift_later_meetings_only_greet_after_fifty_seconds()
    {
        // A player who has met the rest of the cast: a wandering baby's or girl's introduction must not stop the minute.
        Preferences.SetInt(IntroducePopup.IGNORE_THINGS_KEY, (int)(IntroducePopup.AllThings & ~Things.ToiletMan));
        ToiletMan man = LoadSchool();
        // A minute in the toilet after a wrong answer: the chaser would end the run first.
        Tarvel.Instance!.gameObject.SetActive(false);
        // Nor may the principal, who watches the toilet's door, take the player to his office.
        Object.FindFirstObjectByType<Principal>()!.gameObject.SetActive(false);
        IntroducePopup popup = IntroducePopup.Instance!;
        int before = HeldUnits();

        GameplayCore.DoWrong();
        Assert.True(game.Host.StepUntil(() => man.isInteracted, 60), "he did not see the player after the first wrong answer");
        Assert.True(popup.IsOpen);
        Assert.Equal(Things.ToiletMan, popup.currentThing);
        Assert.True(man.animationPlayer!.IsPlaying(man.interact));
        popup.Close();
        game.Host.Step(60);

        // The gift flies over after 3 s and lands in the inventory.
        game.Host.Step(60 * 4);
        // One item, whatever it is (a spray comes as four units).
        int afterGift = HeldUnits();
        Assert.InRange(afterGift - before, 1, 4);

        // Withdrawn for 50 s: no second meeting until he watches again.
        game.Host.Step(60 * 45);
        Assert.False(man.IsWatching);
        Assert.True(game.Host.StepUntil(() => man.IsWatching, 60 * 10), "the withdrawal did not end");
        Assert.True(game.Host.StepUntil(() => man.animationPlayer.IsPlaying(man.interact), 60), "the second meeting never came");
        game.Host.Step(60 * 4);
        Assert.False(popup.IsOpen);
        Assert.Equal(afterGift, HeldUnits());
        Assert.Equal(2, Meetings());
    }

    [Fact]
    public void With_five_kinds_held_the_gift_is_a_kind_held_with_fewer_any_item_may_come()
    {
        LoadSchool();
        ItemDefine define = ItemDefine.Instance!;
        ItemIdentity[] kinds = { ItemIdentity.Soda, ItemIdentity.Food, ItemIdentity.Spray, ItemIdentity.Bone };
        foreach (ItemIdentity id in kinds) GameplayCore.LootItem(define.GetItem(id)!);

        var gifts = Enumerable.Range(0, 300).Select(_ => ToiletMan.ChooseGift()!.Id).ToHashSet();
        Assert.Contains(gifts, g => !kinds.Contains(g));
        // A new kind is accepted: four kinds leave room for a fifth.
        Item fresh = define.GetItem(gifts.First(g => !kinds.Contains(g)))!;
        Assert.True(GameplayCore.LootItem(fresh));

        HashSet<ItemIdentity> held = GameplayCore.GetAllItemUniqueKey();
        Assert.Equal(5, held.Count);
        Assert.All(Enumerable.Range(0, 300), _ => Assert.Contains(ToiletMan.ChooseGift()!.Id, held));
    }
}
