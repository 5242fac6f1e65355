using System.Globalization;
using HallPass.Content;
using HallPass.Content.Hud;
using HallPass.Core.UI;
using HallPass.Menus;
using HallPass.Tests.Support;
using Slate;
using Slate.UI;
using HallPass.Content.Scenes;

namespace HallPass.Tests.Desktop;

/// <summary>
/// The real program in a real window, driven by real pointer and key events through the window system
/// (xdotool), so the whole way from the device to the widgets is exercised, at two window sizes. Where to
/// click comes from laying the same scene out headless at the same size; what happened is read from the
/// program's log.
/// </summary>
public sealed class RealPointerTests
{
    /// <summary>Screen rectangles (pixels from the bottom-left, y up) of named elements, laid out headless.</summary>
    private static Dictionary<string, Rect> LayOut(int width, int height, int scene, Action<Dictionary<string, Rect>> read)
    {
        var rects = new Dictionary<string, Rect>();
        using var game = new GameTest();
        game.Host.Window.Width = width;
        game.Host.Window.Height = height;
        LoadingScene.IsLoaded = true;
        try
        {
            GameScenes.Register(game.Host.Scenes);
            game.Host.Scenes.LoadNow(scene);
            game.Host.Step(3);
            Canvas.ForceUpdateCanvases();
            read(rects);
        }
        finally { LoadingScene.IsLoaded = false; }
        return rects;
    }

    private static Rect RectOf(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!.screenRect;

    private static Rect RectOf(GameObject layer, string path)
    {
        Transform t = layer.transform;
        foreach (string part in path.Split('/')) t = t.Find(part)!;
        return t.gameObject.GetComponent<RectTransform>()!.screenRect;
    }

    /// <summary>
    /// A point inside <paramref name="r"/> whose vertical mirror lies outside it, in window pixels from the
    /// top-left: a pointer flipped once too often (or once too few) then misses.
    /// </summary>
    private static (float x, float y) Aim(Rect r, int height, string what)
    {
        float inset = MathF.Min(r.height * 0.25f, 12f);
        float y = r.center.y > height / 2f ? r.yMax - inset : r.yMin + inset;
        Assert.False(r.Contains(new Vector2(r.center.x, height - y)), $"{what} is too close to the window's middle row to tell a mirrored pointer");
        return (r.center.x, height - y);
    }

    [DisplayFact]
    public void Menu_buttons_open_what_they_name_and_the_level_popup_starts_level_1_at_1280x720() => MenuByRealPointer(1280, 720);

    [DisplayFact]
    public void Menu_buttons_open_what_they_name_and_the_level_popup_starts_level_1_at_960x640() => MenuByRealPointer(960, 640);

    [DisplayFact]
    public void The_pad_handle_follows_a_real_drag_at_1280x720() => PadByRealPointer(1280, 720);

    [DisplayFact]
    public void The_pad_handle_follows_a_real_drag_at_960x640() => PadByRealPointer(960, 640);

    private static void MenuByRealPointer(int width, int height)
    {
        Dictionary<string, Rect> at = LayOut(width, height, GameScenes.Menu, rects =>
        {
            foreach (string b in new[] { "StoryButton", "EndlessButton", "ShopButton", "SettingsButton", "LeaderboardButton" }) rects[b] = RectOf(b);
            MainMenu menu = Slate.Object.FindFirstObjectByType<MainMenu>()!;
            menu.GameModeClick(0);
            Canvas.ForceUpdateCanvases();
            rects["Close"] = RectOf(menu.gameStartPopup!, "Window/Close");
            rects["Level1Button"] = RectOf(menu.gameStartPopup!, "Window/Level1Button");
            rects["SettingsClose"] = RectOf(GameObject.Find("MainMenu")!.transform.parent!.Find("SettingsPanel")!.gameObject, "Window/Close");
        });
        (float x, float y) Spot(string name) => Aim(at[name], height, name);

        using var game = new RunningGame(null, "--size", $"{width}x{height}", "--seed", "1");
        game.WaitForLog("Scene 0 loaded");
        game.FindWindow();
        game.WaitForLog("Splash cover gone");

        void Click(string name)
        {
            (float x, float y) = Spot(name);
            game.Click(x, y);
        }

        // Each button opens what it names; the close mark, Esc and the close mark again shut them.
        Click("StoryButton");
        game.WaitForLog("Game mode chosen: 0");
        game.WaitForLog("Menu popup opened: GameStartPopup");
        Click("Close");
        game.WaitForLog("Menu popup closed: GameStartPopup");

        Click("EndlessButton");
        game.WaitForLog("Game mode chosen: 1");
        game.WaitForLog("Menu popup opened: GameStartPopup");
        game.Key("Escape");
        game.WaitForLog("Menu popup closed: GameStartPopup");

        Click("ShopButton");
        game.WaitForLog("Menu popup opened: StorePanel");
        game.Key("Escape");
        game.WaitForLog("Menu popup closed: StorePanel");

        Click("SettingsButton");
        game.WaitForLog("Menu popup opened: SettingsPanel");
        Click("SettingsClose");
        game.WaitForLog("Menu popup closed: SettingsPanel");

        Click("LeaderboardButton");
        game.WaitForLog("Menu popup opened: LeaderboardPanel");
        game.Key("Escape");
        game.WaitForLog("Menu popup closed: LeaderboardPanel");

        Click("StoryButton");
        game.WaitForLog("Menu popup opened: GameStartPopup");
        Click("Level1Button");
        game.WaitForLog("Scene 1 loaded", 60);
        Assert.DoesNotContain(game.LogLines(), l => l.StartsWith("[error]", StringComparison.Ordinal) && !l.Contains("No saved data", StringComparison.Ordinal));
    }

    private static void PadByRealPointer(int width, int height)
    {
        Dictionary<string, Rect> at = LayOut(width, height, GameScenes.PadBench, rects =>
        {
            YouCanThinkPad pad = YouCanThinkPad.Instance!;
            rects["area"] = pad.dragComponent!.GetComponent<RectTransform>()!.screenRect;
        });
        (float x, float y) = Aim(at["area"], height, "the pad");
        float reach = width * 0.2f;

        using var game = new RunningGame(null, "--size", $"{width}x{height}", "--seed", "1", "--scene", GameScenes.PadBench.ToString(CultureInfo.InvariantCulture));
        game.FindWindow();
        float start = HandleX(game.WaitForLog(PadBenchScene.OpenLine, 90), PadBenchScene.OpenLine);
        Assert.Equal(PadBenchScene.StartX, start);

        // The handle moves by the drag's horizontal travel, one way and back.
        game.Drag(x, y, x + reach, y);
        float right = HandleX(game.WaitForLog(PadBenchScene.DragLine), PadBenchScene.DragLine);
        Assert.InRange(right, start + reach * 0.8f, start + reach * 1.2f);

        game.Drag(x, y, x - reach, y);
        float left = HandleX(game.WaitForLog(PadBenchScene.DragLine), PadBenchScene.DragLine);
        Assert.InRange(left, right - reach * 1.2f, right - reach * 0.8f);
    }

    private static float HandleX(string line, string prefix) =>
        float.Parse(line[(line.IndexOf(prefix, StringComparison.Ordinal) + prefix.Length)..], CultureInfo.InvariantCulture);
}
