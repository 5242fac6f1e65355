namespace Slate.UI;

/// <summary>
/// The rectangle of a UI element, kept beside its <see cref="Transform"/>. Units are canvas units (the
/// 1920×1080 reference scaled to the window), y up. The element's size is <see cref="sizeDelta"/> plus
/// the span between its anchors on the parent's rectangle; its pivot sits at <see cref="anchoredPosition"/>
/// from the anchor reference point. The transform's local scale and rotation (z, or any rotation projected
/// onto the screen plane) apply around the pivot; sibling order is draw order.
/// </summary>
/// <remarks>
/// The transform's local position is kept in step with the anchored position by the canvas pass each frame
/// (x, y = the pivot in the parent's local space, origin at the parent's pivot); writing either works, and a
/// write to <see cref="anchoredPosition"/> wins when both changed in the same frame.
/// </remarks>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private bool anchoredWritten;
    private Vector2 syncedLocal;

    /// <summary>Set while a root canvas lives on this object: the rectangle is then the whole screen.</summary>
    internal Canvas? rootCanvas;

    // Filled by the canvas pass (UiCanvasPass) for hit tests and drawing.
    internal Affine2D screenMatrix;
    internal Rect passRect;
    internal float passAlpha;
    internal bool passInteractable;
    internal bool passBlocksRaycasts;
    internal bool passClipped;
    internal Rect passClip;
    internal int passStamp;

    public Vector2 anchorMin { get => anchorMinValue; set => anchorMinValue = value; }
    public Vector2 anchorMax { get => anchorMaxValue; set => anchorMaxValue = value; }
    public Vector2 pivot { get => pivotValue; set => pivotValue = value; }
    public Vector2 sizeDelta { get => sizeDeltaValue; set => sizeDeltaValue = value; }

    public Vector2 anchoredPosition
    {
        get => anchoredValue;
        set
        {
            anchoredValue = value;
            anchoredWritten = true;
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredValue - Vector2.Scale(sizeDeltaValue, pivotValue);
        set
        {
            Vector2 offset = value - offsetMin;
            sizeDelta -= offset;
            anchoredPosition += Vector2.Scale(offset, Vector2.one - pivotValue);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredValue + Vector2.Scale(sizeDeltaValue, Vector2.one - pivotValue);
        set
        {
            Vector2 offset = value - offsetMax;
            sizeDelta += offset;
            anchoredPosition += Vector2.Scale(offset, pivotValue);
        }
    }

    /// <summary>The parent's rectangle transform, if the parent is a UI element.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The element's rectangle in its own space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            if (rootCanvas is { } c && c.isRootCanvas) return new Rect(Vector2.zero, c.size);
            Vector2 s = ComputeSize();
            return new Rect(-pivotValue.x * s.x, -pivotValue.y * s.y, s.x, s.y);
        }
    }

    /// <summary>The root canvas above (or on) this element, or null outside any canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) found = c;
            return found;
        }
    }

    private Vector2 ComputeSize()
    {
        if (rootCanvas is { } c && c.isRootCanvas) return c.size;
        Vector2 parentSize = parentRect?.rect.size ?? Vector2.zero;
        return sizeDeltaValue + Vector2.Scale(anchorMaxValue - anchorMinValue, parentSize);
    }

    /// <summary>Sets the size along one axis, keeping the anchors (and the pivot where it is).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        Vector2 parentSize = parentRect?.rect.size ?? Vector2.zero;
        Vector2 sd = sizeDeltaValue;
        float span = i == 0 ? anchorMaxValue.x - anchorMinValue.x : anchorMaxValue.y - anchorMinValue.y;
        float parent = i == 0 ? parentSize.x : parentSize.y;
        if (i == 0) sd.x = size - parent * span;
        else sd.y = size - parent * span;
        sizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent and places the element <paramref name="inset"/> inside it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool fromMax = edge is Edge.Right or Edge.Top;
        float anchor = fromMax ? 1f : 0f;
        Vector2 amin = anchorMinValue, amax = anchorMaxValue, sd = sizeDeltaValue, ap = anchoredValue;
        if (horizontal)
        {
            amin.x = amax.x = anchor;
            sd.x = size;
            ap.x = fromMax ? -inset - size * (1f - pivotValue.x) : inset + size * pivotValue.x;
        }
        else
        {
            amin.y = amax.y = anchor;
            sd.y = size;
            ap.y = fromMax ? -inset - size * (1f - pivotValue.y) : inset + size * pivotValue.y;
        }
        anchorMin = amin;
        anchorMax = amax;
        sizeDelta = sd;
        anchoredPosition = ap;
    }

    /// <summary>Makes the element fill its parent (anchors at the corners, no offsets).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.zero;
        anchorMax = Vector2.one;
        sizeDelta = Vector2.zero;
        anchoredPosition = Vector2.zero;
    }

    // ---- space conversions ------------------------------------------------------------------------

    /// <summary>
    /// Brings the transform's local position and the anchored position into agreement for the given parent
    /// rectangle, and returns the map from this element's space into the parent's.
    /// </summary>
    internal Affine2D SyncAndLocalToParent(Rect parentRectangle)
    {
        Vector2 span = anchorMaxValue - anchorMinValue;
        Vector2 anchorRef = parentRectangle.position + Vector2.Scale(parentRectangle.size, anchorMinValue + Vector2.Scale(span, pivotValue));
        Transform t = transform;
        Vector3 lp = t.localPosition;
        var current = new Vector2(lp.x, lp.y);
        if (!anchoredWritten && current != syncedLocal) anchoredValue = current - anchorRef;
        anchoredWritten = false;
        Vector2 local = anchorRef + anchoredValue;
        if (local != current) t.localPosition = new Vector3(local.x, local.y, lp.z);
        syncedLocal = local;

        Quaternion q = t.localRotation;
        Vector3 s = t.localScale;
        Vector3 xAxis = q * Vector3.right;
        Vector3 yAxis = q * Vector3.up;
        return Affine2D.FromAxes(new Vector2(xAxis.x * s.x, xAxis.y * s.x), new Vector2(yAxis.x * s.y, yAxis.y * s.y), local);
    }

    /// <summary>The map from this element's space to screen pixels (y up), computed now through the parents.</summary>
    public Affine2D ComputeScreenMatrix()
    {
        if (rootCanvas is { } c && c.isRootCanvas) return Affine2D.Scale(c.scaleFactor);
        RectTransform? p = parentRect;
        if (p is null) return SyncAndLocalToParent(Rect.zero);
        return p.ComputeScreenMatrix() * SyncAndLocalToParent(p.rect);
    }

    /// <summary>The four corners on screen in pixels (y up): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are written.", nameof(corners));
        Affine2D m = ComputeScreenMatrix();
        Rect r = rect;
        corners[0] = m.Apply(new Vector2(r.xMin, r.yMin));
        corners[1] = m.Apply(new Vector2(r.xMin, r.yMax));
        corners[2] = m.Apply(new Vector2(r.xMax, r.yMax));
        corners[3] = m.Apply(new Vector2(r.xMax, r.yMin));
    }

    /// <summary>The smallest screen-aligned rectangle around the element, in pixels (y up).</summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].x, c[1].x), MathF.Min(c[2].x, c[3].x));
            float x1 = MathF.Max(MathF.Max(c[0].x, c[1].x), MathF.Max(c[2].x, c[3].x));
            float y0 = MathF.Min(MathF.Min(c[0].y, c[1].y), MathF.Min(c[2].y, c[3].y));
            float y1 = MathF.Max(MathF.Max(c[0].y, c[1].y), MathF.Max(c[2].y, c[3].y));
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>A screen point (pixels, y up) in this element's space (pivot at the origin); false if the element is squashed flat.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        if (ComputeScreenMatrix().TryInvert(out Affine2D inv))
        {
            localPoint = inv.Apply(screenPoint);
            return true;
        }
        localPoint = Vector2.zero;
        return false;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenToLocal(screenPoint, out Vector2 local) && rect.Contains(local);

    internal override void ResetEngineState()
    {
        rootCanvas = null;
        passStamp = 0;
    }

    /// <summary>Makes a UI element under <paramref name="parent"/> (keeping its local values), with a rectangle transform.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        if (parent is not null) go.transform.SetParent(parent, false);
        return rt;
    }
}

/// <summary>Screen-point helpers in the shape game code expects.</summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint) =>
        rect.ScreenToLocal(screenPoint, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsScreenPoint(screenPoint);
}
