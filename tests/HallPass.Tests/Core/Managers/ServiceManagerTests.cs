/*
 * Runs the static ServiceManager against a simulated host and checks what comes out of it: adverts
 * shown, callbacks run, analytics lines logged and attribution records written. A test creates a
 * GameTest, sets ServiceManager's static options, and only then calls LoadLevel, because the
 * services start from those options. After that it moves the host's clock by steps or Advance and
 * reads the AdNetwork system to see what is on screen. Analytics is the exception to that clock:
 * its dependency check finishes on a worker thread, so those tests wait in wall time.
 */
using System.Text.Json;
using HallPass.Core;
using HallPass.Core.Managers;
using HallPass.Services.Ads;
using HallPass.Tests.Support;
using Slate;
using Slate.Services;

namespace HallPass.Tests.Core.Managers;

public class ServiceManagerTests
{
    /// <summary>
    /// Equal minimum and maximum load times make a load take 0.1 s whatever the random draw, and
    /// the fixed seed keeps the rest of the network's choices repeatable.
    /// </summary>
    private static AdNetworkOptions QuickFill(bool staging = false) =>
        new() { Seed = 3, Staging = staging, MinLoadSeconds = 0.1, MaxLoadSeconds = 0.1, InitializeSeconds = 0 };

    private static AdNetwork Network(GameTest t) => t.Host.Engine.GetSystem<AdNetwork>()!;

    /// <summary>
    /// Needs an advert on screen, since Showing is dereferenced. The countdown is skipped first so
    /// that Close is accepted and returns true; the last two frames let the closing finish before
    /// the caller counts its callbacks.
    /// </summary>
    private static void CloseShownAdvert(GameTest t)
    {
        t.Host.Step();
        Network(t).SkipCountdown();
        Assert.True(Network(t).Showing!.Close());
        t.Host.Step(2);
    }

