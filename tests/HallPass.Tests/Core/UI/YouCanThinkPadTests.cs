/*
 * Checks the notebook pad, a small game of balance in which a drifting handle must be held inside
 * a band until a bar fills. Show opens the pad for a notebook and slows time; FixedUpdate moves
 * the handle and fills or drains the bar; a full bar, a plunger or a watched advert collects the
 * notebook and closes the pad. The tests drive these steps by hand or through the host, and check
 * the time scale, which the pad shares with adverts and the pause panel.
 */
using HallPass.Content.Hud;
using HallPass.Core;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Slate.UI;

namespace HallPass.Tests.Core.UI;

public sealed class YouCanThinkPadTests : IDisposable
{
    private readonly GameTest game = new();
    private readonly FakeAds ads = new() { RewardReady = true };
    private readonly YouCanThinkPad pad;

    public YouCanThinkPadTests()
    {
        game.LoadLevel(l => l.Hud = HudBuilder.Build(), withHud: false);
        ServiceManager.mediationAds = ads;
        pad = YouCanThinkPad.Instance!;
        // The yelling flag is static, so it is cleared both before and after a test; left on, it
        // would make the pad's drift wilder in the next one.
        BabyInYell.isYelling = false;
    }

    public void Dispose()
    {
        BabyInYell.isYelling = false;
        game.Dispose();
    }

    private static NoteBook Notebook() => new GameObject("Notebook").AddComponent<NoteBook>();

    private RectTransform Handle => pad.dragComponentTransform!;

    /// <summary>One step of the pad with the handle put at <paramref name="x"/> first (the drift moves it after).</summary>
    private void StepAt(float x)
    {
        // Calling FixedUpdate directly gives exactly one pad step, with no physics or frame time
        // in between.
        Handle.anchoredPosition = new Vector2(x, 0f);
        pad.FixedUpdate();
    }

    [Fact]
    public void The_built_pad_starts_closed_and_opens_in_slow_motion_with_the_handle_centred()
    {
        Assert.False(pad.gameObject.activeSelf);
        // The handle is moved off centre first, so that the zero read after opening proves that
        // Show puts it back.
        Handle.anchoredPosition = new Vector2(200f, 0f);

        pad.Show(Notebook());

        Assert.True(pad.gameObject.activeInHierarchy);
        Assert.Equal(YouCanThinkPad.OpenTimeScale, Time.timeScale);
        Assert.Equal(Vector2.zero, Handle.anchoredPosition);
        Assert.Equal(0f, pad.progressBar!.fillAmount);

        // The vertical part of the drag is dropped: the handle slides along x alone.
        pad.dragComponent!.onDelta.Invoke(new Vector2(25f, 9f));
        Assert.Equal(new Vector2(25f, 0f), Handle.anchoredPosition);
    }

    /// <summary>
    /// A step inside the band adds 0.0035, or twice that while the camera man holds still, and a
    /// step outside takes 0.004 away. The edge itself counts as inside, and one unit beyond it does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0.5035f)]
    [InlineData(PadBuilder.BandHalfWidth, false, 0.5035f)]
    [InlineData(-PadBuilder.BandHalfWidth, true, 0.507f)]
    [InlineData(PadBuilder.BandHalfWidth + 1f, false, 0.496f)]
    [InlineData(-2000f, false, 0.496f)]
    public void The_bar_fills_only_while_the_handle_is_inside_the_band(float x, bool cameraManStands, float progress)
    {
        if (cameraManStands) GameTest.Add<CameraMan>("Camera man").HoldsStill = true;
        game.Host.Step();
        pad.Show(Notebook());
        // Starting at half full lets both a gain and a loss show, since a loss at 0 would be cut
        // off. The velocity is cleared so that earlier drift does not push the handle.
        pad.currentProgress = 0.5f;
        pad.autoVelocity = 0f;

        StepAt(x);

        Assert.Equal(progress, pad.currentProgress, 5);
        Assert.Equal(pad.currentProgress, pad.progressBar!.fillAmount);
        Assert.InRange(Handle.anchoredPosition.x, pad.outMin, pad.outMax);
        Assert.Equal(0f, Handle.anchoredPosition.y);
    }

