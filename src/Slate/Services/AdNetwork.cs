namespace Slate.Services;

/// <summary>
/// The desktop's advert mediation network: it sends nothing over the network and serves house adverts.
/// Use it from the main thread; every callback and event is posted to the engine's dispatch queue and so
/// arrives at the start of a later frame. Loads, initialisation and advert countdowns run on the real clock
/// (checked at the late phase of each frame), because adverts load and play while the game is paused.
/// <code>
/// var ads = AdNetwork.Install(engine, AdNetworkOptions.ForMode(AdFillMode.Fill));
/// ads.Initialize("key", () => ads.Rewarded.Load("rewarded-unit"));
/// ads.Rewarded.RewardReceived += (unit, reward, info) => ...;   // before Hidden, only for a full watch
/// ads.Rewarded.Show("rewarded-unit", "revive");                  // ads.Showing is now on screen
/// </code>
/// Event order for one shown full-screen advert: Displayed, RevenuePaid (the impression is paid when it
/// appears, also when it is closed early), then for a rewarded advert watched to the end RewardReceived
/// (when its countdown runs out, while still on screen), then Hidden when it is closed.
/// </summary>
public sealed class AdNetwork : IEngineSystem
{
    private static readonly string[] NetworkNames = { "Slate House", "Corkboard Media", "Lantern Exchange" };

    private readonly Engine engine;
    private readonly int mainThreadId;
    private readonly List<PendingLoad> pendingLoads = new();
    private readonly List<Action> initCallbacks = new();
    private readonly System.Random random;
    private AdNetworkOptions options;
    private InitState initState;
    private double initDueAt;
    private FullScreenAds? showingFormat;
    private bool shutDown;

    public AdNetwork(Engine engine, AdNetworkOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new AdNetworkOptions();
        options.Validate();
        this.engine = engine;
        this.options = options;
        mainThreadId = Environment.CurrentManagedThreadId;
        random = options.Seed is { } seed ? new System.Random(seed) : new System.Random();
        Interstitial = new FullScreenAds(this, AdFormat.Interstitial);
        Rewarded = new RewardedAds(this);
        AppOpen = new FullScreenAds(this, AdFormat.AppOpen);
        Banner = new BannerAds(this);
    }

