namespace Slate.UI;

/// <summary>Tints of a control's target graphic by state (multiplied with the graphic's own colour).</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>
/// Base of the controls: <see cref="interactable"/> (also off when a group above is not interactable),
/// hover and press tracking, and the state tint of <see cref="targetGraphic"/>.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool interactableValue = true;
    private int hovering;
    private bool pressed;

    public Graphic? targetGraphic { get; set; }
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            interactableValue = value;
            if (!value) pressed = false;
            ApplyTint();
        }
    }

    /// <summary>Interactable itself and no group above says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!interactableValue) return false;
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            IReadOnlyList<Component> comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    public bool isPointerInside => hovering > 0;
    public bool isPointerDown => pressed;

    protected override void Awake()
    {
        base.Awake();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        hovering = 0;
        pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovering++;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovering = Math.Max(0, hovering - 1);
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyTint();
    }

    /// <summary>Refreshes the target's tint from the current state; call after changing <see cref="colors"/>.</summary>
    public void ApplyTint() => ApplyTint(IsInteractable());

    /// <summary>Run by the canvas pass with the groups' verdict, so a group switching off greys its controls.</summary>
    internal void ApplyTint(bool groupsAllow)
    {
        if (!targetGraphic.IsAlive()) return;
        ColorBlock cb = colors;
        Color tint = !(groupsAllow && interactableValue) ? cb.disabledColor : pressed ? cb.pressedColor : hovering > 0 ? cb.highlightedColor : cb.normalColor;
        targetGraphic!.SetTint(tint);
    }
}

/// <summary>A control that raises <see cref="onClick"/> when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        onClick = ((Button)source).onClick.Clone();
    }
}
