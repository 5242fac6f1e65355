using HallPass.Content.Menus;
using HallPass.Core.Managers;
using HallPass.Menus;
using HallPass.Tests.Support;
using Slate;
using Slate.UI;
using HallPass.Content.Scenes;

namespace HallPass.Tests.Menus;

/// <summary>The real menu scene on a headless engine, with a stand-in level at build index 1 and clicks by object name.</summary>
public sealed class MenuFixture : IDisposable
{
    public const int MenuIndex = 0;
    public const int LevelIndex = 1;

    public MenuFixture(bool splashAlreadyShown = true, string? dataFolder = null)
    {
        Test = new GameTest(dataFolder: dataFolder);
        LoadingScene.IsLoaded = splashAlreadyShown;
        MenuSceneBuilder.Register(Test.Host.Scenes, MenuIndex);
        Test.Host.Scenes.Register(LevelIndex, "Stand-in level", () => new GameObject("Level marker"));
        LoadMenu();
    }

    public GameTest Test { get; }
    public MainMenu Menu { get; private set; } = null!;
    public FakeAds Ads { get; } = new();

    /// <summary>Loads (or reloads) the menu and puts the fake advert provider in place of the network.</summary>
    public void LoadMenu()
    {
        Test.Host.Scenes.LoadNow(MenuIndex);
        Test.Host.Step(2);
        Menu = Slate.Object.FindFirstObjectByType<MainMenu>()!;
        ServiceManager.mediationAds = Ads;
    }

    public static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException("No object named " + name);

    public static T Find<T>(string name) where T : Component => Find(name).GetComponent<T>() ?? throw new InvalidOperationException(name + " has no " + typeof(T).Name);

    /// <summary>Presses and releases the mouse over the middle of the named element, a frame for each step.</summary>
    public void Click(string name) => Click(Find<RectTransform>(name));

    public void Click(RectTransform target) => Click(Test.Host, target);

    /// <summary>A player's click on <paramref name="target"/> in whatever scene <paramref name="host"/> runs.</summary>
    public static void Click(Slate.Testing.HeadlessHost host, RectTransform target)
    {
        Canvas.ForceUpdateCanvases();
        Vector2 c = target.screenRect.center;
        host.Input.MoveMouse(c);
        host.Step();
        host.Input.Press(KeyCode.Mouse0);
        host.Step();
        host.Input.Release(KeyCode.Mouse0);
        host.Step();
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        Test.Dispose();
        LoadingScene.IsLoaded = false;
    }
}
