using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Items;

public sealed class ItemKindTests
{
    private sealed class Effects
    {
        public readonly List<string> Calls = new();

        public Effects()
        {
            ItemLinks.ChangeStatminaMultiplier = (m, s) => Calls.Add($"stamina {m} {s}");
            ItemLinks.ReleaseFromHug = () => Calls.Add("release");
            ItemLinks.CutTheRope = () => Calls.Add("cut");
            ItemLinks.SummonSpeakerMan = () => Calls.Add("summon");
        }
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    public void Food_goes_to_an_interactor_that_takes_it_else_runs_its_own_effect(bool accepts, bool takes, bool effect)
    {
        using var t = new GameTest();
        var effects = new Effects();
        var food = new Food();
        var interactor = new RecordingInteractor(accepts ? ItemIdentity.Food : ItemIdentity.Soda, takes);

        food.Interact(interactor);

        Assert.Equal(accepts ? 1 : 0, interactor.Received.Count);
        Assert.Equal(effect ? ["stamina 0 30"] : Array.Empty<string>(), effects.Calls);
        Assert.Equal(ItemIdentity.Food, food.Id);
    }

    [Theory]
    [InlineData(true, 5, "release")]
    [InlineData(false, 5, "cut")]
    [InlineData(false, 0, null)]
    public void Scissors_free_a_hug_before_cutting_the_rope(bool held, int jumpsOwed, string? expected)
    {
        using var t = new GameTest();
        var effects = new Effects();
        ItemLinks.IsPlayerLocking = () => held;
        GameplayCore.PlaytimeTimes = jumpsOwed;

        new Scissors().Interact(null);

        Assert.Equal(expected is null ? Array.Empty<string>() : [expected], effects.Calls);
    }

    [Fact]
    public void Scissors_are_usable_only_while_held_owing_jumps_or_facing_a_taker()
    {
        using var t = new GameTest();
        var scissors = new Scissors();
        scissors.Init(ItemIdentity.Scissors);

        Assert.False(scissors.CanInteractBy(null));
        Assert.False(scissors.CanInteractBy(new RecordingInteractor(ItemIdentity.Soda)));
        Assert.True(scissors.CanInteractBy(new RecordingInteractor(ItemIdentity.Scissors)));
        GameplayCore.PlaytimeTimes = 1;
        Assert.True(scissors.CanInteractBy(null));
        GameplayCore.PlaytimeTimes = 0;
        ItemLinks.IsPlayerLocking = () => true;
        Assert.True(scissors.CanInteractBy(null));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Medium_speaker_waits_for_silence_and_a_closed_portal(bool cassettePlaying, bool portalOpen, bool usable)
    {
        using var t = new GameTest();
        ItemLinks.IsCassettePlaying = () => cassettePlaying;
        ItemLinks.IsPortalOpen = () => portalOpen;

        Assert.Equal(usable, new MediumSpeaker().CanInteractBy(null));
        Assert.Equal(!portalOpen, new Alarm().CanInteractBy(null));
    }

    [Fact]
    public void Any_item_only_hands_itself_to_the_interactor()
    {
        var soda = new AnyItem();
        soda.Init(ItemIdentity.Soda);
        var chaser = new RecordingInteractor(ItemIdentity.Soda, accept: false);

        soda.Interact(chaser);
        soda.Interact(null);

        Assert.Equal([soda], chaser.Received);
        Assert.True(soda.CanInteractBy(chaser));
        Assert.False(soda.CanInteractBy(null));
    }

    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(null, 3f)]
    public void Thrown_clock_lands_at_the_first_wall_or_at_full_reach(float? wallAt, float landsAt)
    {
        using var t = new GameTest();
        var body = new GameObject("Player");
        body.transform.position = new Vector3(2f, 0f, 1f);
        ItemLinks.PlayerBody = () => body.transform;
        ItemLinks.ViewForward = () => Vector3.forward;
        int? maskSeen = null;
        ItemLinks.Raycast = (origin, dir, max, mask) =>
        {
            maskSeen = mask;
            return wallAt is { } d && d <= max ? origin + dir * d : null;
        };
        GameObject? clock = null;
        var alarm = new Alarm { worldClock = new Template("Clock", () => clock = new GameObject("Ringing clock")) };

        alarm.SelfInteract();
        Assert.NotNull(clock);
        Assert.Equal(new Vector3(2f, 2f, 1f), clock.transform.position);
        t.Host.Advance(1.1f);

        Assert.Equal(new Vector3(2f, 0f, 1f + landsAt), clock.transform.position);
        Assert.Equal(HallPass.Content.Levels.Layers.npcVisionObstacleLayer, maskSeen);
    }
}
