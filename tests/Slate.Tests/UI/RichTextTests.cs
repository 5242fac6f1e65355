/*
 * Checks rich text in two stages: RichTextParser turns tagged text into styled runs, and
 * TextLayout arranges such runs into lines and positioned segments. The parser tests flatten the
 * runs into a compact string through Describe, so one expected string covers text, style and run
 * boundaries. The layout tests go through Lay, which parses and builds with a fixed-advance
 * measurer, so widths and heights can be worked out by hand.
 */
using Slate.UI;

namespace Slate.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written compactly: text[size,#colour,s,b] with "|" between runs and "/" for a line break.</summary>
    private static string Describe(string text, bool rich = true)
    {
        // Only departures from the 36-unit base style are written, in a fixed order, so an
        // unstyled run is its bare text and `<size=50%>` shows as 18.
        var parts = new List<string>();
        foreach (TextRun r in RichTextParser.Parse(text, 36f, rich))
        {
            if (r.isLineBreak) { parts.Add("/"); continue; }
            var style = new List<string>();
            if (r.size != 36f) style.Add(r.size.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Channels are rounded to bytes, so 0.5 becomes 127.5, then 128, written 80. Alpha is
            // added only below 1; an opaque colour keeps six digits.
            if (r.color is { } c) style.Add($"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}{(c.a < 1 ? ((int)MathF.Round(c.a * 255)).ToString("X2") : "")}");
            if (r.strikethrough) style.Add("s");
            if (r.bold) style.Add("b");
            parts.Add(style.Count == 0 ? r.text : $"{r.text}[{string.Join(",", style)}]");
        }
        return string.Join("|", parts);
    }

    /// <summary>
    /// Closing a colour returns to the one outside it, and styles left open carry across line
    /// breaks to the end. An unknown tag or unusable value stays as literal text within its run,
    /// while a stray closing tag of a known kind vanishes.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<br>b", "a|/|b")]
    [InlineData("a<BR/>b", "a|/|b")]
    [InlineData("a\r\nb\nc\rd", "a|/|b|/|c|/|d")]
    [InlineData("<size=80>big</size>small", "big[80]|small")]
    [InlineData("<size=50%>half", "half[18]")]
    [InlineData("<color=#AFF100>lime</color>", "lime[#AFF100]")]
    [InlineData("<color=#FF000080>faint", "faint[#FF000080]")]
    [InlineData("<color=red>r<color=\"blue\">b</color>r</color>n", "r[#FF0000]|b[#0000FF]|r[#FF0000]|n")]
    [InlineData("<size=80><color=#AFF100>Collected: 3<br><color=#FF8C00>Best", "Collected: 3[80,#AFF100]|/|Best[80,#FF8C00]")]
    [InlineData("x<s><color=red>old", "x|old[#FF0000,s]")]
    [InlineData("<b>bold</b> not", "bold[b]| not")]
    [InlineData("<wave>hi</wave>", "<wave>hi</wave>")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("<color=#12>x", "<color=#12>x")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("a < b", "a < b")]
    [InlineData("<size=80", "<size=80")]
    [InlineData("</color>stray", "stray")]
    [InlineData("<color=orange>unclosed<size=60>to the end", "unclosed[#FF8000]|to the end[60,#FF8000]")]
    public void Parses_tags_into_styled_runs(string text, string expected) => Assert.Equal(expected, Describe(text));

    [Fact]
    public void Rich_text_off_shows_tags_but_still_breaks_lines() =>
        Assert.Equal("<b>x</b>|/|y", Describe("<b>x</b>\r\ny", rich: false));

    /// <summary>
    /// The carriage return and line feed collapse into one "\n", and runs of spaces must survive at
    /// full length.
    /// </summary>
    [Fact]
    public void Strip_tags_keeps_the_text_and_spaces() =>
        Assert.Equal("Time:  1m\n" + new string(' ', 44) + "old", RichTextParser.StripTags("Time:  1m\r\n" + new string(' ', 44) + "<s><color=red>old"));
}

public class TextLayoutTests
{
    // Every character is 0.5 × size wide, lines are 1.2 × size tall.
    private static readonly ITextMeasurer M = FixedAdvanceTextMeasurer.Default;

    private static TextLayout Lay(string text, float width, float size = 20f)
    {
        var l = new TextLayout();
        l.Build(RichTextParser.Parse(text, size, true), width, M, size);
        return l;
    }

    [Fact]
    public void Wraps_at_spaces_and_drops_the_space_at_the_break()
    {
        TextLayout l = Lay("aaaa bbbb cc", 100f); // 10 characters per line
        Assert.Equal(2, l.LineCount);
        // The space at the break stays in the first segment's text; it is only left out of the
        // line's measured width.
        Assert.Equal(new[] { "aaaa bbbb ", "cc" }, l.Segments.Select(s => s.text));
        Assert.Equal(90f, l.GetLine(0).width); // the trailing space does not count
        Assert.Equal(48f, l.Height);
    }

    [Fact]
    public void Breaks_a_word_wider_than_the_box()
    {
        TextLayout l = Lay("abcdefghijklmnopqrstuvwxy", 100f);
        Assert.Equal(new[] { "abcdefghij", "klmnopqrst", "uvwxy" }, l.Segments.Select(s => s.text));
    }

    [Fact]
    public void Spaces_after_an_explicit_break_are_kept()
    {
        TextLayout l = Lay("Best\r\n    old", float.PositiveInfinity);
        TextSegment old = l.Segments.Single(s => s.text.Contains("old"));
        Assert.Equal(1, old.line);
        Assert.Equal("    old", old.text);
        // Seven characters at 10 each: the four leading spaces count toward the width, unlike a
        // trailing space at a wrap.
        Assert.Equal(70f, l.GetLine(1).width);
    }

    [Fact]
    public void Mixed_sizes_share_the_line_bottom()
    {
        TextLayout l = Lay("a<size=40>B</size>c", float.PositiveInfinity);
        // The tallest run sets the line height, 40 × 1.2 = 48. The small text's top then lies 44 -
        // 22 = 22 below the big one's.
        Assert.Equal(48f, l.GetLine(0).height);
        TextSegment small = l.Segments[0], big = l.Segments[1];
        Assert.Equal(small.top + 20f * 1.1f, big.top + 40f * 1.1f, 3); // glyph boxes end at the same baseline area
        Assert.Equal(10f, big.x);
        Assert.Equal(30f, l.Segments[2].x);
    }

    [Fact]
    public void Caret_positions_follow_the_text()
    {
        TextLayout l = Lay("ab cd", 100f);
        // The result pairs the line with the x offset before the character at that index. Index 5
        // equals the text length and is valid: it gives the end of the line.
        Assert.Equal((0, 0f), l.CaretPosition(0, M));
        Assert.Equal((0, 20f), l.CaretPosition(2, M));
        Assert.Equal((0, 50f), l.CaretPosition(5, M));
    }
}
