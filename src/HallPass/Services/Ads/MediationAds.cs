/*
 * Runs the game's adverts through one AdNetwork. Init reads the unit identifiers, starts the
 * network and, once that reports back, sets up the interstitial and rewarded formats; each set-up
 * method subscribes to its format's events and starts the first load. From then on the events
 * drive the cycle: a failed load schedules a retry, and a closed or undisplayable advert reports
 * to the game and loads the next. The formats share one showing flag, which the Show methods raise
 * and the closing handlers lower. DelayExecuteMethod must be set before anything is delayed.
 */
using Slate.Services;

namespace HallPass.Services.Ads;

/// <summary>
/// The advert provider over the engine's ad network: keeps one interstitial and one rewarded advert loaded,
/// retries failed loads with a capped back-off on the scaled clock (a paused game retries nothing), and turns
/// the network's events into the callbacks given to <see cref="Init"/>. The network delivers every event on
/// the main thread, at the start of a frame.
/// </summary>
public sealed class MediationAds : IAd
{
    /// <summary>The identifier of this mediation platform in analytics and attribution revenue reports.</summary>
    public const string PlatformIdentifier = "slate_mediation";

    /// <summary>Scaled seconds between the interstitial set-up and the rewarded set-up.</summary>
    public const float RewardedSetupDelay = 3f;

    private readonly AdNetwork network;
    /// <summary>
    /// When given, this is used in place of the shipped asset, and the environment override that
    /// AdConfig.Load applies is not consulted.
    /// </summary>
    private readonly AdConfig? givenConfig;

    private string mediationSdkKey = "";
    /// <summary>
    /// Shared by the interstitial, rewarded and app-open formats. It is raised before the network
    /// is asked to show, and only the Hidden and DisplayFailed handlers lower it, so a format must
    /// be set up before it is shown.
    /// </summary>
    private bool isShowingAds;
    /// <summary>
    /// Carries the outcome from the reward event to the Hidden handler, which reports a failure
    /// only while this is false.
    /// </summary>
    private bool isRewardReceived;
    /// <summary>
    /// These four flags let each format subscribe only once. A second subscription would run every
    /// callback twice, so one reward would be granted two times.
    /// </summary>
    private bool interstitialSetUp;
    private bool rewardedSetUp;
    private bool appOpenSetUp;
    private bool bannerSetUp;

    /// <param name="config">The advert asset; null loads the shipped one at <see cref="Init"/>.</param>
    public MediationAds(AdNetwork network, AdConfig? config = null)
    {
        this.network = network ?? throw new ArgumentNullException(nameof(network));
        givenConfig = config;
    }

    public string InterstitialAdUnitId { get; private set; } = "";
    public string RewardedAdUnitId { get; private set; } = "";
    public string BannerAdUnitId { get; private set; } = "";
    public string AppOpenAdUnitId { get; private set; } = "";

    /// <summary>
    /// Counts load failures in a row: each failure adds one before the delay is worked out, and a
    /// successful load sets it back to 0.
    /// </summary>
    public int interstitialRetryAttempt { get; private set; }
    public int rewardedRetryAttempt { get; private set; }
    public int appopenRetryAttempt { get; private set; }

    /// <summary>Runs a callback after that many seconds of scaled game time; set by the service manager.</summary>
    public static Action<Action, float>? DelayExecuteMethod;

    public bool IsShowingAds => isShowingAds;

    /// <summary>Scaled seconds before the next load after <paramref name="failures"/> failures in a row: 2, 4, … 64, 64, …</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Clamp(failures, 0, 6));

