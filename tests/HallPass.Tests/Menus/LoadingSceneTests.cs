/*
 * Follows the splash cover from holding, through fading, to removing itself. LoadingScene.IsLoaded
 * is static and decides whether a new cover stays: Cover resets it to build a splash over a menu
 * that is already loaded, while the last test has the fixture leave it false so that the menu's
 * own splash appears. The workDone callback holds the cover until it returns true or the player
 * skips.
 */
using HallPass.Menus;
using Slate;
using Slate.UI;

namespace HallPass.Tests.Menus;

public sealed class LoadingSceneTests
{
    [Fact]
    public void The_splash_covers_the_first_menu_while_its_work_runs_then_fades_and_lets_clicks_through()
    {
        using var f = new MenuFixture();
        bool done = false;
        LoadingScene splash = Cover(() => done);
        CanvasGroup content = splash.CanvasGroupIn!, cover = splash.canvasOut!;

        // Held for as long as the work runs.
        f.Test.Host.Advance(LoadingScene.FadeSeconds + 2f);
        // The content started at alpha 0 and has faded in, while the cover outlasts a full fade
        // without thinning.
        Assert.Equal(1f, content.alpha, 3);
        Assert.Equal(1f, cover.alpha, 3);
        Assert.True(cover.blocksRaycasts && !splash.IsLeaving);

        done = true;
        f.Test.Host.Step();
        Assert.True(splash.IsLeaving);
        Assert.False(cover.blocksRaycasts, "the fading cover still holds the menu's clicks");
        f.Click("SettingsButton");
        Assert.True(MenuFixture.Find("SettingsPanel").activeSelf, "a click during the fade did not reach the menu");
        f.Test.Host.Advance(LoadingScene.FadeSeconds + 0.1f);
        Assert.False(splash.IsAlive(), "the cover removes itself once faded out");

        // Back from a run: the menu's new cover removes itself before it is ever drawn or started.
        f.LoadMenu();
        Assert.Null(Slate.Object.FindFirstObjectByType<LoadingScene>());
        // This cover gets no canvas groups and no work, so it must remove itself without needing
        // them.
        var second = new GameObject("Second cover").AddComponent<LoadingScene>();
        f.Test.Host.Step();
        Assert.False(second.IsAlive());
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Mouse0)]
    public void A_key_or_a_click_skips_the_splash(KeyCode key)
    {
        using var f = new MenuFixture();
        // This work never finishes, so only the key or the click can end the splash.
        LoadingScene splash = Cover(() => false);
        f.Test.Host.Step(3);
        Assert.False(splash.IsLeaving);
        // The key is down for exactly one frame, which must be enough to skip.
        f.Test.Host.Input.Press(key);
        f.Test.Host.Step();
        f.Test.Host.Input.Release(key);
        Assert.True(splash.IsLeaving);
        f.Test.Host.Advance(LoadingScene.FadeSeconds + 0.1f);
        Assert.False(splash.IsAlive());
    }

    // A first cover of the launch over the menu, with its own work to wait for (the sounds may be built already).
    private static LoadingScene Cover(Func<bool> workDone)
    {
        // Has to come before the component is added, or the cover would take itself for a later
        // one and go.
        LoadingScene.IsLoaded = false;
        var canvas = new GameObject("Cover canvas").AddComponent<Canvas>();
        // Sorts the cover above the menu, so that it is the one to catch clicks while it blocks
        // raycasts.
        canvas.sortingOrder = 100;
        RectTransform rt = RectTransform.Create("Cover", canvas.transform);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.gameObject.AddComponent<Image>();
        LoadingScene splash = rt.gameObject.AddComponent<LoadingScene>();
        splash.canvasOut = rt.gameObject.AddComponent<CanvasGroup>();
        RectTransform content = RectTransform.Create("Content", rt.transform);
        splash.CanvasGroupIn = content.gameObject.AddComponent<CanvasGroup>();
        splash.CanvasGroupIn.alpha = 0f;
        // Set before any frame is stepped, so the splash never runs without its work.
        splash.workDone = workDone;
        return splash;
    }

    [Fact]
    public void The_menu_at_launch_is_covered_until_the_sounds_made_behind_it_are_done()
    {
        using var f = new MenuFixture(splashAlreadyShown: false);
        LoadingScene splash = Slate.Object.FindFirstObjectByType<LoadingScene>()!;
        Assert.NotNull(splash);
        Assert.True(LoadingScene.IsLoaded);
        Assert.NotNull(splash.workDone);
        // The limit lies 5 above MaxHoldSeconds, which leaves a splash held to its maximum time to
        // fade out.
        Assert.True(f.Test.Host.StepUntilWorkDone(() => !splash.IsAlive(), LoadingScene.MaxHoldSeconds + 5),
            "the splash never left");
    }
}
