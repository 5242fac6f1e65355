/*
 * Checks what the player sees and what is stored after a lost or won run. EndScreensKit loads a
 * level with a HUD, an advert double and a scare sound; a test then calls GameplayCore.Lose or
 * Win, advances the host clock, and reads panels, texts, Preferences and analytics. GameplayCore,
 * Preferences, ServiceManager and SignalHub are static, so a test builds its own kit and disposes
 * it through using. Time stands still after a loss, so waits go through Host.Advance, and a run's
 * age has to be set before it ends.
 */
using HallPass.Content.Hud;
using HallPass.Core;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using HallPass.Menus;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Slate.Tweening;

namespace HallPass.Tests.Core.Managers;

/// <summary>A level with the game's real HUD, a shared sound source with its scare clip, and an advert provider the test controls.</summary>
internal sealed class EndScreensKit : IDisposable
{
    /// <summary>
    /// The staging flag and the HUD are set inside the load callback, so both are in place when the
    /// run starts. withHud is false because the callback supplies the HUD itself.
    /// </summary>
    public EndScreensKit(bool staging = false)
    {
        Game = new GameTest();
        Level = Game.LoadLevel(l =>
        {
            l.Services.isStaging = staging;
            l.Hud = HudBuilder.Build();
        }, withHud: false);
        Hud = Level.Hud!;
        Ads = new FakeAds { RewardReady = true };
        // Replaces the provider after the load, because the services install their own while
        // starting.
        ServiceManager.mediationAds = Ads;

        var sound = new GameObject("Global sound");
        Source = sound.AddComponent<AudioSource>();
        GlobalSound global = sound.AddComponent<GlobalSound>();
        global.audioSource = Source;
        global.jumpScare = Scare;
        // Besides giving the sound object a frame, this passes the point just after the run start
        // where the core takes gameStartTime again. Without it, that second write would overwrite
        // the age set by RunFor.
        Game.Host.Step();
    }

    public GameTest Game { get; }
    public Level Level { get; }
    public UIManager Hud { get; }
    public FakeAds Ads { get; }
    public AudioSource Source { get; }
    public AudioClip Scare { get; } = new("scare", new float[44100], 44100);

    /// <summary>
    /// Null counts as hidden. activeInHierarchy also makes a view under an inactive parent count as
    /// hidden, which activeSelf would miss.
    /// </summary>
    public bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;

    /// <summary>
    /// Compares clips by reference, so other one-shots on the shared source do not count.
    /// </summary>
    public int ScareShots => Source.OneShots.Count(s => ReferenceEquals(s.clip, Scare));

    /// <summary>Loses and waits (real time) until the lose view has been set up.</summary>
    public void LoseAndWaitForView()
    {
        // Losing sets the time scale to 0, so the wait that follows must run on real time. The
        // extra 0.05 s steps just past the delay instead of landing on its edge.
        GameplayCore.Lose();
        Game.Host.Advance(UIManager.ScareToLoseView + 0.05f);
    }

    /// <summary>Makes the run <paramref name="seconds"/> old on the game clock.</summary>
    public static void RunFor(int seconds) => GameplayCore.gameStartTime = Time.time - seconds;

    public void Dispose() => Game.Dispose();
}

public sealed class EndScreensTests
{
    [Fact]
    public void Losses_in_one_frame_show_one_scare_then_the_revive_countdown_and_then_the_failure_count()
    {
        using var kit = new EndScreensKit();
        // Two notebooks and 42 seconds are the figures that come back below in the timer event and
        // in the leaderboard score.
        GameplayCore.CollectNotebook();
        GameplayCore.CollectNotebook();
        EndScreensKit.RunFor(42);

        // The second Lose is dropped by GameplayCore's own guard. Raising OnLose directly goes
        // round that guard, so the HUD too has to ignore a repeated loss.
        GameplayCore.Lose();
        GameplayCore.Lose();
        SignalHub.OnLose.Invoke();

        Assert.Equal(0f, Time.timeScale);
        Assert.True(kit.Shown(kit.Hud.jumpScareImage!.gameObject));
        Assert.Equal(1, kit.ScareShots);
        // A second loss that got through would start another shake on the same transform, so
        // exactly one tween may be found there.
        var shakes = new List<Tween>();
        Tweens.Collect(kit.Hud.jumpScareImage.rectTransform, shakes);
        Assert.Single(shakes);
        Assert.False(kit.Shown(kit.Hud.losePanel!.gameObject), "the scare plays alone for 1.5 s");

        kit.Game.Host.Advance(UIManager.ScareToLoseView + 0.05f);
        Assert.True(kit.Shown(kit.Hud.losePanel.gameObject));
        Assert.True(kit.Shown(kit.Hud.firstDeadView));
        Assert.False(kit.Shown(kit.Hud.secondDeadView));
        Assert.Equal(UIManager.ReviveTitle, kit.Hud.loseText!.text);

        // The first sample is taken as the view appears, then one per second. "5" is seen twice
        // because the first second has not passed in full at the next sample; 4, 3, 2, 1 and 0
        // follow, and the seventh wait shows the failure text in the same label.
        var shown = new List<string> { kit.Hud.txtDeathCount!.text };
        for (int i = 0; i < 7; i++)
        {
            kit.Game.Host.Advance(1f);
            shown.Add(kit.Hud.txtDeathCount.text);
        }
        Assert.Equal(["5", "5", "4", "3", "2", "1", "0", UIManager.FailuresPrefix + "1"], shown);
        // Three loss signals still make one failure, and it is stored when the countdown ends.
        Assert.Equal(1, Preferences.GetInt(UIManager.DeadCountKey));
        Assert.Equal(0f, kit.Source.volume);
        Assert.True(kit.Hud.MainMenuText!.interactable, "the main-menu group has faded in");
        Assert.Equal(1f, kit.Hud.MainMenuText.alpha);

        // Waits well past the end of the countdown to show that it neither counts nor logs a
        // second time.
        kit.Game.Host.Advance(3f);
        Assert.Equal(1, Preferences.GetInt(UIManager.DeadCountKey));
        Assert.Equal(["play_timer_l2 time=42"], kit.Game.AnalyticsEvents().Where(e => e.StartsWith("play_timer", StringComparison.Ordinal)));
        // One stored integer holds both parts of the score; ExtractScore splits it into notebooks
        // and seconds, here 2 and 42.
        Assert.Equal((2, 42), LeaderBoard.ExtractScore(Preferences.GetInt("high_score_0")));
    }