    /// <summary>
    /// The callbacks are captured by the set-up methods' handlers, so those of the first set-up
    /// stay in use; a later call does not replace them.
    /// </summary>
    public void Init(bool isremoveads, Action? onAppOpenAd, Action? onInter, Action? onRewardSuccess, Action? onRewardFail,
        Action<AdRevenueInfo>? onRevenuePaid, Action? onCompleteInitAd)
    {
        AdConfig config = givenConfig ?? AdConfig.Load();
        config.OnChangeAdsConfig(out string banner, out string inter, out string reward, out string appOpen, out string key);
        // The identifiers are stored before the network starts, because the set-up methods and all
        // event handlers read these properties when they run.
        BannerAdUnitId = banner;
        InterstitialAdUnitId = inter;
        RewardedAdUnitId = reward;
        AppOpenAdUnitId = appOpen;
        mediationSdkKey = key;

        Log.Info("Adverts starting with SDK key " + AdConfig.Redact(mediationSdkKey) + ".");
        network.Initialize(mediationSdkKey, () =>
        {
            // With adverts removed only the rewarded format is set up, and without the delay,
            // since there is no interstitial set-up to keep apart from. Interstitials are then
            // never loaded from here.
            if (isremoveads)
            {
                InitializeRewardedAds(onRewardSuccess, onRewardFail, onRevenuePaid);
                return;
            }
            InitializeInterstitialAds(onInter, onRevenuePaid);
            Delay(() => InitializeRewardedAds(onRewardSuccess, onRewardFail, onRevenuePaid), RewardedSetupDelay);
        });
        // Runs when Initialize returns, whether or not the network has reported back, so a caller
        // must not take it to mean that an advert is ready.
        Invoke(onCompleteInitAd, "advert start-up");
    }

    /// <summary>
    /// An identifier is empty until Init has run or when the asset lacks it; the length test then
    /// answers false without asking the network.
    /// </summary>
    public bool IsRewardReady() => RewardedAdUnitId.Length > 0 && network.Rewarded.IsReady(RewardedAdUnitId);

    public bool IsInterReady() => InterstitialAdUnitId.Length > 0 && network.Interstitial.IsReady(InterstitialAdUnitId);

    public void ShowInter()
    {
        isShowingAds = true;
        network.Interstitial.Show(InterstitialAdUnitId);
    }

    public void ShowBanner()
    {
        if (BannerAdUnitId.Length > 0) network.Banner.Show(BannerAdUnitId);
    }

    public void ShowReward()
    {
        isShowingAds = true;
        // Clears the result of an earlier advert, so that closing this one early is reported as a
        // failure.
        isRewardReceived = false;
        network.Rewarded.Show(RewardedAdUnitId);
    }

    public void ShowAppOpenAds()
    {
        isShowingAds = true;
        network.AppOpen.Show(AppOpenAdUnitId);
    }

    public void HideBanner()
    {
        if (BannerAdUnitId.Length > 0) network.Banner.Hide(BannerAdUnitId);
    }

    /// <summary>
    /// Unlike the other two readiness checks this one also refuses while a full-screen advert is
    /// showing, so an app-open advert does not come on top of it.
    /// </summary>
    public bool IsAppOpenAdsReady() =>
        !isShowingAds && AppOpenAdUnitId.Length > 0 && network.AppOpen.IsReady(AppOpenAdUnitId);

    // ---- formats ----------------------------------------------------------------------------------

