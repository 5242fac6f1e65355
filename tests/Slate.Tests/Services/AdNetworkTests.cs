/*
 * Tests an advert network that runs inside the engine: initialising, loading, showing and closing
 * full-screen adverts, and refreshing banners. Start installs the network on a headless host,
 * attaches a Recorder to its events and, unless told otherwise, steps until initialisation is
 * done. Tests then make calls, advance time and compare the recorded event names in order. Calls
 * do not report inside themselves, so a step is needed before their events can be checked.
 * Latencies and countdowns run on real time, which is why several tests set the time scale to
 * zero.
 */
using Slate.Services;
using Slate.Testing;

namespace Slate.Tests.Services;

public class AdNetworkTests
{
    private const string Unit = "unit-a";

    /// <summary>Records every event of the network as "Format.event:unit", with the threads events arrived on.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        public readonly List<AdInfo> Infos = new();
        public readonly List<AdError> Errors = new();
        public readonly HashSet<int> Threads = new();

        /// <summary>
        /// Must be attached before the first load, since events raised earlier would not be
        /// recorded.
        /// </summary>
        public Recorder(AdNetwork ads)
        {
            foreach (FullScreenAds format in new[] { ads.Interstitial, ads.Rewarded, ads.AppOpen })
            {
                // Declared inside the loop, so each set of handlers captures the name of its own
                // format.
                string f = format.Format.ToString();
                format.Loaded += (u, i) => Add($"{f}.loaded:{u}", i);
                format.LoadFailed += (u, e) => Add($"{f}.loadfailed:{u}", null, e);
                format.DisplayFailed += (u, e, i) => Add($"{f}.displayfailed:{u}", i, e);
                format.Displayed += (u, i) => Add($"{f}.displayed:{u}", i);
                format.Clicked += (u, i) => Add($"{f}.clicked:{u}", i);
                format.Hidden += (u, i) => Add($"{f}.hidden:{u}", i);
                format.RevenuePaid += (u, i) => Add($"{f}.revenue:{u}", i);
            }
            // Rewards exist only on the rewarded format, so this handler cannot be part of the
            // loop above.
            ads.Rewarded.RewardReceived += (u, r, i) => Add($"Rewarded.reward:{u}", i);
            ads.Banner.Loaded += (u, i) => Add($"Banner.loaded:{u}", i);
            ads.Banner.LoadFailed += (u, e) => Add($"Banner.loadfailed:{u}", null, e);
            ads.Banner.RevenuePaid += (u, i) => Add($"Banner.revenue:{u}", i);
            ads.Banner.Clicked += (u, i) => Add($"Banner.clicked:{u}", i);
        }

