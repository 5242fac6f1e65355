/*
 * Applies one change at a time to a small canvas and checks what UiDrawList.BuildIfChanged makes
 * of it. The strings in Changes pick the case, both in the setup and in the switch. A case builds
 * the list, confirms that a second call keeps it, makes the change, and then checks the result,
 * the first changed graphic and the content against a fresh Build. The last test uses Build
 * directly to check when faint graphics are dropped.
 */
using Slate.UI;

namespace Slate.Tests.UI;

/// <summary>The kept draw list: rebuilt when anything on it would look different, kept while nothing does.</summary>
public class DrawListRebuildTests
{
    /// <summary>
    /// Each string must match a case in the switch below exactly. A name without a case would
    /// change nothing and fail the rebuild check.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "text", "same text, new string", "colour", "tint", "fill", "sprite pixels", "moved", "hidden", "group alpha", "shown", "font size",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_rebuilds_the_list_once_and_an_unchanged_frame_keeps_it(string change)
    {
        using var f = new UiFixture();
        RectTransform panel = f.Box("panel", 500, 500, 400, 400);
        // The group sits on the parent of the bar and the label, so "group alpha" and "moved" test
        // changes that reach graphics through their parent.
        CanvasGroup group = f.Add<CanvasGroup>(panel);
        var image = new SpriteImage(4, 4, "pic");
        Image bar = f.Add<Image>(f.Box("bar", 0, 0, 200, 40, panel.transform));
        bar.sprite = Sprite.Create(image);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.5f;
        Label label = f.Add<Label>(f.Box("label", 0, 60, 300, 50, panel.transform));
        label.text = "00:05";
        RectTransform extra = f.Box("extra", 900, 100, 50, 50);
        f.Add<Image>(extra);
        // Starts hidden only for "shown", so that activating it later adds a third graphic to a
        // list built without it.
        extra.gameObject.SetActive(change != "shown");

        var list = new UiDrawList();
        Assert.True(list.BuildIfChanged(f.Ui), "the first build always fills the list");
        int commands = list.Commands.Count;
        Assert.False(list.BuildIfChanged(f.Ui), "nothing changed");

        switch (change)
        {
            case "text": label.text = "00:06"; break;
            // Concat makes a new string object with equal characters, so the list has to compare
            // contents, not references.
            case "same text, new string": label.text = string.Concat("00:", "05"); break;
            case "colour": bar.color = new Color(1f, 0f, 0f, 1f); break;
            case "tint": bar.SetTint(new Color(0.5f, 0.5f, 0.5f, 1f)); break;
            case "fill": bar.fillAmount = 0.6f; break;
            case "sprite pixels": image.Apply(); break;
            case "moved": panel.anchoredPosition += new Vector2(1f, 0f); break;
            case "hidden": label.gameObject.SetActive(false); break;
            case "group alpha": group.alpha = 0.5f; break;
            case "shown": extra.gameObject.SetActive(true); break;
            case "font size": label.fontSize = 40f; break;
        }
        bool sameLook = change == "same text, new string";
        Assert.Equal(!sameLook, list.BuildIfChanged(f.Ui));
        // Graphics in draw order: the bar, the label, the extra box (when shown).
        int? first = change switch { "colour" or "fill" => 0, "text" or "hidden" or "font size" => 1, "shown" => 2, _ => null };
        // The tint, sprite pixels, moved and group alpha cases leave first null, so their index is
        // not checked.
        if (first is { } k) Assert.Equal(k, list.FirstChangedGraphic);
        // With nothing changed the index is one past the last graphic, which equals the count.
        if (sameLook) Assert.Equal(list.GraphicCount, list.FirstChangedGraphic);
        Assert.False(list.BuildIfChanged(f.Ui), "the rebuilt list is kept again");

        // The kept list is what a fresh build would give.
        var fresh = new UiDrawList();
        fresh.Build(f.Ui);
        Assert.Equal(fresh.Commands.Count, list.Commands.Count);
        Assert.Equal(fresh.Vertices.Select(v => (v.position, v.color)), list.Vertices.Select(v => (v.position, v.color)));
        Assert.Equal(fresh.Commands.Select(c => c.text), list.Commands.Select(c => c.text));
        if (change is "hidden") Assert.True(list.Commands.Count < commands);
        if (change is "shown") Assert.True(list.Commands.Count > commands);
    }

    [Fact]
    public void Shapes_too_faint_to_change_a_pixel_are_left_out()
    {
        using var f = new UiFixture();
        Image faint = f.Add<Image>(f.Box("faint", 500, 500, 100, 100));
        // 0.001 of 255 is about a quarter of one colour level, while the 0.01 used further down is
        // about 2.5 levels.
        faint.color = new Color(1f, 1f, 1f, 0.001f);
        Label label = f.Add<Label>(f.Box("label", 500, 700, 300, 50));
        label.text = "hi";
        label.alpha = 0.001f;
        var list = new UiDrawList();
        list.Build(f.Ui);
        Assert.Empty(list.Commands);
        faint.color = new Color(1f, 1f, 1f, 0.01f);
        list.Build(f.Ui);
        // Only the image comes back; the label still has an alpha of 0.001.
        Assert.Single(list.Commands);
    }
}
