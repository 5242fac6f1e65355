namespace Slate.UI;

/// <summary>
/// The root of a UI tree, drawn over the 3-D view in screen space. Canvases draw in ascending
/// <see cref="sortingOrder"/> (ties: the one enabled first is below), and the topmost takes pointer events
/// first. The canvas scales its reference resolution to fit the window (see <see cref="fitReference"/>), or
/// by the blend scale = (w / refW)^(1 − m) · (h / refH)^m with m = <see cref="matchWidthOrHeight"/>. Its own rectangle is the whole
/// window in canvas units, origin at the bottom-left. A canvas below another canvas is a plain element.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    private float scale = 1f;
    private Vector2 sizeValue = new(1920f, 1080f);
    internal int registrationSerial;

    /// <summary>The placed elements in draw order, refilled by every pass.</summary>
    internal List<RectTransform> ordered = new();

    public int sortingOrder { get; set; }
    public Vector2 referenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 matches the width, 1 the height, values between blend the two logarithmically (when <see cref="fitReference"/> is off).</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// On (the default): the scale is the smaller of the two ratios, so the whole reference resolution fits in
    /// the window at any aspect (a wider or taller window only adds room at the sides or above), and a layout
    /// made for the reference never overlaps itself or leaves the screen. Off: the <see cref="matchWidthOrHeight"/> blend.
    /// </summary>
    public bool fitReference { get; set; } = true;

    /// <summary>Follow the player's UI scale: the scale above is multiplied by <see cref="UiEventSystem.UserScale"/>.</summary>
    public bool userScaled { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            Refresh();
            return scale;
        }
    }

    /// <summary>The canvas's size in canvas units (the window divided by the scale factor).</summary>
    public Vector2 size
    {
        get
        {
            Refresh();
            return sizeValue;
        }
    }

    /// <summary>True unless another enabled canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (Transform? t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    /// <summary>Window size in pixels to the scale factor.</summary>
    public static float ComputeScaleFactor(int windowWidth, int windowHeight, Vector2 reference, float match)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || reference.x <= 0f || reference.y <= 0f) return 1f;
        float m = Mathf.Clamp01(match);
        float logW = MathF.Log2(windowWidth / reference.x), logH = MathF.Log2(windowHeight / reference.y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>The largest scale at which the whole reference fits in the window.</summary>
    public static float ComputeFitScale(int windowWidth, int windowHeight, Vector2 reference)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || reference.x <= 0f || reference.y <= 0f) return 1f;
        return MathF.Min(windowWidth / reference.x, windowHeight / reference.y);
    }

    internal void Refresh()
    {
        if (!Engine.IsRunning) return;
        IWindowDevice w = Engine.Current.Window;
        scale = fitReference
            ? ComputeFitScale(w.Width, w.Height, referenceResolution)
            : ComputeScaleFactor(w.Width, w.Height, referenceResolution, matchWidthOrHeight);
        if (userScaled)
        {
            float user = UiEventSystem.current.UserScale;
            if (user > 0f && user < 100f) scale *= user;
        }
        sizeValue = new Vector2(w.Width / scale, w.Height / scale);
    }

    protected override void OnEnable()
    {
        RectTransform rt = rectTransform;
        rt.rootCanvas = this;
        rt.pivot = Vector2.zero;
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        UiSystem.Register(this);
    }

    protected override void OnDisable()
    {
        UiSystem.Unregister(this);
        if (ReferenceEquals(rectTransform.rootCanvas, this)) rectTransform.rootCanvas = null;
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        ordered = new List<RectTransform>();
    }

    /// <summary>Runs the layout and placement pass of every canvas now, instead of at the next input or draw.</summary>
    public static void ForceUpdateCanvases() => UiEventSystem.current.UpdateCanvases();
}

/// <summary>
/// Fades and gates a subtree: <see cref="alpha"/> multiplies the alpha of everything below; with
/// <see cref="interactable"/> off the controls below ignore the pointer; with <see cref="blocksRaycasts"/>
/// off (or a combined alpha of 0) the subtree is invisible to pointers and events pass to what lies below.
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Mathf.Clamp01(value);
    }

    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above (their alpha, interactable and raycast settings).</summary>
    public bool ignoreParentGroups { get; set; }
}
