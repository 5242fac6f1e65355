/*
 * Turns a string into placed text and draws it, in two cached stages: GetRuns parses the string
 * into runs, and GetLayout breaks the runs into lines for the current width. Setters only store
 * values; the work is done when a size is read or Populate draws. Each parse raises runsVersion,
 * and both layouts compare it with the version they were built from, so a change reaches them at
 * their next read. Populate places the layout's segments in the rectangle, then the caret over
 * them.
 */
namespace Slate.UI;

/// <summary>
/// Text in the element's rectangle: font size in canvas units, colour, <see cref="alpha"/> (multiplies
/// everything, tag colours included), alignment, word wrap, overflow and rich-text tags (see
/// <see cref="RichTextParser"/>). Parsing and layout are cached until the text, size or width change.
/// Labels do not take the pointer unless <see cref="Graphic.raycastTarget"/> is switched on, so captions
/// never block the button or drag area under them.
/// </summary>
public sealed class Label : Graphic
{
    private string textValue = "";
    private float alphaValue = 1f;

    private List<TextRun> runs = new();
    private string? runsText;
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison fails and forces a build;
    /// layoutWidth and layoutSpacing start the same way.
    /// </summary>
    private float runsSize = float.NaN;
    private bool runsRich;
    private bool runsBold;
    private int runsVersion;

    private TextLayout layout = new();
    private int layoutRunsVersion = -1;
    private float layoutWidth = float.NaN;
    private float layoutSpacing = float.NaN;
    private ITextMeasurer? layoutMeasurer;

    /// <summary>
    /// Built with no width limit and kept apart, so reading the natural width does not throw away
    /// the wrapped layout.
    /// </summary>
    private TextLayout preferredLayout = new();
    private int preferredRunsVersion = -1;
    private ITextMeasurer? preferredMeasurer;

    public Label() => raycastTarget = false;

    public string text
    {
        get => textValue;
        // Null becomes the empty string, so a null runsText can only mean that nothing is parsed
        // yet.
        set => textValue = value ?? "";
    }

    public float fontSize { get; set; } = 36f;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public bool enableWordWrapping { get; set; } = true;
    public TextOverflow overflow { get; set; } = TextOverflow.Overflow;
    public bool richText { get; set; } = true;
    public bool bold { get; set; }

