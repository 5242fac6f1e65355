/*
 * Rewrites one InputSnapshot from Raylib's current state on each Poll. Two static tables pair the
 * engine's key and button codes with Raylib's, and Poll walks them to set flags in arrays it has
 * just cleared. The pointer comes next, then the touch derived from it, then typed text and
 * gamepad 0. Only the touch needs memory between polls: touchDown and lastTouch hold the previous
 * state, so skipping a poll or polling twice in a frame changes the phases and deltas reported.
 */
using RL = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using RlPad = Raylib_cs.GamepadButton;

namespace Slate.Raylib;

/// <summary>
/// Reads keyboard, mouse, wheel, typed characters and the first gamepad. Raylib reports window pixels from
/// the top-left, y down; this is the one place they become the snapshot's screen pixels from the bottom-left,
/// y up (dragging upwards gives a positive delta). While the
/// cursor is free, the held left button also acts as touch 0; while it is captured the mouse only looks.
/// </summary>
public sealed class RaylibInput : IInputDevice
{
    /// <summary>
    /// Stick length, out of 1, below which a stick reads as centred.
    /// </summary>
    private const float StickDeadZone = 0.15f;

    private static readonly (KeyCode key, RlKey raylib)[] KeyMap = BuildKeyMap();

    private static readonly (GamepadButton button, RlPad raylib)[] PadMap =
    {
        (GamepadButton.South, RlPad.RightFaceDown), (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft), (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1), (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.Start, RlPad.MiddleRight), (GamepadButton.Select, RlPad.MiddleLeft),
        (GamepadButton.DpadUp, RlPad.LeftFaceUp), (GamepadButton.DpadDown, RlPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RlPad.LeftFaceLeft), (GamepadButton.DpadRight, RlPad.LeftFaceRight),
        (GamepadButton.LeftStickPress, RlPad.LeftThumb), (GamepadButton.RightStickPress, RlPad.RightThumb),
    };

    private readonly RaylibWindow window;
    /// <summary>
    /// Whether the previous poll reported a held touch; compared with the current state, it
    /// separates Began from Moved or Stationary and triggers Ended.
    /// </summary>
    private bool touchDown;
    private Vector2 lastTouch;

    public RaylibInput(RaylibWindow window) => this.window = window;

    private static (KeyCode, RlKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, RlKey)>();
        // Adding i is right only while both enums number these keys consecutively in the same
        // order; the digit and function key loops rely on this too.
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, RlKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, RlKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, RlKey.F1 + i));
        map.AddRange(new[]
        {
            (KeyCode.Space, RlKey.Space), (KeyCode.Return, RlKey.Enter), (KeyCode.Escape, RlKey.Escape),
            (KeyCode.Tab, RlKey.Tab), (KeyCode.Backspace, RlKey.Backspace), (KeyCode.Delete, RlKey.Delete),
            (KeyCode.LeftShift, RlKey.LeftShift), (KeyCode.RightShift, RlKey.RightShift),
            (KeyCode.LeftControl, RlKey.LeftControl), (KeyCode.RightControl, RlKey.RightControl),
            (KeyCode.LeftAlt, RlKey.LeftAlt), (KeyCode.RightAlt, RlKey.RightAlt),
            (KeyCode.UpArrow, RlKey.Up), (KeyCode.DownArrow, RlKey.Down),
            (KeyCode.LeftArrow, RlKey.Left), (KeyCode.RightArrow, RlKey.Right),
        });
        return map.ToArray();
    }

    public void Poll(InputSnapshot s)
    {
        // The loop below only writes true, so without this clear a released key would stay down.
        Array.Clear(s.Keys);
        foreach ((KeyCode key, RlKey raylib) in KeyMap)
            if (RL.IsKeyDown(raylib)) s.Keys[(int)key] = true;
        s.Keys[(int)KeyCode.Mouse0] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        s.Keys[(int)KeyCode.Mouse1] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        s.Keys[(int)KeyCode.Mouse2] = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);

        int height = window.Height;
        System.Numerics.Vector2 m = RL.GetMousePosition();
        System.Numerics.Vector2 d = RL.GetMouseDelta();
        System.Numerics.Vector2 wheel = RL.GetMouseWheelMoveV();
        // The only flip between the window system and the game.
        s.MousePosition = new Vector2(m.X, height - m.Y);
        // A difference needs only its sign turned, not the height: in a 600-pixel window, moving
        // from y 500 to 480 takes the position from 100 to 120 and gives a delta of +20.
        s.MouseDelta = new Vector2(d.X, -d.Y);
        s.Scroll = new Vector2(wheel.X, wheel.Y);
        s.CursorCaptured = window.CursorCaptured;

        s.Touches.Clear();
        // Must follow the Mouse0 and MousePosition writes above, because it reads both from the
        // snapshot.
        PollMouseTouch(s);

        s.TypedChars.Clear();
        // Each call takes one code point off Raylib's queue and 0 means it is empty, so several
        // characters typed in one frame all arrive in order.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // Code points from 0x10000 up do not fit one char and are added as a surrogate pair:
            // 0x1F600 becomes D83D, DE00.
            if (c < 0x10000) s.TypedChars.Add((char)c);
            else s.TypedChars.AddRange(char.ConvertFromUtf32(c));
        }

        // Cleared before the connection test, so unplugging a pad leaves no button held.
        Array.Clear(s.GamepadButtons);
        s.GamepadConnected = RL.IsGamepadAvailable(0);
        if (s.GamepadConnected)
        {
            foreach ((GamepadButton button, RlPad raylib) in PadMap)
                if (RL.IsGamepadButtonDown(0, raylib)) s.GamepadButtons[(int)button] = true;
            // The device reports up as negative; the game wants up positive.
            s.LeftStick = DeadZone(RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
            s.RightStick = DeadZone(RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX), -RL.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        }
        else
        {
            s.LeftStick = s.RightStick = Vector2.zero;
        }
    }

    private void PollMouseTouch(InputSnapshot s)
    {
        // Capturing the cursor in mid-press also makes this false, so the touch ends although the
        // button is still held; freeing it with the button down begins a new touch.
        bool down = s.Keys[(int)KeyCode.Mouse0] && !window.CursorCaptured;
        Vector2 p = s.MousePosition;
        if (down)
        {
            s.Touches.Add(new Touch
            {
                fingerId = 0,
                position = p,
                deltaPosition = touchDown ? p - lastTouch : Vector2.zero,
                phase = !touchDown ? TouchPhase.Began : p != lastTouch ? TouchPhase.Moved : TouchPhase.Stationary,
            });
        }
        else if (touchDown)
        {
            // The release shows for one frame, as a lifted finger does.
            s.Touches.Add(new Touch { fingerId = 0, position = p, deltaPosition = p - lastTouch, phase = TouchPhase.Ended });
        }
        // Stored last, since the branches above compare against the previous poll's values.
        touchDown = down;
        lastTouch = p;
    }

    /// <summary>
    /// Works on the stick's length rather than each axis, which keeps its direction, and rescales
    /// so output grows from 0 at the zone's edge: (0.575, 0) gives 0.425 / 0.85, so (0.5, 0). The
    /// cap holds corners to length 1: (1, 1) becomes about (0.71, 0.71). The early return also
    /// keeps a zero length out of the division.
    /// </summary>
    private static Vector2 DeadZone(float x, float y)
    {
        var v = new Vector2(x, y);
        float m = v.magnitude;
        if (m < StickDeadZone) return Vector2.zero;
        return v * (MathF.Min(1f, (m - StickDeadZone) / (1f - StickDeadZone)) / m);
    }
}
