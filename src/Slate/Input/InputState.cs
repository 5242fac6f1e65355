namespace Slate;

/// <summary>
/// What an input device reports for one frame: held keys and buttons, pointer, wheel, touches, gamepad.
/// Every position and delta here (<see cref="MousePosition"/>, <see cref="MouseDelta"/>, each touch) is in
/// screen pixels with the origin at the window's bottom-left and y up, the space the UI lays out and hit-tests
/// in. The device is the one place that converts from what its window system reports (usually y down from
/// the top-left); nothing above it flips again.
/// </summary>
public sealed class InputSnapshot
{
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    public readonly bool[] GamepadButtons = new bool[(int)GamepadButton.Count];
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public Vector2 Scroll;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public bool GamepadConnected;
    public bool CursorCaptured;
    public readonly List<Touch> Touches = new(4);
    public readonly List<char> TypedChars = new(8);

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(GamepadButtons);
        MouseDelta = Scroll = LeftStick = RightStick = Vector2.zero;
        Touches.Clear();
        TypedChars.Clear();
    }
}

/// <summary>Input of one engine: this frame's snapshot, last frame's keys for edges, and the raw axes.</summary>
public sealed class InputState
{
    private readonly bool[] previousKeys = new bool[(int)KeyCode.Count];
    private readonly bool[] previousPad = new bool[(int)GamepadButton.Count];

    public InputSnapshot Current { get; } = new();

    internal void Poll(IInputDevice device)
    {
        Array.Copy(Current.Keys, previousKeys, previousKeys.Length);
        Array.Copy(Current.GamepadButtons, previousPad, previousPad.Length);
        Current.MouseDelta = Current.Scroll = Vector2.zero;
        Current.TypedChars.Clear();
        device.Poll(Current);
    }

    public bool GetKey(KeyCode key) => Current.Keys[(int)key];
    public bool GetKeyDown(KeyCode key) => Current.Keys[(int)key] && !previousKeys[(int)key];
    public bool GetKeyUp(KeyCode key) => !Current.Keys[(int)key] && previousKeys[(int)key];
    public bool GetButton(GamepadButton b) => Current.GamepadButtons[(int)b];
    public bool GetButtonDown(GamepadButton b) => Current.GamepadButtons[(int)b] && !previousPad[(int)b];

    /// <summary>Whether any key, mouse button or gamepad button went down this frame.</summary>
    public bool AnyDown()
    {
        for (int k = 0; k < Current.Keys.Length; k++)
            if (Current.Keys[k] && !previousKeys[k]) return true;
        return AnyButtonDown();
    }

    /// <summary>The first keyboard key (mouse buttons aside) that went down this frame, or <see cref="KeyCode.None"/>.</summary>
    public KeyCode FirstKeyDown()
    {
        bool[] keys = Current.Keys;
        for (int i = 1; i < (int)KeyCode.Mouse0; i++)
            if (keys[i] && !previousKeys[i]) return (KeyCode)i;
        return KeyCode.None;
    }

    /// <summary>True when any gamepad button went down this frame.</summary>
    public bool AnyButtonDown()
    {
        bool[] pad = Current.GamepadButtons;
        for (int i = 0; i < pad.Length; i++)
            if (pad[i] && !previousPad[i]) return true;
        return false;
    }

    /// <summary>-1, 0 or 1 from the keys of "Horizontal" (A/D, arrows) or "Vertical" (S/W, arrows); 0 for other names.</summary>
    public float GetAxisRaw(string axis)
    {
        switch (axis)
        {
            case "Horizontal":
                return (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f);
            case "Vertical":
                return (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f);
            default:
                return 0f;
        }
    }
}

/// <summary>The running engine's input, for game code.</summary>
public static class Input
{
    private static InputState I => Engine.Current.Input;

    public static bool GetKey(KeyCode key) => I.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => I.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => I.GetKeyUp(key);
    public static float GetAxisRaw(string axis) => I.GetAxisRaw(axis);
    public static bool GetMouseButton(int button) => I.GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => I.GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => I.GetKeyUp(KeyCode.Mouse0 + button);
    /// <summary>Any key, mouse button or gamepad button went down this frame.</summary>
    public static bool anyKeyDown => I.AnyDown();
    public static bool GetGamepadButton(GamepadButton b) => I.GetButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => I.GetButtonDown(b);
    public static KeyCode FirstKeyDown() => I.FirstKeyDown();
    public static bool AnyGamepadButtonDown() => I.AnyButtonDown();
    public static Vector2 mousePosition => I.Current.MousePosition;
    public static Vector2 mouseDelta => I.Current.MouseDelta;
    public static Vector2 mouseScrollDelta => I.Current.Scroll;
    public static Vector2 leftStick => I.Current.LeftStick;
    public static Vector2 rightStick => I.Current.RightStick;
    public static bool cursorCaptured => I.Current.CursorCaptured;
    public static int touchCount => I.Current.Touches.Count;
    public static Touch GetTouch(int index) => I.Current.Touches[index];
    public static IReadOnlyList<char> typedCharacters => I.Current.TypedChars;
}
