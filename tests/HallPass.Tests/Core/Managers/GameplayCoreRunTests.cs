/*
 * Checks the rules of a single run in GameplayCore: its counters, its signals, losing, reviving,
 * winning, detention and the jumping game. Tests call the static methods, or StarDetensionTime on
 * the level's core, and record the signals in a SignalLog, whose order matters in several cases.
 * The run state is static, so a GameTest wraps every test. Timed rules are checked in frames,
 * where 60 steps make one second at normal time scale.
 */
using HallPass.Core;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Tests.Support;
using Slate;

namespace HallPass.Tests.Core.Managers;

public class GameplayCoreRunTests
{
    /// <summary>Listens from the moment it is enabled, which Start-subscribers in the container are not.</summary>
    private sealed class EnableSubscriber : Behaviour
    {
        public int firstWrongs;
        /// <summary>
        /// Runs while the container is being switched on, so the listener is in place if the signal
        /// follows that step.
        /// </summary>
        protected override void OnEnable() => SignalHub.OnFirstWrong.AddListener(Heard);
        private void Heard() => firstWrongs++;
    }

    private sealed class StartSubscriber : Behaviour
    {
        public int firstWrongs;
        /// <summary>
        /// Start comes later than OnEnable, so this listener misses a signal raised in the same
        /// call that activates the container.
        /// </summary>
        protected override void Start() => SignalHub.OnFirstWrong.AddListener(Heard);
        private void Heard() => firstWrongs++;
    }

    [Fact]
    public void Clear_resets_the_run_and_raises_its_signals_in_order()
    {
        using var t = new GameTest();
        t.LoadLevel();
        // Moves the run state away from its defaults, so the checks after Clear prove a reset and
        // not just untouched values.
        GameplayCore.GameMode = 1;
        GameplayCore.CollectNotebook();
        GameplayCore.DoWrong();
        GameplayCore.Lose();
        GameplayCore.LeftDetentionTime = 5;
        GameplayCore.PlaytimeTimes = 3;
        GameplayCore.IsPhoneRinging = true;
        GameplayCore.ShortTermItemList[ItemIdentity.Soda] = 2;
        // Attached after the setup, because the setters above raise the same signals and would
        // fill the log.
        var signals = new SignalLog()
            .Watch(SignalHub.OnDetentionTimeChange, "detention").Watch(SignalHub.OnPlaytimeTimesChange, "playtime")
            .Watch(SignalHub.OnKabedoned, "kabedon").Watch(SignalHub.OnPhoneRing, "phone")
            .Watch(SignalHub.OnItemCollectedUpdate, "items").Watch(SignalHub.OnNotebookCollected, "notebooks");

        GameplayCore.Clear();

        // Listeners may rely on this order, so reordering the resets inside Clear is a change in
        // behaviour.
        Assert.Equal(["detention", "playtime", "kabedon", "phone", "items", "notebooks"], signals.Raised);
        Assert.Equal((0, 0, 0, 0), (GameplayCore.CollectedNotebookCount, GameplayCore.WrongCount, GameplayCore.LeftDetentionTime, GameplayCore.PlaytimeTimes));
        Assert.False(GameplayCore.IsLose || GameplayCore.IsPhoneRinging || GameplayCore.IsKabedoned);
        Assert.Empty(GameplayCore.ShortTermItemList);
        // The game mode belongs to the choice of game and not to the run, so Clear leaves it
        // alone.
        Assert.Equal(1, GameplayCore.GameMode);
    }

    [Fact]
    public void Run_property_setters_raise_on_every_write_even_without_a_change()
    {
        using var t = new GameTest();
        var signals = new SignalLog()
            .Watch(SignalHub.OnDetentionTimeChange, "detention").Watch(SignalHub.OnPlaytimeTimesChange, "playtime")
            .Watch(SignalHub.OnKabedoned, "kabedon").Watch(SignalHub.OnPhoneRing, "phone");

        // Writes the values the properties already hold. Two rounds must give two signals for each
        // property, so listeners can use a plain write as a refresh.
        for (int i = 0; i < 2; i++)
        {
            GameplayCore.LeftDetentionTime = 0;
            GameplayCore.PlaytimeTimes = 0;
            GameplayCore.IsKabedoned = false;
            GameplayCore.IsPhoneRinging = false;
        }

        Assert.All(new[] { "detention", "playtime", "kabedon", "phone" }, s => Assert.Equal(2, signals.Count(s)));
    }

