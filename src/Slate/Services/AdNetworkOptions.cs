namespace Slate.Services;

/// <summary>The desktop's <c>--ads</c> choices.</summary>
public enum AdFillMode
{
    /// <summary>Every load fills after a short latency.</summary>
    Fill,
    /// <summary>Every load fails with no fill.</summary>
    Fail,
    /// <summary>Every load fills, but only after a long latency.</summary>
    Slow,
}

/// <summary>
/// How the ad network behaves. All durations are seconds of real time, because adverts load and play while
/// the game is paused at time scale 0.
/// </summary>
public sealed record AdNetworkOptions
{
    public const double SlowLoadSeconds = 5.0;

    /// <summary>Test build switch read by the game (<c>--staging</c>); the network itself behaves the same.</summary>
    public bool Staging { get; init; }

    /// <summary>Chance in [0, 1] that a load fills; the rest fail with <see cref="AdError.NoFill"/>.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>A load takes a uniform random time between these two bounds.</summary>
    public double MinLoadSeconds { get; init; } = 0.3;
    public double MaxLoadSeconds { get; init; } = 0.8;

    /// <summary>Time from <see cref="AdNetwork.Initialize"/> to its completion callback.</summary>
    public double InitializeSeconds { get; init; } = 0.25;

    /// <summary>Chance in [0, 1] that showing a loaded advert fails to display (the advert is then used up).</summary>
    public double DisplayFailureRate { get; init; }

    /// <summary>Countdown of an interstitial; its close button appears when the countdown ends.</summary>
    public double InterstitialSeconds { get; init; } = 5.0;

    /// <summary>Countdown of a rewarded advert; it may be closed at any time, but only a full watch grants the reward.</summary>
    public double RewardedSeconds { get; init; } = 15.0;

    /// <summary>Countdown of an app-open advert; its close button appears when the countdown ends.</summary>
    public double AppOpenSeconds { get; init; } = 3.0;

    /// <summary>A visible banner shows a new creative (a new paid impression) this often; a failed banner retries as often.</summary>
    public double BannerRefreshSeconds { get; init; } = 30.0;

    /// <summary>Seed of the network's own random draws (fill, latency, creative, revenue); null for a random seed.</summary>
    public int? Seed { get; init; }

    /// <summary>The options behind <c>--ads fill|fail|slow</c>.</summary>
    public static AdNetworkOptions ForMode(AdFillMode mode, bool staging = false) => mode switch
    {
        AdFillMode.Fill => new AdNetworkOptions { Staging = staging },
        AdFillMode.Fail => new AdNetworkOptions { Staging = staging, FillRate = 0.0 },
        AdFillMode.Slow => new AdNetworkOptions { Staging = staging, MinLoadSeconds = SlowLoadSeconds, MaxLoadSeconds = SlowLoadSeconds },
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown ad fill mode."),
    };

    /// <summary>Reads the value of <c>--ads</c> ("fill", "fail" or "slow", any case); false for anything else.</summary>
    public static bool TryParseMode(string? text, out AdFillMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "fill": mode = AdFillMode.Fill; return true;
            case "fail": mode = AdFillMode.Fail; return true;
            case "slow": mode = AdFillMode.Slow; return true;
            default: mode = AdFillMode.Fill; return false;
        }
    }

    /// <summary>Throws when a value is out of range, naming it.</summary>
    public void Validate()
    {
        CheckRate(FillRate, nameof(FillRate));
        CheckRate(DisplayFailureRate, nameof(DisplayFailureRate));
        CheckSeconds(MinLoadSeconds, nameof(MinLoadSeconds));
        CheckSeconds(MaxLoadSeconds, nameof(MaxLoadSeconds));
        CheckSeconds(InitializeSeconds, nameof(InitializeSeconds));
        CheckSeconds(InterstitialSeconds, nameof(InterstitialSeconds));
        CheckSeconds(RewardedSeconds, nameof(RewardedSeconds));
        CheckSeconds(AppOpenSeconds, nameof(AppOpenSeconds));
        CheckSeconds(BannerRefreshSeconds, nameof(BannerRefreshSeconds));
        if (MaxLoadSeconds < MinLoadSeconds)
            throw new ArgumentOutOfRangeException(nameof(MaxLoadSeconds), MaxLoadSeconds, "MaxLoadSeconds is below MinLoadSeconds.");
        if (BannerRefreshSeconds <= 0)
            throw new ArgumentOutOfRangeException(nameof(BannerRefreshSeconds), BannerRefreshSeconds, "BannerRefreshSeconds must be above zero.");
    }

    private static void CheckRate(double value, string name)
    {
        if (!(value >= 0.0 && value <= 1.0)) throw new ArgumentOutOfRangeException(name, value, name + " must lie in [0, 1].");
    }

    private static void CheckSeconds(double value, string name)
    {
        if (!(value >= 0.0) || double.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, name + " must be a finite number of seconds, zero or more.");
    }
}
