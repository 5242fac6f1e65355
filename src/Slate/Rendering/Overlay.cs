namespace Slate;

/// <summary>
/// The overlay's coordinates: a 1920×1080 reference screen, origin at the bottom left, y up, scaled
/// uniformly to fit the window and centred in it (bars on the longer side).
/// </summary>
public static class ScreenSpace
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public static float Scale(int windowWidth, int windowHeight) =>
        MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);

    /// <summary>A reference point in window pixels, origin at the bottom left.</summary>
    public static Vector2 ToWindow(Vector2 reference, int windowWidth, int windowHeight)
    {
        float s = Scale(windowWidth, windowHeight);
        float offX = (windowWidth - ReferenceWidth * s) * 0.5f, offY = (windowHeight - ReferenceHeight * s) * 0.5f;
        return new Vector2(offX + reference.x * s, offY + reference.y * s);
    }
}

/// <summary>
/// A flat element drawn over the 3-D view after every camera: a stop-gap for status lines and bars
/// until the UI toolkit arrives. Drawn in ascending <see cref="sortingOrder"/>, then in creation order.
/// </summary>
public abstract class ScreenElement : Behaviour
{
    internal int sceneSlot = -1;
    internal long creationOrder;

    public int sortingOrder { get; set; }
    public Color color { get; set; } = Color.white;

    internal override void OnAttached() => RenderScene.Of(Engine.Current).Add(this);
    internal override void OnTornDown() => RenderScene.Of(Engine.Current).Remove(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        sceneSlot = -1;
    }
}

/// <summary>A filled rectangle in reference pixels; (x, y) is its bottom-left corner.</summary>
public sealed class ScreenRect : ScreenElement
{
    public float x { get; set; }
    public float y { get; set; }
    public float width { get; set; } = 100f;
    public float height { get; set; } = 100f;
}

public enum ScreenTextAlignment { Left, Center, Right }

/// <summary>
/// A line (or lines, split at '\n') of text in the backend's built-in font. <see cref="position"/> is the
/// top of the first line in reference pixels; x is its left edge, centre or right edge by alignment.
/// </summary>
public sealed class ScreenText : ScreenElement
{
    public string text { get; set; } = "";
    public Vector2 position { get; set; }
    /// <summary>Line height in reference pixels.</summary>
    public float fontSize { get; set; } = 32f;
    public ScreenTextAlignment alignment { get; set; } = ScreenTextAlignment.Left;
    /// <summary>Drawn one pixel down-right in this colour behind the text, for legibility; clear for none.</summary>
    public Color shadowColor { get; set; } = new(0f, 0f, 0f, 0.8f);
}
