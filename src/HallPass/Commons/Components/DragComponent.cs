using Slate.UI;

namespace HallPass;

/// <summary>
/// A screen area that turns pointer drags into start, delta and drop events, and reports two-finger
/// pinches and mouse-wheel scrolls. Positions and deltas are screen pixels, y up.
/// </summary>
public sealed class DragComponent : UiBehaviour, IBeginDragHandler, IEndDragHandler, IDragHandler, IUpdate
{
    /// <summary>Raised with the pointer position when a drag begins.</summary>
    public UiEvent<Vector2> onDragStarted = new();

    /// <summary>Raised with the pointer position when a drag ends.</summary>
    public UiEvent<Vector2> onDropped = new();

    /// <summary>Raised with the pointer's movement since the last drag callback.</summary>
    public UiEvent<Vector2> onDelta = new();

    /// <summary>Raised with a pinch amount (fingers moving together give a positive amount) or a wheel scroll.</summary>
    public UiEvent<float> onPinch = new();

    public bool isDragging;
    public Vector2 startPoint;

    public void OnBeginDrag(PointerEventData eventData)
    {
        isDragging = true;
        startPoint = eventData.position;
        onDragStarted.Invoke(eventData.position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        isDragging = false;
        onDropped.Invoke(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Drag callbacks without a begin, or after the end, move nothing.
        if (!isDragging) return;
        onDelta.Invoke(eventData.delta);
    }

    // Runs in Update, after the input phase has read this frame's touches and wheel.
    public void Update()
    {
        if (Input.touchCount == 2)
        {
            Touch a = Input.GetTouch(0);
            Touch b = Input.GetTouch(1);
            float before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
            float now = Vector2.Distance(a.position, b.position);
            onPinch.Invoke(before - now);
        }
        float scroll = Input.mouseScrollDelta.y;
        if (scroll != 0f) onPinch.Invoke(scroll);
    }
}
