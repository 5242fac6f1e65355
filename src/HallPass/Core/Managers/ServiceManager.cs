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
