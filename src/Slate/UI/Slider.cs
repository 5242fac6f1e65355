/*
 * Keeps a number within two limits and shows it by moving the anchors of a fill and a handle.
 * Pointer presses and drags become a 0 to 1 position along the track, which normalizedValue maps
 * to the limits and passes to value. Every change ends in Set, which limits, rounds, stores,
 * redraws and then notifies.
 */
namespace Slate.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the
/// slider (from the first movement, no drag threshold). The track is the handle's parent rectangle (else
/// the fill's parent, else the slider's own); the fill and handle are placed by their anchors.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float minValueField;
    private float maxValueField = 1f;
    private bool wholeNumbersField;
    private float valueField;

    /// <summary>
    /// Assigning these three does not redraw; the anchors follow at the next Set or when the slider
    /// is enabled.
    /// </summary>
    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;
    public UiEvent<float> onValueChanged { get; private set; } = new();

    public float minValue
    {
        get => minValueField;
        // Fits the stored value to the new limit without raising the event. Set the limits before
        // the value: with a maximum of 1, assigning 50 stores 1, and raising the maximum later
        // does not bring 50 back.
        set { minValueField = value; Set(valueField, false); }
    }

    public float maxValue
    {
        get => maxValueField;
        set { maxValueField = value; Set(valueField, false); }
    }

    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set { wholeNumbersField = value; Set(valueField, false); }
    }

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal limits leave no span to measure along, so the position is 0.
        get => Mathf.Approximately(minValueField, maxValueField) ? 0f : Mathf.InverseLerp(minValueField, maxValueField, valueField);
        // Goes through value, so it rounds and notifies: 0.26 between 0 and 10 gives 2.6, stored
        // as 3 with whole numbers on.
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        // Sorting the limits keeps the clamp valid when the minimum is above the maximum, even
        // briefly while both are being changed.
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        float v = Mathf.Clamp(input, lo, hi);
        if (wholeNumbersField) v = Mathf.Round(v);
        bool changed = v != valueField;
        valueField = v;
        // Redraws even if the value is unchanged, since a moved limit shifts its position.
        // Listeners run last and see the new value and anchors.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method may refuse the press without telling, so the check is repeated here.
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on each movement, so a slider switched off during a drag stops following the
        // pointer.
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        RectTransform track = handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;
        if (!track.ScreenToLocal(screen, out Vector2 local)) return;
        Rect r = track.rect;
        float t = Vertical ? Mathf.InverseLerp(r.yMin, r.yMax, local.y) : Mathf.InverseLerp(r.xMin, r.xMax, local.x);
        // t grows rightwards or upwards, so the reversed directions flip it: 0.25 from the left is
        // 0.75 for RightToLeft.
        normalizedValue = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect is not null)
        {
            Vector2 amin = Vector2.zero, amax = Vector2.one;
            // The fill stretches from the starting end: at 0.25 it spans 0 to 0.25, or 0.75 to 1
            // when reversed.
            if (Reversed) Set(ref amin, axis, 1f - t);
            else Set(ref amax, axis, t);
            fillRect.anchorMin = amin;
            fillRect.anchorMax = amax;
        }
        if (handleRect is not null)
        {
            Vector2 amin = Vector2.zero, amax = Vector2.one;
            float p = Reversed ? 1f - t : t;
            // Equal anchors on the slider's axis pin the handle to one point; the other axis keeps
            // 0 to 1.
            Set(ref amin, axis, p);
            Set(ref amax, axis, p);
            handleRect.anchorMin = amin;
            handleRect.anchorMax = amax;
        }

        static void Set(ref Vector2 v, int axis, float x)
        {
            if (axis == 0) v.x = x;
            else v.y = x;
        }
    }

    internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        onValueChanged = ((Slider)source).onValueChanged.Clone();
    }
}