        /// <summary>
        /// Null infos and errors are left out, so positions in Infos and Errors need not match
        /// those in Events: a failed load adds an event and an error but no info.
        /// </summary>
        private void Add(string text, AdInfo? info, AdError? error = null)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            Events.Add(text);
            if (info is not null) Infos.Add(info);
            if (error is not null) Errors.Add(error);
        }
    }

    /// <summary>
    /// Equal minimum and maximum latency make the load time exact, and the fixed seed makes random
    /// choices repeat from run to run. Tests vary single values using "with".
    /// </summary>
    private static AdNetworkOptions Quick(double latency = 0.5) => new()
    {
        MinLoadSeconds = latency,
        MaxLoadSeconds = latency,
        InitializeSeconds = 0.1,
        InterstitialSeconds = 5,
        RewardedSeconds = 10,
        Seed = 7,
    };

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do through their
    /// hostScope variable. With initialize set, the network is ready on return and a test fails
    /// here if that takes more than 120 steps.
    /// </summary>
    private static (HeadlessHost Host, AdNetwork Ads, Recorder Rec) Start(AdNetworkOptions? options = null, bool initialize = true)
    {
        var host = HeadlessHost.Create();
        AdNetwork ads = AdNetwork.Install(host.Engine, options ?? Quick());
        var rec = new Recorder(ads);
        if (initialize)
        {
            ads.Initialize("desktop-key", null);
            Assert.True(host.StepUntil(() => ads.IsInitialized, 120), "the network never initialised");
        }
        return (host, ads, rec);
    }

    /// <summary>
    /// Leaves a "loaded" event in the recorder, so tests that compare the whole list clear it
    /// afterwards.
    /// </summary>
    private static void LoadReady(HeadlessHost host, FullScreenAds format, string unit)
    {
        format.Load(unit);
        Assert.True(host.StepUntil(() => format.IsReady(unit), 600), $"{format.Format} {unit} never loaded");
    }

    [Fact]
    public void Initialisation_completes_on_a_later_frame_on_the_real_clock_even_at_time_scale_zero()
    {
        var (host, ads, _) = Start(Quick() with { InitializeSeconds = 0.5 }, initialize: false);
        using var hostScope = host;
        Time.timeScale = 0f;
        int calls = 0, eventCalls = 0;
        ads.Initialized += () => eventCalls++;
        ads.Initialize("desktop-key", () => calls++);
        Assert.Equal(0, calls);
        // 0.45 s stays short of the 0.5 s latency, and the next 0.1 s goes past it.
        host.Advance(0.45f);
        Assert.False(ads.IsInitialized, "initialised before its latency had passed");
        host.Advance(0.1f);
        host.Step(2);
        Assert.True(ads.IsInitialized);
        Assert.Equal(1, calls);
        Assert.Equal(1, eventCalls);
        // Game time never moved, so the latency can only have been counted on the real clock.
        Assert.Equal(0.0, host.Clock.TimeExact);

        // Initialising again is accepted, but even then the callback waits for the next frame
        // instead of running inside the call.
        ads.Initialize("desktop-key", () => calls++);
        Assert.Equal(1, calls);
        host.Step();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Without_an_sdk_key_nothing_initialises_and_loads_fail()
    {
        var (host, ads, rec) = Start(initialize: false);
        using var hostScope = host;
        bool called = false;
        // A key of nothing but spaces counts as missing: an error is logged and the callback is
        // never called.
        ads.Initialize("  ", () => called = true);
        host.Advance(2f);
        Assert.False(called);
        Assert.False(ads.IsInitialized);
        Assert.True(host.Log.Contains("SDK key", LogLevel.Error));

        ads.Interstitial.Load(Unit);
        host.Step(2);
        // The failure still arrives as an event, so a caller waiting for a result gets one even
        // without initialisation.
        Assert.Equal(new[] { "Interstitial.loadfailed:unit-a" }, rec.Events);
        Assert.Equal(AdError.NotInitialized, rec.Errors.Single().Code);
    }

    [Fact]
    public void A_load_completes_after_its_latency_of_real_time_while_the_game_is_paused()
    {
        var (host, ads, rec) = Start(Quick(latency: 0.5));
        using var hostScope = host;
        Time.timeScale = 0f;
        double scaledBefore = host.Clock.TimeExact;
        ads.Rewarded.Load(Unit);
        host.Advance(0.45f);
        Assert.False(ads.Rewarded.IsReady(Unit), "ready before the latency had passed");
        Assert.Empty(rec.Events);

        host.Advance(0.05f);
        // The two extra frames leave room for rounding in the summed frame times and for delivery
        // of the event.
        host.Step(2);
        Assert.True(ads.Rewarded.IsReady(Unit), "not ready two frames after the latency");
        Assert.Equal(new[] { "Rewarded.loaded:unit-a" }, rec.Events);
        Assert.Equal(scaledBefore, host.Clock.TimeExact);
    }

    [Theory]
    [InlineData(AdFillMode.Fill, 0.8, true)]
    [InlineData(AdFillMode.Fail, 0.8, false)]
    [InlineData(AdFillMode.Slow, 5.0, true)]
    public void Fill_modes_decide_whether_and_when_loads_fill(AdFillMode mode, double latestSeconds, bool fills)
    {
        var (host, ads, rec) = Start(AdNetworkOptions.ForMode(mode) with { Seed = 3, InitializeSeconds = 0 });
        using var hostScope = host;
        ads.Interstitial.Load(Unit);
        // A slow load must stay silent for 4.9 s. The 5.0 s that follow bring the total to 9.9 s,
        // by which time it must have filled.
        if (mode == AdFillMode.Slow)
        {
            host.Advance(4.9f);
            Assert.Empty(rec.Events);
        }
        host.Advance((float)latestSeconds);
        host.Step(2);

        Assert.Equal(fills, ads.Interstitial.IsReady(Unit));
        Assert.Equal(new[] { fills ? "Interstitial.loaded:unit-a" : "Interstitial.loadfailed:unit-a" }, rec.Events);
        if (!fills) Assert.Equal(AdError.NoFill, rec.Errors.Single().Code);
    }

    [Fact]
    public void A_partial_fill_rate_fills_about_that_share_of_loads()
    {
        var (host, ads, rec) = Start(Quick(latency: 0) with { FillRate = 0.3 });
        using var hostScope = host;
        // Each load needs its own unit, because repeated loads of one unit while the first is in
        // flight give a single result.
        for (int i = 0; i < 400; i++) ads.Interstitial.Load("unit-" + i);
        host.Step(3);
        int filled = rec.Events.Count(e => e.StartsWith("Interstitial.loaded", StringComparison.Ordinal));
        int failed = rec.Events.Count(e => e.StartsWith("Interstitial.loadfailed", StringComparison.Ordinal));
        Assert.Equal(400, filled + failed);
        // 30% of 400 is 120 with a standard deviation of about 9, so 80 to 160 lies more than four
        // deviations to each side.
        Assert.InRange(filled, 80, 160);
    }

    [Fact]
    public void Loading_again_while_a_load_is_in_flight_gives_one_result_and_a_ready_unit_reports_loaded_again()
    {
        var (host, ads, rec) = Start();
        using var hostScope = host;
        ads.Interstitial.Load(Unit);
        ads.Interstitial.Load(Unit);
        host.Advance(1f);
        Assert.Equal(new[] { "Interstitial.loaded:unit-a" }, rec.Events);

        ads.Interstitial.Load(Unit);
        host.Step(2);
        Assert.Equal(2, rec.Events.Count(e => e == "Interstitial.loaded:unit-a"));
        // The same info object is reported, so the second call announced the advert already held
        // and did not fetch another.
        Assert.Same(rec.Infos[0], rec.Infos[1]);
    }

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_reports_displayed_revenue_reward_then_hidden()
    {
        var (host, ads, rec) = Start();
        using var hostScope = host;
        LoadReady(host, ads.Rewarded, Unit);
        rec.Events.Clear();
        rec.Infos.Clear();
        Time.timeScale = 0f;

        ads.Rewarded.Show(Unit, "revive");
        ActiveAdvert advert = ads.Showing!;
        Assert.False(ads.Rewarded.IsReady(Unit), "a shown advert stayed loaded");
        Assert.Equal(AdFormat.Rewarded, advert.Format);
        // A rewarded advert can be closed at any moment, but closing it before the countdown ends
        // gives up the reward.
        Assert.True(advert.CanClose && advert.ForfeitsRewardIfClosed);

        host.Advance(9.9f);
        Assert.Equal(new[] { "Rewarded.displayed:unit-a", "Rewarded.revenue:unit-a" }, rec.Events);
        // 9.9 of the 10 s have passed, which leaves about 0.1 s; the range allows for the length
        // of a frame.
        Assert.InRange(advert.SecondsLeft, 0.05, 0.15);

        host.Advance(0.2f);
        host.Step();
        Assert.Equal("Rewarded.reward:unit-a", rec.Events.Last());
        // Earning the reward does not close the advert, which stays up until Close is called.
        Assert.Same(advert, ads.Showing);
        Assert.False(advert.ForfeitsRewardIfClosed);

        Assert.True(advert.Close());
        Assert.Null(ads.Showing);
        Assert.False(advert.Close(), "a closed advert closed again");
        host.Step();
        Assert.Equal(new[] { "Rewarded.displayed:unit-a", "Rewarded.revenue:unit-a", "Rewarded.reward:unit-a", "Rewarded.hidden:unit-a" }, rec.Events);
        Assert.All(rec.Infos, i => Assert.Equal("revive", i.Placement));
        // The list was cleared before the show, so index 0 belongs to "displayed" and index 1 to
        // "revenue".
        AdInfo paid = rec.Infos[1];
        Assert.InRange(paid.Revenue, 0.001, 0.1);
        Assert.False(string.IsNullOrEmpty(paid.NetworkName));
        Assert.Equal("REWARDED", paid.FormatLabel);
    }

    [Fact]
    public void A_rewarded_advert_closed_early_is_hidden_without_a_reward()
    {
        var (host, ads, rec) = Start();
        using var hostScope = host;
        LoadReady(host, ads.Rewarded, Unit);
        rec.Events.Clear();

        ads.Rewarded.Show(Unit);
        host.Advance(9f);
        Assert.True(ads.Showing!.Close());
        // Takes the total to 14 s, past the 10 s countdown, so a reward wrongly given after the
        // close would turn up here.
        host.Advance(5f);
        Assert.Equal(new[] { "Rewarded.displayed:unit-a", "Rewarded.revenue:unit-a", "Rewarded.hidden:unit-a" }, rec.Events);
    }

    [Fact]
    public void Skipping_the_countdown_earns_the_reward_before_the_close()
    {
        var (host, ads, rec) = Start();
        using var hostScope = host;
        LoadReady(host, ads.Rewarded, Unit);
        rec.Events.Clear();

        ads.Rewarded.Show(Unit);
        Assert.True(ads.SkipCountdown());
        Assert.True(ads.Showing!.Close());
        // With the advert closed there is no countdown left to skip, so the call returns false.
        Assert.False(ads.SkipCountdown());
        host.Step();
        Assert.Equal(new[] { "Rewarded.displayed:unit-a", "Rewarded.revenue:unit-a", "Rewarded.reward:unit-a", "Rewarded.hidden:unit-a" }, rec.Events);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_when_its_real_time_countdown_has_ended()
    {
        var (host, ads, rec) = Start();
        using var hostScope = host;
        LoadReady(host, ads.Interstitial, Unit);
        rec.Events.Clear();
        Time.timeScale = 0f;

        ads.Interstitial.Show(Unit);
        ActiveAdvert advert = ads.Showing!;
        host.Advance(4.5f);
        // 4.5 of the 5 s have passed. Unlike a rewarded advert, an interstitial refuses Close
        // until nothing is left, and a refused Close keeps it showing.
        Assert.InRange(advert.SecondsLeft, 0.45, 0.55);
        Assert.False(advert.CanClose);
        Assert.False(advert.Close(), "closed before its countdown ended");
        Assert.Same(advert, ads.Showing);

        host.Advance(0.5f);
        Assert.True(advert.CanClose);
        Assert.Equal(0.0, advert.SecondsLeft);
        advert.Click();
        Assert.True(advert.Close());
        host.Step();
        Assert.Equal(new[] { "Interstitial.displayed:unit-a", "Interstitial.revenue:unit-a", "Interstitial.clicked:unit-a", "Interstitial.hidden:unit-a" }, rec.Events);
        Assert.DoesNotContain(rec.Events, e => e.Contains("reward", StringComparison.Ordinal));
    }

    [Fact]
    public void No_call_reports_anything_before_it_returns()
    {
        // With zero latency a result is due immediately, which is the hardest case for the rule
        // that events wait until the call has returned.
        var (host, ads, rec) = Start(Quick(latency: 0), initialize: false);
        using var hostScope = host;

        // Compares the event count right before and after the call, then steps two frames so that
        // the events of this call arrive before the next one is made.
        void Quiet(Action call, string what)
        {
            int before = rec.Events.Count;
            call();
            Assert.True(rec.Events.Count == before, what + " reported an event inside the call");
            host.Step(2);
        }

        bool initialised = false;
        Quiet(() => ads.Initialize("desktop-key", () => initialised = true), "Initialize");
        Assert.True(host.StepUntil(() => initialised, 60));
        Quiet(() => ads.Rewarded.Show(Unit), "Show without an advert");
        // An empty unit is answered with a load failure that carries the empty name, hence
        // "Rewarded.loadfailed:" in the list below.
        Quiet(() => ads.Rewarded.Load(""), "Load of an empty unit");
        Quiet(() => ads.Rewarded.Load(Unit), "Load");
        Quiet(() => ads.Rewarded.Load(Unit), "Load of a ready unit");
        Quiet(() => ads.Rewarded.Show(Unit), "Show");
        Quiet(() => ads.Showing!.Click(), "Click");
        Quiet(() => ads.SkipCountdown(), "SkipCountdown");
        Quiet(() => ads.Showing!.Close(), "Close");
        ads.Banner.Create("banner", BannerPosition.BottomCenter);
        Quiet(() => ads.Banner.Show("banner"), "Banner.Show");
        host.Step(2);

        Assert.Equal(
            new[]
            {
                "Rewarded.displayfailed:unit-a", "Rewarded.loadfailed:", "Rewarded.loaded:unit-a", "Rewarded.loaded:unit-a",
                "Rewarded.displayed:unit-a", "Rewarded.revenue:unit-a", "Rewarded.clicked:unit-a", "Rewarded.reward:unit-a",
                "Rewarded.hidden:unit-a", "Banner.loaded:banner", "Banner.revenue:banner",
            },
            rec.Events);
        // A single entry in the set means that all events arrived on the thread that runs the
        // test.
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, rec.Threads);
    }

    [Fact]
    public void Show_fails_to_display_without_a_loaded_advert_and_while_another_advert_shows()
    {
        var (host, ads, rec) = Start();
        using var hostScope = host;
        ads.Interstitial.Show(Unit, "menu");
        host.Step();
        Assert.Equal(AdError.NotReady, rec.Errors.Single().Code);
        // With no advert behind it the info has no network and no revenue, but it still carries
        // the placement given to Show.
        Assert.Equal(("", 0.0, "menu"), (rec.Infos[0].NetworkName, rec.Infos[0].Revenue, rec.Infos[0].Placement));

        LoadReady(host, ads.Interstitial, Unit);
        LoadReady(host, ads.Rewarded, Unit);
        ads.Interstitial.Show(Unit);
        // One advert can be on screen at a time, so this show is refused, and the refusal must
        // leave the loaded advert ready for a later try.
        ads.Rewarded.Show(Unit);
        host.Step();
        Assert.Equal(AdError.AlreadyShowing, rec.Errors.Last().Code);
        Assert.Equal(AdFormat.Interstitial, ads.Showing!.Format);
        Assert.True(ads.Rewarded.IsReady(Unit), "a refused show used up the loaded advert");
    }

    [Fact]
    public void A_display_failure_uses_up_the_advert_and_shows_nothing()
    {
        // A rate of 1.0 makes every show fail, so the outcome does not depend on the seed.
        var (host, ads, rec) = Start(Quick() with { DisplayFailureRate = 1.0 });
        using var hostScope = host;
        LoadReady(host, ads.Rewarded, Unit);
        ads.Rewarded.Show(Unit, "revive");
        host.Step();
        Assert.Null(ads.Showing);
        Assert.False(ads.Rewarded.IsReady(Unit));
        Assert.Equal("Rewarded.displayfailed:unit-a", rec.Events.Last());
        Assert.Equal(AdError.DisplayFailed, rec.Errors.Single().Code);
        Assert.DoesNotContain(rec.Events, e => e.Contains("revenue", StringComparison.Ordinal));
    }

    [Fact]
    public void A_unit_can_load_its_next_advert_while_the_last_one_shows()
    {
        var (host, ads, _) = Start();
        using var hostScope = host;
        LoadReady(host, ads.Interstitial, Unit);
        ads.Interstitial.Show(Unit);
        // Show empties the unit's slot at once, so the next advert can load while this one is
        // still on screen.
        LoadReady(host, ads.Interstitial, Unit);
        Assert.NotNull(ads.Showing);
    }

    [Fact]
    public void Calls_from_another_thread_are_refused()
    {
        var (host, ads, _) = Start();
        using var hostScope = host;
        Exception? error = null;
        // The exception is caught on the other thread, where it would otherwise end the process.
        // Join then makes sure the result is stored before it is checked.
        var other = new Thread(() => error = Record.Exception(() => ads.Interstitial.Load(Unit)));
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(error);
    }

    [Fact]
    public void A_visible_banner_pays_once_per_creative_and_refreshes_only_while_visible()
    {
        var (host, ads, rec) = Start(Quick() with { BannerRefreshSeconds = 30 });
        using var hostScope = host;
        ads.Banner.Create("banner", BannerPosition.BottomCenter);
        ads.Banner.SetExtraParameter("banner", "adaptive_banner", "true");
        ads.Banner.SetBackgroundColor("banner", Color.black);
        host.Advance(1f);
        // Creating a banner starts its load without a separate call, but it earns nothing until it
        // is shown.
        Assert.Equal(new[] { "Banner.loaded:banner" }, rec.Events);
        Assert.Empty(ads.Banner.Visible);

        ads.Banner.Show("banner");
        host.Step();
        ActiveBanner shown = Assert.Single(ads.Banner.Visible);
        Assert.Equal(("true", BannerPosition.BottomCenter, Color.black), (shown.ExtraParameters["adaptive_banner"], shown.Position, shown.BackgroundColor));
        ads.Banner.Hide("banner");
        // Hiding and showing the same creative again must not be paid a second time.
        ads.Banner.Show("banner");
        host.Step();
        Assert.Equal(new[] { "Banner.loaded:banner", "Banner.revenue:banner" }, rec.Events);

        // One second more than the refresh interval: a new creative loads and, being visible, pays
        // at once. It is a new object, so a reference held to the earlier one is out of date.
        host.Advance(31f);
        Assert.Equal(new[] { "Banner.loaded:banner", "Banner.revenue:banner", "Banner.loaded:banner", "Banner.revenue:banner" }, rec.Events);
        Assert.NotSame(shown, ads.Banner.Visible.Single());

        ads.Banner.Hide("banner");
        // Two whole refresh intervals pass while the banner is hidden, and no event may be added
        // to the four.
        host.Advance(61f);
        Assert.Equal(4, rec.Events.Count);
        Assert.Empty(ads.Banner.Visible);
        ads.Banner.Destroy("banner");
        Assert.False(ads.Banner.IsCreated("banner"));
    }

    [Fact]
    public void A_failed_banner_retries_after_the_refresh_interval()
    {
        var (host, ads, rec) = Start(Quick() with { FillRate = 0, BannerRefreshSeconds = 10 });
        using var hostScope = host;
        ads.Banner.Create("banner", BannerPosition.BottomCenter);
        host.Advance(1f);
        Assert.Equal(new[] { "Banner.loadfailed:banner" }, rec.Events);
        // The options are replaced while the network runs, and the retry has to go by the new fill
        // rate.
        ads.Options = ads.Options with { FillRate = 1 };
        // The load failed at about 0.5 s, so at 10 s the interval of 10 s is not yet over. By 12 s
        // the wait and another 0.5 s load have both passed.
        host.Advance(9f);
        Assert.Single(rec.Events);
        host.Advance(2f);
        Assert.Equal(new[] { "Banner.loadfailed:banner", "Banner.loaded:banner" }, rec.Events);
    }

    [Theory]
    [InlineData("fill", true, AdFillMode.Fill)]
    [InlineData(" FAIL ", true, AdFillMode.Fail)]
    [InlineData("slow", true, AdFillMode.Slow)]
    [InlineData("sometimes", false, AdFillMode.Fill)]
    [InlineData(null, false, AdFillMode.Fill)]
    public void The_ads_option_reads_fill_fail_or_slow(string? text, bool ok, AdFillMode expected)
    {
        // Case and surrounding spaces are ignored. Unknown or null text returns false and leaves
        // Fill in the out value.
        Assert.Equal(ok, AdNetworkOptions.TryParseMode(text, out AdFillMode mode));
        Assert.Equal(expected, mode);
    }

    [Fact]
    public void Options_out_of_range_are_refused_by_name()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new AdNetworkOptions { FillRate = 1.5 }.Validate());
        Assert.Equal("FillRate", error.ParamName);
        // Each value is in order by itself, but the maximum is below the minimum, and the error
        // names the maximum.
        error = Assert.Throws<ArgumentOutOfRangeException>(() => new AdNetworkOptions { MinLoadSeconds = 2, MaxLoadSeconds = 1 }.Validate());
        Assert.Equal("MaxLoadSeconds", error.ParamName);
        Assert.True(AdNetworkOptions.ForMode(AdFillMode.Fail, staging: true).Staging);
    }
}
