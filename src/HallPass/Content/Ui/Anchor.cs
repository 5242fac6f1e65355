using Slate.UI;

namespace HallPass.Content.Ui;

/// <summary>
/// A point of a parent's rectangle (0..1 each way, 0 at the left and the bottom) that an element hangs from,
/// or the point of an element that sits on its position (its pivot).
/// </summary>
public readonly record struct Anchor(float X, float Y)
{
    public static readonly Anchor BottomLeft = new(0f, 0f);
    public static readonly Anchor Bottom = new(0.5f, 0f);
    public static readonly Anchor BottomRight = new(1f, 0f);
    public static readonly Anchor Left = new(0f, 0.5f);
    public static readonly Anchor Centre = new(0.5f, 0.5f);
    public static readonly Anchor Right = new(1f, 0.5f);
    public static readonly Anchor TopLeft = new(0f, 1f);
    public static readonly Anchor Top = new(0.5f, 1f);
    public static readonly Anchor TopRight = new(1f, 1f);

    public Vector2 Point => new(X, Y);
}

/// <summary>
/// How a button made by <see cref="UiKit.Button"/> looks: its face colour and picture, its caption's colour
/// and size (0: 0.42 of the button's height), and whether the face brightens on hover and darkens when pressed.
/// </summary>
public readonly record struct ButtonLook(Color Fill, Color CaptionColor, float CaptionSize = 0f, Sprite? Face = null, bool Tinted = true);
