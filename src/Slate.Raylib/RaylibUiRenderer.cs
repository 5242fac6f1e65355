using System.Text;
using Raylib_cs;
using Slate.UI;

namespace Slate.Raylib;

/// <summary>
/// Draws every enabled canvas over what is on screen: call <see cref="Draw"/> at the end of the frame, after the
/// 3-D view, inside the frame's drawing. Sprite images are uploaded on first use and again when their version
/// moves; ones unused for a while are released. Leaves depth testing off and back-face culling on.
/// </summary>
public sealed unsafe class RaylibUiRenderer : IDisposable
{
    private const int EvictAfterFrames = 600;
    private const int VerticesPerChunk = 3000; // a multiple of 3

    private readonly UiDrawList list = new();
    private readonly UiDrawList bareList = new();
    private readonly Dictionary<SpriteImage, Uploaded> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);
    private readonly List<SpriteImage> evict = new();
    private int frame;
    // The canvases as last drawn, kept until something on them changes.
    private Raylib_cs.RenderTexture2D overlay;
    private bool hasOverlay;
    // How many of the list's first graphics the overlay holds, as they still look.
    private int overlayGraphics;
    private bool overlayValid;
    private readonly List<Box> boxes = new();
    private bool disposed;

    public RaylibUiRenderer(string? fontFolder = null)
    {
        Fonts = new RaylibFonts(fontFolder);
        list.MergeAcrossGraphics = false;
        Measurer = new RaylibTextMeasurer(Fonts);
    }

    public RaylibFonts Fonts { get; }
    public RaylibTextMeasurer Measurer { get; }

    /// <summary>The commands of the last frame (for tests and debugging).</summary>
    public UiDrawList LastDrawList => list;

    /// <summary>
    /// Frames in which something on the list changed (for tests and the benchmark). The graphics before the
    /// first change stay in the kept overlay, the rest is drawn straight to the screen, and the next quiet
    /// frame puts everything back in the overlay.
    /// </summary>
    public int Rebuilds { get; private set; }

    public void Draw(Engine engine)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        UiEventSystem? ui = engine.GetSystem<UiEventSystem>();
        if (ui is null) return;
        if (!ReferenceEquals(ui.TextMeasurer, Measurer)) ui.TextMeasurer = Measurer;
        frame++;
        bool changed = list.BuildIfChanged(ui);
        if (changed) Rebuilds++;
        int width = engine.Window.Width, height = engine.Window.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        if (list.Commands.Count == 0 || width <= 0 || height <= 0)
        {
            EvictUnused();
            return;
        }
        if (!hasOverlay || overlay.Texture.Width != width || overlay.Texture.Height != height)
        {
            ReleaseOverlay();
            overlay = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            Raylib_cs.Raylib.SetTextureFilter(overlay.Texture, TextureFilter.Point);
            hasOverlay = true;
            overlayValid = false;
        }

        // The overlay holds the first graphics of the list, unchanged since it was drawn; the rest are drawn
        // straight over it. A quiet frame puts everything in it; a change cuts it back to the graphics before
        // the change, so a part that changes frame after frame (a pulsing button, a bar) is all that is
        // drawn each frame.
        int total = list.GraphicCount;
        if (!overlayValid) KeepInOverlay(changed ? list.FirstChangedGraphic : total, width, height);
        else if (changed && list.FirstChangedGraphic < overlayGraphics) KeepInOverlay(list.FirstChangedGraphic, width, height);
        else if (!changed && overlayGraphics < total) KeepInOverlay(total, width, height);
        else TouchTextures();

        if (overlayGraphics > 0)
        {
            Rlgl.DisableDepthTest();
            Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            // Only the parts of the overlay that hold something: the software rasteriser pays for every pixel
            // a full-window quad would cover. Texture rows run bottom up, hence the negative source heights.
            var white = new Raylib_cs.Color(255, 255, 255, 255);
            foreach (Box b in boxes)
            {
                Raylib_cs.Raylib.DrawTexturePro(overlay.Texture, new Raylib_cs.Rectangle(b.x0, height - b.y1, b.x1 - b.x0, -(b.y1 - b.y0)),
                    new Raylib_cs.Rectangle(b.x0, b.y0, b.x1 - b.x0, b.y1 - b.y0), System.Numerics.Vector2.Zero, 0f, white);
            }
            Raylib_cs.Raylib.EndBlendMode();
        }
        DrawCommands(list, list.CommandStartOf(overlayGraphics), list.Commands.Count, height);
        Rlgl.EnableBackfaceCulling();
        EvictUnused();
        if (utf8.Count > 8192) utf8.Clear();
    }

    /// <summary>
    /// Builds the whole list again and draws every command straight to the screen, as a renderer without the
    /// kept overlay would (for comparisons). Uses a list of its own, so the kept overlay stays as it was.
    /// </summary>
    public void DrawAnew(Engine engine)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        UiEventSystem? ui = engine.GetSystem<UiEventSystem>();
        if (ui is null) return;
        if (!ReferenceEquals(ui.TextMeasurer, Measurer)) ui.TextMeasurer = Measurer;
        frame++;
        bareList.Build(ui);
        Rlgl.DrawRenderBatchActive();
        DrawCommands(bareList, 0, bareList.Commands.Count, engine.Window.Height);
        Rlgl.EnableBackfaceCulling();
        TouchTextures();
    }

    /// <summary>Draws the list's first <paramref name="graphics"/> graphics into the overlay (nothing for none).</summary>
    private void KeepInOverlay(int graphics, int width, int height)
    {
        overlayValid = true;
        overlayGraphics = Math.Min(graphics, list.GraphicCount);
        boxes.Clear();
        if (overlayGraphics == 0) return;
        int end = list.CommandStartOf(overlayGraphics);
        // The overlay keeps colours multiplied by their alpha: blended in with (1, 1 − alpha) it gives
        // the same pixels as drawing every command straight onto the view.
        Raylib_cs.Raylib.BeginTextureMode(overlay);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawCommands(list, 0, end, height);
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
        CoveredBoxes(end, width, height);
    }

    private void DrawCommands(UiDrawList commands, int from, int to, int height)
    {
        if (from >= to) return;
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        bool scissor = false;
        Rect activeClip = default;
        for (int i = from; i < to; i++)
        {
            UiDrawCommand cmd = commands.Commands[i];
            if (cmd.clipped != scissor || (cmd.clipped && cmd.clip != activeClip))
            {
                if (scissor) Raylib_cs.Raylib.EndScissorMode();
                scissor = cmd.clipped;
                activeClip = cmd.clip;
                if (scissor)
                {
                    Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(activeClip.x), (int)MathF.Floor(height - activeClip.yMax),
                        (int)MathF.Ceiling(activeClip.width), (int)MathF.Ceiling(activeClip.height));
                }
            }
            if (cmd.kind == UiDrawKind.Triangles) DrawTriangles(commands, cmd, height);
            else DrawText(cmd, height);
        }
        if (scissor) Raylib_cs.Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Whole-pixel boxes (window pixels, y down) around everything the list draws, those that touch or
    /// nearly touch merged, so that blending them in costs few draws and few pixels.
    /// </summary>
    private void CoveredBoxes(int commands, int width, int height)
    {
        boxes.Clear();
        List<UiVertex> verts = list.Vertices;
        for (int c = 0; c < commands; c++)
        {
            UiDrawCommand cmd = list.Commands[c];
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            if (cmd.kind == UiDrawKind.Triangles)
            {
                for (int i = cmd.firstVertex; i < cmd.firstVertex + cmd.vertexCount; i++)
                {
                    Vector2 p = verts[i].position;
                    x0 = MathF.Min(x0, p.x); x1 = MathF.Max(x1, p.x);
                    y0 = MathF.Min(y0, height - p.y); y1 = MathF.Max(y1, height - p.y);
                }
            }
            else
            {
                // Glyphs may reach past their advances and the line box: a margin of half the size covers them.
                float w = Measurer.MeasureWidth(cmd.text, cmd.fontSize, cmd.bold), h = cmd.fontSize * 1.3f, pad = cmd.fontSize * 0.5f;
                float left = cmd.position.x, top = height - cmd.position.y;
                if (cmd.rotation == 0f)
                {
                    (x0, y0, x1, y1) = (left - pad, top - pad, left + w + pad, top + h + pad);
                }
                else
                {
                    float reach = MathF.Sqrt(w * w + h * h) + pad;
                    (x0, y0, x1, y1) = (left - reach, top - reach, left + reach, top + reach);
                }
            }
            if (cmd.clipped)
            {
                x0 = MathF.Max(x0, cmd.clip.x); x1 = MathF.Min(x1, cmd.clip.xMax);
                y0 = MathF.Max(y0, height - cmd.clip.yMax); y1 = MathF.Min(y1, height - cmd.clip.y);
            }
            var box = new Box(Math.Max(0, (int)MathF.Floor(x0) - 1), Math.Max(0, (int)MathF.Floor(y0) - 1),
                Math.Min(width, (int)MathF.Ceiling(x1) + 1), Math.Min(height, (int)MathF.Ceiling(y1) + 1));
            if (box.x1 > box.x0 && box.y1 > box.y0) boxes.Add(box);
        }
        // Merge boxes closer than a few pixels until none are: the HUD's few dozen boxes make this cheap.
        const int near = 8;
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < boxes.Count && !merged; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    Box a = boxes[i], b = boxes[j];
                    if (a.x0 > b.x1 + near || b.x0 > a.x1 + near || a.y0 > b.y1 + near || b.y0 > a.y1 + near) continue;
                    boxes[i] = new Box(Math.Min(a.x0, b.x0), Math.Min(a.y0, b.y0), Math.Max(a.x1, b.x1), Math.Max(a.y1, b.y1));
                    boxes.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
    }

    // The overlay still shows the images of the kept list: they stay uploaded.
    private void TouchTextures()
    {
        foreach (UiDrawCommand cmd in list.Commands)
        {
            if (cmd.image is null || !textures.TryGetValue(cmd.image, out Uploaded up)) continue;
            up.lastUsed = frame;
            textures[cmd.image] = up;
        }
    }

    private void ReleaseOverlay()
    {
        if (!hasOverlay) return;
        Raylib_cs.Raylib.UnloadRenderTexture(overlay);
        hasOverlay = false;
    }

    // Geometry goes out as quads, each triangle with its last corner doubled: a batch switched to triangle mode
    // drops the texture set before it, while quads keep it (the way the backend draws its own textures).
    private void DrawTriangles(UiDrawList commands, in UiDrawCommand cmd, int height)
    {
        uint texture = cmd.image is null ? Rlgl.GetTextureIdDefault() : Upload(cmd.image);
        List<UiVertex> verts = commands.Vertices;
        int end = cmd.firstVertex + cmd.vertexCount;
        for (int start = cmd.firstVertex; start < end; start += VerticesPerChunk)
        {
            int stop = Math.Min(end, start + VerticesPerChunk);
            Rlgl.CheckRenderBatchLimit((stop - start) / 3 * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = start; i + 2 < stop; i += 3)
            {
                Emit(verts[i], height);
                Emit(verts[i + 1], height);
                Emit(verts[i + 2], height);
                Emit(verts[i + 2], height);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Emit(in UiVertex v, int height)
    {
        Rlgl.Color4ub(Byte(v.color.r), Byte(v.color.g), Byte(v.color.b), Byte(v.color.a));
        Rlgl.TexCoord2f(v.uv.x, v.uv.y);
        Rlgl.Vertex2f(v.position.x, height - v.position.y);
    }

    private void DrawText(in UiDrawCommand cmd, int height)
    {
        Font font = Fonts.Pick(cmd.fontSize, cmd.bold);
        if (!utf8.TryGetValue(cmd.text!, out byte[]? bytes))
        {
            bytes = new byte[Encoding.UTF8.GetByteCount(cmd.text!) + 1];
            Encoding.UTF8.GetBytes(cmd.text!, bytes);
            utf8[cmd.text!] = bytes;
        }
        var tint = new Raylib_cs.Color(Byte(cmd.color.r), Byte(cmd.color.g), Byte(cmd.color.b), Byte(cmd.color.a));
        var position = new System.Numerics.Vector2(cmd.position.x, height - cmd.position.y);
        fixed (byte* p = bytes)
        {
            // Screen y runs down here, so a counter-clockwise turn is a negative angle.
            Raylib_cs.Raylib.DrawTextPro(font, (sbyte*)p, position, System.Numerics.Vector2.Zero, -cmd.rotation, cmd.fontSize,
                Fonts.Spacing(cmd.fontSize), tint);
        }
    }

    private uint Upload(SpriteImage image)
    {
        if (textures.TryGetValue(image, out Uploaded up))
        {
            if (up.version != image.Version)
            {
                fixed (byte* p = image.Pixels) Raylib_cs.Raylib.UpdateTexture(up.texture, p);
                Raylib_cs.Raylib.SetTextureFilter(up.texture, image.bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
                up.version = image.Version;
            }
            up.lastUsed = frame;
            textures[image] = up;
            return up.texture.Id;
        }
        Raylib_cs.Texture2D tex;
        fixed (byte* p = image.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = image.width,
                Height = image.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, image.bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        textures[image] = new Uploaded { texture = tex, version = image.Version, lastUsed = frame };
        return tex.Id;
    }

    private void EvictUnused()
    {
        if (frame % 60 != 0) return;
        evict.Clear();
        foreach ((SpriteImage img, Uploaded up) in textures)
            if (frame - up.lastUsed > EvictAfterFrames) evict.Add(img);
        foreach (SpriteImage img in evict)
        {
            Raylib_cs.Raylib.UnloadTexture(textures[img].texture);
            textures.Remove(img);
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ReleaseOverlay();
        foreach (Uploaded up in textures.Values) Raylib_cs.Raylib.UnloadTexture(up.texture);
        textures.Clear();
        Fonts.Dispose();
    }

    private readonly record struct Box(int x0, int y0, int x1, int y1);

    private struct Uploaded
    {
        public Raylib_cs.Texture2D texture;
        public int version;
        public int lastUsed;
    }
}
