/*
 * Loads the real school and checks how the nerd harasses the player: the range at which he starts,
 * where he plants himself, and how his patience sets his pace, a low value making him quick and a
 * high one slow. LoadSchool returns him once his settling-in is over; StandAt and Turn then set
 * the player's place and view, and Place puts him down with no speed of his own. His checks run at
 * intervals, so the tests step several frames before reading a result.
 */
using HallPass.Configs;
using HallPass.Content;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Npc;

/// <summary>The nerd in the school's south hall, met as a player meets him.</summary>
public sealed class NerdTests : IDisposable
{
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    private Nerd LoadSchool(bool introductions = false)
    {
        // Minus one has every bit set, so no introduction is left to open and stop the game.
        if (!introductions) IntroducePopup.ScriptedRunSkips = (Things)(-1);
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        // Past his settling-in at the start.
        game.Host.Step((int)(Nerd.SettleDelay * 60) + 5);
        return Nerd.Instance!;
    }

    /// <summary>
    /// Turn ends with two steps, so PlayerPos already gives the new place when this returns.
    /// </summary>
    private void StandAt(float x, float z, float yaw)
    {
        PlayerController.Player!.rb!.position = new Vector3(x, Character.StandingHeight, z);
        Turn(yaw);
    }

    /// <summary>
    /// Turns the camera rig and not the body, because his place in front or behind goes by the
    /// view.
    /// </summary>
    private void Turn(float yaw)
    {
        CameraController rig = CameraController.Instance!;
        rig.Target.localRotation = Quaternion.Euler(0f, yaw, 0f);
        rig.ResetRotateDelta();
        game.Host.Step(2);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so that tapping the same key again counts
    /// as a new press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
        game.Host.Step();
    }

