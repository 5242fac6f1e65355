namespace Slate.UI;

/// <summary>
/// A thumb stick drawn on the screen. The pointer that presses it owns it until released: the knob follows
/// that pointer within <see cref="movementRange"/> of the centre and <see cref="Horizontal"/> /
/// <see cref="Vertical"/> give the offset over the range, each in [-1, 1] (the pair never longer than 1).
/// Release, disabling or deactivation put it back to 0. Other pointers are free to drag elsewhere meanwhile.
/// </summary>
public sealed class OnScreenJoystick : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IInitializePotentialDragHandler, IDragHandler
{
    private const int NoPointer = int.MinValue;

    private int owner = NoPointer;
    private Vector2 knobRest;
    private bool knobRestKnown;

    /// <summary>The moving part (a child); optional.</summary>
    public RectTransform? knob { get; set; }

    /// <summary>Travel radius in canvas units; 0 means half the smaller side of the stick's rectangle.</summary>
    public float movementRange { get; set; }

    /// <summary>Offsets shorter than this fraction of the range read as 0.</summary>
    public float deadZone { get; set; }

    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.x;
    public float Vertical => Direction.y;
    public bool isHeld => owner != NoPointer;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (owner != NoPointer) return;
        owner = eventData.pointerId;
        if (knob is not null && !knobRestKnown)
        {
            knobRest = knob.anchoredPosition;
            knobRestKnown = true;
        }
        Follow(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId == owner) Follow(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId == owner) Release();
    }

    protected override void OnDisable() => Release();

    private void Follow(Vector2 screen)
    {
        RectTransform rt = rectTransform;
        if (!rt.ScreenToLocal(screen, out Vector2 local)) return;
        Rect r = rt.rect;
        float radius = movementRange > 0f ? movementRange : MathF.Min(r.width, r.height) * 0.5f;
        if (radius <= 0f) return;
        Vector2 offset = Vector2.ClampMagnitude(local - r.center, radius);
        Vector2 value = offset / radius;
        if (value.magnitude < deadZone) value = Vector2.zero;
        Direction = new Vector2(Mathf.Clamp(value.x, -1f, 1f), Mathf.Clamp(value.y, -1f, 1f));
        if (knob is not null) knob.anchoredPosition = knobRest + offset;
    }

    private void Release()
    {
        owner = NoPointer;
        Direction = Vector2.zero;
        if (knob is not null && knobRestKnown) knob.anchoredPosition = knobRest;
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        owner = NoPointer;
        Direction = Vector2.zero;
    }
}
