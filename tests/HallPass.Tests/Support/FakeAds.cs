/*
 * Stands in for the IAd provider in tests: readiness flags are set by the test, and the
 * interstitial and reward show calls only raise counters.
 */
using HallPass.Services.Ads;

namespace HallPass.Tests.Support;

/// <summary>An advert provider whose readiness the test sets; it records what it was asked to show.</summary>
public sealed class FakeAds : IAd
{
    public bool IsShowingAds { get; set; }
    public bool InterReady { get; set; }
    public bool RewardReady { get; set; }
    public int InterShows { get; private set; }
    public int RewardShows { get; private set; }

    /// <summary>
    /// Completion is reported synchronously, before Init returns; the other callbacks are dropped,
    /// so no reward, close or revenue event ever follows a show call.
    /// </summary>
    public void Init(bool isremoveads, Action? onAppOpenAd, Action? onInter, Action? onRewardSuccess, Action? onRewardFail,
        Action<AdRevenueInfo>? onRevenuePaid, Action? onCompleteInitAd) => onCompleteInitAd?.Invoke();

    public bool IsRewardReady() => RewardReady;
    public bool IsInterReady() => InterReady;
    public void ShowInter() => InterShows++;
    public void ShowReward() => RewardShows++;
    public void ShowBanner() { }
    public void ShowAppOpenAds() { }
    public void HideBanner() { }
    public bool IsAppOpenAdsReady() => false;
}
