using HallPass.Configs;
using HallPass.Core.Managers;
using Slate.Tweening;

namespace HallPass.Core.Cameras;

/// <summary>
/// The first-person camera rig. Its own transform is the player's eye (interaction rays start there; the
/// jump moves its world height); <see cref="target"/> is the part that turns, and its local rotation is the
/// view's yaw and pitch. Drags on <see cref="dragComponent"/> turn the view about the vertical only; the
/// desktop's mouse and right stick go through <see cref="Look"/>, which may also tilt it up and down within
/// <see cref="MaxPitch"/>. Other code can take the view over for a moment with <see cref="DoLookAt"/>, during
/// which drags and looks are ignored (a look-at levels the view).
/// </summary>
public sealed class CameraController : Behaviour
{
    private const float DragTurnSeconds = 0.1f;
    private const float LookAtSeconds = 0.5f;

    /// <summary>Degrees the view may tilt up or down from level.</summary>
    public const float MaxPitch = 60f;

    private static readonly GameDesign DefaultDesign = new();

    public Camera? cam;

    /// <summary>The transform that turns; the rig's own transform when left unset.</summary>
    public Transform? target;

    public DragComponent? dragComponent;

    /// <summary>Absolute world height the eye rises to in a jump.</summary>
    public float jumpHeight = 2f;

    public static CameraController? Instance { get; private set; }

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>
    /// The Euler angles the view is heading for: the yaw is never wrapped; the pitch (x, positive looks
    /// down) stays within ±<see cref="MaxPitch"/> and is read back signed.
    /// </summary>
    public Vector3 realRotate;

    public Sequence? jumpSequence;

    /// <summary>The running look-at turn; while it exists drags are ignored.</summary>
    public Tween? rotateTween;

    // Drag turns still running; a look-at turn stops them so none can pull the view back afterwards.
    // Pooled: desktop look turns the view every frame the mouse moves.
    private readonly List<TweenHandle> dragTurns = new();

    /// <summary>The part that turns: <see cref="target"/>, or the rig itself when none is set.</summary>
    public Transform Target => target ??= transform;

    protected override void Start()
    {
        Instance = this;
        cam = GetComponent<Camera>();
        dragComponent?.onDelta.AddListener(Rotate);
        SignalHub.OnPlaytimeJump.AddListener(OnJump);
        realRotate = ReadBack(Target.localEulerAngles);
    }

    protected override void OnDestroy()
    {
        // The hub outlives the scene: a listener left behind would pile up, one per level load.
        SignalHub.OnPlaytimeJump.RemoveListener(OnJump);
        if (dragComponent.IsAlive()) dragComponent!.onDelta.RemoveListener(Rotate);
    }

    /// <summary>Turns by the horizontal part of a drag (screen pixels); vertical drags never tilt the view.</summary>
    public void Rotate(Vector2 delta)
    {
        if (rotateTween is null) Rotate(delta.x);
    }

    /// <summary>Turns by <paramref name="delta"/> pixels times the stored sensitivity, over 0.1 s of scaled time.</summary>
    public void Rotate(float delta)
    {
        float d = UserConfig.CameraSensitive * delta;
        realRotate += Vector3.up * d;
        dragTurns.RemoveAll(static t => !t.IsActive);
        dragTurns.Add(Target.PlayLocalRotate(realRotate, DragTurnSeconds, RotateMode.Fast));
    }

    /// <summary>
    /// Desktop look by <paramref name="pixels"/> of mouse (or stick) travel, up positive: the yaw as a drag
    /// turns it; the pitch too while "Look up and down" is on, inverted when the player asked for it.
    /// Ignored during a look-at turn.
    /// </summary>
    public void Look(Vector2 pixels)
    {
        if (rotateTween is not null) return;
        float pitch = realRotate.x;
        if (!UserConfig.LookUpDown) pitch = 0f;
        else if (pixels.y != 0f)
        {
            float d = UserConfig.CameraSensitive * pixels.y * (UserConfig.InvertLook ? 1f : -1f);
            pitch = Math.Clamp(pitch + d, -MaxPitch, MaxPitch);
        }
        if (pitch == realRotate.x && pixels.x == 0f) return;
        realRotate.x = pitch;
        Rotate(pixels.x);
    }

    /// <summary>Turns to look along <paramref name="forwardVector"/> (yaw only).</summary>
    public void DOForward(Vector3 forwardVector) => DoLookAt(Target.position + forwardVector);

    /// <summary>Turns the view to face <paramref name="targetPos"/> in 0.5 s of real time, so it also turns while paused.</summary>
    public void DoLookAt(Vector3 targetPos)
    {
        rotateTween?.Kill();
        foreach (TweenHandle t in dragTurns) t.Kill();
        dragTurns.Clear();
        rotateTween = Target.DOLookAt(targetPos, LookAtSeconds, AxisConstraint.Y)
            .SetUpdate(true)
            .OnComplete(() =>
            {
                rotateTween = null;
                realRotate = ReadBack(Target.localEulerAngles);
            });
    }

    /// <summary>Takes the current heading as the one drags continue from (after a teleport turned the view).</summary>
    public void ResetRotateDelta() => realRotate = ReadBack(Target.localEulerAngles);

    /// <summary>One hop: up to <see cref="jumpHeight"/> and back to the height it started from, on scaled time.</summary>
    public void OnJump()
    {
        Transform rig = transform;
        float y0 = rig.position.y;
        jumpSequence?.Kill();
        float half = (GameDesign.Instance ?? DefaultDesign).PlaytimeJumpDelay * 0.5f;
        jumpSequence = Tweens.Sequence()
            .Append(rig.DOMoveY(jumpHeight, half).SetEase(Ease.OutQuad))
            .Append(rig.DOMoveY(y0, half).SetEase(Ease.InQuad));
    }

    // Yaw and roll in [0, 360); the pitch signed, so a view tilted up reads as a small negative angle.
    private static Vector3 ReadBack(Vector3 euler)
    {
        float pitch = Wrap360(euler.x);
        if (pitch >= 180f) pitch -= 360f;
        return new Vector3(pitch, Wrap360(euler.y), Wrap360(euler.z));
    }

    private static float Wrap360(float angle)
    {
        float a = angle % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }
}
