using HallPass.Core.Managers;

namespace HallPass.Core.Cameras;

/// <summary>
/// Mouse and gamepad look for desktop play, through <see cref="CameraController.Look"/>, so the stored
/// sensitivity and the look-at lock apply to them as to a finger, and both may look up and down: a
/// captured mouse moves the view by its pixel delta, and the right stick by <see cref="stickPixelsPerSecond"/>
/// times the gamepad sensitivity at full tilt. Runs in Update, after the input phase; nothing turns while
/// the game is paused.
/// </summary>
public sealed class DesktopLook : Behaviour, IUpdate
{
    /// <summary>The rig to turn; <see cref="CameraController.Instance"/> when left unset.</summary>
    public CameraController? cameraController;

    /// <summary>Drag pixels per real second with the stick fully over (900 × 0.2 sensitivity = 180° a second).</summary>
    public float stickPixelsPerSecond = 900f;

    /// <summary>Stick travel below which the stick counts as centred.</summary>
    public float stickDeadZone = 0.15f;

    public void Update()
    {
        CameraController? rig = cameraController ?? CameraController.Instance;
        if (!rig.IsAlive() || Time.timeScale <= 0f) return;

        // The mouse turns the view only while the cursor is captured; a free cursor drags the touch area instead.
        if (Input.cursorCaptured)
        {
            Vector2 mouse = Input.mouseDelta;
            if (mouse.x != 0f || mouse.y != 0f) rig!.Look(mouse);
        }

        Vector2 stick = Input.rightStick;
        float x = PastDeadZone(stick.x), y = PastDeadZone(stick.y);
        if (x != 0f || y != 0f)
            rig!.Look(new Vector2(x, y) * (stickPixelsPerSecond * UserConfig.PadLookSensitivity * Time.unscaledDeltaTime));
    }

    // Rescaled past the dead zone so the turn starts from zero rather than with a jump.
    private float PastDeadZone(float axis)
    {
        float travel = MathF.Abs(axis);
        if (travel <= stickDeadZone) return 0f;
        return MathF.Sign(axis) * MathF.Min((travel - stickDeadZone) / (1f - stickDeadZone), 1f);
    }
}