    private static Vector3 PlayerPos => PlayerController.Transform!.position;

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.x - b.x, a.z - b.z).magnitude;

    /// <summary>Holds him still at (x, z) on the floor: only his own following moves him then.</summary>
    private static void Place(Nerd nerd, float x, float z)
    {
        nerd.Speed = 0f;
        nerd.transform.position = new Vector3(x, nerd.transform.position.y, z);
    }

    /// <summary>
    /// The limit itself is outside: 9.9 units harass, exactly 10 do not. He is placed at the
    /// player's own z, so the offset in x is the whole distance.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    public void He_harasses_a_player_closer_than_ten_units(float distance, bool harassed)
    {
        Nerd nerd = LoadSchool();
        StandAt(20f, 0f, 0f);
        Place(nerd, 20f + distance, PlayerPos.z);
        game.Host.Step(8);
        Assert.Equal(harassed, nerd.IsHarassing);
    }

    [Fact]
    public void Meeting_him_opens_the_introduction_and_he_plants_himself_in_front_of_the_face()
    {
        Nerd nerd = LoadSchool(introductions: true);
        StandAt(20f, 0f, 90f);
        Place(nerd, 25f, 0f);
        Assert.True(game.Host.StepUntil(() => IntroducePopup.Instance!.IsOpen, 30), "no introduction when he first comes");
        Assert.Equal(Things.FirstPrize, IntroducePopup.Instance!.currentThing);
        IntroducePopup.Instance.Close();
        // Waits in frames and not in seconds, as game time stands still until the popup has let
        // go.
        Assert.True(game.Host.StepUntil(() => Time.timeScale > 0f, 120));
        game.Host.Step(60);
        // A yaw of 90 looks along positive x, so in front of the face means to the right in world
        // terms.
        Vector3 front = PlayerPos + Vector3.right * nerd.offset;
        Assert.True(Flat(nerd.transform.position, front) < 0.1f, $"he stands at {nerd.transform.position}, not in front of the face");
        Vector3 toPlayer = PlayerPos - nerd.transform.position;
        toPlayer.y = 0f;
        Assert.True(Vector3.Angle(nerd.transform.forward, toPlayer) < 5f, "he does not look at the player");
    }

    [Fact]
    public void Staying_near_slows_him_by_four_hundredths_a_check_up_to_seven_and_turning_away_snaps_him_back()
    {
        Nerd nerd = LoadSchool();
        StandAt(20f, 0f, 90f);
        Place(nerd, 21f, 0f);
        game.Host.Step(3);
        // Sets a known starting patience, so that the value after ten seconds can be foretold.
        nerd.patient = Nerd.BehindPatience;
        float start = Time.time;
        game.Host.StepUntil(() => Time.time - start >= 10f - 0.001f, 700);
        // The margin of 0.05 lets one check of 0.04 more or less fall into the ten seconds.
        Assert.InRange(nerd.patient, 4.25f - 0.05f, 4.25f + 0.05f);
        // From 4.25 to seven is 2.75, or about 69 checks; the further time reaches the ceiling,
        // and the value must then stay on it.
        game.Host.Step(60 * 8);
        Assert.Equal(Nerd.MaxPatience, nerd.patient, 3);

        // About-face: he is behind the view, so the next check makes him quick again.
        Turn(270f);
        game.Host.Step(7);
        Assert.True(nerd.patient < 0.5f, $"patience {nerd.patient} after turning away");
        game.Host.Step(14);
        // The view now points along negative x, so being in front means a smaller x than the
        // player's. A rough bound comes first, for quickness; the exact spot is checked after
        // forty more frames.
        Assert.True(nerd.transform.position.x < PlayerPos.x - 0.3f, $"he is at {nerd.transform.position}, not back in front within a quarter of a second");
        game.Host.Step(40);
        Vector3 front = PlayerPos + Vector3.left * nerd.offset;
        Assert.True(Flat(nerd.transform.position, front) < 0.2f, $"he is at {nerd.transform.position}, not back in front");
    }

    [Fact]
    public void Facing_a_wall_up_close_he_stops_at_its_surface()
    {
        Nerd nerd = LoadSchool();
        // The south hall's north wall starts at z 5: a step in front of the face would be inside it.
        nerd.offset = 2f;
        StandAt(20f, 4f, 0f);
        float z = PlayerPos.z;
        // Confirms the set-up: with the player near z 4 and an offset of 2, the wished-for spot is
        // near z 6, beyond the wall's surface at 5.
        Assert.True(z + nerd.offset > 5f, "the player does not stand close enough to the wall");
        Place(nerd, 23f, 2f);
        game.Host.Step(90);
        // He must stay between the player and the wall, and the next check keeps him straight
        // ahead of the face, not slid off to a side.
        Assert.InRange(nerd.transform.position.z, z, 5.01f);
        Assert.Equal(PlayerPos.x, nerd.transform.position.x, 1);
    }

    [Fact]
    public void A_soda_makes_him_slowest_and_is_taken_even_when_he_already_is()
    {
        Nerd nerd = LoadSchool();
        StandAt(20f, 0f, 90f);
        Place(nerd, 21f, 0f);
        game.Host.Step(10);
        Item soda = ItemDefine.Instance!.GetItem(ItemIdentity.Soda)!;
        // Two sodas, one for each round: the first makes him slowest, the second is offered when
        // he already is.
        GameplayCore.LootItem(soda);
        GameplayCore.LootItem(soda);
        Tap(KeyCode.Alpha1);
        for (int i = 0; i < 2; i++)
        {
            // Checked before each use, so that a failure to aim is not mistaken for a refused
            // soda.
            Assert.True(UIManager.Instance!.itemInteractor is InteractorRelay { target: Nerd }, "he is not in the crosshair");
            Tap(KeyCode.E);
            Assert.Equal(Nerd.MaxPatience, nerd.patient, 1);
        }
        // A missing entry and a count of zero both mean that the two sodas were used up.
        Assert.False(GameplayCore.ShortTermItemList.TryGetValue(ItemIdentity.Soda, out int left) && left > 0, "a soda was refused");
    }

    [Fact]
    public void A_detention_sends_him_off_patrolling_and_the_next_near_check_caps_him_at_seven()
    {
        Nerd nerd = LoadSchool();
        StandAt(20f, 0f, 90f);
        Place(nerd, 21f, 0f);
        game.Host.Step(10);
        Assert.True(nerd.IsHarassing);
        bool seen = false;
        // The state is caught inside the signal, because the next check near the player already
        // changes it. The flag only ever gathers, so a later signal cannot clear it.
        SignalHub.OnDetentionTimeChange.AddListener(() => seen |= nerd.patient == Nerd.DetentionPatience && !nerd.IsHarassing);
        GameplayCore.Instance!.StarDetensionTime();
        Assert.True(seen, "the detention did not let the player go");
        // The player has not moved, so a check finds him near again and brings the patience down
        // from the detention value to the ceiling.
        game.Host.Step(8);
        Assert.Equal(Nerd.MaxPatience, nerd.patient, 3);
    }
}