    [Fact]
    public void Interstitials_are_paced_on_real_time_across_pauses()
    {
        using var t = new GameTest();
        ServiceManager.Options = QuickFill();
        t.LoadLevel(withHud: false);
        AdNetwork network = Network(t);
        Assert.True(t.Host.StepUntil(() => ServiceManager.IsInterReady, 600));
        int hides = 0;

        ServiceManager.ShowInter(() => hides++);
        // Unscaled time, because the pause below sets timeScale to 0 and would freeze the scaled
        // clock.
        float shownAt = Time.unscaledTime;
        Assert.NotNull(network.Showing);
        Assert.True(ServiceManager.mediationAds!.IsShowingAds);
        Assert.Equal(0, hides);
        CloseShownAdvert(t);
        Assert.Equal(1, hides);
        Assert.False(ServiceManager.mediationAds.IsShowingAds);

        // A pause-resume cycle later, with the next interstitial loaded: the pacing holds it back.
        Time.timeScale = 0f;
        // Subtracting the current time cancels whatever closing the advert took, so the clock
        // lands 45.5 s after the first advert was shown.
        t.Host.Advance(shownAt + 45.5f - Time.unscaledTime);
        Assert.True(ServiceManager.IsInterReady);
        // A request held back by the pacing still runs its callback at once, so hides goes from 1
        // to 2 with nothing on screen. A caller that continues its flow in the callback is
        // therefore not left waiting.
        ServiceManager.ShowInter(() => hides++);
        Assert.Null(network.Showing);
        Assert.Equal(2, hides);

        // Now 46.5 s after the first advert: the pacing interval ends somewhere between the two
        // requests. This time the callback waits for the close, so hides stays at 2 until then.
        t.Host.Advance(1f);
        ServiceManager.ShowInter(() => hides++);
        Assert.NotNull(network.Showing);
        Assert.Equal(2, hides);
        CloseShownAdvert(t);
        Assert.Equal(3, hides);
        // Three requests but two events: the one held back is not logged as shown.
        Assert.Equal(2, t.AnalyticsEvents().Count(e => e == "inter_shown"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Events_logged_before_analytics_is_ready_arrive_in_order_or_not_at_all(bool checkFails)
    {
        using var t = new GameTest();
        ServiceManager.AnalyticsOptions = new AnalyticsSinkOptions { FailDependencyCheck = checkFails };
        ServiceManager.TryLog("first");
        ServiceManager.TryLog("lose_data", "collected_note", 3);
        ServiceManager.TryLog("use_item", "item", "Soda");
        ServiceManager.TryLog("ad_impression", new AnalyticsParameter("value", 0.5), new AnalyticsParameter("currency", "USD"));
        // Nothing is loaded yet, so the four events sit in the waiting queue.
        Assert.Equal(4, ServiceManager.WaitingEventCount);

        t.LoadLevel(withHud: false, frames: 0);
        // Blocks on real time without stepping frames, as the check completes off the main thread.
        // Either outcome ends the wait.
        Assert.True(SpinWait.SpinUntil(() => ServiceManager.IsAnalyticsReady || ServiceManager.IsAnalyticsFailed, 10_000));
        ServiceManager.TryLog("after");

        // A parameter is written as name=value after the event name. When the check fails, the
        // four queued events are dropped and so is "after", which was logged once the failure was
        // known.
        List<string> expected = checkFails
            ? []
            : ["first", "lose_data collected_note=3", "use_item item=Soda", "ad_impression value=0.5 currency=USD", "after"];
        Assert.Equal(expected, t.AnalyticsEvents());
        Assert.Equal(0, ServiceManager.WaitingEventCount);
        Assert.Equal(checkFails ? 1 : 0, t.ErrorCount("Analytics is unavailable"));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.002)]
    [InlineData(0.02)]
    public void Readiness_on_a_worker_thread_loses_and_doubles_no_event_logged_meanwhile(double checkDelay)
    {
        // The hand-over from queue to sink is a race, so each delay is tried five times to vary
        // where it falls among the events.
        for (int round = 0; round < 5; round++)
        {
            using var t = new GameTest();
            ServiceManager.AnalyticsOptions = new AnalyticsSinkOptions { CheckDelaySeconds = checkDelay };
            t.LoadLevel(withHud: false, frames: 0);

            // One event every 10 µs of wall time, straight through the moment the check completes on its worker thread.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int sent = 0;
            int afterReady = 0;
            // Runs until 200 events have been sent with analytics seen as ready, which covers both
            // sides of the hand-over. The 5 s limit stops a hang, and the assertion on afterReady
            // then reports it.
            while (afterReady < 200 && clock.Elapsed.TotalSeconds < 5)
            {
                if (ServiceManager.IsAnalyticsReady) afterReady++;
                // The event carries the number before the increment. With sent then at 100, the
                // spin below holds the next event until 1 ms has passed.
                ServiceManager.TryLog("e", "n", sent++);
                while (clock.Elapsed.TotalMilliseconds < sent * 0.01) Thread.SpinWait(20);
            }

            List<string> logged = t.AnalyticsEvents();
            Assert.True(afterReady == 200, "analytics never became ready");
            // Compares the whole sequence 0 to sent - 1, so a lost event shows as a gap, a doubled
            // one as a repeat and a late one as a swap.
            Assert.Equal(Enumerable.Range(0, sent).Select(i => "e n=" + i), logged);
        }
    }

    [Fact]
    public void A_paid_impression_reaches_analytics_and_attribution_with_the_same_figures()
    {
        using var t = new GameTest();
        ServiceManager.Options = QuickFill();
        t.LoadLevel(withHud: false);
        Assert.True(t.Host.StepUntil(() => ServiceManager.IsInterReady, 600));

        ServiceManager.ShowInter(null);
        // Read while the advert is still up, because closing it clears Showing.
        AdInfo shown = Network(t).Showing!.Info;
        CloseShownAdvert(t);

        // JSON formatting ignores the machine's culture, so the decimal separator matches the
        // logged text everywhere.
        string value = JsonSerializer.Serialize(shown.Revenue);
        Assert.Equal(
            ["inter_shown", $"ad_impression ad_platform={MediationAds.PlatformIdentifier} ad_source={shown.NetworkName} "
                + $"ad_unit_name={shown.AdUnitIdentifier} ad_format=INTER value={value} currency=USD"],
            t.AnalyticsEvents());
        // The file holds one JSON record per line, and exactly one line is expected for the one
        // impression.
        string[] attribution = File.ReadAllLines(Path.Combine(t.Host.DataFolder, AttributionSink.RelativePath));
        using JsonDocument record = JsonDocument.Parse(Assert.Single(attribution));
        JsonElement r = record.RootElement;
        Assert.Equal(MediationAds.PlatformIdentifier, r.GetProperty("source").GetString());
        Assert.Equal(shown.Revenue, r.GetProperty("revenue").GetDouble());
        Assert.Equal("USD", r.GetProperty("currency").GetString());
        Assert.Equal(shown.NetworkName, r.GetProperty("network").GetString());
        Assert.Equal("hallpass-android-inter", r.GetProperty("ad_unit").GetString());
    }

    [Fact]
    public void A_rewarded_request_with_nothing_loaded_fails_once_and_reaches_the_listener_only_while_enabled()
    {
        using var t = new GameTest();
        // A fill rate of 0 keeps any advert from loading, while the other quick settings stay.
        ServiceManager.Options = QuickFill() with { FillRate = 0 };
        t.LoadLevel(withHud: false);
        var signals = new SignalLog().Watch(SignalHub.OnAdsFailedToShown, "failed");
        var listener = GameTest.Add<RewardAdsFailedListener>("toast");
        int toasts = 0;
        listener.onAdsFailToShow = () => toasts++;
        int results = 0;

        Assert.False(ServiceManager.ShowReward(_ => results++));
        // The signal is still raised for the second request, so the log counts 2, but the inactive
        // listener must not react and toasts stays at 1.
        listener.gameObject.SetActive(false);
        Assert.False(ServiceManager.ShowReward(_ => results++));
        // Leaves time for a late callback to arrive; a refused request must not call back with a
        // result at all.
        t.Host.Advance(5f);

        Assert.Equal(0, results);
        Assert.Equal(2, signals.Count("failed"));
        Assert.Equal(1, toasts);
        Assert.Null(Network(t).Showing);
        Assert.DoesNotContain("reward_shown", t.AnalyticsEvents());
    }

    [Fact]
    public void Staging_grants_rewards_after_one_real_second_and_shows_no_interstitial()
    {
        using var t = new GameTest();
        ServiceManager.Options = QuickFill(staging: true);
        t.LoadLevel(withHud: false);
        Assert.True(ServiceManager.Instance!.isStaging);
        // Waits for a loaded interstitial, so that its absence below is due to staging and not to
        // an empty network.
        Assert.True(t.Host.StepUntil(() => ServiceManager.IsInterReady, 600));
        int hides = 0;
        var results = new List<bool>();

        ServiceManager.ShowInter(() => hides++);
        Assert.Equal(1, hides);
        Time.timeScale = 0f;
        Assert.True(ServiceManager.ShowReward(results.Add));
        // The two advances reach 0.95 s and 1.05 s, which brackets the one-second grant. With
        // timeScale at 0 only real time can bring it.
        t.Host.Advance(0.95f);
        Assert.Empty(results);
        t.Host.Advance(0.1f);

        Assert.Equal([true], results);
        Assert.Null(Network(t).Showing);
        Assert.Empty(t.AnalyticsEvents());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_revive_uses_up_the_run_s_one_revive_except_in_staging(bool staging)
    {
        using var t = new GameTest();
        ServiceManager.Options = QuickFill(staging);
        t.LoadLevel();

        GameplayCore.Lose();
        GameplayCore.Revive();

        // Outside staging the revive sets IsRevived; in staging the flag stays false, so the run
        // can be revived again.
        Assert.Equal(!staging, GameplayCore.IsRevived);
    }

    [Fact]
    public void Analytics_logger_logs_its_configured_name()
    {
        using var t = new GameTest();
        t.LoadLevel(withHud: false);
        var logger = GameTest.Add<AnalyticsLogger>();
        logger.eventName = "emergency_button_used";

        logger.LogEvent();

        // Comparing the full list also shows that the event has no parameters and that loading the
        // level logs nothing itself.
        Assert.Equal(["emergency_button_used"], t.AnalyticsEvents());
    }
}
