using HallPass.Services.Ads;

namespace HallPass.Core.Managers;

/// <summary>
/// The doorway to adverts and analytics. Lives on the global data object for the whole app so the
/// routines it hosts survive scene loads.
/// </summary>
public class ServiceManager : Behaviour
{
    /// <summary>Marks analytics lines in the log until the analytics sink records them itself.</summary>
    public const string AnalyticsLogPrefix = "[analytics] ";

    public static ServiceManager? Instance { get; private set; }

    /// <summary>The advert provider; none until adverts are started.</summary>
    public static IAd? mediationAds;

    /// <summary>Test build: no interstitials, rewarded requests always succeed; also lifts the one-revive limit.</summary>
    public bool isStaging;

    public void Init() => Instance = this;

    /// <summary>Real seconds a staging build waits before it grants a reward.</summary>
    public const float StagingRewardDelay = 1f;

    /// <summary>
    /// Shows an interstitial when one may show; <paramref name="onInterHide"/> runs when it closes, or at
    /// once when none shows. No provider can show one yet, so the handler always runs at once.
    /// </summary>
    public void ShowInter(Action? onInterHide) => onInterHide?.Invoke();

    /// <summary>
    /// Starts a rewarded advert: true when the flow started (the handler is called later with the
    /// result), false when none is ready (the handler is never called and the failure is signalled).
    /// A staging build grants the reward after one real second without an advert.
    /// </summary>
    public bool ShowReward(Action<bool> onReward)
    {
        if (isStaging)
        {
            Commons.SetTimeoutUnscaledTime(this, () => onReward(true), StagingRewardDelay);
            return true;
        }
        // No provider can show a rewarded advert yet.
        SignalHub.OnAdsFailedToShown.Invoke();
        return false;
    }

    // Analytics stand-in: until the sink exists every event is written to the engine log, one line
    // per event: prefix, event name, then " key=value" per parameter.

    public static void TryLog(string message) => Send(message);

    public static void TryLog(string message, string key, int value) =>
        Send(message + " " + key + "=" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void TryLog(string message, string key, string value) => Send(message + " " + key + "=" + value);

    /// <summary>The analytics SDK's own log-event call, bypassing the queue; it may throw when the SDK is not up.</summary>
    public static void LogEventDirect(string eventName) => Send(eventName);

    private static void Send(string line) => Log.Info(AnalyticsLogPrefix + line);
}
