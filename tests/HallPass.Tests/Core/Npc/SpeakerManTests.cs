using HallPass.Configs;
using HallPass.Content;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Npc.ItemInteractors;
using HallPass.Core.Others;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Npc;

/// <summary>The speaker man in the school, summoned with the medium speaker as a player summons him.</summary>
public sealed class SpeakerManTests : IDisposable
{
    /// <summary>The main hall, looking down its length (+x): open floor well past four units.</summary>
    private static readonly Vector3 HallSpot = new(20f, 0f, 25f);

    private readonly GameTest game = new();
    private readonly SpeakerMan man;

    public SpeakerManTests()
    {
        // A player who has met the cast: no introduction stops the world.
        Preferences.SetInt(IntroducePopup.IGNORE_THINGS_KEY, (int)IntroducePopup.AllThings);
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        man = SpeakerMan.Instance!;
    }

    public void Dispose() => game.Dispose();

    private static UIManager Hud => UIManager.Instance!;

    private void StandAt(Vector3 at, float yaw)
    {
        PlayerController.Player!.rb!.position = new Vector3(at.x, Character.StandingHeight, at.z);
        CameraController rig = CameraController.Instance!;
        rig.Target.localRotation = Quaternion.Euler(0f, yaw, 0f);
        rig.ResetRotateDelta();
        game.Host.Step(8);
    }

    private void Tap(KeyCode key)
    {
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
        game.Host.Step();
    }

    private void HoldSpeakers(int count)
    {
        GameplayCore.ShortTermItemList.Clear();
        Item item = ItemDefine.Instance!.GetItem(ItemIdentity.MediumSpeaker)!;
        for (int i = 0; i < count; i++) Assert.True(GameplayCore.LootItem(item));
        game.Host.Step();
        Tap(KeyCode.Alpha1);
    }

    private int Held() => GameplayCore.ShortTermItemList.GetValueOrDefault(ItemIdentity.MediumSpeaker);

    private int Shots(AudioClip? clip) => man.audioSource!.OneShots.Count(s => ReferenceEquals(s.clip, clip));

    private int Summonings() => game.AnalyticsEvents().Count(e => e == SpeakerMan.SummonedEvent);

    private void Summon()
    {
        Assert.True(Hud.btnInteract!.interactable, "the medium speaker was refused");
        Tap(KeyCode.E);
    }

    [Fact]
    public void He_waits_parked_outside_the_container_and_the_level_start_plays_no_death()
    {
        Assert.True(man.gameObject.activeInHierarchy, "the medium speaker works before the first wrong answer");
        Assert.True(man.IsParked);
        Assert.Equal(0, Shots(man.die));
        foreach (string clip in new[] { man.run, man.scream }) Assert.NotNull(man.animationComponent!.GetClip(clip));
        Assert.NotNull(man.audioSource!.clip);
        Assert.NotNull(man.screaming);
        Assert.NotNull(man.summonSound);
        Assert.False(man.aura!.gameObject.activeSelf);
        Assert.False(SpeakerMan.IsSpeakerManPlaying);
    }

    [Fact]
    public void The_medium_speaker_summons_him_four_units_ahead_in_his_light_and_the_flag_falls_after_thirty_seconds()
    {
        HoldSpeakers(2);
        StandAt(HallSpot, 90f);
        Summon();
        Assert.Equal(1, Held());
        Assert.False(man.IsParked);
        Assert.Equal(HallSpot.x + SpeakerMan.SummonDistance, man.transform.position.x, 1);
        Assert.Equal(HallSpot.z, man.transform.position.z, 1);
        Assert.True(SpeakerMan.IsSpeakerManPlaying);
        Assert.Equal(1, Shots(man.summonSound));
        Assert.True(man.aura!.gameObject.activeSelf);
        Assert.True(man.particleSystem!.isPlaying, "no sparks at his arrival");
        Assert.True(man.animationComponent!.IsPlaying(man.run));
        Assert.Equal(1, Summonings());

        // While he plays, a second summoning is not offered and the unit stays.
        game.Host.Step(8);
        Assert.False(Hud.btnInteract!.interactable);
        Tap(KeyCode.E);
        Assert.Equal(1, Held());
        Assert.Equal(1, Summonings());

        // The light is gone after about 1.3 s; he walks off to the nearest node.
        game.Host.Advance(1.5f);
        Assert.False(man.aura.gameObject.activeSelf);
        Vector3 arrived = man.transform.position;
        game.Host.Advance(2f);
        Assert.NotEqual(arrived, man.transform.position);

        // After thirty seconds only the flag falls: he stays in the school, and can be called again.
        // (The chaser, asleep in its lounge, would take him if his walk led him past it.)
        Tarvel.Instance!.gameObject.SetActive(false);
        game.Host.Advance(SpeakerMan.PlaySeconds - 3f);
        Assert.False(SpeakerMan.IsSpeakerManPlaying);
        Assert.False(man.IsParked);
        StandAt(HallSpot, 90f);
        Summon();
        Assert.Equal(0, Held());
        Assert.Equal(2, Summonings());
        Assert.InRange(man.transform.position.x, HallSpot.x + SpeakerMan.SummonDistance - 0.5f, HallSpot.x + SpeakerMan.SummonDistance + 0.5f);
    }

