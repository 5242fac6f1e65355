/*
 * Runs a real window and renderer frame by frame and reads pixels back, to check that UI kept in
 * an overlay looks the same as UI blended straight over the view. The one test goes through still
 * frames, a single change, a change on every frame, and finally a second graphic that keeps
 * changing above the first. Its local function Pixel requests a capture, runs one frame and
 * samples it, so each call moves the engine on by a frame. The expected redraw counts therefore
 * depend on the number and order of those calls.
 */
using Slate.Raylib;
using Slate.UI;

namespace Slate.Tests.Rendering;

/// <summary>The UI is drawn into a kept overlay and blended over the view: the pixels must be those of drawing it straight.</summary>
[Collection(DisplayCollection.Name)]
public sealed class UiOverlayDrawTests
{
    private const int Width = 320, Height = 240;

    [DisplayFact]
    public void The_kept_overlay_blends_like_direct_drawing_and_follows_changes()
    {
        string data = Path.Combine(Path.GetTempPath(), "slate-display-" + Guid.NewGuid().ToString("N"));
        using var window = new RaylibWindow("Slate UI overlay", Width, Height, resizable: false);
        using var renderer = new RaylibRenderer();
        // This block ends before the folder is deleted, so the engine is disposed first; the
        // renderer and window follow when the method returns.
        using (var engine = new Engine(new EngineOptions { DataFolder = data, Window = window, RenderDevice = renderer, WriteLogFile = false, EchoLogToConsole = false }))
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
            Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
            canvas.referenceResolution = new Vector2(Width, Height);
            RectTransform box = RectTransform.Create("Box", canvas.transform);
            // With anchors and pivot at zero the box spans x 40 to 120 and y 40 to 100, so (60,
            // 60) is inside it and (200, 200) outside.
            box.anchorMin = box.anchorMax = Vector2.zero;
            box.pivot = Vector2.zero;
            box.anchoredPosition = new Vector2(40f, 40f);
            box.sizeDelta = new Vector2(80f, 60f);
            Image image = box.gameObject.AddComponent<Image>();
            image.color = new Color(1f, 0f, 0f, 0.5f);

            Color32 Pixel(int x, int y)
            {
                renderer.RequestCapture();
                engine.RunFrame(1f / 60f);
                return renderer.LastCapture!.GetPixel(x, y);
            }

            // Half red over blue, the same on the frame drawn anew and on the ones showing the kept overlay.
            for (int frame = 0; frame < 3; frame++)
            {
                // Half of 255 is 127.5 for both red and blue, and the range leaves room for
                // rounding in the blend.
                Color32 inside = Pixel(60, 60);
                Assert.InRange(inside.r, 124, 131);
                Assert.InRange(inside.b, 124, 131);
                Assert.True(inside.g < 4, $"frame {frame}: {inside}");
            }
            int redraws = renderer.UiRedraws;
            Color32 outside = renderer.LastCapture!.GetPixel(200, 200);
            Assert.True(outside.b > 250 && outside.r < 4, $"outside the box the view shows as it is: {outside}");

            image.color = new Color(0f, 1f, 0f, 1f);
            Color32 changed = Pixel(60, 60);
            Assert.True(changed.g > 250 && changed.r < 4 && changed.b < 4, $"the change shows at once: {changed}");
            // The change costs one redraw, and the unchanged frame after it must add none.
            Assert.Equal(redraws + 1, renderer.UiRedraws);
            Pixel(60, 60);
            Assert.Equal(redraws + 1, renderer.UiRedraws);

            // Changes frame after frame go straight to the screen; the first quiet frame keeps the last one.
            for (int frame = 0; frame < 3; frame++)
            {
                image.color = new Color(frame * 0.4f, 0f, 1f - frame * 0.4f, 1f);
                Color32 now = Pixel(60, 60);
                Assert.InRange(now.r, (int)(frame * 0.4f * 255f) - 2, (int)(frame * 0.4f * 255f) + 2);
            }
            Color32 quiet = Pixel(60, 60);
            Assert.True(quiet.r > 200 && quiet.b < 60, $"the quiet frame shows the last change: {quiet}");
            // One redraw comes from the earlier single change and three from the four frames just
            // run.
            Assert.Equal(redraws + 4, renderer.UiRedraws);

            // A later graphic that keeps changing is drawn over the kept first one, in order, every frame.
            RectTransform top = RectTransform.Create("Top", canvas.transform);
            // The second box starts at x = 100, so (110, 60) lies in the overlap and (60, 60) only
            // in the first box.
            top.anchorMin = top.anchorMax = Vector2.zero;
            top.pivot = Vector2.zero;
            top.anchoredPosition = new Vector2(100f, 40f);
            top.sizeDelta = new Vector2(80f, 60f);
            Image pulse = top.gameObject.AddComponent<Image>();
            for (int frame = 0; frame < 4; frame++)
            {
                pulse.color = new Color(0f, 1f, 0f, 0.25f + frame * 0.25f);
                Color32 over = Pixel(110, 60);
                Color32 under = renderer.LastCapture!.GetPixel(60, 60);
                float a = 0.25f + frame * 0.25f;
                // At a = 0.25 green is about 63, and red is three quarters of what the first box
                // shows alone, about 153 of 204.
                Assert.InRange(over.g, (int)(a * 255f) - 3, (int)(a * 255f) + 3);
                Assert.InRange(over.r, (int)((1f - a) * under.r) - 3, (int)((1f - a) * under.r) + 3);
                Assert.True(under.r > 200 && under.g < 4, $"frame {frame}: the kept graphic still shows: {under}");
            }
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