    [Fact]
    public void Outside_the_band_the_bar_never_drains_below_empty_and_held_inside_it_fills_in_286_steps()
    {
        NoteBook note = Notebook();
        pad.Show(note);
        for (int i = 0; i < 10; i++) StepAt(1000f);
        Assert.Equal(0f, pad.currentProgress);

        // The ten steps outside left the bar at 0, so the count starts from empty: 285 × 0.0035 is
        // 0.9975, just short of full, and the 286th step reaches 1.001.
        for (int i = 0; i < 285; i++) StepAt(0f);
        Assert.True(pad.IsOpen);
        Assert.Equal(0, GameplayCore.CollectedNotebookCount);

        StepAt(0f);
        Assert.False(pad.IsOpen);
        Assert.False(pad.gameObject.activeSelf);
        Assert.Equal(1, GameplayCore.CollectedNotebookCount);
        Assert.True(note.IsDying);
        Assert.True(note.canbeInteract);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Each_notebook_counts_one_wrong_answer_and_from_the_fourth_on_two()
    {
        var wrongs = new List<int>();
        var signals = new SignalLog().Watch(SignalHub.OnWrong, "wrong");
        for (int i = 0; i < 5; i++)
        {
            pad.Show(Notebook());
            pad.Done();
            pad.Hide();
            wrongs.Add(GameplayCore.WrongCount);
        }
        // The running totals rise by 1, 1, 1, 2 and 2. The signal is raised once per wrong answer,
        // so it is heard seven times for five notebooks.
        Assert.Equal([1, 2, 3, 5, 7], wrongs);
        Assert.Equal(7, signals.Count("wrong"));
        Assert.Equal(5, GameplayCore.CollectedNotebookCount);
    }

    [Theory]
    [InlineData(0, false, YouCanThinkPad.FirstNotebookChaos)]
    [InlineData(0, true, YouCanThinkPad.FirstNotebookChaos)]
    [InlineData(1, false, YouCanThinkPad.ClosedChaos)]
    [InlineData(1, true, YouCanThinkPad.YellingChaos)]
    public void The_drift_is_calm_on_the_first_notebook_and_wild_while_a_baby_yells(int collected, bool yelling, float chaos)
    {
        // Opening and closing without finishing collects nothing, so the calm drift must depend on
        // the notebooks collected and not on how often the pad was opened.
        pad.Show(Notebook());
        pad.Hide();
        for (int i = 0; i < collected; i++) GameplayCore.CollectNotebook();
        // Set before the pad opens, because the drift is read right after Show. On the first
        // notebook the yelling makes no difference.
        BabyInYell.isYelling = yelling;

        pad.Show(Notebook());

        Assert.Equal(chaos, pad.chaosSpeed);
    }

    [Fact]
    public void A_plunger_skips_the_pad_and_is_spent()
    {
        // This preference holds the number of plungers left. With any in stock the label shows the
        // count and the advert mark is hidden.
        Preferences.SetInt(YouCanThinkPad.ExpulsionKey, 2);
        pad.Show(Notebook());
        Assert.Equal("x2", pad.plungerLeft!.text);
        Assert.True(pad.plungerLeft.gameObject.activeSelf);
        Assert.False(pad.ads!.gameObject.activeSelf);

        pad.plungerButton!.onClick.Invoke();

        Assert.Equal(1, Preferences.GetInt(YouCanThinkPad.ExpulsionKey));
        Assert.Equal(1, GameplayCore.CollectedNotebookCount);
        Assert.False(pad.IsOpen);
        Assert.Equal(1f, Time.timeScale);
        // The skip was paid for with the plunger, so no advert may run.
        Assert.Equal(0, ads.RewardShows);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_plungers_the_skip_plays_an_advert_and_only_a_watched_one_collects(bool watched)
    {
        pad.Show(Notebook());
        Assert.True(pad.ads!.gameObject.activeSelf);
        Assert.False(pad.plungerLeft!.gameObject.activeSelf);

        pad.UsePlunger();
        // The second press comes while the advert is up and must not start another one.
        pad.UsePlunger();
        Assert.Equal(1, ads.RewardShows);
        Assert.Equal(0f, Time.timeScale);

        if (watched) ServiceManager.OnRewardSuccess();
        else ServiceManager.OnRewardFail();

        Assert.Equal(watched ? 1 : 0, GameplayCore.CollectedNotebookCount);
        Assert.Equal(!watched, pad.IsOpen);
        // A failed advert returns to the open pad's slow motion, not to normal speed, because the
        // pad is still in play.
        Assert.Equal(watched ? 1f : YouCanThinkPad.OpenTimeScale, Time.timeScale);
        // The advert route must not write a plunger count, not even a zero.
        Assert.False(Preferences.HasKey(YouCanThinkPad.ExpulsionKey));
    }

    [Fact]
    public void With_no_advert_ready_the_pad_keeps_running_in_slow_motion()
    {
        ads.RewardReady = false;
        int failed = 0;
        SignalHub.OnAdsFailedToShown.AddListener(() => failed++);
        pad.Show(Notebook());

        pad.UsePlunger();

        // The failure is announced once, and the time scale stays as the open pad set it instead
        // of freezing for an advert that will not come.
        Assert.Equal(1, failed);
        Assert.True(pad.IsOpen);
        Assert.Equal(YouCanThinkPad.OpenTimeScale, Time.timeScale);
    }

    [Fact]
    public void The_pad_steps_with_the_physics_at_seven_tenths_of_real_time()
    {
        pad.Show(Notebook());
        // With velocity and chaos both at 0 the handle rests in the centre of the band, so each
        // fixed step fills the bar.
        pad.autoVelocity = 0f;
        pad.chaosSpeed = 0f;
        // One real second at 0.7: 35 fixed steps of 0.02 s, each adding 0.0035 with the handle at rest.
        game.Host.Advance(1f);
        // The range allows one fixed step either way, as the second may not line up exactly with
        // the physics clock.
        Assert.InRange(pad.currentProgress, 34 * YouCanThinkPad.FillPerStep, 36 * YouCanThinkPad.FillPerStep);
    }

    [Fact]
    public void Resuming_from_pause_while_the_pad_is_open_goes_back_to_slow_motion()
    {
        UIManager hud = UIManager.Instance!;
        pad.Show(Notebook());
        hud.PauseGame();
        game.Host.Step();
        Assert.Equal(0f, Time.timeScale);

        // Resuming must take the open pad into account: a plain return to 1 would let the pad run
        // at full speed. Normal speed comes back when the pad is hidden.
        hud.ResumeGame();
        game.Host.Step();

        Assert.Equal(YouCanThinkPad.OpenTimeScale, Time.timeScale);
        pad.Hide();
        game.Host.Step();
        Assert.Equal(1f, Time.timeScale);
    }
}