    public void InitializeInterstitialAds(Action? onHiddentCallBack, Action<AdRevenueInfo>? OnRevenuePaid)
    {
        // The flag is set only after the unit check passes, so a call made without an identifier
        // leaves the format free to be set up later.
        if (interstitialSetUp || !HasUnit(InterstitialAdUnitId, "interstitial")) return;
        interstitialSetUp = true;
        FullScreenAds ads = network.Interstitial;
        ads.Loaded += (unit, _) => { if (unit == InterstitialAdUnitId) interstitialRetryAttempt = 0; };
        // The count rises first, so the first failure waits 2 s, the second 4 s and the third 8 s.
        ads.LoadFailed += (unit, error) =>
        {
            if (unit != InterstitialAdUnitId) return;
            interstitialRetryAttempt++;
            ScheduleRetry(LoadInterstitial, interstitialRetryAttempt, "interstitial", error);
        };
        // Shared ending for a closed advert and one that could not be displayed: the game gets the
        // same callback either way, so anything waiting on it, such as a paused clock, goes on.
        // The flag drops first, so the callback already sees no advert showing.
        void Closed(string unit)
        {
            if (unit != InterstitialAdUnitId) return;
            isShowingAds = false;
            Invoke(onHiddentCallBack, "interstitial hidden");
            LoadInterstitial();
        }
        ads.DisplayFailed += (unit, error, _) =>
        {
            if (unit == InterstitialAdUnitId) Log.Error("Interstitial failed to display: " + error);
            Closed(unit);
        };
        ads.Hidden += (unit, _) => Closed(unit);
        ads.RevenuePaid += (unit, info) => { if (unit == InterstitialAdUnitId) Forward(OnRevenuePaid, info); };
        LoadInterstitial();
    }

    public void InitializeRewardedAds(Action? OnSuccess, Action? OnFail, Action<AdRevenueInfo>? OnRevenuePaid)
    {
        if (rewardedSetUp || !HasUnit(RewardedAdUnitId, "rewarded")) return;
        rewardedSetUp = true;
        RewardedAds ads = network.Rewarded;
        ads.Loaded += (unit, _) => { if (unit == RewardedAdUnitId) rewardedRetryAttempt = 0; };
        ads.LoadFailed += (unit, error) =>
        {
            if (unit != RewardedAdUnitId) return;
            rewardedRetryAttempt++;
            ScheduleRetry(LoadRewardedAd, rewardedRetryAttempt, "rewarded", error);
        };
        // The network showed nothing, so the game is told of the failure here and the unit is
        // loaded again.
        ads.DisplayFailed += (unit, error, _) =>
        {
            if (unit != RewardedAdUnitId) return;
            Log.Error("Rewarded advert failed to display: " + error);
            isShowingAds = false;
            Invoke(OnFail, "rewarded advert failed");
            LoadRewardedAd();
        };
        ads.Displayed += (unit, _) => { if (unit == RewardedAdUnitId) isRewardReceived = false; };
        // The reward is granted when this event arrives and not when the advert closes. Marking it
        // received keeps the Hidden handler from also reporting a failure.
        ads.RewardReceived += (unit, _, _) =>
        {
            if (unit != RewardedAdUnitId) return;
            Invoke(OnSuccess, "reward granted");
            isRewardReceived = true;
        };
        // After a reward only the reload happens here; without one OnFail runs as well. The mark
        // is cleared last, once it has been read, ready for the next advert.
        ads.Hidden += (unit, _) =>
        {
            if (unit != RewardedAdUnitId) return;
            isShowingAds = false;
            LoadRewardedAd();
            if (!isRewardReceived) Invoke(OnFail, "rewarded advert closed early");
            isRewardReceived = false;
        };
        ads.RevenuePaid += (unit, info) => { if (unit == RewardedAdUnitId) Forward(OnRevenuePaid, info); };
        LoadRewardedAd();
    }

    /// <summary>Loads the rewarded unit unless it already holds an advert.</summary>
    public void LoadRewardedAd()
    {
        if (!network.Rewarded.IsReady(RewardedAdUnitId)) network.Rewarded.Load(RewardedAdUnitId);
    }

