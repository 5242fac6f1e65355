/*
 * Checks what each kind of item does when used and when it may be used at all. Effects sets up the
 * player and three characters whose overridden methods write a word to one shared list instead of
 * acting, so a test sees which character an item called on. Usability is asked through
 * CanInteractBy, and effects are run through Interact or SelfInteract. Some conditions are static
 * fields, which the tests set directly.
 */
using HallPass.Content.Levels;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Npc.ItemInteractors;
using HallPass.Core.Others;
using HallPass.Tests.Support;
using Slate;
using Slate.UI;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Items;

public sealed class ItemKindTests
{
    private sealed class RecordingWheelchair : FirstPrize
    {
        /// <summary>
        /// Must be assigned right after AddComponent, which takes no constructor arguments; until
        /// then a call to Rotate would fail on null.
        /// </summary>
        public List<string> calls = null!;
        public override void Rotate() => calls.Add("release");
    }

    private sealed class RecordingPlaytime : Playtime
    {
        public List<string> calls = null!;
        public override void CutTheRope() => calls.Add("cut");
    }

    private sealed class RecordingSpeakerMan : SpeakerMan
    {
        public List<string> calls = null!;
        public override void BeSummoned() => calls.Add("summon");
    }

    /// <summary>The player, the wheelchair, Playtime and the speaker man, as the items find them; the characters record what they are asked.</summary>
    private sealed class Effects
    {
        public readonly List<string> Calls = new();
        public readonly PlayerController Player;
        public readonly Label StaminaText;

        public Effects(GameTest t)
        {
            Player = LevelLoader.CreatePlayer(Vector3.zero, 0f).Controller;
            StaminaText = new GameObject("Stamina text").AddComponent<Label>();
            Player.txtStamina = StaminaText;
            new GameObject("Wheelchair").AddComponent<RecordingWheelchair>().calls = Calls;
            new GameObject("Playtime").AddComponent<RecordingPlaytime>().calls = Calls;
            new GameObject("Speaker man").AddComponent<RecordingSpeakerMan>().calls = Calls;
            // Runs one frame after everything exists, so the components have started before an
            // item looks for them.
            t.Host.Step();
        }
    }

    /// <summary>
    /// The three cases are: offered and taken, offered but refused, and not offered because the
    /// mask does not match. The item's own effect runs in the last two, and the stamina text and
    /// bar colour show it.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    public void Food_goes_to_an_interactor_that_takes_it_else_runs_its_own_effect(bool accepts, bool takes, bool effect)
    {
        using var t = new GameTest();
        var effects = new Effects(t);
        var food = new Food();
        var interactor = new RecordingInteractor(accepts ? ItemIdentity.Food : ItemIdentity.Soda, takes);

        food.Interact(interactor);

        Assert.Equal(accepts ? 1 : 0, interactor.Received.Count);
        Assert.Equal(effect ? "No consume for: 30s" : "", effects.StaminaText.text);
        Assert.Equal(effect ? effects.Player.staminaMultiplyingColor : effects.Player.staminaColor, effects.Player.StaminaBarColor);
        Assert.Equal(ItemIdentity.Food, food.Id);
    }

    /// <summary>
    /// In the first case the player is both held and owes jumps, yet the list holds just "release":
    /// one use does one thing, and the hug comes first. With neither condition nothing is called.
    /// </summary>
    [Theory]
    [InlineData(true, 5, "release")]
    [InlineData(false, 5, "cut")]
    [InlineData(false, 0, null)]
    public void Scissors_free_a_hug_before_cutting_the_rope(bool held, int jumpsOwed, string? expected)
    {
        using var t = new GameTest();
        var effects = new Effects(t);
        if (held) effects.Player.LockPosition(new Vector3(1f, 0f, 1f));
        GameplayCore.PlaytimeTimes = jumpsOwed;

        new Scissors().Interact(null);

        Assert.Equal(expected is null ? Array.Empty<string>() : [expected], effects.Calls);
    }

