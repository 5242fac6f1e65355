namespace Slate.UI;

/// <summary>Base of the UI components: each lives on an object with a <see cref="RectTransform"/>, made on first use.</summary>
public abstract class UiBehaviour : Behaviour
{
    private RectTransform? rectTransformCache;

    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformCache.IsAlive() && ReferenceEquals(rectTransformCache!.gameObject, gameObject)) return rectTransformCache!;
            rectTransformCache = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return rectTransformCache;
        }
    }

    protected override void Awake() => _ = rectTransform;

    /// <summary>The root canvas this element is drawn on, or null.</summary>
    public Canvas? canvas => rectTransform.canvas;

    /// <summary>The running engine's UI system.</summary>
    protected static UiEventSystem UiSystem => UiEventSystem.current;
}
