/*
 * Checks how canvas units turn into screen pixels, from the canvas scale factor down to nested,
 * scaled and rotated elements. Apart from the direct ComputeScaleFactor check, each test owns a
 * UiFixture, a headless engine with one canvas, and disposes it on leaving. Elements are placed in
 * canvas units, and their screenRect is compared in pixels, with y growing upward from the
 * window's bottom-left corner. Expected pixels are therefore units times scaleFactor; in the
 * default 1920×1080 window that factor is 1, so both read the same.
 */
using Slate.UI;

namespace Slate.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The tolerance is absolute, 0.01 of whatever unit is compared, which absorbs float error from
    /// ratios such as 2/3. A NaN result fails too, because the comparison with it is false.
    /// </summary>
    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 0.01f, $"{what}: expected {expected}, got {actual}");

    private static void Near(Rect expected, Rect actual, string what)
    {
        Near(expected.x, actual.x, what + " x");
        Near(expected.y, actual.y, what + " y");
        Near(expected.width, actual.width, what + " width");
        Near(expected.height, actual.height, what + " height");
    }

    [Theory]
    [InlineData(1920, 1080, true, 1f)]
    [InlineData(1280, 720, true, 2f / 3f)]
    [InlineData(3840, 2160, true, 2f)]
    // Wide window, fitted: the height's ratio, so the whole reference stays on screen; 3440×1440 likewise.
    [InlineData(2560, 720, true, 2f / 3f)]
    [InlineData(3440, 1440, true, 4f / 3f)]
    // Tall (4:3) window, fitted: the width's ratio.
    [InlineData(800, 600, true, 800f / 1920f)]
    // Wide window, blended: width (x4/3) and height (x2/3) ratios, half and half in log space.
    [InlineData(2560, 720, false, 0.942809f)]
    public void Canvas_scale_fits_or_blends_width_and_height(int w, int h, bool fit, float expected)
    {
        using var f = new UiFixture(w, h);
        // The fixture has already stepped a frame with the canvas's initial setting, and no step
        // follows here, so the new setting must show in the very next read of scaleFactor and
        // rect.
        f.Canvas.fitReference = fit;
        Near(expected, f.Canvas.scaleFactor, "scale factor");
        Near(w / expected, f.Canvas.rectTransform.rect.width, "canvas width in units");
        Near(h / expected, f.Canvas.rectTransform.rect.height, "canvas height in units");
    }

    [Theory]
    [InlineData(1280, 720, 0.75f, 0.5f)]
    [InlineData(3440, 1440, 0.9f, 1.2f)]
    [InlineData(800, 600, 1f, 800f / 1920f)]
    // Nonsense from a caller leaves the plain fit.
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(1920, 1080, float.NaN, 1f)]
    public void A_user_scaled_canvas_multiplies_its_fit_by_the_players_scale(int w, int h, float user, float expected)
    {
        using var f = new UiFixture(w, h);
        // UserScale belongs to the UI event system, not to the canvas; a canvas takes it up only
        // while its own userScaled is on. For 1280×720 the fit is 2/3, and 2/3 × 0.75 gives the
        // expected 0.5.
        f.Ui.UserScale = user;
        float plain = f.Canvas.scaleFactor;
        f.Canvas.userScaled = true;
        Near(expected, f.Canvas.scaleFactor, "scale factor");
        Near(w / expected, f.Canvas.rectTransform.rect.width, "canvas width in units");
        f.Canvas.userScaled = false;
        Near(plain, f.Canvas.scaleFactor, "a canvas that does not follow the setting");
    }

    [Fact]
    public void Match_height_scales_by_height_only()
    {
        // The last argument weighs the two ratios: 1 takes height alone (540 / 1080 = 0.5,
        // ignoring 3000 / 1920), 0 takes width alone (3840 / 1920 = 2).
        Assert.Equal(0.5f, Canvas.ComputeScaleFactor(3000, 540, new Vector2(1920, 1080), 1f), 4);
        Assert.Equal(2f, Canvas.ComputeScaleFactor(3840, 540, new Vector2(1920, 1080), 0f), 4);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void Anchored_corners_follow_the_window(int w, int h)
    {
        using var f = new UiFixture(w, h);
        float s = f.Canvas.scaleFactor;
        // A 200×100 box 50 units in from the bottom-left corner, pivot at its own bottom-left.
        RectTransform bl = f.Element("bl", Vector2.zero, Vector2.zero, Vector2.zero, new Vector2(50, 50), new Vector2(200, 100));
        // Top-right anchored, pivot top-right, 10 units in.
        RectTransform tr = f.Element("tr", Vector2.one, Vector2.one, Vector2.one, new Vector2(-10, -10), new Vector2(100, 40));
        // Stretched across the top with 20-unit margins, 80 tall.
        RectTransform bar = f.Element("bar", new Vector2(0, 1), Vector2.one, new Vector2(0.5f, 1), Vector2.zero, new Vector2(-40, 80));
        f.Host.Step();

        // At 1280×720 s is 2/3, so the 50-unit inset becomes 33.3 pixels and the 200×100 box
        // 133.3×66.7.
        Near(new Rect(50 * s, 50 * s, 200 * s, 100 * s), bl.screenRect, "bottom-left box");
        // The pivot is the box's top-right corner, so its left edge lies 10 + 100 units from the
        // window's right side and its bottom 10 + 40 units below the top.
        Near(new Rect(w - 110 * s, h - 50 * s, 100 * s, 40 * s), tr.screenRect, "top-right box");
        Near(new Rect(20 * s, h - 80 * s, w - 40 * s, 80 * s), bar.screenRect, "top bar");
        // With the anchors apart, sizeDelta adds to the anchored span: -40 on a 1920-unit canvas
        // leaves 1880, and the centred pivot puts rect.x at -940.
        Near(w / s - 40, bar.rect.width, "stretched width in canvas units");
        Near(-(w / s - 40) / 2, bar.rect.x, "rect x is measured from the pivot");
    }

    [Fact]
    public void Child_rects_nest_and_scale_and_rotation_apply_around_the_pivot()
    {
        using var f = new UiFixture();
        RectTransform panel = f.Box("panel", 960, 540, 400, 200);
        RectTransform child = f.Element("child", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.zero, new Vector2(100, 50),
            panel.transform);
        f.Host.Step();
        // The panel's right edge is at 960 + 200 = 1160, and the child's pivot, its own
        // right-middle, sits there: x runs from 1060 to 1160.
        Near(new Rect(1060, 515, 100, 50), child.screenRect, "child at the panel's right edge");

        panel.transform.localScale = new Vector3(2, 2, 1);
        // Read without another step, so screenRect must follow a transform write at once. The
        // child's span of 100 to 200 right of the panel's centre doubles to 200 to 400, hence x =
        // 1160.
        Near(new Rect(1160, 490, 200, 100), child.screenRect, "scaled about the panel's centre");

        panel.transform.localScale = Vector3.one;
        panel.transform.localEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn counter-clockwise: the child moves from the right of centre to above it.
        Near(new Rect(935, 640, 50, 100), child.screenRect, "rotated about the panel's centre");
    }

    [Fact]
    public void Local_position_writes_become_anchored_positions()
    {
        using var f = new UiFixture();
        RectTransform panel = f.Box("panel", 960, 540, 400, 200);
        RectTransform dot = f.Box("dot", 0, 0, 10, 10, panel.transform);
        // Box anchors to the parent's bottom-left corner. Moving both anchors to the panel's
        // centre, where its pivot also is, makes localPosition and anchoredPosition the same
        // numbers, which the asserts below rely on.
        dot.anchorMin = dot.anchorMax = new Vector2(0.5f, 0.5f);
        f.Host.Step();
        dot.transform.localPosition = new Vector3(30, -20, 0);
        f.Host.Step();
        Assert.Equal(new Vector2(30, -20), dot.anchoredPosition);
        Near(new Rect(985, 515, 10, 10), dot.screenRect, "dot placed by local position");

        dot.anchoredPosition = new Vector2(-50, 0);
        f.Host.Step();
        Assert.Equal(new Vector3(-50, 0, 0), dot.transform.localPosition);
    }

    [Fact]
    public void Resizing_the_window_keeps_anchored_positions()
    {
        using var f = new UiFixture();
        RectTransform rt = f.Element("tr", Vector2.one, Vector2.one, Vector2.one, new Vector2(-10, -10), new Vector2(100, 40));
        f.Host.Step();
        // The new size gives a scale of 2/3, so the box's left edge moves to 1280 - 73.3 = 1206.7
        // while its anchored offset stays as written.
        f.Host.Window.Width = 1280;
        f.Host.Window.Height = 720;
        f.Host.Step();
        Assert.Equal(new Vector2(-10, -10), rt.anchoredPosition);
        Near(1280 - 110 * 2f / 3f, rt.screenRect.x, "still 10 units from the right edge");
    }

    [Fact]
    public void Screen_to_local_inverts_rotation_and_scale()
    {
        using var f = new UiFixture();
        RectTransform rt = f.Box("r", 500, 500, 100, 100);
        rt.transform.localEulerAngles = new Vector3(0, 0, 30);
        // Unequal scale combined with rotation makes the order of the inverse steps matter; a
        // uniform scale would let a swapped order pass.
        rt.transform.localScale = new Vector3(2, 1, 1);
        Affine2D m = rt.ComputeScreenMatrix();
        Vector2 screen = m.Apply(new Vector2(12, -7));
        Assert.True(rt.ScreenToLocal(screen, out Vector2 local));
        Near(12, local.x, "local x");
        Near(-7, local.y, "local y");
    }
}