    [Fact]
    public void Scissors_are_usable_only_while_held_owing_jumps_or_facing_a_taker()
    {
        using var t = new GameTest();
        var effects = new Effects(t);
        var scissors = new Scissors();
        // Gives the scissors the kind that is compared with an interactor's mask.
        scissors.Init(ItemIdentity.Scissors);

        Assert.False(scissors.CanInteractBy(null));
        Assert.False(scissors.CanInteractBy(new RecordingInteractor(ItemIdentity.Soda)));
        Assert.True(scissors.CanInteractBy(new RecordingInteractor(ItemIdentity.Scissors)));
        GameplayCore.PlaytimeTimes = 1;
        Assert.True(scissors.CanInteractBy(null));
        // Cleared before the player is locked, so that being held is the one reason left for the
        // scissors to be usable.
        GameplayCore.PlaytimeTimes = 0;
        effects.Player.LockPosition(new Vector3(1f, 0f, 1f));
        Assert.True(scissors.CanInteractBy(null));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Medium_speaker_waits_for_silence_and_a_closed_portal(bool cassettePlaying, bool portalOpen, bool usable)
    {
        using var t = new GameTest();
        var effects = new Effects(t);
        Cassette.IsCassettePlaying = cassettePlaying;
        Portal.IsCanTeleport = portalOpen;
        // The two flags are static and would carry over into later tests, so they are put back
        // even when an assertion fails.
        try
        {
            Assert.Equal(usable, new MediumSpeaker().CanInteractBy(null));
            // The alarm depends on the portal alone; a playing cassette does not stop it.
            Assert.Equal(!portalOpen, new Alarm().CanInteractBy(null));
            // SelfInteract does not repeat the usability check: the summons comes in all three
            // cases, including the two where use is refused. Callers have to ask CanInteractBy
            // first.
            new MediumSpeaker().SelfInteract();
            Assert.Equal(["summon"], effects.Calls);
        }
        finally
        {
            Cassette.IsCassettePlaying = false;
            Portal.IsCanTeleport = false;
        }
    }

    [Fact]
    public void Medium_speaker_is_refused_in_a_level_without_a_speaker_man()
    {
        using var t = new GameTest();
        t.Host.Step();
        // Confirms the precondition: no Effects is built here, so there is no speaker man to be
        // found.
        Assert.Null(SpeakerMan.Instance);
        Assert.False(new MediumSpeaker().CanInteractBy(null), "the unit would be spent with nobody to summon");
    }

    [Fact]
    public void Any_item_only_hands_itself_to_the_interactor()
    {
        var soda = new AnyItem();
        soda.Init(ItemIdentity.Soda);
        // Matches the kind but answers false, which separates the two questions: CanInteractBy
        // goes by the mask and stays true even though the hand-over is refused.
        var chaser = new RecordingInteractor(ItemIdentity.Soda, accept: false);

        soda.Interact(chaser);
        soda.Interact(null);

        Assert.Equal([soda], chaser.Received);
        Assert.True(soda.CanInteractBy(chaser));
        Assert.False(soda.CanInteractBy(null));
    }

    /// <summary>
    /// The thrower stands at (2, 1) in x and z. The wall's near face is at z = 3 - 0.5 = 2.5, where
    /// the first clock lands; without a wall the clock goes the full 3 units to z = 4. Turned by 90
    /// degrees it flies along +x to x = 5 and misses the wall.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 2f, 2.5f)]
    [InlineData(0f, false, 2f, 4f)]
    [InlineData(90f, true, 5f, 1f)]
    public void Thrown_clock_flies_where_the_eye_looks_to_the_first_sight_obstacle_or_full_reach(float eyeYaw, bool wall, float landX, float landZ)
    {
        using var t = new GameTest();
        (_, PlayerController _, Transform eye) = LevelLoader.CreatePlayer(new Vector3(2f, 0f, 1f), 0f);
        CameraController rig = eye.gameObject.AddComponent<CameraController>();
        rig.target = eye;
        // Turns the eye while the body keeps a yaw of 0, so the third case shows that the throw
        // follows the eye.
        eye.localRotation = Quaternion.Euler(0f, eyeYaw, 0f);
        // Low furniture does not stop it; a wall 1.5 ahead along +z does.
        Obstacle(Layers.Furniture, new Vector3(2f, 0.4f, 2f), new Vector3(2f, 0.8f, 0.4f));
        if (wall) Obstacle(Layers.Wall, new Vector3(2f, 2f, 3f), new Vector3(4f, 4f, 1f));
        t.Host.Step();
        GameObject? clock = null;
        // The factory keeps a reference to the clock it creates, which gives the test the thrown
        // object to follow.
        var alarm = new Alarm { worldClock = new Template("Clock", () => clock = new GameObject("Ringing clock")) };

        alarm.SelfInteract();
        Assert.NotNull(clock);
        // No frame has run since the throw, so this is the starting point: above the thrower, at
        // height 2.1.
        Assert.Equal(new Vector3(2f, 2.1f, 1f), clock.transform.position);
        t.Host.Advance(1.1f);

        Vector3 landed = clock.transform.position;
        Assert.True((landed - new Vector3(landX, HallPass.Core.Character.StandingHeight, landZ)).magnitude < 1e-3f, $"the clock landed at {landed}");
    }

    private static void Obstacle(int layer, Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Obstacle") { layer = layer };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
    }
}
