using HallPass.Core.Others;
using HallPass.Menus;

namespace HallPass.Content.Menus;

/// <summary>
/// Starts a story run from the menu by itself, the way a player's clicks would (mode, then level), once
/// the menu has shown for a moment. Used by `--play N` for smoke runs and screenshots.
/// </summary>
public sealed class MenuAutoPlay : Behaviour
{
    public const float DelaySeconds = 1.5f;

    public int level = 1;
    public int gameMode;

    public static MenuAutoPlay Schedule(int level, int gameMode = 0)
    {
        MenuAutoPlay play = new GameObject("Menu auto play").AddComponent<MenuAutoPlay>();
        play.level = level;
        play.gameMode = gameMode;
        return play;
    }

    protected override void Start() => Commons.SetTimeoutUnscaledTime(this, Play, DelaySeconds);

    private void Play()
    {
        MainMenu? menu = Object.FindFirstObjectByType<MainMenu>();
        if (menu is null)
        {
            Log.Error("Auto play: there is no menu in this scene to start a run from.");
            return;
        }
        Log.Info($"Auto play: mode {gameMode}, level {level}");
        // A scripted run closes no popups: it skips every introduction, without storing that anywhere.
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        menu.GameModeClick(gameMode);
        menu.StartGame(level);
    }
}
