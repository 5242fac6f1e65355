using Slate.Testing;
using Slate.UI;

namespace HallPass.Bot;

/// <summary>
/// The bot's hands on the scripted input device: key taps, pointer clicks on what is drawn, and held
/// drags, spread over frames as a player's would be (a press is held for several frames, since the
/// game reads input once a frame). One gesture at a time; <see cref="Busy"/> while one runs.
/// </summary>
public sealed class BotHands
{
    /// <summary>Frames a click or a tap is held down (0.1 s at 60 frames a second).</summary>
    public const int HoldFrames = 6;

    private readonly ScriptedInput input;
    private readonly Queue<Action> steps = new();
    private Vector2 pointer;
    private bool dragging;

    public BotHands(ScriptedInput input) => this.input = input;

    public ScriptedInput Input => input;

    public bool Busy => steps.Count > 0;

    public bool Dragging => dragging;

    /// <summary>Where the pointer is, in screen pixels with y up (the UI's own space).</summary>
    public Vector2 Pointer => pointer;

    /// <summary>Problems a gesture met (a click that would land on something else); the run reports them.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Runs the next frame's part of the gesture under way; call once before each frame.</summary>
    public void Update()
    {
        if (steps.Count > 0) steps.Dequeue()();
    }

    public void CancelAll()
    {
        steps.Clear();
        input.Release(KeyCode.Mouse0);
        dragging = false;
    }

    /// <summary>Holds a key for a few frames, then lets go.</summary>
    public void Tap(KeyCode key)
    {
        steps.Enqueue(() => input.Press(key));
        for (int i = 1; i < HoldFrames; i++) steps.Enqueue(static () => { });
        steps.Enqueue(() => input.Release(key));
        steps.Enqueue(static () => { });
    }

    /// <summary>
    /// Frees the cursor, points at the centre of <paramref name="target"/>, checks that the pointer lands on
    /// it, and clicks. A target still moving (a popup scaling in) is followed until it stands still; one
    /// that stands still under something else is reported, not clicked.
    /// </summary>
    public void Click(RectTransform target)
    {
        steps.Enqueue(() =>
        {
            input.CursorCaptured = false;
            MoveTo(target.screenRect.center);
        });
        steps.Enqueue(static () => { });
        steps.Enqueue(() => PressIfOver(target, MaxFollowFrames));
    }

    /// <summary>Frames a click follows a moving target before it gives up.</summary>
    public const int MaxFollowFrames = 90;

    private void PressIfOver(RectTransform target, int followLeft)
    {
        if (!target.IsAlive() || !target.gameObject.activeInHierarchy)
        {
            steps.Clear();
            return;
        }
        GameObject? hit = UiEventSystem.current.GetPointer(UiEventSystem.MousePointerId)?.pointerCurrentRaycast;
        if (!IsSelfOrChild(hit, target.transform))
        {
            Vector2 centre = target.screenRect.center;
            if ((centre - pointer).sqrMagnitude > 1f && followLeft > 0)
            {
                // It moved since the pointer went there: point again and look once more next frame.
                MoveTo(centre);
                steps.Enqueue(() => PressIfOver(target, followLeft - 1));
                return;
            }
            Problems.Add($"bot: the pointer over \"{target.gameObject.name}\" reaches \"{hit?.name ?? "nothing"}\"");
            steps.Clear();
            return;
        }
        input.Press(KeyCode.Mouse0);
        for (int i = 1; i < HoldFrames; i++) steps.Enqueue(static () => { });
        steps.Enqueue(() => input.Release(KeyCode.Mouse0));
        steps.Enqueue(static () => { });
    }

    /// <summary>Presses at <paramref name="at"/> (screen pixels, y up) and keeps the button down for <see cref="DragBy"/>.</summary>
    public void BeginDrag(Vector2 at)
    {
        input.CursorCaptured = false;
        MoveTo(at);
        steps.Enqueue(() =>
        {
            input.Press(KeyCode.Mouse0);
            dragging = true;
        });
    }

    /// <summary>Moves the held pointer by <paramref name="delta"/> pixels this frame.</summary>
    public void DragBy(Vector2 delta)
    {
        if (dragging) MoveTo(pointer + delta);
    }

    public void EndDrag()
    {
        if (!dragging) return;
        input.Release(KeyCode.Mouse0);
        dragging = false;
        steps.Enqueue(static () => { });
    }

    /// <summary>Turns the captured view by <paramref name="pixels"/> of mouse travel to the right.</summary>
    public void Look(float pixels)
    {
        input.CursorCaptured = true;
        if (pixels != 0f) MoveTo(pointer + new Vector2(pixels, 0f));
    }

    private void MoveTo(Vector2 screenPoint)
    {
        pointer = screenPoint;
        input.MoveMouse(ToDevice(screenPoint));
    }

    // The device reports what the UI reads: screen pixels from the bottom left, y up. The click check
    // above fails loudly should the two ever disagree again.
    private static Vector2 ToDevice(Vector2 screenPoint) => screenPoint;

    private static bool IsSelfOrChild(GameObject? hit, Transform target)
    {
        for (Transform? t = hit?.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t, target)) return true;
        return false;
    }
}
