/*
 * Checks when a run starts in GameplayCore and what starting does to time, analytics and
 * listeners. The start waits for a HUD, so several tests load the level without one, arrange their
 * state, and then call BuildHud and step the host. The last tests load another scene to see what
 * survives: GlobalData stays, while the core goes and takes its advert listener with it.
 */
using HallPass.Core;
using HallPass.Core.Managers;
using HallPass.Services.Ads;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Managers;

public class GameplayCoreStartTests
{
    /// <summary>Subscribes only in Start, as most of the game's components do.</summary>
    private sealed class StartSubscriber : Behaviour
    {
        public int inited;
        /// <summary>
        /// A start signal raised before this Start had run would be missed, and inited would stay
        /// 0.
        /// </summary>
        protected override void Start() => SignalHub.OnGameInited.AddListener(OnInited);
        private void OnInited() => inited++;
    }

    [Fact]
    public void Run_starts_only_once_the_hud_exists_and_logs_the_mode_and_level()
    {
        using var t = new GameTest();
        // Set before the load because the start event reports it.
        GameplayCore.GameMode = 1;
        var signals = new SignalLog().Watch(SignalHub.OnGameInited, "inited");

        // Ten frames without a HUD show that the core keeps waiting and does not start after a
        // fixed delay.
        t.LoadLevel(withHud: false, frames: 10);
        Assert.Equal(0, signals.Count("inited"));

        GameTest.BuildHud();
        t.Host.Step();

        Assert.Equal(1, signals.Count("inited"));
        Assert.Equal(["game_mode_1_1"], t.AnalyticsEvents());
        Assert.Equal(60, Application.targetFrameRate);
        // The HUD is still there in these frames, so this shows that the start is not repeated.
        t.Host.Step(10);
        Assert.Equal(1, signals.Count("inited"));
    }

    [Fact]
    public void Run_starts_after_the_Start_of_every_object_active_at_load()
    {
        using var t = new GameTest();
        StartSubscriber? late = null;

        // Created in the load callback with the listener added in Start, so a count of 1 proves
        // that the run waited for it.
        t.LoadLevel(level => late = new GameObject("after the core").AddComponent<StartSubscriber>());

        Assert.Equal(1, late!.inited);
        Assert.Same(GameplayCore.Instance, Object.FindFirstObjectByType<GameplayCore>());
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void Run_start_resumes_time_unless_an_advert_is_showing(bool advertShowing, float scale)
    {
        using var t = new GameTest();
        // Stopped beforehand, so a scale of 1 at the end must come from the run start.
        Time.timeScale = 0f;

        // Swapped in after the services started with the real provider, before the run starts.
        t.LoadLevel(withHud: false, frames: 0);
        ServiceManager.mediationAds = new FakeAds { IsShowingAds = advertShowing };
        GameTest.BuildHud();
        t.Host.Step(2);

        Assert.Equal(scale, Time.timeScale);
    }

    [Fact]
    public void Start_time_is_taken_again_just_after_the_run_starts()
    {
        using var t = new GameTest();
        t.LoadLevel();
        float initTime = Time.time;
        Assert.Equal(initTime, GameplayCore.gameStartTime);

        // The first start time equals the load's clock; one frame later it is taken anew. The 30
        // further frames show that it then stays fixed.
        t.Host.Step();
        float settled = Time.time;
        t.Host.Step(30);

        Assert.True(settled > initTime);
        Assert.Equal(settled, GameplayCore.gameStartTime);
    }

    [Fact]
    public void Failed_rewarded_advert_shows_a_notice_for_two_real_seconds()
    {
        using var t = new GameTest();
        Level level = t.LoadLevel();
        // At scale 0 a notice timed on game time would stay up, so its removal proves the use of
        // real time.
        Time.timeScale = 0f;

        SignalHub.OnAdsFailedToShown.Invoke();
        Slate.UI.Label notice = level.Hud!.noticeText!;
        Assert.Equal("No ads available now!", notice.text);
        Assert.True(notice.gameObject.activeSelf);

        // 119 frames fall just short of two seconds, and the 120th hides the notice.
        t.Host.Step(119);
        Assert.True(notice.gameObject.activeSelf);
        t.Host.Step();
        Assert.False(notice.gameObject.activeSelf);
    }

    [Fact]
    public void Run_core_stops_listening_for_advert_failures_when_its_scene_goes()
    {
        using var t = new GameTest();
        t.LoadLevel();
        t.Host.Scenes.Register(2, "empty", () => { });
        t.Host.Scenes.LoadNow(2);
        // A HUD in the new scene gives a leftover listener something to write to, so its silence
        // means that it is gone.
        UIManager hud = GameTest.BuildHud();

        SignalHub.OnAdsFailedToShown.Invoke();

        Assert.Equal("", hud.noticeText!.text);
        Assert.Equal(0, SignalHub.OnAdsFailedToShown.ListenerCount);
    }

    [Fact]
    public void Second_global_data_in_a_later_scene_removes_itself()
    {
        using var t = new GameTest();
        t.LoadLevel();
        GlobalData original = GlobalData.Instance!;
        GameplayCore firstCore = GameplayCore.Instance!;

        // Loads the same level again, which brings a second GlobalData. The two frames after it
        // give the newcomer time to remove itself.
        t.Host.Scenes.LoadNow(GameTest.LevelBuildIndex);
        t.Host.Step(2);

        Assert.Same(original, GlobalData.Instance);
        Assert.True(original.IsAlive());
        Assert.Single(Object.FindObjectsByType<GlobalData>());
        // The core, unlike GlobalData, belongs to its scene: the old one is gone and Instance
        // points to a living successor.
        Assert.False(firstCore.IsAlive());
        Assert.True(GameplayCore.Instance.IsAlive());
    }
}
