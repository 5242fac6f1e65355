/*
 * Builds small canvases and checks the triangles and text commands that UiDrawList makes from
 * them. Draw returns a new list for the current state, so a test can change a graphic and draw
 * again to compare. Commands point into the shared Vertices list through firstVertex and
 * vertexCount, three vertices to a triangle. Expected positions are screen pixels with y up,
 * worked out from the box centre and size given to f.Box.
 */
using Slate.UI;

namespace Slate.Tests.UI;

public class DrawListTests
{
    private static UiDrawList Draw(UiFixture f)
    {
        var list = new UiDrawList();
        list.Build(f.Ui);
        return list;
    }

    /// <summary>
    /// Adds up half the absolute cross product of two edges for each triangle. The absolute value
    /// makes winding irrelevant, and overlapping triangles count twice, so a fill that covers an
    /// area double fails as well.
    /// </summary>
    private static float Area(UiDrawList list)
    {
        float area = 0f;
        foreach (UiDrawCommand c in list.Commands)
        {
            if (c.kind != UiDrawKind.Triangles) continue;
            for (int i = c.firstVertex; i < c.firstVertex + c.vertexCount; i += 3)
            {
                Vector2 a = list.Vertices[i].position, b = list.Vertices[i + 1].position, d = list.Vertices[i + 2].position;
                area += MathF.Abs((b.x - a.x) * (d.y - a.y) - (d.x - a.x) * (b.y - a.y)) * 0.5f;
            }
        }
        return area;
    }

    /// <summary>
    /// The expected area is the box times the amount: 0.3 of 200 × 100 is 6000, and an amount of 0
    /// must give no area at all.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f)]
    // Pie cuts on the image's corners (multiples of 1/8) cover exactly their share; a 200×100 bar keeps that.
    [InlineData(FillMethod.Radial360, 2, 0.625f)]
    [InlineData(FillMethod.Radial360, 3, 1f)]
    [InlineData(FillMethod.Radial360, 1, 0f)]
    public void Filled_images_cover_their_fill_amount(FillMethod method, int origin, float amount)
    {
        using var f = new UiFixture();
        Image img = f.Add<Image>(f.Box("bar", 500, 500, 200, 100));
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        Assert.Equal(200f * 100f * amount, Area(Draw(f)), 1);
    }

    [Fact]
    public void Radial_fill_sweeps_clockwise_from_its_origin()
    {
        using var f = new UiFixture();
        Image img = f.Add<Image>(f.Box("pie", 500, 500, 100, 100));
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = FillOrigin.RadialTop;
        img.fillAmount = 0.25f;
        UiDrawList list = Draw(f);
        // From twelve o'clock to three o'clock: the top-right quarter only.
        Assert.Equal(500f, list.Vertices.Min(v => v.position.x), 3);
        Assert.Equal(500f, list.Vertices.Min(v => v.position.y), 3);
        // The same quarter swept the other way covers the top left, so the centre at x 500 becomes
        // the right edge.
        img.fillClockwise = false;
        Assert.Equal(500f, Draw(f).Vertices.Max(v => v.position.x), 3);
    }

    [Fact]
    public void Horizontal_fill_from_the_right_keeps_the_right_edge()
    {
        using var f = new UiFixture();
        Image img = f.Add<Image>(f.Box("bar", 500, 500, 200, 100));
        img.type = ImageType.Filled;
        // fillMethod is not set here, so the test also relies on horizontal being the default.
        img.fillOrigin = FillOrigin.Right;
        img.fillAmount = 0.25f;
        UiDrawList list = Draw(f);
        // The bar spans 400..600 and a quarter of it is 50 wide, so it starts at 550. The uv
        // starts at 0.75 because the picture is cut, not squeezed into the smaller shape.
        Assert.Equal(550f, list.Vertices.Min(v => v.position.x), 3);
        Assert.Equal(600f, list.Vertices.Max(v => v.position.x), 3);
        Assert.Equal(0.75f, list.Vertices.Min(v => v.uv.x), 3);
    }

