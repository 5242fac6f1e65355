/*
 * Loads the real school headless and takes Granny through her check-in cycle: a ring, a
 * thirty-second wait on the clock, then either a check-in or a hunt that can lose the run. Each
 * test starts with LoadSchool, which releases her with the player in the lobby, then moves the
 * player with StandAt and lets game time pass with StepSeconds. Tests about the period wait for
 * her own ring; the others call StartMeetingPhase to ring at once. What the player would notice is
 * read from the HUD clock and the state line, the rest from Granny herself.
 */
using HallPass.Content;
using HallPass.Content.Characters;
using HallPass.Content.Hud;
using HallPass.Core;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Slate.UI;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Npc;

/// <summary>Granny in the school's headmaster's room, her check-ins met as a player meets them.</summary>
public sealed class GrannyTests : IDisposable
{
    /// <summary>Inside the headmaster's room, in plain view of the meeting point, some way from it.</summary>
    private static readonly Vector3 InRoom = new(33f, 0f, 18f);
    /// <summary>In the cafeteria, behind the room's west wall.</summary>
    private static readonly Vector3 BehindWall = new(28f, 0f, 29f);
    /// <summary>The lobby, far from her room.</summary>
    private static readonly Vector3 Lobby = new(40f, 0f, -12f);

    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so every case runs
    /// in a game of its own, which Dispose ends.
    /// </summary>
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The school after the first wrong answer, which releases her. The rest of the cast is put away:
    /// these tests wait minutes of game time, and the chaser or the staff would end or divert the run.
    /// </summary>
    private Granny LoadSchool(bool introductions = false)
    {
        // Without this her first ring would open the introduction, and game time would stand still
        // until something closed it.
        if (!introductions) IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        // She must be absent here, so that the Granny found further down is known to have come
        // with the wrong answer.
        Assert.Null(Object.FindFirstObjectByType<Granny>());
        StandAt(Lobby);
        GameplayCore.DoWrong();
        game.Host.Step(2);
        // This runs after the wrong answer and two steps; done earlier, it would miss any cast
        // member that the answer brings out.
        foreach (CastMember member in Object.FindObjectsByType<CastMember>())
            if (member.id != GrannyBuilder.CharacterId) member.gameObject.SetActive(false);
        Granny granny = Object.FindFirstObjectByType<Granny>()!;
        Assert.NotNull(granny);
        return granny;
    }

    /// <summary>
    /// The given height is dropped in favour of the standing height, so the spots can be written
    /// with y 0.
    /// </summary>
    private void StandAt(Vector3 at) => PlayerController.Player!.rb!.position = new Vector3(at.x, Character.StandingHeight, at.z);

    /// <summary>
    /// The lookup goes through the parent's transform because the clock must be found while it is
    /// hidden, too.
    /// </summary>
    private static GameObject ClockObject => UIManager.Instance!.transform.Find(HudBuilder.GrannyClockName)!.gameObject;

    private static string ClockText => ClockObject.GetComponentInChildren<Label>(includeInactive: true)!.text;

    private static string StateLine => StateStream.Instance!.CurrentText;

    /// <summary>
    /// Height is left out, so a difference in how high the two stand on the floor does not count as
    /// distance.
    /// </summary>
    private static float Distance(Vector3 a, Vector3 b) => new Vector2(a.x - b.x, a.z - b.z).magnitude;

    /// <summary>
    /// Steps until the condition holds or the seconds are over, and returns whether the condition
    /// holds at the end; without a condition, reaching the end is success. The condition is asked
    /// again after the stepping, so it must bear being called repeatedly.
    /// </summary>
    private bool StepSeconds(float seconds, Func<bool>? until = null)
    {
        float end = Time.time + seconds;
        // The frame limit ends the wait even if game time stands still: 10 seconds allow 720
        // frames, which is 600 at sixty a second plus 120 to spare. The small tolerance takes up
        // rounding in the summed frame times.
        return game.Host.StepUntil(() => (until?.Invoke() ?? false) || Time.time >= end - 1e-4f, (int)(seconds * 60) + 120) && (until?.Invoke() ?? true);
    }