    [Fact]
    public void First_wrong_switches_the_characters_on_before_the_signal_once_per_run()
    {
        using var t = new GameTest();
        EnableSubscriber? early = null;
        StartSubscriber? late = null;
        Level level = t.LoadLevel(l =>
        {
            early = new GameObject("early").AddComponent<EnableSubscriber>();
            // Both listeners sit under the container, which stays inactive until the first wrong,
            // so neither is subscribed before then.
            early.transform.SetParent(l.Container.transform);
            late = new GameObject("late").AddComponent<StartSubscriber>();
            late.transform.SetParent(l.Container.transform);
        });
        var containerActiveAtSignal = new List<bool>();
        // Reads the container during the signal itself; looking afterwards could not tell which of
        // the two came first.
        SignalHub.OnFirstWrong.AddListener(() => containerActiveAtSignal.Add(level.Container.activeSelf));
        var signals = new SignalLog().Watch(SignalHub.OnWrong, "wrong").Watch(SignalHub.OnFirstWrong, "first");

        GameplayCore.DoWrong();
        GameplayCore.DoWrong();
        GameplayCore.DoWrong();
        t.Host.Step();

        // OnWrong is raised for every wrong and comes before OnFirstWrong, which follows the first
        // one alone.
        Assert.Equal(["wrong", "first", "wrong", "wrong"], signals.Raised);
        Assert.Equal([true], containerActiveAtSignal);
        Assert.Equal(1, early!.firstWrongs);
        // The frame has let Start run by now, but the signal had already gone and later wrongs do
        // not repeat it.
        Assert.Equal(0, late!.firstWrongs);

        // Clear sets the wrong count back to zero, so the next wrong is a first one again.
        GameplayCore.Clear();
        GameplayCore.DoWrong();
        Assert.Equal(2, signals.Count("first"));
    }

    [Fact]
    public void Notebook_count_is_raised_then_logged_with_the_level()
    {
        using var t = new GameTest();
        t.LoadLevel();
        var seen = new List<int>();
        // Reads the count inside the listener to show that it is raised before the signal goes
        // out: 1, then 2.
        SignalHub.OnNotebookCollected.AddListener(() => seen.Add(GameplayCore.CollectedNotebookCount));

        GameplayCore.CollectNotebook();
        GameplayCore.CollectNotebook();

        Assert.Equal([1, 2], seen);
        // Skips the event logged at the start of the run. The last number in the text is the new
        // count.
        Assert.Equal(["cnote_level_1_c_1", "cnote_level_1_c_2"], t.AnalyticsEvents().Skip(1));
    }

    [Fact]
    public void Two_losses_in_one_frame_raise_and_log_once_and_a_revive_rearms_the_loss()
    {
        using var t = new GameTest();
        t.LoadLevel();
        GameplayCore.CollectNotebook();
        GameplayCore.CollectNotebook();
        for (int i = 0; i < 3; i++) GameplayCore.DoWrong();
        var signals = new SignalLog().Watch(SignalHub.OnLose, "lose").Watch(SignalHub.OnPlayerRevive, "revive");
        // A snapshot, so that the events of the load and the setup can be subtracted below.
        List<string> before = t.AnalyticsEvents();

        GameplayCore.Lose();
        GameplayCore.Lose();
        Assert.Equal(["lose_data collected_note=2", "lose_0_3"], t.AnalyticsEvents().Except(before));
        Assert.True(GameplayCore.IsLose);

        // Stopped by hand, so the check that Revive restarts time does not depend on what stopped
        // it.
        Time.timeScale = 0f;
        GameplayCore.Revive();
        Assert.False(GameplayCore.IsLose);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("revive", t.AnalyticsEvents()[^1]);

        // Revive has cleared IsLose, so this loss gets through where the second one above was
        // dropped.
        GameplayCore.Lose();
        Assert.Equal(["lose", "revive", "lose"], signals.Raised);
    }

    /// <summary>
    /// In staging IsRevived stays false, which leaves the revive open for the next loss as well.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Revive_uses_the_runs_one_revive_except_in_staging_builds(bool staging, bool revivedAfter)
    {
        using var t = new GameTest();
        t.LoadLevel(l => l.Services.isStaging = staging);
        GameplayCore.Lose();

        GameplayCore.Revive();

        Assert.Equal(revivedAfter, GameplayCore.IsRevived);
    }

    [Fact]
    public void Win_happens_once_stops_time_and_its_listeners_see_cleared_counters()
    {
        using var t = new GameTest();
        t.LoadLevel();
        for (int i = 0; i < 7; i++) GameplayCore.CollectNotebook();
        var countsAtWin = new List<int>();
        // Records the count as a listener sees it. Win clears the counters before it raises OnWin,
        // so the seven notebooks read as 0, and a listener that needs them must take them earlier.
        SignalHub.OnWin.AddListener(() => countsAtWin.Add(GameplayCore.CollectedNotebookCount));

        GameplayCore.Win();
        GameplayCore.Win();

        Assert.Equal([0], countsAtWin);
        Assert.Equal(0f, Time.timeScale);

        // A second Win is ignored until Clear starts a new run, even though the counters are
        // already zero.
        GameplayCore.Clear();
        GameplayCore.Win();
        Assert.Equal(2, countsAtWin.Count);
    }