    /// <summary>
    /// In staging the revive is not used up, so the second loss offers it again; otherwise the
    /// second loss goes straight to the final view.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_watched_advert_revives_once_per_run_except_in_staging(bool staging)
    {
        using var kit = new EndScreensKit(staging);
        kit.LoseAndWaitForView();

        // Two presses in a row must ask for one advert, as the RewardShows check below confirms.
        kit.Hud.Revive();
        kit.Hud.Revive();
        // Staging grants the reward by itself after a delay. In the other case the test plays the
        // provider's part and reports the success.
        if (staging) kit.Game.Host.Advance(ServiceManager.StagingRewardDelay + 0.05f);
        else
        {
            Assert.Equal(1, kit.Ads.RewardShows);
            ServiceManager.OnRewardSuccess();
        }

        Assert.False(GameplayCore.IsLose);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(kit.Shown(kit.Hud.jumpScareImage!.gameObject));
        Assert.False(kit.Shown(kit.Hud.losePanel!.gameObject));
        Assert.Equal(1f, kit.Source.volume);
        Assert.False(Tweens.IsTweening(kit.Hud.jumpScareImage.rectTransform));
        // The revive came before the countdown ended, so the failure has not been stored yet. It
        // is added at the next loss.
        Assert.Equal(0, Preferences.GetInt(UIManager.DeadCountKey));

        kit.LoseAndWaitForView();
        Assert.True(kit.Shown(kit.Hud.confirmLosePanel), "the next loss shows its view again");
        // The first view carries the revive offer and the second one does not, so which of them
        // shows tells whether the revive is still open.
        Assert.Equal(staging, kit.Shown(kit.Hud.firstDeadView));
        Assert.Equal(!staging, kit.Shown(kit.Hud.secondDeadView));
        Assert.Equal(staging ? UIManager.ReviveTitle : UIManager.LoseTitle, kit.Hud.loseText!.text);
        // The first countdown does not run on over the new view: its failure is counted with this one.
        if (!staging) Assert.Equal(UIManager.FailuresPrefix + "2", kit.Hud.txtDeathCount!.text);

        // One failure per loss screen: the first loss's countdown still owed its count.
        kit.Game.Host.Advance(8f);
        // Eight seconds outlast the countdown that staging shows again, so both cases end on two
        // failures by different routes.
        Assert.Equal(2, Preferences.GetInt(UIManager.DeadCountKey));
        Assert.Equal(UIManager.FailuresPrefix + "2", kit.Hud.txtDeathCount!.text);
        // The event ends in l2 for a loss that can still be revived and in l1 once the revive is
        // used.
        string second = staging ? "play_timer_l2" : "play_timer_l1";
        Assert.Equal(["play_timer_l2", second],
            kit.Game.AnalyticsEvents().Where(e => e.StartsWith("play_timer", StringComparison.Ordinal)).Select(e => e.Split(' ')[0]));
    }

    [Fact]
    public void An_advert_closed_early_leaves_the_lose_view_and_the_button_can_be_pressed_again()
    {
        using var kit = new EndScreensKit();
        kit.LoseAndWaitForView();
        // Counts the signal as well as reading the state, so a revive that was undone again would
        // still be noticed.
        int revives = 0;
        SignalHub.OnPlayerRevive.AddListener(() => revives++);

        kit.Hud.Revive();
        // The failure report must also release the pending request. Otherwise the next press would
        // be ignored, like the second press in the test above.
        ServiceManager.OnRewardFail();

        Assert.True(GameplayCore.IsLose);
        Assert.Equal(0, revives);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(kit.Shown(kit.Hud.losePanel!.gameObject));
        Assert.True(kit.Shown(kit.Hud.firstDeadView));

        kit.Hud.Revive();
        // Two shows in total: one for the advert closed early and one for the new press.
        Assert.Equal(2, kit.Ads.RewardShows);
        ServiceManager.OnRewardSuccess();
        Assert.Equal(1, revives);
        Assert.True(GameplayCore.IsRevived);
    }

