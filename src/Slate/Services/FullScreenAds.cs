namespace Slate.Services;

/// <summary>
/// One full-screen format of the ad network (interstitial, rewarded or app-open): load, is-ready and show per
/// ad unit, and the format's events. Every event arrives on the main thread through the engine's dispatch
/// queue, at the start of a later frame, never inside the call that caused it. Each unit holds at most one
/// loaded advert; showing it uses it up, so the unit can load the next one while it is on screen.
/// </summary>
public class FullScreenAds
{
    private readonly Dictionary<string, Unit> units = new(StringComparer.Ordinal);

    internal FullScreenAds(AdNetwork network, AdFormat format)
    {
        Network = network;
        Format = format;
    }

    public AdFormat Format { get; }

    internal AdNetwork Network { get; }

    /// <summary>A load filled: (ad unit, advert).</summary>
    public event Action<string, AdInfo>? Loaded;
    /// <summary>A load failed: (ad unit, error).</summary>
    public event Action<string, AdError>? LoadFailed;
    /// <summary>Show did not put an advert on screen: (ad unit, error, advert). With nothing loaded the advert's network name is empty and its revenue 0.</summary>
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    /// <summary>The advert is on screen.</summary>
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdInfo>? Clicked;
    /// <summary>The advert was closed.</summary>
    public event Action<string, AdInfo>? Hidden;
    /// <summary>The impression was paid; raised once per displayed advert, right after <see cref="Displayed"/>.</summary>
    public event Action<string, AdInfo>? RevenuePaid;

    /// <summary>
    /// Starts loading an advert for the unit. While a load is in flight further calls do nothing (one result
    /// follows); with an advert already loaded, <see cref="Loaded"/> is reported again for it.
    /// </summary>
    public void Load(string adUnitId)
    {
        Network.EnsureMainThread();
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            string id = adUnitId ?? "";
            Network.Post(() => LoadFailed?.Invoke(id, new AdError(AdError.InvalidAdUnit, "The ad unit identifier is empty.")));
            return;
        }
        if (!Network.IsInitialized)
        {
            Network.Post(() => LoadFailed?.Invoke(adUnitId, new AdError(AdError.NotInitialized, "The ad network has not finished initialising.")));
            return;
        }

        Unit unit = GetUnit(adUnitId);
        if (unit.Loading) return;
        if (unit.Ready is { } ready)
        {
            Network.Post(() =>
            {
                if (ReferenceEquals(unit.Ready, ready)) Loaded?.Invoke(adUnitId, ready);
            });
            return;
        }

        unit.Loading = true;
        Network.StartLoad(Format, adUnitId, (info, error) =>
        {
            unit.Loading = false;
            if (info is not null)
            {
                unit.Ready = info;
                Loaded?.Invoke(adUnitId, info);
            }
            else
            {
                LoadFailed?.Invoke(adUnitId, error!);
            }
        });
    }

    /// <summary>Whether the unit holds a loaded advert that <see cref="Show"/> would put on screen.</summary>
    public bool IsReady(string adUnitId)
    {
        Network.EnsureMainThread();
        return adUnitId is not null && units.TryGetValue(adUnitId, out Unit? unit) && unit.Ready is not null;
    }

    /// <summary>
    /// Puts the unit's loaded advert on screen (<see cref="AdNetwork.Showing"/>); the advert stays until closed.
    /// Without a loaded advert, or while another full-screen advert shows, <see cref="DisplayFailed"/> follows instead.
    /// </summary>
    public void Show(string adUnitId, string? placement = null)
    {
        Network.EnsureMainThread();
        string id = adUnitId ?? "";
        AdInfo? ready = units.TryGetValue(id, out Unit? unit) ? unit.Ready : null;
        if (ready is null || unit is null)
        {
            var nothing = new AdInfo(id, Format, "", placement, 0.0);
            Network.Post(() => DisplayFailed?.Invoke(id, new AdError(AdError.NotReady, "No advert is loaded for this unit."), nothing));
            return;
        }

        AdInfo shown = ready with { Placement = placement };
        if (Network.Showing is not null)
        {
            // The loaded advert stays in its unit for a later show.
            Network.Post(() => DisplayFailed?.Invoke(id, new AdError(AdError.AlreadyShowing, "Another advert is already on screen."), shown));
            return;
        }

        unit.Ready = null;
        Network.BeginShowing(this, shown);
    }

    internal void RaiseDisplayFailed(AdInfo info, AdError error) => DisplayFailed?.Invoke(info.AdUnitIdentifier, error, info);
    internal void RaiseDisplayed(AdInfo info) => Displayed?.Invoke(info.AdUnitIdentifier, info);
    internal void RaiseRevenuePaid(AdInfo info) => RevenuePaid?.Invoke(info.AdUnitIdentifier, info);
    internal void RaiseClicked(AdInfo info) => Clicked?.Invoke(info.AdUnitIdentifier, info);
    internal void RaiseHidden(AdInfo info) => Hidden?.Invoke(info.AdUnitIdentifier, info);

    /// <summary>On the main thread when the advert's countdown has run out; rewarded adverts grant their reward here.</summary>
    internal virtual void OnWatchedToEnd(AdInfo info) { }

    private Unit GetUnit(string adUnitId)
    {
        if (!units.TryGetValue(adUnitId, out Unit? unit))
        {
            unit = new Unit();
            units.Add(adUnitId, unit);
        }
        return unit;
    }

    private sealed class Unit
    {
        public bool Loading;
        public AdInfo? Ready;
    }
}

/// <summary>
/// Rewarded adverts: as <see cref="FullScreenAds"/>, plus <see cref="RewardReceived"/> when the advert was watched
/// to the end of its countdown. The reward always arrives before <see cref="FullScreenAds.Hidden"/>; an advert
/// closed early is hidden without one.
/// </summary>
public sealed class RewardedAds : FullScreenAds
{
    internal RewardedAds(AdNetwork network) : base(network, AdFormat.Rewarded) { }

    /// <summary>The reward every rewarded advert grants.</summary>
    public AdReward Reward { get; set; } = new("Reward", 1);

    /// <summary>The advert was watched to the end: (ad unit, reward, advert).</summary>
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    internal override void OnWatchedToEnd(AdInfo info)
    {
        AdReward reward = Reward;
        Network.Post(() => RewardReceived?.Invoke(info.AdUnitIdentifier, reward, info));
    }
}
