namespace Slate.UI;

public struct UiVertex
{
    /// <summary>Screen pixels, y up.</summary>
    public Vector2 position;

    /// <summary>Texture coordinates, v = 0 at the image's top row.</summary>
    public Vector2 uv;

    public Color color;
}

public enum UiDrawKind { Triangles, Text }

/// <summary>
/// One thing to draw: a batch of triangles (textured with <see cref="image"/>, or plain when it is null) or a
/// piece of text. Text stands at <see cref="position"/> (its box's top-left corner, screen pixels, y up), with
/// <see cref="fontSize"/> in pixels and <see cref="rotation"/> in degrees counter-clockwise around that corner.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    public SpriteImage? image;
    public int firstVertex;
    public int vertexCount;
    public string? text;
    public float fontSize;
    public Vector2 position;
    public float rotation;
    public bool bold;
    public Color color;

    /// <summary>When set, only the part inside <see cref="clip"/> (screen pixels, y up) shows.</summary>
    public bool clipped;

    public Rect clip;
}

/// <summary>
/// Everything the canvases draw this frame, bottom first: filled by <see cref="Build"/> from the placed
/// elements and handed to the backend, which only has to draw triangles and text. Lists are reused
/// from frame to frame.
/// </summary>
public sealed class UiDrawList
{
    /// <summary>Below this alpha a colour rounds to nothing in an 8-bit picture: such shapes are left out.</summary>
    public const float MinVisibleAlpha = 0.5f / 255f;

    public List<UiDrawCommand> Commands { get; } = new(256);
    public List<UiVertex> Vertices { get; } = new(4096);

    internal ITextMeasurer Measurer { get; private set; } = FixedAdvanceTextMeasurer.Default;

    private bool currentClipped;
    private Rect currentClip;
    private readonly List<UiLook> looks = new(128);
    private readonly List<int> graphicStarts = new(128);
    private bool startOfGraphic;
    private ITextMeasurer? lookMeasurer;
    private bool built;

    public void Clear()
    {
        Commands.Clear();
        Vertices.Clear();
    }

    /// <summary>Runs the canvas pass and collects every visible graphic of every enabled root canvas.</summary>
    public void Build(UiEventSystem ui)
    {
        ui.UpdateCanvases();
        Capture(ui);
        Populate(ui);
    }

    /// <summary>
    /// Runs the canvas pass and rebuilds the list only when something on it would look different from the
    /// last build (a graphic moved, appeared, went, or changed a setting); true when it was rebuilt. The
    /// pass itself runs every time, as layout and input need it.
    /// </summary>
    public bool BuildIfChanged(UiEventSystem ui)
    {
        ui.UpdateCanvases();
        if (!Capture(ui) && built) return false;
        Populate(ui);
        return true;
    }

