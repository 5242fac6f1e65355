namespace Slate.UI;

/// <summary>
/// Everything that decides how one placed graphic is drawn: where the pass put it, and the graphic's own
/// settings as its <see cref="Graphic.CaptureLook"/> reports them. Two equal looks give the same triangles
/// and text, so a draw list whose looks all match the last build's can be kept as it is.
/// </summary>
internal struct UiLook
{
    public Graphic graphic;
    public Affine2D matrix;
    public Rect rect;
    public float groupAlpha;
    public bool clipped;
    public Rect clip;

    // The graphic's own part, filled by the graphic.
    public Color color;
    public Color tint;
    public object? reference;
    public string? text;
    public int flags;
    public int number;
    public float f0, f1, f2;

    public readonly bool SameAs(in UiLook o) =>
        ReferenceEquals(graphic, o.graphic) && Same(matrix, o.matrix) && Same(rect, o.rect) && groupAlpha == o.groupAlpha &&
        clipped == o.clipped && Same(clip, o.clip) && Same(color, o.color) && Same(tint, o.tint) &&
        ReferenceEquals(reference, o.reference) && string.Equals(text, o.text, StringComparison.Ordinal) &&
        flags == o.flags && number == o.number && f0 == o.f0 && f1 == o.f1 && f2 == o.f2;

    // Exact comparisons: the types' own equality may allow a tolerance, and any change may move a pixel.
    private static bool Same(in Affine2D x, in Affine2D y) =>
        x.a == y.a && x.b == y.b && x.c == y.c && x.d == y.d && x.tx == y.tx && x.ty == y.ty;

    private static bool Same(in Rect x, in Rect y) => x.x == y.x && x.y == y.y && x.width == y.width && x.height == y.height;

    private static bool Same(in Color x, in Color y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
}
