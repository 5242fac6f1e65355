/*
 * Drives the advert screen through ServiceManager and real mouse clicks, for interstitial and
 * rewarded adverts. Start loads a level without the HUD, waits until both kinds are ready and
 * stops game time; a test then shows an advert, advances the host's clock and closes it with
 * ClickClose. Results come back through the callbacks given to ShowInter and ShowReward.
 */
using HallPass.Core.Managers;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Slate.Services;
using Slate.UI;

namespace HallPass.Tests.Core.UI;

public sealed class AdvertScreenTests
{
    /// <summary>
    /// Equal minimum and maximum load times make the fill predictable. The 5 and 15 second lengths
    /// are the numbers the countdown texts below start from.
    /// </summary>
    private static AdNetworkOptions QuickFill() =>
        new() { Seed = 5, MinLoadSeconds = 0.1, MaxLoadSeconds = 0.1, InitializeSeconds = 0, InterstitialSeconds = 5, RewardedSeconds = 15 };

    /// <summary>
    /// The caller takes over the GameTest and must dispose it.
    /// </summary>
    private static (GameTest t, AdvertScreen screen) Start()
    {
        var t = new GameTest();
        // Set before the level loads, so that the adverts are requested with these timings.
        ServiceManager.Options = QuickFill();
        t.LoadLevel(withHud: false);
        Assert.True(t.Host.StepUntil(() => ServiceManager.IsInterReady && ServiceManager.IsRewardReady, 600));
        AdvertScreen screen = AdvertScreen.Instance!;
        Assert.True(screen.IsAlive());
        Assert.False(screen.page!.activeSelf, "nothing shows without an advert");
        // Stopped only after the adverts are ready. From here a countdown on scaled time would
        // stand still.
        Time.timeScale = 0f;
        return (t, screen);
    }

    private static void ClickClose(GameTest t, AdvertScreen screen)
    {
        // Brings the layout up to date first, since the click is aimed at the button's screen
        // rectangle. Move, press and release fall in separate frames so that the input reads as a
        // full click.
        Canvas.ForceUpdateCanvases();
        Vector2 c = screen.closeButton!.rectTransform.screenRect.center;
        t.Host.Input.MoveMouse(c);
        t.Host.Step();
        t.Host.Input.Press(KeyCode.Mouse0);
        t.Host.Step();
        t.Host.Input.Release(KeyCode.Mouse0);
        t.Host.Step(3);
    }

    [Fact]
    public void An_interstitial_counts_down_on_real_time_while_paused_and_closes_only_after()
    {
        (GameTest t, AdvertScreen screen) = Start();
        using GameTest _ = t;
        int hides = 0;
        ServiceManager.ShowInter(() => hides++);
        t.Host.Step();

        Assert.True(screen.page!.activeSelf);
        Assert.Equal(screen.Shown!.Creative.Product, screen.product!.text);
        Assert.Equal(screen.Shown.Creative.Accent, screen.product.color);
        Assert.Equal("Close in 5 s", screen.countdown!.text);
        Assert.False(screen.closeButton!.interactable);
        // A click on the disabled button must leave the advert open, so the hide callback has not
        // run.
        ClickClose(t, screen);
        Assert.Equal(0, hides);

        t.Host.Advance(3f);
        // About 1.9 s remain, 5 less the 3 advanced and the few frames stepped, and the text
        // rounds up to 2.
        Assert.Equal("Close in 2 s", screen.countdown.text);
        t.Host.Advance(2f);
        Assert.True(screen.closeButton.interactable, "the countdown ran out on the real clock at time scale 0");
        ClickClose(t, screen);

        Assert.Equal(1, hides);
        Assert.False(screen.page.activeSelf);
        Assert.Null(t.Host.Engine.GetSystem<AdNetwork>()!.Showing);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(15.1f, true)]
    public void A_rewarded_advert_can_be_closed_at_any_time_but_rewards_only_a_full_watch(float watched, bool rewarded)
    {
        (GameTest t, AdvertScreen screen) = Start();
        using GameTest _ = t;
        var results = new List<bool>();
        Assert.True(ServiceManager.ShowReward(results.Add));
        t.Host.Step();

        Assert.Equal("Reward in 15 s", screen.countdown!.text);
        Assert.True(screen.closeButton!.interactable);
        Assert.True(screen.hint!.gameObject.activeSelf, "the player is warned that closing early forfeits the reward");
        t.Host.Advance(watched);
        // After 4 s, just under 11 of the 15 seconds remain, which rounds up to 11. After 15.1 s
        // the watch is complete and the callback gets true.
        Assert.Equal(rewarded ? "Reward earned!" : "Reward in 11 s", screen.countdown.text);
        ClickClose(t, screen);

        Assert.Equal([rewarded], results);
        Assert.False(screen.page!.activeSelf);
    }

    [Fact]
    public void The_screen_survives_scene_loads()
    {
        (GameTest t, AdvertScreen screen) = Start();
        using GameTest _ = t;
        // The new scene holds a plain object and no advert screen, so the instance found
        // afterwards has to be the one from before.
        t.Host.Scenes.Register(5, "Other", () => new GameObject("Other scene"));
        t.Host.Scenes.LoadNow(5);
        t.Host.Step();
        Assert.True(screen.IsAlive());
        Assert.Same(screen, AdvertScreen.Instance);
    }
}