    [Fact]
    public void Her_phone_rings_a_period_after_her_release_and_the_clock_counts_thirty_down_to_one_then_hides()
    {
        Granny granny = LoadSchool(introductions: true);
        Assert.False(ClockObject.activeSelf, "the clock shows before any check-in");
        Vector3 start = granny.transform.position;
        float released = Time.time;

        Assert.True(StepSeconds(granny.delayEachPhase + 1f, () => granny.IsWaitingPlayer), "no ring within her period");
        // The start time was read two frames after the wrong answer, so the measured wait may come
        // out about 0.03 seconds short; the margin of 0.05 covers that.
        Assert.InRange(Time.time - released, granny.delayEachPhase - 0.05f, granny.delayEachPhase + 0.05f);
        // Exact equality: until the first ring she does not move at all.
        Assert.Equal(start, granny.transform.position);
        Assert.Equal(Granny.CheckInLine, StateLine);
        Assert.True(ClockObject.activeSelf);
        Assert.Equal("30", ClockText);
        // The ring introduces her; the game waits while the player reads.
        Assert.True(IntroducePopup.Instance!.IsOpen);
        Assert.Equal(Things.Granny, IntroducePopup.Instance.currentThing);
        // Closing the popup lets game time run again, which the loop below needs in order to count
        // down and end.
        IntroducePopup.Instance.Close();

        var shown = new List<string> { ClockText };
        // Looks at the clock every frame but notes only changes, so each number is listed once.
        // Activity is checked again after the step, which keeps a text left on the hidden clock
        // out of the list; the limit of forty ends a count that fails to stop.
        while (ClockObject.activeSelf && shown.Count < 40)
        {
            game.Host.Step();
            if (ClockObject.activeSelf && ClockText != shown[^1]) shown.Add(ClockText);
        }
        Assert.Equal(Enumerable.Range(1, 30).Reverse().Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), shown);
        Assert.False(ClockObject.activeSelf);
        Assert.NotEqual(Granny.CheckInLine, StateLine);
        // Meanwhile she went to her meeting point and waits there.
        Assert.True(Distance(granny.transform.position, granny.meetRoomTransform!.position) < 2f);
        // The player has stayed in the lobby throughout, so the check-in was missed.
        Assert.True(granny.isChasingPlayer, "the missed check-in starts no hunt");
        Assert.Equal(granny.chasingSpeed, granny.Speed);
    }

    /// <summary>
    /// The first two spots are about 15 units apart and both pass, so sight decides and not
    /// nearness. The third is only some 5.3 units from the second, but the west wall stands
    /// between.
    /// </summary>
    [Theory]
    [InlineData(33f, 18f, true)]
    [InlineData(31.5f, 33f, true)]
    [InlineData(28f, 29f, false)]
    [InlineData(40f, 12f, false)]
    public void A_check_in_needs_her_at_the_meeting_point_seeing_the_player_however_far_from_her(float x, float z, bool checkedIn)
    {
        Granny granny = LoadSchool();
        StandAt(new Vector3(x, 0f, z));
        game.Host.Step(2);
        granny.StartMeetingPhase();
        // Ten seconds let her walk back, yet end well before the thirty-second deadline. A missed
        // check-in would also end the waiting, so a longer wait could not tell the two apart.
        bool done = StepSeconds(10f, () => !granny.IsWaitingPlayer);
        Assert.Equal(checkedIn, done);
        Assert.True(granny.IsStanding, "she does not wait at her meeting point");
        Assert.True(Distance(granny.transform.position, granny.meetRoomTransform!.position) < 2f);
        Assert.Equal(checkedIn, !ClockObject.activeSelf);
        if (checkedIn) Assert.Equal(Granny.CheckedInLine, StateLine);
    }

    [Fact]
    public void Waiting_in_the_room_before_she_comes_back_checks_in_only_once_she_is_there_and_then_no_hunt_follows()
    {
        Granny granny = LoadSchool();
        // She has wandered off: the player reaches the room first.
        granny.transform.position = new Vector3(40f, granny.transform.position.y, 50f);
        StandAt(InRoom);
        granny.StartMeetingPhase();
        // Half a second is too short for her to return, so the player is in the room without her.
        game.Host.Step(30);
        Assert.True(granny.IsWaitingPlayer, "checked in with her out of the room");
        Assert.True(StepSeconds(granny.maxWaitingTime, () => !granny.IsWaitingPlayer), "no check-in once she was back");
        Assert.True(Distance(granny.transform.position, granny.meetRoomTransform!.position) < 2f);
        Assert.False(ClockObject.activeSelf, "a check-in does not hide the clock at once");
        // She gains speed while away from her room, so the original speed here shows that the
        // check-in took the gain back.
        Assert.Equal(granny.originalSpeed, granny.Speed);
        StandAt(Lobby);
        // Goes five seconds past the longest wait with the player out of sight: a deadline left
        // running after the check-in would start a hunt here.
        StepSeconds(granny.maxWaitingTime + 5f);
        Assert.False(granny.isChasingPlayer);
        Assert.False(GameplayCore.IsLose);
    }

    [Fact]
    public void A_missed_check_in_sends_her_hunting_and_her_touch_loses_the_run_within_two_units()
    {
        Granny granny = LoadSchool();
        StandAt(BehindWall);
        granny.StartMeetingPhase();
        Assert.True(StepSeconds(granny.maxWaitingTime + 0.5f, () => granny.isChasingPlayer), "no hunt after the deadline");
        Assert.False(GameplayCore.IsLose);
        // Coming in late: she sees the player and goes for them.
        StandAt(InRoom);
        float closest = float.MaxValue;
        Assert.True(StepSeconds(10f, () =>
        {
            // Measures only while the run is still on, so the value is the shortest distance
            // before the catch.
            if (!GameplayCore.IsLose) closest = Math.Min(closest, Distance(granny.transform.position, PlayerController.Transform!.position));
            return GameplayCore.IsLose;
        }), "she never caught the player");
        // The extra tenth above two units allows for movement within the frame of the catch.
        Assert.True(Distance(granny.transform.position, PlayerController.Transform!.position) < 2.1f, "caught from further than two units");
        Assert.True(closest < 2.5f, $"caught with the closest distance {closest}");
    }

    [Fact]
    public void A_revive_ends_her_hunt_and_her_next_ring_comes_a_full_period_after_the_last()
    {
        Granny granny = LoadSchool();
        // Waits for her own ring instead of calling StartMeetingPhase, because the test measures
        // from one scheduled ring to the next.
        Assert.True(StepSeconds(granny.delayEachPhase + 1f, () => granny.IsWaitingPlayer));
        float ring = Time.time;
        StandAt(BehindWall);
        Assert.True(StepSeconds(granny.maxWaitingTime + 1f, () => granny.isChasingPlayer));
        StandAt(InRoom);
        Assert.True(StepSeconds(10f, () => GameplayCore.IsLose), "she never caught the player");

        GameplayCore.Revive();
        Assert.False(granny.isChasingPlayer);
        // Right beside her, and she no longer takes the player.
        StandAt(granny.transform.position + new Vector3(1f, 0f, 0f));
        StepSeconds(5f);
        Assert.False(GameplayCore.IsLose, "caught again after the revive");

        Assert.True(StepSeconds(granny.delayEachPhase, () => granny.IsWaitingPlayer), "no second ring");
        // Counted from the first ring: if the hunt, the loss or the revive restarted the period,
        // the second ring would come too late for this range.
        Assert.InRange(Time.time - ring, granny.delayEachPhase - 0.05f, granny.delayEachPhase + 0.05f);
        // Back to her pace (a step in the same frame may already have added its tenth).
        Assert.InRange(granny.Speed, granny.originalSpeed, granny.originalSpeed + Granny.SpeedStep + 0.001f);
    }

    [Fact]
    public void A_ring_during_a_hunt_ends_it_and_calls_the_player_again()
    {
        Granny granny = LoadSchool();
        StandAt(BehindWall);
        granny.StartMeetingPhase();
        Assert.True(StepSeconds(granny.maxWaitingTime + 1f, () => granny.isChasingPlayer));
        // Rings in the middle of the hunt. The clock must start over at thirty and her pace must
        // fall back from the chasing speed.
        granny.StartMeetingPhase();
        Assert.False(granny.isChasingPlayer);
        Assert.True(granny.IsWaitingPlayer);
        Assert.Equal(granny.originalSpeed, granny.Speed);
        Assert.True(ClockObject.activeSelf);
        Assert.Equal("30", ClockText);
    }

    [Fact]
    public void Away_from_her_room_she_speeds_up_four_tenths_a_second_until_she_is_back()
    {
        Granny granny = LoadSchool();
        StandAt(BehindWall);
        granny.transform.position = new Vector3(40f, granny.transform.position.y, 50f);
        granny.StartMeetingPhase();
        float startSpeed = granny.Speed;
        // Eight steps of a tenth in two seconds (the steps' phase may put one more or less in the window).
        StepSeconds(2f);
        // Eight steps of 0.1 make 0.8; the range takes in seven (0.7) and nine (0.9) but not six
        // or ten.
        Assert.InRange(granny.Speed - startSpeed, 0.65f, 0.95f);
        StepSeconds(20f, () => granny.IsStanding);
        float arrived = granny.Speed;
        StepSeconds(2f);
        // Two seconds away from the room would have added about 0.8, so an unchanged speed shows
        // that the steps stop once she stands there.
        Assert.Equal(arrived, granny.Speed);
    }

    [Fact]
    public void The_clock_hides_itself_at_zero_and_shows_a_new_time_at_once()
    {
        LoadSchool();
        GrannyClock clock = GrannyClock.Instance!;
        clock.SetTime(3);
        Assert.True(ClockObject.activeSelf);
        Assert.Equal("3", ClockText);
        // One second plus three frames, enough for a single count from 3 to 2.
        StepSeconds(1.05f);
        Assert.Equal("2", ClockText);
        clock.SetTime(0);
        Assert.False(ClockObject.activeSelf);
        clock.SetTime(12);
        Assert.True(ClockObject.activeSelf);
        Assert.Equal("12", ClockText);
    }
}
