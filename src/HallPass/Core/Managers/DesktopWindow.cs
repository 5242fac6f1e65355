using HallPass.Core.Controllers;
using HallPass.Core.DataStorages;
using Slate.Storage;

namespace HallPass.Core.Managers;

/// <summary>
/// The game window's own rules, on the persistent global object: F11 or Alt+Enter switch fullscreen;
/// fullscreen and the windowed size are remembered across launches; when the window loses the focus the
/// cursor is freed and a running level pauses, as Esc would (the notebook pad included), once per loss.
/// Checked every frame in Update on the real clock.
/// </summary>
public sealed class DesktopWindow : Behaviour, IUpdate
{
    /// <summary>Real seconds a new window size must hold before it is stored (a drag resizes every frame).</summary>
    public const float SizeSettleSeconds = 1f;

    /// <summary>Set by the program when the command line gave a size, which then wins over the stored one.</summary>
    public static bool KeepLaunchSize { get; set; }

    private bool wasFocused = true;
    private int seenWidth, seenHeight;
    private float sizeSeenAt;
    private bool sizeStored = true;

    protected override void Start()
    {
        IWindowDevice window = Engine.Current.Window;
        int width = CheckedPreferences.GetInt(PreferenceKeys.WindowWidth, 0, 320, 16384);
        int height = CheckedPreferences.GetInt(PreferenceKeys.WindowHeight, 0, 180, 16384);
        if (!KeepLaunchSize && width > 0 && height > 0) window.SetSize(width, height);
        if (CheckedPreferences.GetBool(PreferenceKeys.Fullscreen, false)) window.SetFullscreen(true);
        seenWidth = window.Width;
        seenHeight = window.Height;
        wasFocused = window.IsFocused;
    }

    public void Update()
    {
        IWindowDevice window = Engine.Current.Window;
        if (DesktopControls.Pressed(GameAction.Fullscreen)
            || (Input.GetKeyDown(KeyCode.Return) && (Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt))))
            SetFullscreen(!window.IsFullscreen);

        bool focused = window.IsFocused;
        if (wasFocused && !focused) OnFocusLost();
        wasFocused = focused;

        TrackSize(window);
    }

    /// <summary>Switches fullscreen and remembers the choice.</summary>
    public static void SetFullscreen(bool fullscreen)
    {
        Engine.Current.Window.SetFullscreen(fullscreen);
        Preferences.SetInt(PreferenceKeys.Fullscreen, fullscreen ? 1 : 0);
    }

    /// <summary>The player went to another window: nothing may run on or hold the pointer behind their back.</summary>
    public static void OnFocusLost()
    {
        Engine.Current.Window.SetCursorCaptured(false);
        UIManager? hud = UIManager.Instance.IsAlive() ? UIManager.Instance : null;
        if (hud is null || hud.IsPaused || !UIManager.CanPause) return;
        hud.PauseGame();
        Log.Info("The window lost the focus: the game is paused");
    }

    // The windowed size is stored once it has settled; a fullscreen size is the monitor's, never stored.
    private void TrackSize(IWindowDevice window)
    {
        if (window.IsFullscreen) return;
        int width = window.Width, height = window.Height;
        float now = Time.unscaledTime;
        if (width != seenWidth || height != seenHeight)
        {
            seenWidth = width;
            seenHeight = height;
            sizeSeenAt = now;
            sizeStored = false;
            return;
        }
        if (sizeStored || now - sizeSeenAt < SizeSettleSeconds) return;
        sizeStored = true;
        Preferences.SetInt(PreferenceKeys.WindowWidth, width);
        Preferences.SetInt(PreferenceKeys.WindowHeight, height);
    }
}
