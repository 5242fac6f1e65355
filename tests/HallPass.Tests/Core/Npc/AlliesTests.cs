using HallPass.Content;
using HallPass.Content.Characters;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Configs;
using HallPass.Core.Interactings;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Slate.Tweening;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Npc;

/// <summary>
/// The camera man, the camera woman and the dog in the real school, released by the first wrong answer
/// and met as a player meets them: the chaser striking allies it sees, the camera man filming by the
/// player and fleeing, and a bone befriending the dog.
/// </summary>
public sealed class AlliesTests : IDisposable
{
    private const float H = ChaserBuilder.StandingHeight;
    // Classroom 1's north wall runs along z = -5.5; x = 2 is well clear of its door at x = 10.
    private static readonly Vector3 InClassroom = new(2f, H, -7.5f);
    private static readonly Vector3 InHallBehindWall = new(2f, H, -4.5f);

    private readonly GameTest game = new();

    // A player who has read every introduction: no popup stops the world in the middle of a meeting.
    public AlliesTests() => Preferences.SetInt(IntroducePopup.IGNORE_THINGS_KEY, (int)IntroducePopup.AllThings);

    public void Dispose() => game.Dispose();

    private void LoadSchool(bool wake = true)
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        if (!wake) return;
        GameplayCore.DoWrong();
        game.Host.Step(2);
    }

    private static Tarvel Chaser => Tarvel.Instance!;
    private static Character Body => PlayerController.Player!;

    private void StandAt(Vector3 at, float yaw = 0f)
    {
        Body.rb!.position = new Vector3(at.x, Character.StandingHeight, at.z);
        CameraController rig = CameraController.Instance!;
        rig.Target.localRotation = Quaternion.Euler(0f, yaw, 0f);
        rig.ResetRotateDelta();
        game.Host.Step(2);
    }

    /// <summary>Frames with both held in place, as if they met there: the chaser's own steps would carry it off.</summary>
    private void HoldTogether(Transform ally, Vector3 allyAt, Vector3 chaserAt, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            ally.position = allyAt;
            Chaser.transform.position = chaserAt;
            game.Host.Step();
        }
    }

    [Fact]
    public void The_allies_wait_in_the_container_and_wake_with_the_first_wrong_answer_in_costume()
    {
        LoadSchool(wake: false);
        CameraMan man = Object.FindFirstObjectByType<CameraMan>(includeInactive: true)!;
        CameraWoman woman = Object.FindFirstObjectByType<CameraWoman>(includeInactive: true)!;
        Lmdify pet = Object.FindFirstObjectByType<Lmdify>(includeInactive: true)!;
        foreach (Behaviour b in new Behaviour[] { man, woman, pet }) Assert.False(b.gameObject.activeInHierarchy, b.name + " should wait in the container");
        Assert.False(CameraMan.IsStanding);

        GameplayCore.DoWrong();
        game.Host.Step(2);
        foreach (Behaviour b in new Behaviour[] { man, woman, pet })
        {
            Assert.True(b.gameObject.activeInHierarchy, b.name + " did not wake");
            Assert.True(b.gameObject.GetComponentsInChildren<MeshRenderer>().Length <= 12, b.name + " should be a figure of few draws");
        }
        Assert.Same(man, CameraMan.Instance);
        Assert.NotNull(man.animationComponent!.GetClip(man.run));
        Assert.NotNull(man.animationComponent.GetClip(man.idle));
        Assert.True(man.audioSource!.isPlaying, "the camcorder whirrs from his start");
        Assert.NotNull(man.die);
        // He comes back in the library.
        Assert.Equal(new Vector3(60f, H, 11f), man.safeRoom!.position);
        Assert.Equal(ItemIdentity.Bone, pet.AcceptType);
        Assert.NotNull(pet.body);
        Assert.NotNull(pet.tail);
        Assert.NotNull(pet.happySound);
        Assert.Equal(0f, pet.body!.position.y, 3);
    }

    [Fact]
    public void An_ally_behind_a_wall_is_safe_next_to_the_chaser_one_in_sight_and_reach_is_struck_once()
    {
        LoadSchool();
        CameraWoman woman = Object.FindFirstObjectByType<CameraWoman>()!;
        // Three units apart through the classroom wall: close enough, but no sight.
        HoldTogether(woman.transform, InClassroom, InHallBehindWall, 60);
        Assert.False(woman.IsDead);
        Assert.False(Chaser.isAttacking);

        // In sight, but just out of reach (3.5 units: 12.25 squared).
        HoldTogether(woman.transform, InClassroom, InClassroom + new Vector3(0f, 0f, -3.5f), 30);
        Assert.False(woman.IsDead);

        // In sight and within reach: struck.
        HoldTogether(woman.transform, InClassroom, InClassroom + new Vector3(0f, 0f, -2.5f), 1);
        Assert.True(woman.IsDead);
        Assert.True(Chaser.isAttacking);
        Assert.True(woman.particleSystem!.isPlaying, "no burst where she was struck");
        Assert.True(Chaser.animationPlayer!.IsPlaying(Chaser.attack));

        // Once: after the attack has run out the chaser does not strike her again, though she stays beside it.
        HoldTogether(woman.transform, InClassroom, InClassroom + new Vector3(0f, 0f, -2.5f), 60 * 3);
        Assert.False(Chaser.isAttacking);
        Assert.True(woman.IsDead);
        Assert.True(woman.gameObject.activeInHierarchy, "she keeps patrolling");
    }

    [Fact]
    public void A_struck_camera_man_is_away_for_ten_seconds_ignores_a_second_attack_and_comes_back_in_the_library()
    {
        LoadSchool();
        CameraMan man = CameraMan.Instance!;
        StandAt(new Vector3(-20f, 0f, 33f));
        HoldTogether(man.transform, InClassroom, InClassroom + new Vector3(0f, 0f, -2f), 1);
        Assert.True(man.IsDead);

        game.Host.Step(30);
        Assert.True(man.IsAway);
        Assert.Equal(CameraMan.FarAway, man.transform.position);
        Assert.False(CameraMan.IsStanding);

        // While he is away the chaser may stand where he was: nothing happens a second time.
        Chaser.transform.position = InClassroom;
        game.Host.Step(60 * 9);
        Assert.Equal(CameraMan.FarAway, man.transform.position);
        Assert.True(man.IsDead);

        Assert.True(game.Host.StepUntil(() => !man.IsAway, 60 * 2), "he never came back");
        Assert.False(man.IsDead);
        // Back on the library's node, and roaming again.
        Assert.Equal(new Vector3(60f, 13f), new Vector3(man.transform.position.x, man.transform.position.z));
        game.Host.Step(60);
        Assert.NotEqual(CameraMan.FarAway, man.transform.position);
    }

    [Fact]
    public void The_camera_man_stands_filming_next_to_the_player_and_after_fleeing_ignores_them_for_ten_seconds()
    {
        LoadSchool();
        CameraMan man = CameraMan.Instance!;
        Chaser.gameObject.SetActive(false);
        // In the library with him, a few steps off.
        man.transform.position = new Vector3(60f, H, 13f);
        StandAt(new Vector3(63f, 0f, 13f));
        Assert.True(game.Host.StepUntil(() => CameraMan.IsStanding, 40), "he did not stop by the player");
        Assert.True(man.animationComponent!.IsPlaying(man.idle));

        // The player walks off out of reach: within half a second he is walking again.
        StandAt(new Vector3(60f, 0f, -13f));
        Assert.True(game.Host.StepUntil(() => !CameraMan.IsStanding, 40));

        // The chaser shows up in sight down the south hall, ten units off: he flees at speed 12 and ignores the player.
        Chaser.gameObject.SetActive(true);
        StandAt(new Vector3(41f, 0f, 0f));
        for (int i = 0; i < 40 && man.runawayTime <= Time.time; i++)
            HoldTogether(man.transform, new Vector3(40f, H, 0f), new Vector3(50f, H, 0f), 1);
        Assert.True(man.runawayTime > Time.time, "he did not flee");
        Assert.Equal(CameraMan.FleeSpeed, man.Speed);
        Chaser.gameObject.SetActive(false);
        for (int i = 0; i < 8 * 60; i++)
        {
            if (i % 30 == 0) Body.rb!.position = man.transform.position + new Vector3(1f, 0f, 0f);
            game.Host.Step();
            Assert.False(CameraMan.IsStanding, $"standing {i / 60f:0.0} s after fleeing");
        }
        // Once the ten seconds are over, the player next to him makes him stand again.
        game.Host.Step(60 * 2 + 30);
        Body.rb!.position = man.transform.position + new Vector3(1f, 0f, 0f);
        Assert.True(game.Host.StepUntil(() => CameraMan.IsStanding, 40), "he still ignores the player after ten seconds");
    }

    [Fact]
    public void The_pad_fills_twice_as_fast_while_the_camera_man_films_by_the_player()
    {
        LoadSchool();
        CameraMan man = CameraMan.Instance!;
        Chaser.gameObject.SetActive(false);
        man.transform.position = new Vector3(60f, H, 13f);
        StandAt(new Vector3(62f, 0f, 13f));
        Assert.True(game.Host.StepUntil(() => CameraMan.IsStanding, 40));

        YouCanThinkPad pad = YouCanThinkPad.Instance!;
        NoteBook note = Object.FindObjectsByType<NoteBook>().First(n => n.canbeInteract);
        float Fill()
        {
            pad.Show(note);
            pad.currentProgress = 0.5f;
            // One of the pad's steps with the handle held in the band.
            pad.FixedUpdate();
            float gained = pad.currentProgress - 0.5f;
            pad.Hide();
            return gained;
        }
        float filming = Fill();
        Assert.True(filming > 0f);
        // The player walks away: he no longer films, and the pad is back to its own speed.
        StandAt(new Vector3(60f, 0f, -13f));
        Assert.True(game.Host.StepUntil(() => !CameraMan.IsStanding, 40));
        Assert.Equal(filming / 2f, Fill(), 4);
    }

    [Fact]
    public void A_bone_befriends_the_dog_a_second_only_cheers_it_and_by_the_player_it_sits_on_the_floor()
    {
        LoadSchool();
        Chaser.gameObject.SetActive(false);
        Lmdify pet = Object.FindFirstObjectByType<Lmdify>()!;
        UIManager hud = UIManager.Instance!;
        var spot = new Vector3(70f, H, -13f);
        StandAt(spot + new Vector3(0f, 0f, -2f), yaw: 0f);

        void GiveBone()
        {
            GameplayCore.ShortTermItemList.Clear();
            Assert.True(GameplayCore.LootItem(ItemDefine.Instance!.GetItem(ItemIdentity.Bone)!));
            game.Host.Step();
            Tap(KeyCode.Alpha1);
            for (int i = 0; i < 8; i++)
            {
                pet.transform.position = spot;
                game.Host.Step();
            }
            Assert.Same(pet, (hud.itemInteractor as InteractorRelay)?.target ?? hud.itemInteractor);
            Tap(KeyCode.E);
        }

        GiveBone();
        Assert.True(pet.happy);
        Assert.Equal(Lmdify.FriendSpeed, pet.Speed);
        Assert.Equal(Lmdify.FriendMessage, StateStream.Instance!.CurrentText);
        Tween wag = pet.Wag!;
        Assert.True(wag.IsActive);

        game.Host.Step(60);
        GiveBone();
        Assert.Same(wag, pet.Wag);
        Assert.True(wag.IsActive, "the first wag goes on");
        Assert.Equal(1, Tweens.Kill(pet.tail!));

        // Within nine units of the player it waits with its body on the floor, however long.
        for (int i = 0; i < 60 * 3; i++)
        {
            game.Host.Step();
            if (i > 30) Assert.Equal(0f, pet.body!.position.y, 3);
        }
        Assert.True(CommonMath.SqrDistance(pet.transform.position, Body.transform.position) < Lmdify.SqrWaitDistance);

        // Left behind, it follows with hops.
        StandAt(new Vector3(70f, 0f, 0f));
        float highest = 0f;
        for (int i = 0; i < 60 * 3; i++)
        {
            game.Host.Step();
            highest = MathF.Max(highest, pet.body!.position.y);
        }
        Assert.True(highest > 0.2f, "no hop on the way");
        Assert.True(pet.transform.position.z > -10f, "it did not follow the player out of the classroom");
    }

    private void Tap(KeyCode key)
    {
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
        game.Host.Step();
    }
}

/// <summary>The camera man's first sighting of the player, with introductions unseen.</summary>
public sealed class CameraManIntroductionTests : IDisposable
{
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void His_first_sighting_of_the_player_brings_up_the_introduction_later_ones_do_not()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        GameplayCore.DoWrong();
        game.Host.Step(2);
        Tarvel.Instance!.gameObject.SetActive(false);
        CameraMan man = CameraMan.Instance!;
        IntroducePopup popup = IntroducePopup.Instance!;
        if (popup.IsOpen) popup.Close();
        man.transform.position = new Vector3(60f, ChaserBuilder.StandingHeight, 8f);
        PlayerController.Player!.rb!.position = new Vector3(66f, Character.StandingHeight, 16f);
        Assert.True(game.Host.StepUntil(() => man.chasingTime > 0f, 40), "he did not see the player");
        Assert.True(popup.IsOpen);
        Assert.Equal(Things.Principal, popup.currentThing);
        popup.Close();

        float first = man.chasingTime;
        Assert.True(game.Host.StepUntil(() => man.chasingTime > first, 60), "no second sighting");
        Assert.False(popup.IsOpen);
    }
}
