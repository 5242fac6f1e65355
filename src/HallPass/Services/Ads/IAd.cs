namespace HallPass.Services.Ads;

/// <summary>
/// The advert provider as the game sees it. Every callback given to <see cref="Init"/> runs on the main thread.
/// </summary>
public interface IAd
{
    /// <summary>
    /// Starts the SDK. <paramref name="onCompleteInitAd"/> runs at once, without waiting for the SDK;
    /// <paramref name="onAppOpenAd"/> is accepted for the app-open format and not used by the game.
    /// </summary>
    void Init(bool isremoveads, Action? onAppOpenAd, Action? onInter, Action? onRewardSuccess, Action? onRewardFail,
        Action<AdRevenueInfo>? onRevenuePaid, Action? onCompleteInitAd);

    bool IsRewardReady();

    bool IsInterReady();

    void ShowInter();

    void ShowBanner();

    void ShowReward();

    void ShowAppOpenAds();

    void HideBanner();

    bool IsAppOpenAdsReady();

    /// <summary>True from a show request until the advert is hidden or fails to display.</summary>
    bool IsShowingAds { get; }
}