    [Fact]
    public void An_endless_loss_shows_the_notebook_record_and_counts_no_failure()
    {
        using var kit = new EndScreensKit();
        // Game mode 1 swaps the failure count for a notebook record. The stored 5 is above the 3
        // collected here, so the record must stay.
        GameplayCore.GameMode = 1;
        Preferences.SetInt(UIManager.HighestNoteKey, 5);
        for (int i = 0; i < 3; i++) GameplayCore.CollectNotebook();
        // With the revive already used, the loss view skips the countdown and shows its final text
        // at once.
        GameplayCore.IsRevived = true;

        kit.LoseAndWaitForView();

        Assert.Equal("<size=80><color=#AFF100>Collected: 3<br><color=#FF8C00>Best record :5", kit.Hud.txtDeathCount!.text);
        Assert.Equal(5, Preferences.GetInt(UIManager.HighestNoteKey));
        // The key must be missing altogether, not just zero.
        Assert.False(Preferences.HasKey(UIManager.DeadCountKey));

        // Showing the same count again changes nothing. Four more notebooks make 3 + 4 = 7, which
        // beats 5, so the next call stores and shows 7.
        kit.Hud.DisplayNoteCount();
        for (int i = 0; i < 4; i++) GameplayCore.CollectNotebook();
        kit.Hud.DisplayNoteCount();
        Assert.Equal(7, Preferences.GetInt(UIManager.HighestNoteKey));
        Assert.EndsWith("Best record :7", kit.Hud.txtDeathCount.text);
    }

    [Fact]
    public void A_loss_without_notebooks_records_nothing_on_the_leaderboard()
    {
        using var kit = new EndScreensKit();
        kit.LoseAndWaitForView();
        // With zero notebooks no score is written, so the key itself stays absent.
        Assert.False(Preferences.HasKey("high_score_0"));
    }

    /// <summary>
    /// Without a stored record the run's 90 s becomes the best. A stored 60 is faster and stays. An
    /// equal 90 or a slower 3725 (1h 2m 5s) is replaced, and the old time is shown struck through
    /// behind the new one.
    /// </summary>
    [Theory]
    [InlineData(UIManager.NoBestRecord, 90, "Best  record:  1m 30s", 90)]
    [InlineData(60, 90, "Best  record:  1m 0s", 60)]
    [InlineData(90, 90, "Best  record:  1m 30s\r\n                                            <s><color=red>1m 30s", 90)]
    [InlineData(3725, 90, "Best  record:  1m 30s\r\n                                            <s><color=red>1h 2m 5s", 90)]
    public void A_win_shows_the_time_and_keeps_the_fastest_as_the_best(int storedBest, int runTime, string bestText, int kept)
    {
        using var kit = new EndScreensKit();
        // NoBestRecord stands for a missing key, so nothing is written in that case.
        if (storedBest != UIManager.NoBestRecord) Preferences.SetInt(UIManager.BestRecordKey, storedBest);
        EndScreensKit.RunFor(runTime);

        GameplayCore.Win();

        Assert.True(kit.Shown(kit.Hud.winPanel));
        Assert.Equal("Time:  1m 30s", kit.Hud.txtPlayTime!.text);
        Assert.Equal(bestText, kit.Hud.txtBestRecord!.text);
        Assert.Equal(kept, Preferences.GetInt(UIManager.BestRecordKey));
        // A win is scored with -1 in place of the notebook count, and with the best time, not this
        // run's: for a stored 60 the score holds 60 although the run took 90.
        Assert.Equal((-1, kept), LeaderBoard.ExtractScore(Preferences.GetInt("high_score_0")));
        Assert.Equal(["play_timer_w time=90"], kit.Game.AnalyticsEvents().Where(e => e.StartsWith("play_timer", StringComparison.Ordinal)));
    }

    /// <summary>
    /// 3599 is the last value without hours and 3600 the first with them. 90061 is one day plus
    /// 3661 s; the day drops out, which leaves 1h 1m 1s.
    /// </summary>
    [Theory]
    [InlineData(0, "0m 0s")]
    [InlineData(90, "1m 30s")]
    [InlineData(3599, "59m 59s")]
    [InlineData(3600, "1h 0m 0s")]
    [InlineData(3725, "1h 2m 5s")]
    [InlineData(90061, "1h 1m 1s")]
    public void Times_show_hours_only_from_an_hour_on(int seconds, string text) => Assert.Equal(text, UIManager.GetTimeText(seconds));
}
