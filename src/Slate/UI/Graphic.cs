namespace Slate.UI;

/// <summary>
/// Something a canvas draws and the pointer can hit. <see cref="color"/> is the game's colour; controls tint
/// it on top (hover, press, disabled) without touching it. A graphic with a transparent colour still takes
/// the pointer while <see cref="raycastTarget"/> is on (invisible hit areas); a fully faded group does not.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    private Color tintValue = Color.white;

    public Color color { get; set; } = Color.white;

    public virtual bool raycastTarget { get; set; } = true;

    /// <summary>The tint a control lays over the colour.</summary>
    public Color tint => tintValue;

    /// <summary>Sets the control tint (multiplied with <see cref="color"/> when drawn).</summary>
    public void SetTint(Color value) => tintValue = value;

    /// <summary>Preferred size for layout groups that control their children's sizes.</summary>
    public virtual float preferredWidth => 0f;

    public virtual float preferredHeight => 0f;

    /// <summary>Adds this graphic's triangles and text to the list: <paramref name="m"/> maps element space to the screen.</summary>
    internal abstract void Populate(UiDrawList list, in Affine2D m, Rect rect, float groupAlpha);

    /// <summary>
    /// Fills in this graphic's part of <paramref name="look"/> (its colour and tint are already there): every
    /// setting <see cref="Populate"/> reads, so that an unchanged look means unchanged triangles and text.
    /// </summary>
    internal abstract void CaptureLook(ref UiLook look);

    protected Color FinalColor(Color baseColor, float alphaFactor)
    {
        Color c = baseColor * tintValue;
        c.a *= alphaFactor;
        return c;
    }
}
