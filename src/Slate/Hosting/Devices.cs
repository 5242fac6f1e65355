namespace Slate;

/// <summary>The window: its size in pixels and whether the user asked to close it.</summary>
public interface IWindowDevice
{
    int Width { get; }
    int Height { get; }
    bool CloseRequested { get; }
    /// <summary>Captures or frees the mouse cursor (first-person look).</summary>
    void SetCursorCaptured(bool captured);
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

/// <summary>A window-less device: fixed size, never closes, no cursor.</summary>
public sealed class NullWindowDevice : IWindowDevice
{
    public NullWindowDevice(int width = 1280, int height = 720) { Width = width; Height = height; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool CloseRequested => false;
    public void SetCursorCaptured(bool captured) { }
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
