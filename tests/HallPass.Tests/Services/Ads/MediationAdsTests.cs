/*
 * Drives the advert service against a simulated network to check its retry waits, its reward
 * result and its behaviour without units. Most tests set ServiceManager.Options first and then
 * load a level, which installs the network; a fill rate of 0 makes loads fail and 1 makes them
 * succeed. Failures are timed on the host's clock, and adverts are closed by hand through
 * network.Showing.
 */
using HallPass.Core.Managers;
using HallPass.Services.Ads;
using HallPass.Tests.Support;
using Slate;
using Slate.Services;

namespace HallPass.Tests.Services.Ads;

public class MediationAdsTests
{
    /// <summary>Loads answer on the next frame, so the gaps between failures are the retry delays.</summary>
    private static AdNetworkOptions Instant(double fillRate) =>
        new() { Seed = 7, FillRate = fillRate, MinLoadSeconds = 0, MaxLoadSeconds = 0, InitializeSeconds = 0 };

    /// <summary>
    /// Needs a level to have been loaded, or the network installed by hand; before that there is no
    /// system to return.
    /// </summary>
    private static AdNetwork Network(GameTest t) => t.Host.Engine.GetSystem<AdNetwork>()!;

    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_32_64_64_scaled_seconds_and_nothing_fires_while_paused()
    {
        using var t = new GameTest();
        t.Host.FrameTime = 1f / 20f;
        ServiceManager.Options = Instant(fillRate: 0);
        // No frames run yet, so the handlers below are attached before the first load can fail.
        t.LoadLevel(withHud: false, frames: 0);
        AdNetwork network = Network(t);
        var interFailures = new List<double>();
        var rewardFailures = new List<double>();
        network.Interstitial.LoadFailed += (_, _) => interFailures.Add(t.Host.Clock.TimeExact);
        network.Rewarded.LoadFailed += (_, _) => rewardFailures.Add(t.Host.Clock.TimeExact);

        // Six failures span 2 + 4 + 8 + 16 + 32 = 62 s, and the sixth starts the first 64 s wait.
        Assert.True(t.Host.StepUntil(() => interFailures.Count == 6, 20_000));
        // Halfway through the first 64 s wait the game pauses for 100 real seconds.
        t.Host.Advance(30f);
        Time.timeScale = 0f;
        t.Host.Advance(100f);
        Assert.Equal(6, interFailures.Count);
        Time.timeScale = 1f;
        Assert.True(t.Host.StepUntil(() => interFailures.Count == 8, 20_000));

        double[] gaps = interFailures.Zip(interFailures.Skip(1), (a, b) => b - a).ToArray();
        // If the pause counted, the sixth gap would be 164 s instead of 64. Rounding hides the
        // frame or so by which a retry comes late.
        Assert.Equal([2.0, 4.0, 8.0, 16.0, 32.0, 64.0, 64.0], gaps.Select(g => Math.Round(g)));
        // Attempt n waits 2 to the power n seconds, capped at 64, so attempts 6 and 7 both wait
        // 64.
        float[] expected = Enumerable.Range(1, 7).Select(MediationAds.RetryDelay).ToArray();
        for (int i = 0; i < gaps.Length; i++)
            Assert.InRange(gaps[i], expected[i], expected[i] + 0.2);
        // The attempt count goes on past the cap: eight failures count as 8 although the wait
        // stays at 64 s.
        Assert.Equal(8, ((MediationAds)ServiceManager.mediationAds!).interstitialRetryAttempt);
        // The rewarded unit starts later than the interstitial by a fixed delay, which shows as
        // the gap between their first failures.
        Assert.InRange(rewardFailures[0] - interFailures[0], MediationAds.RewardedSetupDelay, MediationAds.RewardedSetupDelay + 0.2);
    }

