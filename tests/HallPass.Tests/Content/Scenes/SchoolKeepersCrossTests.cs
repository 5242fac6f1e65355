using HallPass.Content;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Content.Scenes;

/// <summary>
/// The rule keepers meeting each other in the real school: the cleaner's machine coming down the north
/// hall on its first run while the jump rope, the wheelchair or the principal has the player, and the
/// principal's lofty gaze over the library shelves.
/// </summary>
public sealed class SchoolKeepersCrossTests : IDisposable
{
    private readonly GameTest game = new();

    public SchoolKeepersCrossTests()
    {
        // Introductions would stop the world in the middle of a sweep; they are tested on their own.
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        // The chaser would end a long stay in the halls; the bully shoves whoever passes.
        Tarvel.Instance!.gameObject.SetActive(false);
        Object.FindFirstObjectByType<Bully>()?.gameObject.SetActive(false);
    }

    public void Dispose() => game.Dispose();

    private static Character Body => PlayerController.Player!;
    private static Sweeper Cleaner => Object.FindFirstObjectByType<Sweeper>()!;
    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);
    private static Vector3 CleanerHeading => Flat(Cleaner.transform.forward).normalized;

    private static void StandAt(Vector3 at, float yaw)
    {
        Body.rb!.position = new Vector3(at.x, Character.StandingHeight, at.z);
        Body.transform.position = Body.rb.position;
        CameraController rig = CameraController.Instance!;
        rig.Target.localRotation = Quaternion.Euler(0f, yaw, 0f);
        rig.ResetRotateDelta();
    }

    private static float Yaw(Vector3 direction) => MathF.Atan2(direction.x, direction.z) * 180f / MathF.PI;

    private static void Place(NpcPatrol npc, Vector3 at)
    {
        npc.Speed = 0f;
        npc.transform.position = new Vector3(at.x, npc.transform.position.y, at.z);
    }

    private bool StepUntil(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            if (i % 4 == 0) Thread.Sleep(1);
            game.Host.Step();
        }
        return done();
    }

    /// <summary>After the first wrong answer, the point <paramref name="ahead"/> units down the cleaner's first long run (the north hall, westward).</summary>
    private Vector3 DownTheRun(float ahead)
    {
        GameplayCore.DoWrong();
        Assert.True(StepUntil(() => Cleaner.IsSweeping, 2f), "the cleaner never got going");
        Vector3 corner = Cleaner.CurrentPath.Count > 0 ? Cleaner.CurrentPath[0].transform.position : Cleaner.currentNode!.transform.position;
        Assert.True(Flat(corner - Cleaner.transform.position).magnitude > ahead + 10f, "the run is too short for the meeting");
        return Flat(Cleaner.transform.position) + CleanerHeading * ahead;
    }

    [Fact]
    public void The_cleaner_sweeping_the_jump_rope_girl_away_ends_her_game_and_leaves_her_cooldown_as_it_was()
    {
        Playtime girl = Object.FindFirstObjectByType<Playtime>()!;
        Vector3 spot = DownTheRun(14f);
        Place(girl, spot);
        game.Host.Step();
        StandAt(girl.transform.position + Flat(girl.transform.forward).normalized * 0.8f, Yaw(-CleanerHeading));
        Assert.True(StepUntil(() => girl.IsPlaying, 1f), "she did not start a game with the player right in front of her");
        Assert.Equal(5, GameplayCore.PlaytimeTimes);
        float cooldown = Playtime.lastPlayTime;

        // The machine comes down the hall and takes her (and the skipping player) along.
        Assert.True(StepUntil(() => girl.IsLocked, 6f), $"the cleaner did not take the girl: girl {girl.transform.position}, cleaner {Cleaner.transform.position}");
        Assert.False(girl.IsPlaying);
        Assert.True(girl.isRopeCutted);
        Assert.Equal(0, GameplayCore.PlaytimeTimes);
        Assert.Equal(cooldown, Playtime.lastPlayTime);
        Assert.Contains(girl.audioSource!.OneShots, s => s.clip == girl.sad);
        Assert.DoesNotContain(girl.audioSource.OneShots, s => girl.jumpTime.Contains(s.clip));
        Assert.True(StepUntil(() => Body.IsLocked, 1f), "the player skipping beside her was left behind");

        // Let go at the corner, the player owes no jumps and walks away.
        Assert.True(StepUntil(() => !Body.IsLocked, 20f));
        Vector3 before = Body.transform.position;
        game.Host.Input.Press(KeyCode.W);
        game.Host.Step(20);
        game.Host.Input.Release(KeyCode.W);
        Assert.True(Flat(Body.transform.position - before).magnitude > 0.5f, "the player could not walk after the ride");
        Assert.Equal(cooldown, Playtime.lastPlayTime);
    }

    [Fact]
    public void The_cleaner_sweeping_the_wheelchair_frees_the_player_it_hugs_at_once()
    {
        FirstPrize chair = Object.FindFirstObjectByType<FirstPrize>()!;
        Object.FindFirstObjectByType<Playtime>()!.gameObject.SetActive(false);
        Vector3 spot = DownTheRun(16f);
        Place(chair, spot);
        game.Host.Step();
        StandAt(chair.transform.position + Flat(chair.transform.forward).normalized * 1.2f, Yaw(CleanerHeading));
        Assert.True(StepUntil(() => chair.isKabedon, 1f), "the wheelchair did not hug the player right in front of it");
        Assert.True(PlayerController.Instance!.IsLocking);

        Assert.True(StepUntil(() => chair.IsLocked, 6f), $"the cleaner did not take the wheelchair: chair {chair.transform.position}, player {Body.transform.position}, cleaner {Cleaner.transform.position}");
        Assert.False(chair.isKabedon);
        Assert.False(PlayerController.Instance.IsLocking);
        Assert.False(GameplayCore.IsKabedoned);
        Assert.DoesNotContain(StateStream.Instance!.stateStack, e => e.Value == FirstPrize.HugText);

        // Free at once: the next frames the player walks off the wall.
        Vector3 before = Body.transform.position;
        game.Host.Input.Press(KeyCode.W);
        game.Host.Step(20);
        game.Host.Input.Release(KeyCode.W);
        Assert.True(Flat(Body.transform.position - before).magnitude > 0.5f, "the player stayed pinned after the wheelchair was swept away");
    }

    [Fact]
    public void A_swept_player_hugged_on_the_way_follows_the_cleaner_without_a_jolt_until_the_wheelchair_is_swept_too()
    {
        FirstPrize chair = Object.FindFirstObjectByType<FirstPrize>()!;
        Object.FindFirstObjectByType<Playtime>()!.gameObject.SetActive(false);
        Vector3 broom = DownTheRun(1f);
        // The wheelchair waits further down the hall, facing the machine as it comes.
        Place(chair, broom + CleanerHeading * 12f);
        StandAt(broom, Yaw(-CleanerHeading));
        Assert.True(StepUntil(() => Body.IsLocked, 1f), "the cleaner did not take the player in its way");

        bool held = false;
        Vector3 last = Body.transform.position;
        float worstStep = 0f, worstGap = 0f;
        Assert.True(StepUntil(() =>
        {
            Vector3 now = Body.transform.position;
            if (PlayerController.Instance!.IsLocking)
            {
                held = true;
                worstStep = MathF.Max(worstStep, Flat(now - last).magnitude);
                worstGap = MathF.Max(worstGap, Flat(now - Cleaner.transform.position).magnitude);
            }
            last = now;
            return chair.IsLocked;
        }, 8f), $"the cleaner never reached the wheelchair: chair {chair.transform.position} hugging {chair.isKabedon}, player {Body.transform.position}, cleaner {Cleaner.transform.position}");
        Assert.True(held, "the wheelchair never hugged the player going by");
        // Held and dragged at once, the drag wins every frame: no snapping to the wall and back.
        Assert.InRange(worstStep, 0f, 0.4f);
        Assert.InRange(worstGap, 0f, 2.5f);
        Assert.True(Body.IsLocked);
        Assert.False(PlayerController.Instance!.IsLocking);
        Assert.False(chair.isKabedon);
    }

    [Fact]
    public void The_principal_catching_a_swept_runner_takes_them_off_the_machine_and_the_frozen_cleaner_takes_no_one()
    {
        Object.FindFirstObjectByType<Playtime>()!.gameObject.SetActive(false);
        Object.FindFirstObjectByType<FirstPrize>()!.gameObject.SetActive(false);
        Principal usher = Object.FindFirstObjectByType<Principal>()!;
        Vector3 broom = DownTheRun(4f);
        Vector3 side = Vector3.Cross(Vector3.up, CleanerHeading);
        // He stands by the wall further down the hall, out of the broom's reach.
        Place(usher, broom + CleanerHeading * 9f + side * 3.6f);
        // The player runs straight into the machine (and keeps the keys down while it pushes).
        StandAt(broom, Yaw(-CleanerHeading));
        game.Host.Input.Press(KeyCode.LeftShift);
        game.Host.Input.Press(KeyCode.W);
        Assert.True(StepUntil(() => Body.IsLocked, 1f), "the cleaner did not take the running player");
        Assert.True(PlayerController.IsRunningCached);
        Assert.Equal(Character.PushedLine, StateStream.Instance!.CurrentText);

        Assert.True(StepUntil(() => usher.IsCatching, 4f), $"he never caught the swept runner: him {usher.transform.position} pursuing {usher.IsPursuing} locked {usher.IsLocked}, player {Body.transform.position}");
        game.Host.Input.Release(KeyCode.W);
        game.Host.Input.Release(KeyCode.LeftShift);
        Assert.False(Body.IsLocked);
        Assert.Equal(0f, Time.timeScale);
        Assert.DoesNotContain(StateStream.Instance.stateStack, e => e.Value == Character.PushedLine);
        Assert.Equal(Principal.CaughtLine, StateStream.Instance.CurrentText);

        // Through the freeze and the fade the machine stands and takes no one, even with the player right at the broom.
        Vector3 cleanerAt = Cleaner.transform.position;
        StandAt(cleanerAt + CleanerHeading * 1f, Yaw(-CleanerHeading));
        Assert.True(StepUntil(() =>
        {
            Assert.False(Body.IsLocked, "the frozen cleaner took the player back");
            return Time.timeScale == 1f;
        }, 4f), "the world never went on after the catch");
        Assert.Equal(cleanerAt, Cleaner.transform.position);
        Transform office = GameplayCore.Instance!.GetRoomPosition(Room.PrincipalOffice)!;
        Assert.True(Flat(Body.transform.position - office.position).magnitude < 0.5f, $"the player is at {Body.transform.position}, not in the office");
        game.Host.Step(30);
        Assert.False(Body.IsLocked);
        Assert.False(PlayerController.Instance!.IsLocking);
        Assert.True(GameplayCore.IsInDetentionTime);
    }

    [Theory]
    // Between the library's east shelves: the shelf (2.6 high) hides the runner from a body's height, not from his.
    [InlineData(69f, 11.5f, 66f, 15.5f, false, true)]
    // In the library by its north wall, the runner in the cross hall beyond it: the full wall hides them even from 7.
    [InlineData(69f, 19.5f, 66f, 25f, true, false)]
    public void The_principal_sees_a_runner_over_a_body_high_shelf_but_not_through_a_wall(float x, float z, float runnerX, float runnerZ, bool wallBetween, bool seen)
    {
        Object.FindFirstObjectByType<Playtime>()!.gameObject.SetActive(false);
        Object.FindFirstObjectByType<FirstPrize>()!.gameObject.SetActive(false);
        Principal usher = Object.FindFirstObjectByType<Principal>()!;
        GameplayCore.DoWrong();
        Place(usher, new Vector3(x, 0f, z));
        Vector3 runner = new(runnerX, Character.StandingHeight, runnerZ);
        StandAt(runner, 90f);
        // Something stands between them either way: a line at body height is cut.
        Assert.True(Physics.Linecast(new Vector3(x, 1.5f, z), runner, HallPass.Content.Levels.Layers.npcVisionObstacleLayer));
        Assert.Equal(wallBetween, Physics.Linecast(new Vector3(x, 1.5f, z), runner, HallPass.Content.Levels.Layers.Bit(HallPass.Content.Levels.Layers.Wall)));

        game.Host.Input.Press(KeyCode.LeftShift);
        game.Host.Input.Press(KeyCode.W);
        bool noticed = StepUntil(() => usher.IsPursuing, 0.6f);
        game.Host.Input.Release(KeyCode.W);
        game.Host.Input.Release(KeyCode.LeftShift);
        Assert.True(PlayerController.IsRunningCached || noticed, "the player never ran");
        Assert.Equal(seen, noticed);
    }
}