    /// <summary>Line height multiplier.</summary>
    public float lineSpacing { get; set; } = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Mathf.Clamp01(value);
    }

    /// <summary>Where a text field's caret stands (plain-text index), or -1 for none; set by <see cref="InputField"/>.</summary>
    internal int caretIndex = -1;

    /// <summary>Width of the longest line without wrapping, in canvas units.</summary>
    public override float preferredWidth => PreferredLayout().Width;

    /// <summary>Height of the text wrapped at the current width, in canvas units.</summary>
    public override float preferredHeight => GetLayout().Height;

    /// <summary>The parsed runs of the current text.</summary>
    public IReadOnlyList<TextRun> GetRuns()
    {
        // Text is compared by reference, which costs the same at any length; an equal string in a
        // new object is parsed again.
        if (!ReferenceEquals(runsText, textValue) || runsSize != fontSize || runsRich != richText || runsBold != bold)
        {
            RichTextParser.Parse(textValue, fontSize, richText, runs);
            if (bold)
                for (int i = 0; i < runs.Count; i++) runs[i] = runs[i] with { bold = true };
            runsText = textValue;
            runsSize = fontSize;
            runsRich = richText;
            runsBold = bold;
            // The list object stays the same from parse to parse, so this number is what tells the
            // layouts that its content changed.
            runsVersion++;
        }
        return runs;
    }

    /// <summary>The text laid out in the current rectangle's width.</summary>
    public TextLayout GetLayout()
    {
        IReadOnlyList<TextRun> r = GetRuns();
        // Without wrapping the width is infinite, and infinity equals itself, so the cache still
        // holds.
        float width = enableWordWrapping ? MathF.Max(0f, rectTransform.rect.width) : float.PositiveInfinity;
        ITextMeasurer measurer = Measurer;
        if (layoutRunsVersion != runsVersion || layoutWidth != width || layoutSpacing != lineSpacing || !ReferenceEquals(layoutMeasurer, measurer))
        {
            layout.Build(r, width, measurer, fontSize, lineSpacing);
            layoutRunsVersion = runsVersion;
            layoutWidth = width;
            layoutSpacing = lineSpacing;
            layoutMeasurer = measurer;
        }
        return layout;
    }

    private TextLayout PreferredLayout()
    {
        IReadOnlyList<TextRun> r = GetRuns();
        ITextMeasurer measurer = Measurer;
        if (preferredRunsVersion != runsVersion || !ReferenceEquals(preferredMeasurer, measurer))
        {
            preferredLayout.Build(r, float.PositiveInfinity, measurer, fontSize, lineSpacing);
            preferredRunsVersion = runsVersion;
            preferredMeasurer = measurer;
        }
        return preferredLayout;
    }

    private static ITextMeasurer Measurer => Engine.IsRunning ? UiEventSystem.current.TextMeasurer : FixedAdvanceTextMeasurer.Default;

    internal override void CaptureLook(ref UiLook look)
    {
        look.text = textValue;
        look.number = caretIndex;
        // Packs the settings into one number without overlap: alignment from bit 0, overflow from
        // bit 8, then wrapping, rich text and bold in bits 16, 17 and 18.
        look.flags = (int)alignment | (int)overflow << 8 | (enableWordWrapping ? 1 << 16 : 0) | (richText ? 1 << 17 : 0) | (bold ? 1 << 18 : 0);
        look.f0 = fontSize;
        look.f1 = lineSpacing;
        look.f2 = alphaValue;
    }

    internal override void Populate(UiDrawList list, in Affine2D m, Rect rect, float groupAlpha)
    {
        float a = alphaValue * groupAlpha;
        if (a <= 0f) return;
        TextLayout l = GetLayout();
        int anchor = (int)alignment;
        // Anchors count row by row, three to a row: 5 gives column 2 and row 1, so alignX is 1
        // (right) and alignY is 0.5 (middle).
        float alignX = anchor % 3 * 0.5f, alignY = anchor / 3 * 0.5f;
        // Y grows upward here. A 40 high text in a 100 high rectangle, centred, starts 30 below
        // yMax; a text taller than the rectangle makes the difference negative and starts above
        // it.
        float boxTop = rect.yMax - (rect.height - l.Height) * alignY;
        float scaleY = m.ScaleY, rotation = m.RotationDegrees;
        Color baseColor = color;

        IReadOnlyList<TextSegment> segs = l.Segments;
        for (int i = 0; i < segs.Count; i++)
        {
            TextSegment seg = segs[i];
            (float lineTop, float lineHeight, _) = l.GetLine(seg.line);
            // A line is dropped whole once its bottom edge passes the rectangle's; the 0.01 keeps
            // a line that fits exactly from being lost to rounding.
            if (overflow == TextOverflow.Truncate && boxTop - lineTop - lineHeight < rect.yMin - 0.01f) continue;
            float x = rect.xMin + l.LineOffset(seg.line, rect.width, alignX) + seg.x;
            float top = boxTop - seg.top;
            // A tag replaces the hue but not the transparency: its alpha is multiplied by the
            // label colour's alpha.
            Color c = seg.color is { } tag ? new Color(tag.r, tag.g, tag.b, tag.a * baseColor.a) : baseColor;
            c = FinalColor(c, a);
            // Blank segments add no text, yet still get their strikethrough or underline below.
            if (!string.IsNullOrWhiteSpace(seg.text)) list.AddText(seg.text, m.Apply(new Vector2(x, top)), seg.size * scaleY, rotation, seg.bold, c);
            float thickness = MathF.Max(seg.size * 0.07f, 1f);
            if (seg.strikethrough) list.AddQuad(m, null, c, x, top - seg.size * 0.55f - thickness * 0.5f, x + seg.width, top - seg.size * 0.55f + thickness * 0.5f, 0f, 0f, 1f, 1f);
            if (seg.underline) list.AddQuad(m, null, c, x, top - seg.size * 0.95f - thickness, x + seg.width, top - seg.size * 0.95f, 0f, 0f, 1f, 1f);
        }

        if (caretIndex >= 0)
        {
            (int line, float cx) = l.CaretPosition(caretIndex, Measurer);
            (float lineTop, float lineHeight, _) = l.GetLine(line);
            float x = rect.xMin + l.LineOffset(line, rect.width, alignX) + cx;
            // The caret widens with the font, at least 2 units: size 36 gives 2.16, size 20 gives
            // 2.
            float w = MathF.Max(2f, fontSize * 0.06f);
            list.AddQuad(m, null, FinalColor(baseColor, a), x, boxTop - lineTop - lineHeight, x + w, boxTop - lineTop, 0f, 0f, 1f, 1f);
        }
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        runs = new List<TextRun>();
        layout = new TextLayout();
        preferredLayout = new TextLayout();
        // No parse yields version -1, so both layouts are rebuilt at their next read; the null
        // runsText below does the same for the runs.
        layoutRunsVersion = preferredRunsVersion = -1;
        runsText = null;
    }

    public override string ToString() => $"Label \"{textValue}\"";
}