    /// <summary>Not started by the game; a display failure counts as a close.</summary>
    public void InitializeAppOpen(Action? OnHidden, Action<AdRevenueInfo>? OnRevenuePaid)
    {
        if (appOpenSetUp || !HasUnit(AppOpenAdUnitId, "app-open")) return;
        appOpenSetUp = true;
        FullScreenAds ads = network.AppOpen;
        ads.RevenuePaid += (unit, info) => { if (unit == AppOpenAdUnitId) Forward(OnRevenuePaid, info); };
        // The next advert is requested directly after each close, and Invoke catches a failing
        // callback, so the load is still reached.
        void Closed(string unit)
        {
            if (unit != AppOpenAdUnitId) return;
            isShowingAds = false;
            Invoke(OnHidden, "app-open advert hidden");
            network.AppOpen.Load(AppOpenAdUnitId);
        }
        ads.Hidden += (unit, _) => Closed(unit);
        ads.DisplayFailed += (unit, _, _) => Closed(unit);
        ads.Loaded += (unit, _) => { if (unit == AppOpenAdUnitId) appopenRetryAttempt = 0; };
        ads.LoadFailed += (unit, error) =>
        {
            if (unit != AppOpenAdUnitId) return;
            appopenRetryAttempt++;
            ScheduleRetry(() => network.AppOpen.Load(AppOpenAdUnitId), appopenRetryAttempt, "app-open", error);
        };
        ads.Load(AppOpenAdUnitId);
    }

    /// <summary>Not started by the game: a bottom banner on a black background.</summary>
    public void InitializeBannerAds(Action<AdRevenueInfo>? OnRevenuePaid)
    {
        if (bannerSetUp || !HasUnit(BannerAdUnitId, "banner")) return;
        bannerSetUp = true;
        network.Banner.RevenuePaid += (unit, info) => { if (unit == BannerAdUnitId) Forward(OnRevenuePaid, info); };
        network.Banner.Create(BannerAdUnitId, BannerPosition.BottomCenter);
        network.Banner.SetExtraParameter(BannerAdUnitId, "adaptive_banner", "true");
        network.Banner.SetBackgroundColor(BannerAdUnitId, new Color(0f, 0f, 0f, 1f));
    }

    public static AdRevenueInfo ToRevenueInfo(AdInfo info) =>
        new(info.Revenue, info.NetworkName, info.AdUnitIdentifier, info.FormatLabel, info.Placement);

    // ---- helpers ----------------------------------------------------------------------------------

    private void LoadInterstitial() => network.Interstitial.Load(InterstitialAdUnitId);

    /// <summary>
    /// The delay follows from the failure count: 3 failures give 8 s, and from the sixth on it
    /// stays at 64 s. An exception while scheduling, such as a missing delay hook, is logged and
    /// does not reach the network's event; that retry is then not made.
    /// </summary>
    private static void ScheduleRetry(Action load, int failures, string format, AdError error)
    {
        float delay = RetryDelay(failures);
        Log.Info("The " + format + " advert did not load (" + error + "); retry " + failures + " in " + delay + " s.");
        try
        {
            Delay(load, delay);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Scheduling the " + format + " advert retry");
        }
    }

    private static void Delay(Action action, float seconds)
    {
        // Read at each call, so the hook may be set after construction but must be there before
        // the first delay.
        Action<Action, float> delay = DelayExecuteMethod
            ?? throw new InvalidOperationException("No advert delay hook is set; the service manager sets it at start-up.");
        delay(action, seconds);
    }

    /// <summary>An empty identifier would fail every load for ever; such a unit is left off.</summary>
    private static bool HasUnit(string adUnitId, string format)
    {
        if (!string.IsNullOrWhiteSpace(adUnitId)) return true;
        Log.Error("The advert asset has no " + format + " unit; " + format + " adverts stay off.");
        return false;
    }

    /// <summary>
    /// Converts the network's record to the game's own type, and logs a handler's exception so that
    /// it does not escape into the network's event.
    /// </summary>
    private static void Forward(Action<AdRevenueInfo>? onRevenuePaid, AdInfo info)
    {
        if (onRevenuePaid is null) return;
        try { onRevenuePaid(ToRevenueInfo(info)); }
        catch (Exception e) { Log.Exception(e, "Advert revenue handler"); }
    }

    /// <summary>A failing game handler must not stop the provider from loading the next advert.</summary>
    private static void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "Handler of " + what); }
    }
}
