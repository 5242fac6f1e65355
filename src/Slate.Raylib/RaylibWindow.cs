using RL = Raylib_cs.Raylib;

namespace Slate.Raylib;

/// <summary>The desktop window (resizable). Opening it also creates the OpenGL context every other device needs.</summary>
public sealed class RaylibWindow : IWindowDevice, IDisposable
{
    private bool captured;
    private bool open;
    private bool fullscreen;
    private int windowedWidth;
    private int windowedHeight;

    /// <exception cref="InvalidOperationException">No display to open a window on.</exception>
    public RaylibWindow(string title, int width = 1280, int height = 720, bool resizable = true)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display: DISPLAY is not set. Run inside a desktop session or under xvfb-run.");
        RaylibLog.Quiet();
        Raylib_cs.ConfigFlags flags = resizable ? Raylib_cs.ConfigFlags.ResizableWindow : 0;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context). Is a display and Mesa or a GPU driver installed?");
        open = true;
        // Escape belongs to the game (pause, free the cursor); closing is the window's own button.
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
    }

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    public bool CloseRequested => RL.WindowShouldClose();
    public bool CursorCaptured => captured;
    public bool IsFocused => RL.IsWindowFocused();
    public bool IsFullscreen => fullscreen;

    /// <summary>
    /// Borderless over the whole monitor rather than a video-mode switch: leaving and coming back keep the
    /// desktop's resolution, and the windowed size is restored afterwards.
    /// </summary>
    public void SetFullscreen(bool value)
    {
        if (value == fullscreen) return;
        if (value)
        {
            windowedWidth = Width;
            windowedHeight = Height;
        }
        RL.ToggleBorderlessWindowed();
        fullscreen = value;
        if (!value && windowedWidth > 0) RL.SetWindowSize(windowedWidth, windowedHeight);
    }

    public void SetSize(int width, int height)
    {
        if (fullscreen)
        {
            windowedWidth = width;
            windowedHeight = height;
            return;
        }
        RL.SetWindowSize(Math.Max(320, width), Math.Max(180, height));
    }

    public void SetCursorCaptured(bool value)
    {
        if (value == captured) return;
        captured = value;
        if (value) RL.DisableCursor();
        else RL.EnableCursor();
    }

    public void SetTitle(string title) => RL.SetWindowTitle(title);

    public void Dispose()
    {
        if (!open) return;
        open = false;
        RL.CloseWindow();
    }
}

/// <summary>Keeps the native library's own log to warnings and errors.</summary>
internal static class RaylibLog
{
    public static void Quiet() => RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
}