    /// <summary>Makes a network and adds it to the engine's systems.</summary>
    public static AdNetwork Install(Engine engine, AdNetworkOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetSystem<AdNetwork>() is not null) throw new InvalidOperationException("The engine already has an ad network.");
        return engine.AddSystem(new AdNetwork(engine, options));
    }

    /// <summary>Current behaviour; a new value applies to loads and shows started afterwards.</summary>
    public AdNetworkOptions Options
    {
        get => options;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            options = value;
        }
    }

    public FullScreenAds Interstitial { get; }
    public RewardedAds Rewarded { get; }
    public FullScreenAds AppOpen { get; }
    public BannerAds Banner { get; }

    /// <summary>True from the moment the initialised callbacks run.</summary>
    public bool IsInitialized { get; private set; }

    public string? SdkKey { get; private set; }

    /// <summary>Raised once, on the main thread, when initialisation completes (after the callbacks given to <see cref="Initialize"/>).</summary>
    public event Action? Initialized;

    /// <summary>The full-screen advert on screen, or null.</summary>
    public ActiveAdvert? Showing { get; private set; }

    internal double RealTime => engine.Clock.UnscaledTimeExact;

    /// <summary>
    /// Starts initialisation with the SDK key; <paramref name="onInitialized"/> runs on the main thread once it
    /// completes, <see cref="AdNetworkOptions.InitializeSeconds"/> of real time later (on a later frame when
    /// already initialised). Without a key the network logs an error and never initialises, so nothing loads.
    /// </summary>
    public void Initialize(string sdkKey, Action? onInitialized)
    {
        EnsureMainThread();
        if (string.IsNullOrWhiteSpace(sdkKey))
        {
            Log.Error("The ad network was given no SDK key; adverts stay off.");
            return;
        }
        if (SdkKey is not null && !string.Equals(SdkKey, sdkKey, StringComparison.Ordinal))
            Log.Error("The ad network is already initialising with another SDK key; the new key is ignored.");
        SdkKey ??= sdkKey;

        if (initState == InitState.Done)
        {
            if (onInitialized is not null) Post(onInitialized);
            return;
        }
        if (onInitialized is not null) initCallbacks.Add(onInitialized);
        if (initState == InitState.None)
        {
            initState = InitState.Waiting;
            initDueAt = RealTime + options.InitializeSeconds;
        }
    }

    /// <summary>Ends the countdown of the advert on screen at once (a rewarded advert earns its reward); false when none shows.</summary>
    public bool SkipCountdown()
    {
        EnsureMainThread();
        if (Showing is null) return false;
        Showing.EndCountdownNow(RealTime);
        FinishCountdownIfDue();
        return true;
    }

    void IEngineSystem.OnLateFrame()
    {
        if (shutDown) return;
        double now = RealTime;

        if (initState == InitState.Waiting && now + Clock.WaitEpsilon >= initDueAt)
        {
            initState = InitState.Delivering;
            Post(CompleteInitialization);
        }

        for (int i = 0; i < pendingLoads.Count; i++)
        {
            PendingLoad load = pendingLoads[i];
            if (now + Clock.WaitEpsilon < load.DueAt) continue;
            pendingLoads.RemoveAt(i--);
            AdInfo? fill = random.NextDouble() < load.FillRate ? NewFill(load.Format, load.AdUnitId) : null;
            AdError? error = fill is null ? new AdError(AdError.NoFill, "No fill.") : null;
            Action<AdInfo?, AdError?> deliver = load.Deliver;
            Post(() => deliver(fill, error));
        }

        FinishCountdownIfDue();
        Banner.Tick(now);
    }

    void IEngineSystem.OnShutdown()
    {
        shutDown = true;
        pendingLoads.Clear();
        initCallbacks.Clear();
        Showing = null;
        showingFormat = null;
    }

    /// <summary>Posts to the main-thread queue; nothing runs once the engine has shut the network down.</summary>
    internal void Post(Action action)
    {
        engine.Dispatch.Post(() =>
        {
            if (!shutDown) action();
        });
    }

    internal void EnsureMainThread()
    {
        if (Environment.CurrentManagedThreadId != mainThreadId)
            throw new InvalidOperationException("The ad network is used from the main thread only.");
    }

    /// <summary>Queues a load on the real clock; <paramref name="deliver"/> runs on the main thread with the fill or the error.</summary>
    internal void StartLoad(AdFormat format, string adUnitId, Action<AdInfo?, AdError?> deliver)
    {
        double latency = options.MinLoadSeconds + (options.MaxLoadSeconds - options.MinLoadSeconds) * random.NextDouble();
        pendingLoads.Add(new PendingLoad(format, adUnitId, RealTime + latency, options.FillRate, deliver));
    }

    internal void BeginShowing(FullScreenAds format, AdInfo info)
    {
        if (random.NextDouble() < options.DisplayFailureRate)
        {
            Post(() => format.RaiseDisplayFailed(info, new AdError(AdError.DisplayFailed, "The advert could not be displayed.")));
            return;
        }

        double duration = format.Format switch
        {
            AdFormat.Rewarded => options.RewardedSeconds,
            AdFormat.AppOpen => options.AppOpenSeconds,
            _ => options.InterstitialSeconds,
        };
        Showing = new ActiveAdvert(this, info, PickCreative(), RealTime, duration);
        showingFormat = format;
        Post(() =>
        {
            format.RaiseDisplayed(info);
            format.RaiseRevenuePaid(info);
        });
    }

    internal bool CloseAdvert(ActiveAdvert advert)
    {
        EnsureMainThread();
        if (!ReferenceEquals(advert, Showing) || !advert.CanClose) return false;
        FinishCountdownIfDue();
        FullScreenAds format = showingFormat!;
        advert.MarkClosed();
        Showing = null;
        showingFormat = null;
        Post(() => format.RaiseHidden(advert.Info));
        return true;
    }

    internal void ClickAdvert(ActiveAdvert advert)
    {
        EnsureMainThread();
        if (!ReferenceEquals(advert, Showing)) return;
        FullScreenAds format = showingFormat!;
        Log.Info("House advert clicked: " + advert.Creative.Product);
        Post(() => format.RaiseClicked(advert.Info));
    }

    internal AdInfo NewFill(AdFormat format, string adUnitId)
    {
        (double low, double high) = format switch
        {
            AdFormat.Rewarded => (0.010, 0.030),
            AdFormat.Interstitial => (0.004, 0.015),
            AdFormat.AppOpen => (0.003, 0.010),
            _ => (0.0002, 0.0008),
        };
        double revenue = Math.Round(low + (high - low) * random.NextDouble(), 6);
        string network = NetworkNames[random.Next(NetworkNames.Length)];
        return new AdInfo(adUnitId, format, network, null, revenue);
    }

    internal HouseAdvert PickCreative() => HouseAdverts.All[random.Next(HouseAdverts.All.Count)];

    private void FinishCountdownIfDue()
    {
        if (Showing is { } advert && advert.TryFinishCountdown(RealTime)) showingFormat!.OnWatchedToEnd(advert.Info);
    }

    private void CompleteInitialization()
    {
        initState = InitState.Done;
        IsInitialized = true;
        Action[] callbacks = initCallbacks.ToArray();
        initCallbacks.Clear();
        foreach (Action callback in callbacks)
        {
            try { callback(); }
            catch (Exception e) { Log.Exception(e, "Ad network initialised callback"); }
        }
        Initialized?.Invoke();
    }

    private enum InitState { None, Waiting, Delivering, Done }

    private sealed record PendingLoad(AdFormat Format, string AdUnitId, double DueAt, double FillRate, Action<AdInfo?, AdError?> Deliver);
}
