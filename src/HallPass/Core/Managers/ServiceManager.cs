using HallPass.Core.UI;
using HallPass.Services.Ads;
using Slate.Services;

namespace HallPass.Core.Managers;

/// <summary>
/// The doorway to adverts and analytics. Lives on the global data object for the whole app, so the
/// advert retry timers and the staging reward timer it hosts survive scene loads. Interstitial pacing
/// runs on real time; the provider's delays run on scaled time.
/// </summary>
public class ServiceManager : Behaviour
{
    public const string InterShownEvent = "inter_shown";
    public const string RewardShownEvent = "reward_shown";
    public const string AdImpressionEvent = "ad_impression";

    /// <summary>Real seconds a staging build waits before granting a reward.</summary>
    public const float StagingRewardDelay = 1f;

    /// <summary>Minimum real time between two interstitials.</summary>
    public float interDelayTime = 46f;

    /// <summary>Test build: no interstitials, rewarded requests always succeed; also lifts the one-revive limit.</summary>
    public bool isStaging;

    public static ServiceManager? Instance { get; private set; }

    /// <summary>The advert provider; none until <see cref="Init"/>.</summary>
    public static IAd? mediationAds;

    /// <summary>How the engine's ad network behaves; the desktop program sets it from its options before the menu loads.</summary>
    public static AdNetworkOptions Options = new();

    public static AnalyticsSinkOptions AnalyticsOptions = new();

    public static Action<bool>? OnRewardAction;
    public static Action? OnInterAction;
    public static Action? OnAppOpenAction;

    /// <summary>Real time (seconds since launch) after which the next interstitial may show.</summary>
    public static float interReadyTime;

    // Shared with the analytics dependency check, which completes on a worker thread: every read and
    // write of these three happens under analyticsLock.
    private static readonly object analyticsLock = new();
    private static readonly Queue<Action<AnalyticsSink>> waitingEvents = new();
    private static AnalyticsSink? analyticsApp;
    private static bool failedInitAnalytics;

    private static AnalyticsSink? analyticsSink;
    private static AttributionSink? attribution;
    /// <summary>Where lines written off the main thread go.</summary>
    private static LogBook? serviceLog;

    public static bool IsInterReady => mediationAds?.IsInterReady() ?? false;
    public static bool IsRewardReady => mediationAds?.IsRewardReady() ?? false;

    public static bool IsAnalyticsReady
    {
        get { lock (analyticsLock) return analyticsApp is not null; }
    }

    /// <summary>True once the analytics dependency check failed; every event is dropped from then on.</summary>
    public static bool IsAnalyticsFailed
    {
        get { lock (analyticsLock) return failedInitAnalytics; }
    }

    /// <summary>Events logged while analytics was not ready yet and still waiting.</summary>
    public static int WaitingEventCount
    {
        get { lock (analyticsLock) return waitingEvents.Count; }
    }