    /// <summary>Notes the look of every graphic the pass placed; true when any differs from the last notes.</summary>
    private bool Capture(UiEventSystem ui)
    {
        bool changed = !ReferenceEquals(lookMeasurer, ui.TextMeasurer);
        lookMeasurer = ui.TextMeasurer;
        FirstChangedGraphic = changed ? 0 : int.MaxValue;
        int n = 0;
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            Canvas c = canvases[ci];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            List<RectTransform> ordered = c.ordered;
            for (int i = 0; i < ordered.Count; i++)
            {
                RectTransform rt = ordered[i];
                if (!Drawn(ui, rt)) continue;
                IReadOnlyList<Component> comps = rt.gameObject.Components;
                for (int k = 0; k < comps.Count; k++)
                {
                    if (comps[k] is not Graphic g || !g.isActiveAndEnabled) continue;
                    var look = new UiLook
                    {
                        graphic = g,
                        matrix = rt.screenMatrix,
                        rect = rt.passRect,
                        groupAlpha = rt.passAlpha,
                        clipped = rt.passClipped,
                        clip = rt.passClip,
                        color = g.color,
                        tint = g.tint,
                    };
                    g.CaptureLook(ref look);
                    if (n < looks.Count)
                    {
                        if (!changed && !looks[n].SameAs(look))
                        {
                            changed = true;
                            FirstChangedGraphic = n;
                        }
                        looks[n] = look;
                    }
                    else
                    {
                        looks.Add(look);
                        if (!changed) FirstChangedGraphic = n;
                        changed = true;
                    }
                    n++;
                }
            }
        }
        if (n < looks.Count)
        {
            looks.RemoveRange(n, looks.Count - n);
            if (!changed) FirstChangedGraphic = n;
            changed = true;
        }
        if (!changed) FirstChangedGraphic = looks.Count;
        return changed;
    }

    private void Populate(UiEventSystem ui)
    {
        Clear();
        graphicStarts.Clear();
        built = true;
        Measurer = ui.TextMeasurer;
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            Canvas c = canvases[ci];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            List<RectTransform> ordered = c.ordered;
            for (int i = 0; i < ordered.Count; i++)
            {
                RectTransform rt = ordered[i];
                if (!Drawn(ui, rt)) continue;
                currentClipped = rt.passClipped;
                currentClip = rt.passClip;
                IReadOnlyList<Component> comps = rt.gameObject.Components;
                for (int k = 0; k < comps.Count; k++)
                {
                    if (comps[k] is not Graphic g || !g.isActiveAndEnabled) continue;
                    graphicStarts.Add(Commands.Count);
                    startOfGraphic = !MergeAcrossGraphics;
                    try { g.Populate(this, rt.screenMatrix, rt.passRect, rt.passAlpha); }
                    catch (Exception e) { Log.Exception(e, "Drawing " + g.name); }
                }
            }
        }
    }

    /// <summary>Graphics on the list, in draw order.</summary>
    public int GraphicCount => graphicStarts.Count;

    /// <summary>
    /// After <see cref="BuildIfChanged"/>: the first graphic (in draw order) that differs from the frame
    /// before; <see cref="GraphicCount"/> when none does. Everything drawn before it looks as it did.
    /// </summary>
    public int FirstChangedGraphic { get; private set; }

    /// <summary>
    /// Off: every graphic starts a command of its own, so <see cref="CommandStartOf"/> splits the list
    /// exactly between graphics (a backend that keeps an unchanged first part of the list wants that).
    /// </summary>
    public bool MergeAcrossGraphics { get; set; } = true;

    /// <summary>The first command of graphic <paramref name="graphic"/> (the command count past the last).</summary>
    public int CommandStartOf(int graphic) => graphic < graphicStarts.Count ? graphicStarts[graphic] : Commands.Count;

    private static bool Drawn(UiEventSystem ui, RectTransform rt) =>
        rt.passStamp == ui.Stamp && rt.passAlpha > 0f && !(rt.passClipped && (rt.passClip.width <= 0f || rt.passClip.height <= 0f));

    /// <summary>Adds a triangle in element space, mapped to the screen by <paramref name="m"/>.</summary>
    internal void AddTriangle(in Affine2D m, SpriteImage? image, Color color, Vector2 p0, Vector2 uv0, Vector2 p1, Vector2 uv1, Vector2 p2, Vector2 uv2)
    {
        if (color.a < MinVisibleAlpha) return;
        Batch(image, 3);
        Vertices.Add(new UiVertex { position = m.Apply(p0), uv = uv0, color = color });
        Vertices.Add(new UiVertex { position = m.Apply(p1), uv = uv1, color = color });
        Vertices.Add(new UiVertex { position = m.Apply(p2), uv = uv2, color = color });
    }

    /// <summary>Adds an element-space rectangle with texture coordinates (left, top) to (right, bottom).</summary>
    internal void AddQuad(in Affine2D m, SpriteImage? image, Color color, float x0, float y0, float x1, float y1,
        float uLeft, float vTop, float uRight, float vBottom)
    {
        if (x1 <= x0 || y1 <= y0 || color.a < MinVisibleAlpha) return;
        Batch(image, 6);
        Vector2 bl = m.Apply(new Vector2(x0, y0)), tl = m.Apply(new Vector2(x0, y1));
        Vector2 tr = m.Apply(new Vector2(x1, y1)), br = m.Apply(new Vector2(x1, y0));
        Vertices.Add(new UiVertex { position = bl, uv = new Vector2(uLeft, vBottom), color = color });
        Vertices.Add(new UiVertex { position = tl, uv = new Vector2(uLeft, vTop), color = color });
        Vertices.Add(new UiVertex { position = tr, uv = new Vector2(uRight, vTop), color = color });
        Vertices.Add(new UiVertex { position = bl, uv = new Vector2(uLeft, vBottom), color = color });
        Vertices.Add(new UiVertex { position = tr, uv = new Vector2(uRight, vTop), color = color });
        Vertices.Add(new UiVertex { position = br, uv = new Vector2(uRight, vBottom), color = color });
    }

    internal void AddText(string text, Vector2 screenTopLeft, float fontSizePixels, float rotation, bool bold, Color color)
    {
        if (text.Length == 0 || color.a < MinVisibleAlpha || fontSizePixels < 0.5f) return;
        startOfGraphic = false;
        Commands.Add(new UiDrawCommand
        {
            kind = UiDrawKind.Text,
            text = text,
            position = screenTopLeft,
            fontSize = fontSizePixels,
            rotation = rotation,
            bold = bold,
            color = color,
            clipped = currentClipped,
            clip = currentClip,
        });
    }

    private void Batch(SpriteImage? image, int vertexCount)
    {
        bool mayMerge = !startOfGraphic;
        startOfGraphic = false;
        if (mayMerge && Commands.Count > 0)
        {
            UiDrawCommand last = Commands[^1];
            if (last.kind == UiDrawKind.Triangles && ReferenceEquals(last.image, image) && last.clipped == currentClipped &&
                (!currentClipped || last.clip == currentClip) && last.firstVertex + last.vertexCount == Vertices.Count)
            {
                last.vertexCount += vertexCount;
                Commands[^1] = last;
                return;
            }
        }
        Commands.Add(new UiDrawCommand
        {
            kind = UiDrawKind.Triangles,
            image = image,
            firstVertex = Vertices.Count,
            vertexCount = vertexCount,
            clipped = currentClipped,
            clip = currentClip,
        });
    }
}

/// <summary>Clips the drawing and hit-testing of everything below it to its own rectangle (screen-aligned bounds).</summary>
public sealed class RectMask : UiBehaviour
{
}
