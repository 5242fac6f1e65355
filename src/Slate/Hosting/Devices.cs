namespace Slate;

/// <summary>The window: its size in pixels and whether the user asked to close it.</summary>
public interface IWindowDevice
{
    int Width { get; }
    int Height { get; }
    bool CloseRequested { get; }
    /// <summary>Captures or frees the mouse cursor (first-person look).</summary>
    void SetCursorCaptured(bool captured);
    /// <summary>True while the window has the keyboard focus (a device without focus always has it).</summary>
    bool IsFocused => true;
    /// <summary>True while the window fills its monitor.</summary>
    bool IsFullscreen => false;
    /// <summary>Fills the monitor or goes back to the windowed size; a device without a monitor ignores it.</summary>
    void SetFullscreen(bool fullscreen) { }
    /// <summary>Resizes the window (in windowed mode); a fixed device ignores it.</summary>
    void SetSize(int width, int height) { }
}

/// <summary>Draws the engine's cameras, renderers and UI for one frame.</summary>
public interface IRenderDevice
{
    void Render(Engine engine);
}

/// <summary>Keeps the sound device in step with the engine's sources.</summary>
public interface IAudioDevice
{
    void Update(Engine engine);
}

/// <summary>Fills the frame's input snapshot (keys held, pointer, wheel, touches, gamepad).</summary>
public interface IInputDevice
{
    void Poll(InputSnapshot snapshot);
}

/// <summary>A window-less device: never closes; tests set its size, focus and fullscreen state and read the cursor.</summary>
public sealed class NullWindowDevice : IWindowDevice
{
    public NullWindowDevice(int width = 1280, int height = 720) { Width = width; Height = height; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool CloseRequested => false;
    public bool IsFocused { get; set; } = true;
    public bool IsFullscreen { get; set; }
    /// <summary>What the game last asked of the cursor.</summary>
    public bool CursorCaptured { get; private set; }
    public void SetCursorCaptured(bool captured) => CursorCaptured = captured;
    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

    public void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }
}

/// <summary>An input device that reports nothing.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public void Poll(InputSnapshot snapshot) { }
}

/// <summary>
/// A part of the engine that joins the frame at fixed points (physics, tweens, UI events, rendering
/// helpers). Systems run in the order they were added.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Step 2: after the input device was read.</summary>
    void OnInput() { }
    /// <summary>Step 4, once per fixed step: after every FixedUpdate, before the routines waiting for the step's end.</summary>
    void OnPhysicsStep(float fixedDeltaTime) { }
    /// <summary>Step 6: after Update and routines, before LateUpdate.</summary>
    void OnLateFrame() { }
    /// <summary>Before a scene switch destroys the scene's objects.</summary>
    void OnSceneUnloading() { }
    /// <summary>When the engine ends.</summary>
    void OnShutdown() { }
}
