using HallPass.Menus;
using Slate;
using Slate.UI;

namespace HallPass.Tests.Menus;

public sealed class LoadingSceneTests
{
    [Fact]
    public void The_splash_covers_the_first_menu_only_and_fades_out_after_two_seconds()
    {
        using var f = new MenuFixture(splashAlreadyShown: false);
        LoadingScene splash = Slate.Object.FindFirstObjectByType<LoadingScene>()!;
        Assert.NotNull(splash);
        Assert.True(LoadingScene.IsLoaded);
        CanvasGroup content = splash.CanvasGroupIn!, cover = splash.canvasOut!;

        f.Test.Host.Advance(LoadingScene.FadeSeconds);
        Assert.Equal(1f, content.alpha, 3);
        Assert.Equal(1f, cover.alpha, 3);

        f.Test.Host.Advance(LoadingScene.HoldSeconds - LoadingScene.FadeSeconds + 0.25f);
        Assert.InRange(cover.alpha, 0.01f, 0.99f);
        f.Test.Host.Advance(0.3f);
        Assert.False(splash.IsAlive(), "the cover removes itself once faded out");

        // Back from a run: the menu's new cover removes itself before it is ever drawn or started.
        f.LoadMenu();
        Assert.Null(Slate.Object.FindFirstObjectByType<LoadingScene>());
        var second = new GameObject("Second cover").AddComponent<LoadingScene>();
        f.Test.Host.Step();
        Assert.False(second.IsAlive());
    }
}
