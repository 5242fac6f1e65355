using HallPass.Content;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Content.Scenes;

/// <summary>
/// The rule keepers in the real school as the player meets them: the cleaner's machine sweeping the
/// player (and the chaser) down the hall and round its corners, and the principal catching a runner and
/// sending them to detention in his office.
/// </summary>
public sealed class SchoolKeepersTests : IDisposable
{
    private readonly GameTest game = new();

    public SchoolKeepersTests()
    {
        // Only the keepers' own introductions may stop the world here: another character wandering by
        // (the baby, the nerd) would freeze it in the middle of a sweep.
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings & ~(Things.Sweeper | Things.Principal);
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        // The jump rope and the wheelchair hold the player by their own rules; they sit these tests out
        // (switched off, they stay in the walkers' registry, and the cleaner must skip them).
        Object.FindFirstObjectByType<FirstPrize>()?.gameObject.SetActive(false);
        Object.FindFirstObjectByType<Playtime>()?.gameObject.SetActive(false);
    }

    public void Dispose() => game.Dispose();

    private static Character Body => PlayerController.Player!;
    private static Sweeper Cleaner => Object.FindFirstObjectByType<Sweeper>()!;
    private static Principal Usher => Object.FindFirstObjectByType<Principal>()!;
    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);

    private void StandAt(float x, float z, float yaw)
    {
        Body.rb!.position = new Vector3(x, Character.StandingHeight, z);
        Body.transform.position = Body.rb.position;
        CameraController rig = CameraController.Instance!;
        rig.Target.localRotation = Quaternion.Euler(0f, yaw, 0f);
        rig.ResetRotateDelta();
    }

    /// <summary>Steps up to <paramref name="seconds"/> of frames until <paramref name="done"/>, letting path workers run.</summary>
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

    /// <summary>Closes the open introduction as its close button does and waits for it to shrink away.</summary>
    private void CloseIntroduction()
    {
        IntroducePopup popup = IntroducePopup.Instance!;
        Assert.True(popup.IsOpen, "no introduction is open");
        popup.Close();
        game.Host.Step(45);
    }

    /// <summary>The cleaner's next corner and the point 3 units short of it on the run it drives now.</summary>
    private static (Vector3 corner, Vector3 ahead) RunAhead()
    {
        Vector3 corner = Cleaner.CurrentPath.Count > 0 ? Cleaner.CurrentPath[0].transform.position : Cleaner.currentNode!.transform.position;
        return (corner, Cleaner.transform.position + Cleaner.transform.forward * 6f);
    }

    [Fact]
    public void The_cleaner_sweeps_nothing_before_the_first_wrong_answer_then_sweeps_the_player_round_a_corner()
    {
        Assert.True(StepUntil(() => Cleaner.IsSweeping, 2f), "the cleaner never got going");
        Vector3 ahead = Cleaner.transform.position + Cleaner.transform.forward * 6f;
        StandAt(ahead.x, ahead.z, 0f);
        game.Host.Step(120);
        Assert.False(Body.IsLocked, "the cleaner swept the player before the first wrong answer");

        // The chaser sits this ride out (switched off, it stays in the walkers' registry: the cleaner skips it).
        Tarvel.Instance!.gameObject.SetActive(false);
        GameplayCore.DoWrong();
        // Held still where it stands (as the wheelchair holds the player): being swept outranks the hold.
        (_, ahead) = RunAhead();
        StandAt(ahead.x, ahead.z, 0f);
        PlayerController.Instance!.LockPosition(Body.transform.position);
        Assert.True(StepUntil(() => Body.IsLocked, 5f), $"the cleaner did not take the player in its way: player {Body.transform.position} cleaner {Cleaner.transform.position} {Cleaner.transform.forward} scale {Time.timeScale} popup {IntroducePopup.Instance!.IsOpen} {IntroducePopup.Instance.currentThing} locked-by {Body.LockToTarget?.name}");
        Assert.Equal(Character.PushedLine, StateStream.Instance!.CurrentText);
        Assert.Equal(Things.Sweeper, IntroducePopup.Instance!.currentThing);
        CloseIntroduction();
        PlayerController.Instance.LockPosition(Vector3.zero);

        // Pushed along in front of the machine, the view turned round to face it.
        Vector3 toCleaner = Flat(Cleaner.transform.position - Body.transform.position).normalized;
        Vector3 view = Flat(CameraController.Instance!.Target.forward).normalized;
        Assert.True(Vector3.Dot(view, toCleaner) > 0.95f, $"the view {view} does not face the cleaner {toCleaner}");
        float gap = Flat(Body.transform.position - Cleaner.transform.position).magnitude;
        Assert.InRange(gap, 1.5f, 2.5f);

        // At the corner it lets go, turns, and takes the player on down the next run.
        Vector3 firstRun = Flat(Cleaner.transform.forward).normalized;
        bool releasedAtCorner = false;
        Assert.True(StepUntil(() =>
        {
            releasedAtCorner |= !Body.IsLocked;
            return releasedAtCorner && Body.IsLocked && Vector3.Dot(Flat(Cleaner.transform.forward).normalized, firstRun) < 0.1f;
        }, 30f), $"the player was not swept round the corner: lost {GameplayCore.IsLose} chaser {Tarvel.Instance!.transform.position} scale {Time.timeScale} popup {IntroducePopup.Instance!.IsOpen} {IntroducePopup.Instance.currentThing} released {releasedAtCorner} locked {Body.IsLocked} player {Body.transform.position}, cleaner {Cleaner.transform.position} {Cleaner.transform.forward}");
        game.Host.Step(120);
        Assert.True(Body.IsLocked);
        Assert.True(Vector3.Dot(Flat(Cleaner.transform.forward).normalized, firstRun) < 0.1f);
        // Still in the hall: nowhere near a wall.
        Assert.True(Flat(Body.transform.position - Cleaner.transform.position).magnitude < 2.5f);

        // At the end of the ride the line goes with the lock.
        Assert.True(StepUntil(() => !Body.IsLocked, 30f));
        Assert.DoesNotContain(StateStream.Instance!.stateStack, e => e.Value == Character.PushedLine);
    }

    [Fact]
    public void A_frozen_world_sweeps_no_one_and_a_popup_closed_under_the_loss_screen_leaves_it_frozen()
    {
        GameplayCore.DoWrong();
        Assert.True(StepUntil(() => Cleaner.IsSweeping, 3f));
        // The world held still (as the pause screen, an advert or the principal's catch hold it).
        Time.timeScale = 0f;
        // Right in front of the broom while the game is paused.
        Vector3 broom = Cleaner.transform.position + Cleaner.transform.forward * 1f;
        StandAt(broom.x, broom.z, 0f);
        game.Host.Step(30);
        Assert.False(Body.IsLocked, "the cleaner swept the player while the world was frozen");

        Time.timeScale = 1f;
        Assert.True(StepUntil(() => Body.IsLocked, 2f), $"the cleaner did not take the player once the game went on: player {Body.transform.position}, cleaner {Cleaner.transform.position} {Cleaner.transform.forward} {Cleaner.IsSweeping}");
        Assert.True(IntroducePopup.Instance!.IsOpen);
        GameplayCore.Lose();
        Time.timeScale = 0f;
        CloseIntroduction();
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_swept_chaser_takes_no_steps_of_its_own_but_still_catches()
    {
        GameplayCore.DoWrong();
        Assert.True(StepUntil(() => Cleaner.IsSweeping, 3f));
        Tarvel chaser = Tarvel.Instance!;
        (_, Vector3 ahead) = RunAhead();
        chaser.transform.position = ahead;
        // The player far away, out of its reach.
        StandAt(40f, -14f, 0f);
        Assert.True(StepUntil(() => chaser.IsLocked, 5f), "the cleaner did not take the chaser");
        // Held in front of the machine as it goes, whatever its own steps would do.
        for (int i = 0; i < 4; i++)
        {
            game.Host.Step(30);
            Assert.InRange(Flat(chaser.transform.position - Cleaner.transform.position).magnitude, 1.5f, 2.5f);
        }
        // The player swept up beside it is caught.
        Vector3 beside = chaser.transform.position + Cleaner.transform.forward * 1f;
        StandAt(beside.x, beside.z, 0f);
        Assert.True(StepUntil(() => GameplayCore.IsOver, 2f), "the swept chaser did not catch the player in its reach");
    }

    [Fact]
    public void Running_where_the_principal_sees_ends_in_his_office_with_a_detention_and_a_drag_turns_on_from_there()
    {
        GameplayCore.DoWrong();
        Principal usher = Usher;
        game.Host.Step(2);
        // Walking in his sight is no offence.
        Vector3 at = usher.transform.position;
        StandAt(at.x - 9f, at.z, 90f);
        game.Host.Input.Press(KeyCode.W);
        game.Host.Step(15);
        Assert.False(usher.IsPursuing, "walking counted as an offence");

        game.Host.Input.Press(KeyCode.LeftShift);
        Assert.True(StepUntil(() => usher.IsPursuing, 2f), "running in sight was not noticed");
        Assert.Equal(Things.Principal, IntroducePopup.Instance!.currentThing);
        game.Host.Input.Release(KeyCode.LeftShift);
        game.Host.Input.Release(KeyCode.W);
        CloseIntroduction();

        // Caught within 4 in sight: the world stops and he stands beside the player.
        Assert.True(StepUntil(() => usher.IsCatching, 5f), "he never caught the player");
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(Principal.CaughtLine, StateStream.Instance!.CurrentText);
        float apart = Flat(usher.transform.position - Body.transform.position).magnitude;
        Assert.InRange(apart, 0f, 4.6f);

        // About 2 s of real time and half a fade later: in the office, facing -z, detention running.
        Assert.True(StepUntil(() => Time.timeScale == 1f, 4f), "the world never went on after the catch");
        Transform office = GameplayCore.Instance!.GetRoomPosition(Room.PrincipalOffice)!;
        Assert.True(Flat(Body.transform.position - office.position).magnitude < 0.5f, $"the player is at {Body.transform.position}, not in the office");
        Assert.True(Vector3.Dot(CameraController.Instance!.Target.forward, Vector3.back) > 0.99f);
        Assert.Equal(15, GameplayCore.LeftDetentionTime);
        Assert.DoesNotContain(StateStream.Instance.stateStack, e => e.Value == Principal.CaughtLine);
        Assert.Same(GameplayCore.Instance.GetNearestNode(office.position), usher.CurrentTarget!.GetComponent<PatrolNode>());

        // The detention barrier of the office holds the player in while the detention lasts.
        Assert.NotNull(Object.FindFirstObjectByType<LockInDetentionTimeDoor>());

        // The next mouse move turns on from the office heading, not from the one before.
        game.Host.Input.CursorCaptured = true;
        game.Host.Input.MoveMouse(new Vector2(100f, 0f));
        game.Host.Step(20);
        Assert.InRange(Mathf.DeltaAngle(180f, CameraController.Instance.Target.eulerAngles.y), 15f, 25f);

        // The sitting is ignored: running in front of him in detention is no catch.
        game.Host.Step(60);
        Assert.False(usher.IsCatching);
        Assert.Single(game.AnalyticsEvents(), e => e == Principal.CatchEvent);
    }

    [Fact]
    public void A_long_run_eases_at_base_speed_and_the_short_cut_across_a_corner_is_linear_and_half_as_slow_again()
    {
        // The first run of the level: from the north hall's east end to its west corner (67 units), then
        // the chamfer across the corner (about 4.2 units).
        Vector3 from = new(70f, 0f, 50f), corner = new(3f, 0f, 50f), chamfer = new(0f, 0f, 47f);
        var track = new List<(float t, Vector3 p)>();
        Assert.True(StepUntil(() =>
        {
            track.Add((Time.time, Flat(Cleaner.transform.position)));
            return Flat(Cleaner.transform.position - chamfer).sqrMagnitude < 1e-6f;
        }, 16f), $"the cleaner never crossed the corner: it is at {Cleaner.transform.position}");
        float speed = new HallPass.Configs.GameDesign().SweeperBaseMoveSpeed;

        // It set off with the level, before the first tracked frame: its run is timed back from its arrival.
        float longEnd = track.First(e => Flat(e.p - corner).sqrMagnitude < 1e-6f).t;
        float longRun = Vector3.Distance(from, corner);
        float longTime = longRun / speed;
        Assert.True(track[0].t < longEnd - longTime * 0.75f, "the tracking started too late");
        // Eased at base speed: slow off the mark, halfway at half time.
        float Progress(float t) => Vector3.Distance(from, track.First(e => e.t >= t).p) / longRun;
        Assert.InRange(Progress(longEnd - longTime * 0.75f), 0.1f, 0.2f);
        Assert.InRange(Progress(longEnd - longTime * 0.5f), 0.47f, 0.53f);
        Assert.InRange(Progress(longEnd - longTime * 0.1f), 0.95f, 0.995f);

        float shortEnd = track[^1].t;
        float shortRun = Vector3.Distance(corner, chamfer);
        Assert.Equal(shortRun / speed * 1.5f, shortEnd - longEnd, 1);
        // Linear: a quarter of the way in a quarter of the time.
        Vector3 atQuarter = track.First(e => e.t >= longEnd + (shortEnd - longEnd) * 0.25f).p;
        Assert.InRange(Vector3.Distance(corner, atQuarter) / shortRun, 0.2f, 0.3f);
    }

    [Fact]
    public void A_revive_lets_go_of_the_swept_player_at_once_while_the_cleaner_drives_on()
    {
        Tarvel.Instance!.gameObject.SetActive(false);
        GameplayCore.DoWrong();
        Assert.True(StepUntil(() => Cleaner.IsSweeping, 3f));
        (_, Vector3 ahead) = RunAhead();
        StandAt(ahead.x, ahead.z, 0f);
        Assert.True(StepUntil(() => Body.IsLocked, 3f), "the cleaner did not take the player in its way");
        CloseIntroduction();
        Assert.True(Body.IsLocked);

        // Lost (the loss screen holds the world), then revived by the advert.
        GameplayCore.Lose();
        Time.timeScale = 0f;
        game.Host.Step(10);
        GameplayCore.Revive();
        Assert.False(Body.IsLocked);
        Assert.DoesNotContain(StateStream.Instance!.stateStack, e => e.Value == Character.PushedLine);
        Vector3 at = Cleaner.transform.position;
        game.Host.Step(10);
        Assert.True(Flat(Cleaner.transform.position - at).magnitude > 0.3f, "the cleaner stopped with the revive");
    }

    [Fact]
    public void A_player_someone_else_holds_is_not_taken_over_by_the_cleaner()
    {
        Tarvel.Instance!.gameObject.SetActive(false);
        GameplayCore.DoWrong();
        Assert.True(StepUntil(() => Cleaner.IsSweeping, 3f));
        Vector3 heading = Flat(Cleaner.transform.forward).normalized;
        Vector3 spot = Flat(Cleaner.transform.position) + heading * 8f;
        // Whoever else holds the player keeps them standing right in the machine's way.
        var holder = new GameObject("Other holder");
        holder.transform.position = spot + heading * Character.LockFollowDistance;
        holder.transform.rotation = Quaternion.LookRotation(-heading);
        StandAt(spot.x, spot.z, 0f);
        Body.Lock(holder.transform);
        CloseIntroduction();

        Assert.True(StepUntil(() => Flat(Cleaner.transform.position - spot).magnitude < 1f, 5f), "the cleaner never came by");
        game.Host.Step(30);
        Assert.Same(holder.transform, Body.LockToTarget);
    }

    [Theory]
    [InlineData(0f, 1.3f, true)]    // straight ahead, inside √2
    [InlineData(0f, 1.5f, false)]   // straight ahead, outside √2
    [InlineData(45f, 1.3f, true)]   // 45°: still ahead (c ≥ 0.5)
    [InlineData(45f, 1.5f, false)]
    [InlineData(90f, 2.7f, true)]   // beside, inside √8
    [InlineData(90f, 2.9f, false)]  // beside, outside √8
    [InlineData(70f, 2.7f, true)]   // to the side (c < 0.5)
    [InlineData(180f, 0.5f, false)] // behind: never
    [InlineData(120f, 1f, false)]
    public void The_broom_reaches_ahead_within_root_two_beside_within_root_eight_never_behind(float angle, float distance, bool reached)
    {
        Vector3 target = Quaternion.Euler(0f, angle, 0f) * Vector3.forward * distance;
        Assert.Equal(reached, Sweeper.InReach(Vector3.zero, Vector3.forward, target));
    }
}
