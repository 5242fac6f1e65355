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
    private readonly Dictionary<SpriteImage, Uploaded> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);
    private readonly List<SpriteImage> evict = new();
    private int frame;
    private bool disposed;

    public RaylibUiRenderer(string? fontFolder = null)
    {
        Fonts = new RaylibFonts(fontFolder);
        Measurer = new RaylibTextMeasurer(Fonts);
    }

    public RaylibFonts Fonts { get; }
    public RaylibTextMeasurer Measurer { get; }

    /// <summary>The commands of the last frame (for tests and debugging).</summary>
    public UiDrawList LastDrawList => list;

    public void Draw(Engine engine)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        UiEventSystem? ui = engine.GetSystem<UiEventSystem>();
        if (ui is null) return;
        if (!ReferenceEquals(ui.TextMeasurer, Measurer)) ui.TextMeasurer = Measurer;
        frame++;
        list.Build(ui);
        int height = engine.Window.Height;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        bool scissor = false;
        Rect activeClip = default;
        foreach (UiDrawCommand cmd in list.Commands)
        {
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
            if (cmd.kind == UiDrawKind.Triangles) DrawTriangles(cmd, height);
            else DrawText(cmd, height);
        }
        if (scissor) Raylib_cs.Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EvictUnused();
        if (utf8.Count > 8192) utf8.Clear();
    }

    // Geometry goes out as quads, each triangle with its last corner doubled: a batch switched to triangle mode
    // drops the texture set before it, while quads keep it (the way the backend draws its own textures).
    private void DrawTriangles(in UiDrawCommand cmd, int height)
    {
        uint texture = cmd.image is null ? Rlgl.GetTextureIdDefault() : Upload(cmd.image);
        List<UiVertex> verts = list.Vertices;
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
        foreach (Uploaded up in textures.Values) Raylib_cs.Raylib.UnloadTexture(up.texture);
        textures.Clear();
        Fonts.Dispose();
    }

    private struct Uploaded
    {
        public Raylib_cs.Texture2D texture;
        public int version;
        public int lastUsed;
    }
}