    /// <summary>
    /// The length is 10 + 5 × n seconds, at most 99: the first gives 15, the 17th 95, and the 18th
    /// would give 100 and is cut to 99.
    /// </summary>
    [Theory]
    [InlineData(1, 15)]
    [InlineData(2, 20)]
    [InlineData(3, 25)]
    [InlineData(17, 95)]
    [InlineData(18, 99)]
    [InlineData(30, 99)]
    public void Detention_lengths_grow_by_five_and_cap_at_99(int detention, int seconds)
    {
        using var t = new GameTest();
        Level level = t.LoadLevel();

        // Serves the earlier detentions without letting a frame pass, so the countdown cannot
        // alter the result. Writing 0 ends one but keeps the number served.
        for (int i = 1; i < detention; i++)
        {
            level.Core.StarDetensionTime();
            GameplayCore.LeftDetentionTime = 0;
        }
        level.Core.StarDetensionTime();

        Assert.Equal(seconds, GameplayCore.LeftDetentionTime);
        Assert.True(GameplayCore.IsInDetentionTime);
    }

    [Fact]
    public void Detention_counts_down_on_scaled_seconds_and_an_escape_ends_it_one_tick_later()
    {
        using var t = new GameTest();
        Level level = t.LoadLevel();
        GameplayCore.PlaytimeTimes = 3;

        level.Core.StarDetensionTime();
        // Starting a detention also cancels the jumps still owed.
        Assert.Equal(0, GameplayCore.PlaytimeTimes);
        t.Host.Step(60);
        Assert.Equal(14, GameplayCore.LeftDetentionTime);

        // The countdown uses scaled time, so two real seconds at scale 0 take nothing off the 14.
        Time.timeScale = 0f;
        t.Host.Step(120);
        Assert.Equal(14, GameplayCore.LeftDetentionTime);
        Time.timeScale = 1f;

        var changes = new SignalLog().Watch(SignalHub.OnDetentionTimeChange, "change");
        // An escape writes 0, and the next tick takes it to -1, where the countdown stops. That
        // makes two change signals, one for the write and one for the tick.
        GameplayCore.LeftDetentionTime = 0;
        t.Host.Step(60);
        Assert.Equal(-1, GameplayCore.LeftDetentionTime);
        t.Host.Step(180);
        Assert.Equal(-1, GameplayCore.LeftDetentionTime);
        Assert.Equal(2, changes.Count("change"));
        Assert.False(GameplayCore.IsInDetentionTime);
    }

    [Fact]
    public void New_detention_right_after_an_escape_ticks_once_a_second()
    {
        using var t = new GameTest();
        Level level = t.LoadLevel();
        level.Core.StarDetensionTime();
        // Stops halfway through a second, so a countdown left over from the first detention would
        // tick 30 frames out of step with the new one.
        t.Host.Step(30);
        GameplayCore.LeftDetentionTime = 0;

        level.Core.StarDetensionTime();
        Assert.Equal(20, GameplayCore.LeftDetentionTime);
        // One second takes 20 to 19, and the next half second takes nothing. A leftover countdown
        // would have ticked 30 and 90 frames into the new detention, giving 18 here and 17 at the
        // end.
        t.Host.Step(60);
        Assert.Equal(19, GameplayCore.LeftDetentionTime);
        t.Host.Step(30);
        Assert.Equal(19, GameplayCore.LeftDetentionTime);
    }

    [Fact]
    public void Jumps_within_a_second_count_once_and_land_after_eight_tenths()
    {
        using var t = new GameTest();
        t.LoadLevel();
        var jumps = new SignalLog().Watch(SignalHub.OnPlaytimeJump, "jump");
        GameplayCore.StartPlaytime();
        Assert.Equal(5, GameplayCore.PlaytimeTimes);

        GameplayCore.PlaytimeJump();
        t.Host.Step(30);
        // Half a second after the first jump this one is ignored: no signal and no extra landing.
        GameplayCore.PlaytimeJump();
        // 30 + 17 = 47 frames is about 0.78 s, just before the landing. The next frame reaches 0.8
        // s, and one jump is taken off the five.
        t.Host.Step(17);
        Assert.Equal(5, GameplayCore.PlaytimeTimes);
        t.Host.Step();
        Assert.Equal(4, GameplayCore.PlaytimeTimes);
        Assert.Equal(1, jumps.Count("jump"));

        // 48 + 15 = 63 frames is 1.05 s since the first jump, so the one-second limit has passed
        // and a new jump is accepted.
        t.Host.Step(15);
        GameplayCore.PlaytimeJump();
        Assert.Equal(2, jumps.Count("jump"));
        t.Host.Step(60);
        Assert.Equal(3, GameplayCore.PlaytimeTimes);
    }

    [Fact]
    public void Jump_without_an_obligation_does_nothing()
    {
        using var t = new GameTest();
        t.LoadLevel();
        var jumps = new SignalLog().Watch(SignalHub.OnPlaytimeJump, "jump").Watch(SignalHub.OnPlaytimeTimesChange, "change");

        // With no jumps owed, neither the signal nor a delayed landing may follow, so the count
        // cannot fall below zero.
        GameplayCore.PlaytimeJump();
        t.Host.Step(60);

        Assert.Empty(jumps.Raised);
        Assert.Equal(0, GameplayCore.PlaytimeTimes);
    }
}
