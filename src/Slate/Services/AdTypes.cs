namespace Slate.Services;

/// <summary>The kinds of advert the ad network serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    AppOpen,
    Banner,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>
/// What the network knows about one advert: who filled it, for which unit and format, where it was shown
/// and what its impression pays. <see cref="Placement"/> is null until the advert is shown with one.
/// </summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, string? Placement, double Revenue)
{
    /// <summary>The format as the network labels it in revenue reports ("INTER", "REWARDED", "APPOPEN", "BANNER").</summary>
    public string FormatLabel => Format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.AppOpen => "APPOPEN",
        AdFormat.Banner => "BANNER",
        _ => Format.ToString().ToUpperInvariant(),
    };

    /// <summary>The currency of <see cref="Revenue"/>; the network always reports US dollars.</summary>
    public string Currency => "USD";
}

/// <summary>Why a load or a display failed.</summary>
public sealed record AdError(int Code, string Message)
{
    /// <summary>No advert was available for the request.</summary>
    public const int NoFill = 204;
    /// <summary>The network has not finished initialising.</summary>
    public const int NotInitialized = -1;
    /// <summary>The ad unit identifier is empty, or a banner unit was not created.</summary>
    public const int InvalidAdUnit = -2;
    /// <summary>Show was called for a unit with no loaded advert.</summary>
    public const int NotReady = -23;
    /// <summary>Another full-screen advert is already on screen.</summary>
    public const int AlreadyShowing = -24;
    /// <summary>The loaded creative could not be put on screen.</summary>
    public const int DisplayFailed = -25;

    public override string ToString() => Code + ": " + Message;
}

/// <summary>What a rewarded advert grants once it was watched to the end.</summary>
public sealed record AdReward(string Label, int Amount);