    /// <summary>Once per launch, from the global data object: adverts, then analytics.</summary>
    public void Init()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            Log.Error("The services are already started; a second service manager is ignored.");
            return;
        }
        Instance = this;
        isStaging |= Options.Staging;
        Engine engine = Engine.Current;
        serviceLog = engine.LogBook;
        try
        {
            AdInit(engine);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Starting adverts");
        }
        AnalyticsInit(engine);
    }

    private void AdInit(Engine engine)
    {
        AdNetwork network = engine.GetSystem<AdNetwork>() ?? AdNetwork.Install(engine, Options);
        AdvertScreen.Attach(network);
        var ads = new MediationAds(network);
        mediationAds = ads;
        MediationAds.DelayExecuteMethod = DelayMethod;
        ads.Init(false, OnAppOpenAds, OnInterHide, OnRewardSuccess, OnRewardFail, OnRevenuePaid,
            static () => Log.Info("Advert provider started."));
    }

    private static void AnalyticsInit(Engine engine)
    {
        attribution = new AttributionSink(engine);
        var sink = new AnalyticsSink(engine, AnalyticsOptions);
        lock (analyticsLock) analyticsSink = sink;
        sink.CheckDependencies(available => OnDependencyCheck(sink, available));
    }

    /// <summary>On the analytics worker thread. Becoming ready and draining the queue is one step under the lock.</summary>
    private static void OnDependencyCheck(AnalyticsSink sink, bool available)
    {
        lock (analyticsLock)
        {
            // A check started by an earlier launch of the services (tests restart them) changes nothing.
            if (!ReferenceEquals(sink, analyticsSink)) return;
            if (!available)
            {
                failedInitAnalytics = true;
                int dropped = waitingEvents.Count;
                waitingEvents.Clear();
                WriteLog(LogLevel.Error, "Analytics is unavailable (dependency status " + sink.Status + "); "
                    + dropped + " waiting events and every later one are dropped.");
                return;
            }
            analyticsApp = sink;
            OnAnalyticsReady();
        }
    }

    /// <summary>Runs under the lock: the waiting events reach the sink in the order they were logged.</summary>
    private static void OnAnalyticsReady()
    {
        while (waitingEvents.Count > 0)
        {
            Action<AnalyticsSink> send = waitingEvents.Dequeue();
            Send(analyticsApp!, send);
        }
    }

    // ---- analytics --------------------------------------------------------------------------------

    public static void TryLog(string message) => Submit(sink => sink.LogEvent(message));

    public static void TryLog(string message, string key, int value) => Submit(sink => sink.LogEvent(message, key, value));

    public static void TryLog(string message, string key, string value) => Submit(sink => sink.LogEvent(message, key, value));

    /// <summary>Logs named parameters in the order given.</summary>
    public static void TryLog(string message, params AnalyticsParameter[] parameters)
    {
        AnalyticsParameter[] copy = (AnalyticsParameter[])(parameters ?? []).Clone();
        Submit(sink => sink.LogEvent(message, copy));
    }

    /// <summary>
    /// The run-start event: straight to the analytics SDK once it is ready, so its failures reach the caller
    /// (the SDK throws once analytics failed). Before readiness it waits in the queue like any other event.
    /// </summary>
    public static void LogEventDirect(string eventName)
    {
        AnalyticsSink? ready;
        AnalyticsSink? failed = null;
        lock (analyticsLock)
        {
            ready = analyticsApp;
            if (ready is null && !failedInitAnalytics)
            {
                waitingEvents.Enqueue(sink => sink.LogEvent(eventName));
                return;
            }
            if (ready is null) failed = analyticsSink;
        }
        AnalyticsSink target = ready ?? failed ?? throw new InvalidOperationException("Analytics was never started.");
        target.LogEvent(eventName);
    }

    private static void Submit(Action<AnalyticsSink> send)
    {
        AnalyticsSink? ready;
        lock (analyticsLock)
        {
            if (failedInitAnalytics) return;
            ready = analyticsApp;
            if (ready is null)
            {
                waitingEvents.Enqueue(send);
                return;
            }
        }
        // Readiness is published only after the queue was drained, so this event cannot overtake a waiting one.
        Send(ready, send);
    }

    private static void Send(AnalyticsSink sink, Action<AnalyticsSink> send)
    {
        try { send(sink); }
        catch (Exception e) { WriteLog(LogLevel.Error, "Analytics event not logged: " + e.Message); }
    }

    private static void WriteLog(LogLevel level, string text)
    {
        if (serviceLog is not null) serviceLog.Write(level, text);
        else if (level == LogLevel.Error) Log.Error(text);
        else Log.Info(text);
    }

    // ---- adverts ----------------------------------------------------------------------------------

    /// <summary>
    /// Shows an interstitial when pacing (real time) and readiness allow; otherwise, and in staging,
    /// <paramref name="onInterHide"/> runs at once. The caller never waits for nothing.
    /// </summary>
    public static void ShowInter(Action? onInterHide)
    {
        IAd? ads = mediationAds;
        bool staging = Instance.IsAlive() && Instance!.isStaging;
        float delay = Instance.IsAlive() ? Instance!.interDelayTime : 46f;
        if (!staging && ads is not null && !ads.IsShowingAds && interReadyTime < Time.unscaledTime && ads.IsInterReady())
        {
            OnInterAction = onInterHide;
            ads.ShowInter();
            interReadyTime = Time.unscaledTime + delay;
            TryLog(InterShownEvent);
            return;
        }
        onInterHide?.Invoke();
    }

    /// <summary>
    /// True when a rewarded flow started: <paramref name="onReward"/> will be called once with the result.
    /// False when no advert is ready: the handler is never called and <see cref="SignalHub.OnAdsFailedToShown"/> was raised.
    /// </summary>
    public static bool ShowReward(Action<bool>? onReward)
    {
        if (Instance.IsAlive() && Instance!.isStaging)
        {
            Commons.SetTimeoutUnscaledTime(Instance, () => onReward?.Invoke(true), StagingRewardDelay);
            return true;
        }
        IAd? ads = mediationAds;
        if (ads is null || !ads.IsRewardReady())
        {
            SignalHub.OnAdsFailedToShown.Invoke();
            return false;
        }
        OnRewardAction = onReward;
        ads.ShowReward();
        TryLog(RewardShownEvent);
        return true;
    }

    /// <summary>Not used by the game: asks the provider for an app-open advert.</summary>
    public static void ShowAppOpen(Action? onAppOpen)
    {
        OnAppOpenAction = onAppOpen;
        mediationAds?.ShowAppOpenAds();
    }

    public static void OnRewardSuccess() => OnReward(true);

    public static void OnRewardFail() => OnReward(false);

    /// <summary>The handler belongs to one request, so it is taken before it runs: a stray second result reaches no one.</summary>
    public static void OnReward(bool isSuccess)
    {
        Action<bool>? handler = OnRewardAction;
        OnRewardAction = null;
        handler?.Invoke(isSuccess);
    }

    public static void OnInterHide()
    {
        Action? handler = OnInterAction;
        OnInterAction = null;
        handler?.Invoke();
    }

    public static void OnAppOpenAds()
    {
        Action? handler = OnAppOpenAction;
        OnAppOpenAction = null;
        handler?.Invoke();
    }

    /// <summary>One paid impression of any format: to analytics as "ad_impression", and to attribution.</summary>
    public static void OnRevenuePaid(AdRevenueInfo info)
    {
        try
        {
            Analytics_SendEvent_ViewAds(info);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Reporting advert revenue to analytics");
        }

        try
        {
            AttributionSink sink = attribution ?? throw new InvalidOperationException("Attribution was never started.");
            sink.TrackAdRevenue(new AdRevenueRecord(MediationAds.PlatformIdentifier)
            {
                Revenue = info.Revenue,
                Currency = "USD",
                Network = info.NetworkName,
                AdUnit = info.AdUnitIdentifier,
                Placement = info.Placement,
            });
        }
        catch (Exception e)
        {
            Log.Exception(e, "Reporting advert revenue to attribution");
        }
    }

    public static void Analytics_SendEvent_ViewAds(AdRevenueInfo info) =>
        TryLog(AdImpressionEvent,
            new AnalyticsParameter("ad_platform", MediationAds.PlatformIdentifier),
            new AnalyticsParameter("ad_source", info.NetworkName),
            new AnalyticsParameter("ad_unit_name", info.AdUnitIdentifier),
            new AnalyticsParameter("ad_format", info.AdFormat),
            new AnalyticsParameter("value", info.Revenue),
            new AnalyticsParameter("currency", "USD"));

    /// <summary>The provider's delay hook: scaled game time, so nothing it delays runs while the game is paused.</summary>
    public void DelayMethod(Action action, float delay) => Commons.SetTimeout(this, action, delay);

    /// <summary>Back to launch state, for tests that start the services more than once in one process.</summary>
    internal static void ResetProcessState()
    {
        Instance = null;
        mediationAds = null;
        MediationAds.DelayExecuteMethod = null;
        OnRewardAction = null;
        OnInterAction = null;
        OnAppOpenAction = null;
        interReadyTime = 0f;
        Options = new AdNetworkOptions();
        AnalyticsOptions = new AnalyticsSinkOptions();
        lock (analyticsLock)
        {
            waitingEvents.Clear();
            analyticsApp = null;
            analyticsSink = null;
            failedInitAnalytics = false;
        }
        attribution = null;
        serviceLog = null;
    }
}
