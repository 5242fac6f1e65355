using HallPass.Core.Managers;

namespace HallPass.Core.Controllers;

/// <summary>The kind of device the player used last; the HUD follows it.</summary>
public enum InputKind { KeyboardMouse, Gamepad, Touch }

/// <summary>
/// The desktop controls of a run: reads <see cref="ControlTable"/> for the keys, mouse buttons and gamepad
/// buttons, and sends pause, item picks, interact and jump to the HUD. The player's controller asks it for
/// walking and running. It also notes the last device used (a key, a captured mouse, a pad, or a touch on
/// the HUD's controls), which the HUD's layout follows. Runs in Update, on the real input.
/// </summary>
public sealed class DesktopControls : Behaviour, IUpdate
{
    /// <summary>Stick travel below which a stick counts as centred when telling devices apart.</summary>
    public const float StickNoise = 0.3f;

    private static InputKind _lastDevice = InputKind.KeyboardMouse;

    /// <summary>The HUD the actions go to; <see cref="UIManager.Instance"/> when left unset.</summary>
    public UIManager? hud;

    /// <summary>The device the player used last (keyboard and mouse at launch).</summary>
    public static InputKind LastDevice => _lastDevice;

    /// <summary>Grows by one at every device change, so a reader notices a change with one comparison.</summary>
    public static int DeviceChanges { get; private set; }

    public static DesktopControls? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>True while any input of <paramref name="action"/> is held; mouse buttons count only with the cursor captured.</summary>
    public static bool Held(GameAction action)
    {
        ControlBinding b = ControlTable.Get(action);
        if (KeyHeld(b.Key)) return true;
        foreach (KeyCode k in b.Alternates)
            if (KeyHeld(k)) return true;
        foreach (GamepadButton button in b.Buttons)
            if (Input.GetGamepadButton(button)) return true;
        return false;
    }

    /// <summary>True on the frame an input of <paramref name="action"/> went down.</summary>
    public static bool Pressed(GameAction action)
    {
        ControlBinding b = ControlTable.Get(action);
        if (KeyPressed(b.Key)) return true;
        foreach (KeyCode k in b.Alternates)
            if (KeyPressed(k)) return true;
        foreach (GamepadButton button in b.Buttons)
            if (Input.GetGamepadButtonDown(button)) return true;
        return false;
    }

    /// <summary>
    /// The walking input on the ground plane (x right, y forward): the movement keys give −1, 0 or 1 each
    /// way and win while any is held; otherwise the left stick.
    /// </summary>
    public static Vector2 MoveInput()
    {
        float x = (Held(GameAction.MoveRight) ? 1f : 0f) - (Held(GameAction.MoveLeft) ? 1f : 0f);
        float y = (Held(GameAction.MoveForward) ? 1f : 0f) - (Held(GameAction.MoveBack) ? 1f : 0f);
        if (x != 0f || y != 0f) return new Vector2(x, y);
        Vector2 stick = Input.leftStick;
        return stick.sqrMagnitude > 1f ? stick.normalized : stick;
    }

    /// <summary>A touch or a pointer on one of the HUD's touch controls: the touch layout comes back.</summary>
    public static void ReportTouch() => SetDevice(InputKind.Touch);

    /// <summary>The name of the first input the HUD shows for <paramref name="action"/> on the current device.</summary>
    public static string HintFor(GameAction action)
    {
        ControlBinding b = ControlTable.Get(action);
        if (_lastDevice == InputKind.Gamepad && b.Buttons.Length > 0) return ControlTable.ButtonName(b.Buttons[0]);
        return ControlTable.KeyName(b.Key != KeyCode.None ? b.Key : b.Alternates.Length > 0 ? b.Alternates[0] : KeyCode.None);
    }

    public void Update()
    {
        bool anyPress = TrackDevice();
        // Every action below starts with a press, so a frame without one (most frames) ends here.
        if (!anyPress && Input.mouseScrollDelta.y == 0f) return;
        UIManager? target = hud.IsAlive() ? hud : UIManager.Instance.IsAlive() ? UIManager.Instance : null;
        if (target is null) return;

        if (Pressed(GameAction.Pause))
        {
            if (target.IsPaused) target.ResumeGame();
            else if (UIManager.CanPause) target.PauseGame();
            return;
        }
        if (target.IsPaused || Time.timeScale <= 0f) return;

        for (int i = 0; i < 5; i++)
            if (Pressed(GameAction.Item1 + i) && i < target.holdingItems.Count) target.ChooseItem(target.holdingItems[i]);

        float wheel = Input.mouseScrollDelta.y;
        if (wheel < 0f || Pressed(GameAction.NextItem)) target.CycleFocus(1);
        else if (wheel > 0f || Pressed(GameAction.PreviousItem)) target.CycleFocus(-1);

        if (Pressed(GameAction.Interact) && UIManager.IsUsable(target.btnInteract)) target.Interact();
        if (Pressed(GameAction.Jump) && UIManager.IsUsable(target.jumpBtn)) target.Jump();
    }

    /// <summary>
    /// Looks at this frame's input for the device that was used; quiet frames change nothing. True when
    /// a key, a mouse button or a pad button went down this frame.
    /// </summary>
    private static bool TrackDevice()
    {
        bool key = Input.FirstKeyDown() != KeyCode.None;
        bool mouse = Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2);
        bool pad = Input.AnyGamepadButtonDown();
        if (key) SetDevice(InputKind.KeyboardMouse);
        else if (Input.cursorCaptured && (mouse || Input.mouseDelta.sqrMagnitude > 0f)) SetDevice(InputKind.KeyboardMouse);
        else if (pad || Input.leftStick.sqrMagnitude > StickNoise * StickNoise || Input.rightStick.sqrMagnitude > StickNoise * StickNoise)
            SetDevice(InputKind.Gamepad);
        else if (HasRealTouch()) SetDevice(InputKind.Touch);
        return key || mouse || pad;
    }

    // The desktop backend mirrors a held free mouse as a finger at the pointer; only other fingers are touches.
    private static bool HasRealTouch()
    {
        int count = Input.touchCount;
        if (count == 0) return false;
        bool mouseFinger = !Input.cursorCaptured && Input.GetMouseButton(0);
        Vector2 mouse = Input.mousePosition;
        for (int i = 0; i < count; i++)
        {
            Touch t = Input.GetTouch(i);
            if (t.phase != TouchPhase.Began) continue;
            if (mouseFinger && (t.position - mouse).sqrMagnitude < 1f) continue;
            return true;
        }
        return false;
    }

    private static void SetDevice(InputKind kind)
    {
        if (kind == _lastDevice) return;
        _lastDevice = kind;
        DeviceChanges++;
    }

    private static bool KeyHeld(KeyCode key) =>
        key != KeyCode.None && (key < KeyCode.Mouse0 || Input.cursorCaptured) && Input.GetKey(key);

    private static bool KeyPressed(KeyCode key) =>
        key != KeyCode.None && (key < KeyCode.Mouse0 || Input.cursorCaptured) && Input.GetKeyDown(key);

    /// <summary>Back to launch values, for tests that share the process.</summary>
    internal static void ResetProcessState()
    {
        _lastDevice = InputKind.KeyboardMouse;
        DeviceChanges = 0;
        Instance = null;
    }
}
