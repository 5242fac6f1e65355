namespace Slate.UI;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// One pointer's state as the UI sees it. Positions and deltas are in screen pixels with the origin at the
/// window's bottom-left and y up, as the input snapshot gives them; the mouse is pointer
/// <see cref="UiEventSystem.MousePointerId"/> (-1), each finger its touch id. One instance per pointer is
/// reused from event to event: copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer (for the first drag: since the press).</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }
    public PointerButton button { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object under the pointer when the event was raised.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object the pointer is over (the hover target).</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The object that took the press (it gets the up and, if released over it, the click).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object under the pointer at the press, whether or not it handles presses.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Whether the drag waits for the pointer to travel <see cref="UiEventSystem.DragThreshold"/> pixels; a handler of
    /// <see cref="IInitializePotentialDragHandler"/> may switch it off to drag from the first movement.</summary>
    public bool useDragThreshold { get; set; } = true;

    public bool eligibleForClick { get; internal set; }

    /// <summary>Presses in quick succession on the same object (2 for a double click).</summary>
    public int clickCount { get; internal set; }

    /// <summary>Real time of the last press, in seconds.</summary>
    public float clickTime { get; internal set; }

    public bool used { get; private set; }
    public void Use() => used = true;
    internal void ResetUsed() => used = false;

    public override string ToString() => $"Pointer {pointerId} at {position} delta {delta} press {pressPosition}";
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>Keyboard focus arrives (a press on the object, or <see cref="UiEventSystem.SetSelected"/>).</summary>
public interface ISelectHandler { void OnSelect(); }

/// <summary>Keyboard focus leaves.</summary>
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>Called once a frame, in the input phase, on the object with keyboard focus.</summary>
public interface IUpdateSelectedHandler { void OnUpdateSelected(InputState input); }
