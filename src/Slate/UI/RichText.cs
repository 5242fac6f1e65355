/*
 * Turns label markup into a flat list of styled runs, along with the colour parsing that markup
 * needs and a plain-text form of the same result. Parse walks the text once, gathering characters
 * in a buffer. At a line break or possible tag, Flush turns the buffer into a run in the style
 * held by State, before TryApplyTag may change that style. The order matters: flushing after the
 * tag would give earlier text the new style. Rejected tags leave State alone and their characters
 * go through the loop as ordinary text.
 */
using System.Globalization;

namespace Slate.UI;

/// <summary>
/// A stretch of text in one style. <see cref="color"/> null means the label's own colour;
/// <see cref="size"/> is absolute (canvas units). A line break is a run of its own with no text.
/// </summary>
public readonly record struct TextRun(string text, float size, Color? color, bool bold, bool strikethrough, bool underline, bool isLineBreak = false)
{
    public override string ToString() => isLineBreak ? "<br>" : $"\"{text}\" {size}{(color is { } c ? " " + c : "")}{(bold ? " b" : "")}{(strikethrough ? " s" : "")}{(underline ? " u" : "")}";
}

/// <summary>
/// Splits label text into styled runs. Line breaks: "\r\n", "\n", "\r" and &lt;br&gt;. Tags (with rich text on):
/// &lt;size=N&gt; (also N%, +N, -N, Npx), &lt;color=#RRGGBB&gt; / #RRGGBBAA / #RGB / #RGBA / a colour name,
/// &lt;b&gt;, &lt;i&gt; (drawn upright), &lt;s&gt;, &lt;u&gt; and their closing tags. Tags nest; a closing tag ends the
/// innermost of its kind and one with nothing open is dropped; a tag never closed lasts to the end.
/// Anything else in angle brackets, or a tag with a bad value, is shown as written.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Keys ignore case, so "Red" and "RED" find the same entry.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color(0f, 0f, 0f),
        ["white"] = new Color(1f, 1f, 1f),
        ["red"] = new Color(1f, 0f, 0f),
        ["green"] = new Color(0f, 1f, 0f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["yellow"] = new Color(1f, 1f, 0f),
        ["orange"] = new Color(1f, 128f / 255f, 0f),
        ["purple"] = new Color(160f / 255f, 32f / 255f, 240f / 255f),
        ["grey"] = new Color(128f / 255f, 128f / 255f, 128f / 255f),
        ["gray"] = new Color(128f / 255f, 128f / 255f, 128f / 255f),
        ["cyan"] = new Color(0f, 1f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
        ["brown"] = new Color(165f / 255f, 42f / 255f, 42f / 255f),
        ["pink"] = new Color(1f, 192f / 255f, 203f / 255f),
        ["lime"] = new Color(191f / 255f, 1f, 0f),
        ["gold"] = new Color(1f, 215f / 255f, 0f),
    };

    /// <summary>
    /// Allocates a new list per call; the overload below fills a list the caller keeps.
    /// </summary>
    public static List<TextRun> Parse(string? text, float baseSize, bool richText)
    {
        var runs = new List<TextRun>();
        Parse(text, baseSize, richText, runs);
        return runs;
    }

    /// <summary>
    /// Clears the given list before anything else, so null or empty text leaves it empty instead of
    /// holding the previous runs.
    /// </summary>
    public static void Parse(string? text, float baseSize, bool richText, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var state = new State(baseSize);
        var buffer = new System.Text.StringBuilder();

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\r' || ch == '\n')
            {
                Flush(runs, buffer, state);
                // The break carries the current style because TextLayout takes the height of an
                // empty line from the size of the last run it saw.
                runs.Add(new TextRun("", state.Size, state.Color, state.bold > 0, state.strike > 0, state.underline > 0, true));
                // "\r\n" advances by two and counts as one break; a lone '\r' or '\n' advances by
                // one.
                i += ch == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                continue;
            }
            if (richText && ch == '<')
            {
                // With no '>' ahead, IndexOf gives -1 and the '<' is kept as text.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    // Text so far keeps the style before the tag; a bad tag's text merges back into the same run.
                    Flush(runs, buffer, state);
                    if (TryApplyTag(text.AsSpan(i + 1, close - i - 1), ref state, out bool lineBreak))
                    {
                        if (lineBreak) runs.Add(new TextRun("", state.Size, state.Color, state.bold > 0, state.strike > 0, state.underline > 0, true));
                        i = close + 1;
                        continue;
                    }
                }
            }
            // After a rejected tag only the '<' is taken here, so a real tag inside the rejected
            // stretch is still found: in "a < b <b>c", the span " b <b" fails, then "<b>" applies.
            buffer.Append(ch);
            i++;
        }
        Flush(runs, buffer, state);
    }

    /// <summary>
    /// State arrives by value, which is enough because it is only read here.
    /// </summary>
    private static void Flush(List<TextRun> runs, System.Text.StringBuilder buffer, State state)
    {
        if (buffer.Length == 0) return;
        var run = new TextRun(buffer.ToString(), state.Size, state.Color, state.bold > 0, state.strike > 0, state.underline > 0);
        buffer.Clear();
        // Text joins the previous run if the styles match, so "a<b></b>c" gives one run "ac". A
        // line break run is never extended, which keeps its text empty.
        if (runs.Count > 0 && runs[^1] is { isLineBreak: false } last && SameStyle(last, run))
            runs[^1] = last with { text = last.text + run.text };
        else runs.Add(run);
    }

    /// <summary>
    /// Compares what a run carries. Italic is not among it, so "a&lt;i&gt;b&lt;/i&gt;" stays one
    /// run. A null colour differs from an explicit one, even if both would draw alike.
    /// </summary>
    private static bool SameStyle(TextRun a, TextRun b) =>
        a.size == b.size && Nullable.Equals(a.color, b.color) && a.bold == b.bold && a.strikethrough == b.strikethrough && a.underline == b.underline;

    /// <summary>
    /// Takes the text between the brackets. False means the tag is not recognised and state is
    /// unchanged, so the caller can show it as written; true means it is consumed, even when it had
    /// no effect.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> tag, ref State state, out bool lineBreak)
    {
        lineBreak = false;
        tag = tag.Trim();
        if (tag.Length == 0) return false;
        bool closing = tag[0] == '/';
        if (closing) tag = tag[1..].TrimStart();
        int eq = tag.IndexOf('=');
        ReadOnlySpan<char> name = (eq >= 0 ? tag[..eq] : tag).Trim();
        ReadOnlySpan<char> value = eq >= 0 ? tag[(eq + 1)..].Trim() : ReadOnlySpan<char>.Empty;
        // Strips one pair of matching quotes. The length check stops a single quote character from
        // serving as both ends.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];

        if (!closing && eq < 0 && (Is(name, "br") || Is(name, "br/") || Is(tag, "br /")))
        {
            lineBreak = true;
            return true;
        }
        // A closing tag takes no value, so "</size=3>" is shown as written.
        if (closing && eq >= 0) return false;

        if (Is(name, "b")) return Toggle(ref state.bold, closing, eq);
        if (Is(name, "i")) return Toggle(ref state.italic, closing, eq);
        if (Is(name, "s")) return Toggle(ref state.strike, closing, eq);
        if (Is(name, "u")) return Toggle(ref state.underline, closing, eq);

        if (Is(name, "size"))
        {
            if (closing)
            {
                // With no size open there is nothing to remove, but the tag is still consumed.
                if (state.sizes.Count > 0) state.sizes.RemoveAt(state.sizes.Count - 1);
                return true;
            }
            // Relative sizes build on the innermost open size, not the base: at base 20, "50%"
            // gives 10 and a nested "+4" gives 14.
            if (!TryParseSize(value, state.Size, out float size)) return false;
            state.sizes.Add(size);
            return true;
        }
        if (Is(name, "color") || Is(name, "colour"))
        {
            if (closing)
            {
                if (state.colors.Count > 0) state.colors.RemoveAt(state.colors.Count - 1);
                return true;
            }
            if (!TryParseColor(value, out Color c)) return false;
            state.colors.Add(c);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Counts depth instead of setting a flag, so in "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt;" the
    /// y is still bold. Stopping at zero keeps a stray closing tag from cancelling a later opening
    /// one.
    /// </summary>
    private static bool Toggle(ref int depth, bool closing, int eq)
    {
        if (eq >= 0) return false;
        if (closing) depth = Math.Max(0, depth - 1);
        else depth++;
        return true;
    }

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    private static bool TryParseSize(ReadOnlySpan<char> value, float current, out float size)
    {
        size = current;
        if (value.Length == 0) return false;
        bool percent = value[^1] == '%';
        if (percent) value = value[..^1];
        else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
        // The sign stays in the text and is parsed with the number, so one addition serves both
        // directions: at 20, "-4" gives 20 + -4 = 16. A minus sign therefore never means an
        // absolute size.
        bool relative = !percent && (value[0] == '+' || value[0] == '-');
        // Invariant culture keeps '.' as the decimal point on every system. The finite check
        // refuses "NaN" and "Infinity", which float parsing accepts.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)) return false;
        size = percent ? current * v / 100f : relative ? current + v : v;
        // The result is tested, not the input: "-25" at size 20 would give -5 and is refused.
        if (size <= 0f) return false;
        return true;
    }

    /// <summary>"#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.white;
        if (value.Length == 0) return false;
        if (value[0] != '#')
        {
            if (Named.TryGetValue(value.ToString(), out color)) return true;
            // A failed lookup overwrites the out value with the default, so white is put back to
            // match the other failure paths.
            color = Color.white;
            return false;
        }
        ReadOnlySpan<char> hex = value[1..];
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // The digit count picks the layout because the number loses leading zeros: "#00F" and
        // "#0000FF" parse to 15 and 255, yet both mean blue.
        switch (hex.Length)
        {
            case 3:
                // Dividing a single digit by 15 equals doubling it and dividing by 255: 8 / 15 =
                // 0x88 / 255. So "#F80" matches "#FF8800".
                color = new Color(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
                return true;
            case 4:
                color = new Color(((v >> 12) & 0xF) / 15f, ((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
                return true;
            case 6:
                color = new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                return true;
            case 8:
                color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The text without its tags, line breaks as '\n'.</summary>
    public static string StripTags(string? text)
    {
        // Uses the same parser as display, so rejected tags stay in the text: "a<b>b</b><br>c"
        // becomes "ab\nc".
        var runs = Parse(text, 1f, true);
        var sb = new System.Text.StringBuilder();
        foreach (TextRun r in runs) sb.Append(r.isLineBreak ? "\n" : r.text);
        return sb.ToString();
    }

    /// <summary>
    /// Open tags at the current position. It is a struct, so code that changes the depth counters
    /// must receive it by ref; a copy would share the two lists but not the counters.
    /// </summary>
    private struct State
    {
        public State(float baseSize)
        {
            this.baseSize = baseSize;
            sizes = new List<float>(2);
            colors = new List<Color>(2);
            bold = italic = strike = underline = 0;
        }

        public readonly float baseSize;
        public List<float> sizes;
        public List<Color> colors;
        /// <summary>
        /// Italic is counted so its tags are consumed, but it does not reach the runs.
        /// </summary>
        public int bold, italic, strike, underline;

        public readonly float Size => sizes.Count > 0 ? sizes[^1] : baseSize;
        /// <summary>
        /// Null while no colour tag is open, which leaves the choice to the label.
        /// </summary>
        public readonly Color? Color => colors.Count > 0 ? colors[^1] : null;
    }
}