    [Fact]
    public void Group_alpha_multiplies_children_and_sibling_order_is_draw_order()
    {
        using var f = new UiFixture();
        RectTransform panel = f.Box("panel", 500, 500, 400, 400);
        f.Add<CanvasGroup>(panel).alpha = 0.5f;
        Image back = f.Add<Image>(f.Box("back", 0, 0, 10, 10, panel.transform));
        back.color = new Color(1, 0, 0, 0.8f);
        Label label = f.Add<Label>(f.Box("label", 0, 0, 300, 50, panel.transform));
        label.text = "Hi <color=#00FF00>there</color>";
        label.alpha = 0.5f;

        UiDrawList list = Draw(f);
        Assert.Equal(UiDrawKind.Triangles, list.Commands[0].kind);
        // Group 0.5 times image 0.8.
        Assert.Equal(0.4f, list.Vertices[0].color.a, 3);
        UiDrawCommand[] texts = list.Commands.Where(c => c.kind == UiDrawKind.Text).ToArray();
        // Each colour run becomes a command of its own with the tags removed; the space stays with
        // the first run.
        Assert.Equal(new[] { "Hi ", "there" }, texts.Select(t => t.text));
        Assert.Equal(0.25f, texts[0].color.a, 3);
        // The colour tag replaces red, green and blue, but the alpha still comes from label 0.5
        // times group 0.5.
        Assert.Equal(new Color(0, 1, 0, 0.25f), texts[1].color);

        label.transform.SetAsFirstSibling();
        Assert.Equal(UiDrawKind.Text, Draw(f).Commands[0].kind);
    }

    [Fact]
    public void Strike_through_draws_a_line_across_the_words()
    {
        using var f = new UiFixture();
        Label label = f.Add<Label>(f.Box("label", 500, 500, 600, 100));
        label.fontSize = 40;
        label.text = "ab<s>cdef</s>";
        UiDrawList list = Draw(f);
        // The label has no image, so the strike line is the only triangle command; Single fails if
        // there is none or more than one.
        UiDrawCommand line = list.Commands.Single(c => c.kind == UiDrawKind.Triangles);
        IEnumerable<UiVertex> verts = list.Vertices.Skip(line.firstVertex).Take(line.vertexCount);
        // The label starts at x 200; "ab" is 40 wide, "cdef" 80.
        Assert.Equal(240f, verts.Min(v => v.position.x), 3);
        Assert.Equal(320f, verts.Max(v => v.position.x), 3);
    }

    [Fact]
    public void Text_follows_alignment_scale_and_rotation()
    {
        // 1280 × 720 against canvas units of 1920 × 1080 gives a scale of 2/3, which positions and
        // font size must both follow.
        using var f = new UiFixture(1280, 720);
        RectTransform rt = f.Box("label", 960, 540, 400, 200);
        Label label = f.Add<Label>(rt);
        label.fontSize = 30;
        label.alignment = TextAnchor.MiddleCenter;
        label.text = "abcd";
        float s = 2f / 3f;
        UiDrawCommand t = Draw(f).Commands.Single();
        // 60 wide, 36 tall, centred in the box around (960, 540) canvas units.
        Assert.Equal(930f * s, t.position.x, 2);
        // 18 is half the line height of 36. The 3 is half of the 6 units by which the line is
        // taller than the font size of 30.
        Assert.Equal((540f + 18f - 3f) * s, t.position.y, 2);
        Assert.Equal(30f * s, t.fontSize, 3);

        rt.transform.localEulerAngles = new Vector3(0, 0, 90);
        t = Draw(f).Commands.Single();
        Assert.Equal(90f, t.rotation, 3);
    }

    [Fact]
    public void Truncate_drops_lines_below_the_box()
    {
        using var f = new UiFixture();
        Label label = f.Add<Label>(f.Box("label", 500, 500, 400, 50));
        label.fontSize = 20;
        label.text = "one<br>two<br>three";
        // Lines are 24 tall at font size 20, so two take 48 of the 50 units and the third would
        // end at 72. It is still drawn until overflow is set to Truncate.
        Assert.Equal(3, Draw(f).Commands.Count);
        label.overflow = TextOverflow.Truncate;
        Assert.Equal(new[] { "one", "two" }, Draw(f).Commands.Select(c => c.text));
    }

    [Fact]
    public void Sliced_image_keeps_its_borders()
    {
        using var f = new UiFixture();
        var pixels = new SpriteImage(30, 30);
        Image img = f.Add<Image>(f.Box("panel", 500, 500, 300, 200));
        img.sprite = Sprite.Create(pixels, new Rect(0, 0, 30, 30), new SpriteBorder(10, 10, 10, 10));
        img.type = ImageType.Sliced;
        UiDrawList list = Draw(f);
        // Three by three cells, two triangles each, make 54 vertices.
        Assert.Equal(9 * 6, list.Vertices.Count);
        float[] xs = list.Vertices.Select(v => v.position.x).Distinct().Order().ToArray();
        // The box runs from 350 to 650, and the 10 pixel borders keep their width while the middle
        // stretches.
        Assert.Equal(new[] { 350f, 360f, 640f, 650f }, xs);
        // All nine cells share one command, since they use the same image.
        Assert.Same(pixels, list.Commands.Single().image);
    }
}
