namespace Slate.Services;

/// <summary>
/// Banner adverts: a banner unit is created once (which starts its first load), then shown and hidden. A visible
/// banner shows a new creative every <see cref="AdNetworkOptions.BannerRefreshSeconds"/> of real time, each a
/// paid impression; a failed load is retried as often. Events arrive on the main thread on a later frame.
/// </summary>
public sealed class BannerAds
{
    private readonly AdNetwork network;
    private readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
    private readonly List<ActiveBanner> visible = new();

    internal BannerAds(AdNetwork network) => this.network = network;

    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? Clicked;
    /// <summary>A creative was seen: once when a loaded creative first becomes visible.</summary>
    public event Action<string, AdInfo>? RevenuePaid;

    /// <summary>Banners shown with a loaded creative, for the renderer; changes only when a banner changes.</summary>
    public IReadOnlyList<ActiveBanner> Visible => visible;

    /// <summary>Creates the banner unit (hidden) and starts loading it.</summary>
    public void Create(string adUnitId, BannerPosition position)
    {
        network.EnsureMainThread();
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            string id = adUnitId ?? "";
            network.Post(() => LoadFailed?.Invoke(id, new AdError(AdError.InvalidAdUnit, "The ad unit identifier is empty.")));
            return;
        }
        if (!network.IsInitialized)
        {
            network.Post(() => LoadFailed?.Invoke(adUnitId, new AdError(AdError.NotInitialized, "The ad network has not finished initialising.")));
            return;
        }
        if (slots.ContainsKey(adUnitId))
        {
            Log.Error("Banner " + adUnitId + " was already created.");
            return;
        }
        var slot = new Slot(adUnitId, position);
        slots.Add(adUnitId, slot);
        StartLoad(slot);
    }

    public void SetExtraParameter(string adUnitId, string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Find(adUnitId) is { } slot) slot.Extra[key] = value;
    }

    public void SetBackgroundColor(string adUnitId, Color color)
    {
        if (Find(adUnitId) is { } slot)
        {
            slot.Background = color;
            if (slot.Current is { } banner) banner.BackgroundColor = color;
        }
    }

    public void Show(string adUnitId)
    {
        if (Find(adUnitId) is not { } slot || slot.Shown) return;
        slot.Shown = true;
        PayImpressionIfDue(slot);
        RebuildVisible();
    }

    public void Hide(string adUnitId)
    {
        if (Find(adUnitId) is not { } slot || !slot.Shown) return;
        slot.Shown = false;
        RebuildVisible();
    }

    /// <summary>Removes the banner unit; a load in flight for it is dropped.</summary>
    public void Destroy(string adUnitId)
    {
        if (Find(adUnitId) is not { } slot) return;
        slot.Destroyed = true;
        slots.Remove(adUnitId);
        RebuildVisible();
    }

    public bool IsCreated(string adUnitId)
    {
        network.EnsureMainThread();
        return adUnitId is not null && slots.ContainsKey(adUnitId);
    }

    public bool IsShowing(string adUnitId)
    {
        network.EnsureMainThread();
        return adUnitId is not null && slots.TryGetValue(adUnitId, out Slot? slot) && slot.Shown;
    }

    /// <summary>Late phase, real clock: refreshes visible banners and retries failed ones.</summary>
    internal void Tick(double now)
    {
        foreach (Slot slot in slots.Values)
        {
            if (slot.Loading || now + Clock.WaitEpsilon < slot.NextLoadAt) continue;
            if (slot.Current is null || slot.Shown) StartLoad(slot);
        }
    }

    internal void ClickBanner(ActiveBanner banner)
    {
        network.EnsureMainThread();
        if (!visible.Contains(banner)) return;
        Log.Info("House banner clicked: " + banner.Creative.Product);
        AdInfo info = banner.Info;
        network.Post(() => Clicked?.Invoke(info.AdUnitIdentifier, info));
    }

    private Slot? Find(string adUnitId)
    {
        network.EnsureMainThread();
        if (adUnitId is not null && slots.TryGetValue(adUnitId, out Slot? slot)) return slot;
        Log.Error("No banner " + adUnitId + " was created.");
        return null;
    }

    private void StartLoad(Slot slot)
    {
        slot.Loading = true;
        network.StartLoad(AdFormat.Banner, slot.Id, (info, error) =>
        {
            slot.Loading = false;
            if (slot.Destroyed) return;
            slot.NextLoadAt = network.RealTime + network.Options.BannerRefreshSeconds;
            if (info is null)
            {
                LoadFailed?.Invoke(slot.Id, error!);
                return;
            }
            slot.Current = new ActiveBanner(this, info, network.PickCreative(), slot.Position, slot.Background, slot.Extra);
            slot.ImpressionPaid = false;
            Loaded?.Invoke(slot.Id, info);
            PayImpressionIfDue(slot);
            RebuildVisible();
        });
    }

    private void PayImpressionIfDue(Slot slot)
    {
        if (!slot.Shown || slot.ImpressionPaid || slot.Current is not { } banner) return;
        slot.ImpressionPaid = true;
        AdInfo info = banner.Info;
        network.Post(() => RevenuePaid?.Invoke(info.AdUnitIdentifier, info));
    }

    private void RebuildVisible()
    {
        visible.Clear();
        foreach (Slot slot in slots.Values)
            if (slot.Shown && slot.Current is { } banner) visible.Add(banner);
    }

    private sealed class Slot(string id, BannerPosition position)
    {
        public string Id { get; } = id;
        public BannerPosition Position { get; } = position;
        public Color Background = Color.clear;
        public readonly Dictionary<string, string?> Extra = new(StringComparer.Ordinal);
        public bool Shown;
        public bool Loading;
        public bool Destroyed;
        public bool ImpressionPaid;
        public double NextLoadAt;
        public ActiveBanner? Current;
    }
}

/// <summary>A visible banner, for the renderer: where it sits, its colour and its house creative.</summary>
public sealed class ActiveBanner
{
    private readonly BannerAds owner;

    internal ActiveBanner(BannerAds owner, AdInfo info, HouseAdvert creative, BannerPosition position, Color background,
        IReadOnlyDictionary<string, string?> extraParameters)
    {
        this.owner = owner;
        Info = info;
        Creative = creative;
        Position = position;
        BackgroundColor = background;
        ExtraParameters = extraParameters;
    }

    public AdInfo Info { get; }
    public string AdUnitIdentifier => Info.AdUnitIdentifier;
    public HouseAdvert Creative { get; }
    public BannerPosition Position { get; }
    public Color BackgroundColor { get; internal set; }
    /// <summary>Extra parameters set on the unit, such as "adaptive_banner".</summary>
    public IReadOnlyDictionary<string, string?> ExtraParameters { get; }

    public void Click() => owner.ClickBanner(this);
}