    [Fact]
    public void A_load_that_fills_resets_the_next_wait_to_two_seconds()
    {
        using var t = new GameTest();
        t.Host.FrameTime = 1f / 20f;
        ServiceManager.Options = Instant(fillRate: 0);
        t.LoadLevel(withHud: false, frames: 0);
        AdNetwork network = Network(t);
        var failures = new List<double>();
        network.Interstitial.LoadFailed += (_, _) => failures.Add(t.Host.Clock.TimeExact);
        Assert.True(t.Host.StepUntil(() => failures.Count == 3, 5_000));

        // Changed during the 8 s wait after the third failure, so the retry already scheduled is
        // the one that fills.
        network.Options = Instant(fillRate: 1);
        Assert.True(t.Host.StepUntil(() => ServiceManager.IsInterReady, 5_000), "the retry after 8 s should fill");
        var ads = (MediationAds)ServiceManager.mediationAds!;
        Assert.Equal(0, ads.interstitialRetryAttempt);

        // Shown and closed, the unit reloads at once; that load fails and waits the first step again.
        ServiceManager.ShowInter(null);
        // Set while the advert is on screen, so the reload triggered by closing it fails.
        network.Options = Instant(fillRate: 0);
        t.Host.Step(2);
        network.SkipCountdown();
        Assert.True(network.Showing!.Close());
        Assert.True(t.Host.StepUntil(() => failures.Count == 5, 5_000));
        // Index 3 is the failed reload and index 4 its first retry. Without the reset on filling,
        // this would be the fourth failure in a row and the wait 16 s.
        Assert.InRange(failures[4] - failures[3], 2.0, 2.2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_advert_ends_in_exactly_one_result(bool watchedToTheEnd)
    {
        using var t = new GameTest();
        ServiceManager.Options = Instant(fillRate: 1) with { RewardedSeconds = 15 };
        t.LoadLevel(withHud: false);
        AdNetwork network = Network(t);
        Assert.True(t.Host.StepUntil(() => ServiceManager.IsRewardReady, 600));
        var results = new List<bool>();

        Assert.True(ServiceManager.ShowReward(results.Add));
        Assert.True(ServiceManager.mediationAds!.IsShowingAds);
        t.Host.Step(3);
        // Skipping the countdown counts as watching to the end; the other case closes after about
        // 5 of the 15 seconds and must report false.
        if (watchedToTheEnd) network.SkipCountdown();
        else t.Host.Advance(5f);
        Assert.True(network.Showing!.Close());
        t.Host.Step(3);

        Assert.Equal([watchedToTheEnd], results);
        Assert.False(ServiceManager.mediationAds.IsShowingAds);
        Assert.True(t.Host.StepUntil(() => ServiceManager.IsRewardReady, 600), "the unit should load again after closing");
        // Extra frames after the reload would expose a second, late callback for the same advert.
        t.Host.Step(30);
        Assert.Single(results);
    }

    [Fact]
    public void Without_ad_units_nothing_loads_and_requests_find_no_advert()
    {
        using var t = new GameTest();
        // With loads set to fill, any request that went out would leave a unit ready, and the
        // readiness checks below would show it.
        AdNetwork network = AdNetwork.Install(t.Host.Engine, Instant(fillRate: 1));
        Owner owner = GameTest.Add<Owner>();
        // The service is built here without ServiceManager, so the test supplies the static delay
        // hook itself, before Init is called.
        MediationAds.DelayExecuteMethod = (action, delay) => HallPass.Commons.SetTimeout(owner, action, delay);
        var ads = new MediationAds(network, AdConfig.Parse("{\"MediationSDKKey\": \"k-0123456789\"}"));
        int loads = 0;
        network.Interstitial.LoadFailed += (_, _) => loads++;
        network.Rewarded.LoadFailed += (_, _) => loads++;

        ads.Init(false, null, null, null, null, null, null);
        t.Host.Advance(10f);

        Assert.Equal(0, loads);
        Assert.False(ads.IsInterReady());
        Assert.False(ads.IsRewardReady());
        // Missing units do not stop the network from initialising; each one is reported by a
        // single error.
        Assert.True(network.IsInitialized);
        Assert.Equal(1, t.ErrorCount("no interstitial unit"));
        Assert.Equal(1, t.ErrorCount("no rewarded unit"));
    }
}