    [Fact]
    public void Summoned_facing_a_near_wall_he_stands_on_the_players_side_of_it()
    {
        HoldSpeakers(1);
        StandAt(HallSpot, 0f);
        Vector3 eye = PlayerController.Transform!.position + Vector3.up;
        int mask = GlobalData.Instance!.npcVisionObstacleLayer;
        Assert.True(Physics.Raycast(eye, Vector3.forward, out RaycastHit wall, SpeakerMan.SummonDistance, mask), "the hall's wall is not within four units here");
        Summon();
        Vector3 at = man.transform.position;
        Assert.InRange(at.z, HallSpot.z - 0.01f, wall.point.z - 0.1f);
        Assert.False(Physics.Linecast(eye, at + Vector3.up, mask), "he appeared behind the wall");
    }

    [Fact]
    public void While_the_tape_plays_the_medium_speaker_keeps_the_button_off_and_its_unit()
    {
        // Moved here from the props' "nothing to do" table: the school has its speaker man now.
        Cassette.IsCassettePlaying = true;
        HoldSpeakers(1);
        StandAt(HallSpot, 90f);
        Assert.False(Hud.btnInteract!.interactable);
        Tap(KeyCode.E);
        Assert.Equal(1, Held());
        Assert.True(man.IsParked);
        Assert.DoesNotContain("use_item item=" + ItemIdentity.MediumSpeaker, game.AnalyticsEvents());
    }

    [Fact]
    public void The_chaser_busy_with_the_player_turns_to_him_he_screams_runs_and_is_eaten_on_contact()
    {
        Tarvel chaser = Tarvel.Instance!;
        HoldSpeakers(1);
        Vector3 far = HallSpot + new Vector3(25f, 0f, 0f);
        StandAt(far, 90f);
        // The chaser far down the hall behind the player, after them.
        chaser.transform.position = new Vector3(HallSpot.x, 0.1f, HallSpot.z);
        GameplayCore.DoWrong();
        Assert.True(game.Host.StepUntil(() => chaser.IsChasingPlayer, 60 * 6), "the chaser never went for the player");

        Summon();
        Assert.True(game.Host.StepUntil(() => man.animationComponent!.IsPlaying(man.scream), 60 * 6), "he never screamed");
        Assert.Equal(1, Shots(man.screaming));
        Assert.False(chaser.IsChasingPlayer);
        // Held off for a moment, so the run-off shows: 20 units from the midpoint of the two, on his side.
        chaser.gameObject.SetActive(false);
        Assert.True(game.Host.StepUntil(() => man.animationComponent!.IsPlaying(man.run), 60 * 2), "he did not run after the scream");
        Vector3 mid = (PlayerController.Transform!.position + chaser.transform.position) * 0.5f;
        Vector3 side = (man.transform.position - mid).normalized;
        Assert.True(man.audioSource!.isPlaying, "his tune plays as he runs");
        Assert.Equal(SpeakerMan.RunOffDistance, Vector3.Distance(man.RunTarget, mid), 1);
        Assert.True(Vector3.Dot(man.RunTarget - mid, side) > 0.99f * SpeakerMan.RunOffDistance, "he runs for his own side of the two");
        // A second later he drops the point for the runaway node of the nearest node.
        game.Host.Advance(SpeakerMan.RunawayDelay + 0.1f);
        Assert.True(man.IsTrackingDirectly);
        Assert.NotNull(man.CurrentTarget);
        chaser.gameObject.SetActive(true);

        // Wherever he has run, the chaser catches up; contact in sight is his end.
        chaser.transform.position = man.transform.position + new Vector3(1f, 0f, 0f);
        game.Host.Step(3);
        Assert.True(chaser.isAttacking);
        Assert.False(SpeakerMan.IsSpeakerManPlaying, "being eaten frees the medium speaker");
        Assert.Equal(1, Shots(man.die));
        game.Host.Advance(SpeakerMan.ParkDelay + 0.1f);
        Assert.True(man.IsParked);
    }

    [Fact]
    public void A_scream_pending_when_he_is_eaten_is_cancelled_and_he_stays_parked()
    {
        HoldSpeakers(1);
        StandAt(HallSpot, 90f);
        Summon();
        game.Host.Advance(1.5f);
        man.Scream();
        Assert.True(man.IsScreamPending);
        Tarvel chaser = Tarvel.Instance!;
        GameplayCore.DoWrong();
        // On his far side from the player, who stands beside him: the chaser meets him, not the player.
        Vector3 away = man.transform.position - PlayerController.Transform!.position;
        away.y = 0f;
        chaser.transform.position = man.transform.position + away.normalized;
        game.Host.Step(3);
        Assert.False(man.IsScreamPending);
        // Keep the chaser off him while he is parked, then wait out the scream and more.
        game.Host.Advance(SpeakerMan.ScreamSeconds + SpeakerMan.RunawayDelay + 1f);
        Assert.True(man.IsParked);
        Assert.Equal(SpeakerMan.ParkedX, man.transform.position.x);
        Assert.False(man.animationComponent!.isPlaying);
        Assert.Equal(1, Summonings());
    }
}
