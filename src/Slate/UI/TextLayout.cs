namespace Slate.UI;

/// <summary>Text metrics for wrapping and layout, in canvas units at a given font size.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> on one line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Height of one line of text of this size (baseline to baseline).</summary>
    float LineHeight(float fontSize);
}

/// <summary>Every character advances the same fraction of the font size: a font-free stand-in for headless runs.</summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public static readonly FixedAdvanceTextMeasurer Default = new();

    public FixedAdvanceTextMeasurer(float advance = 0.5f, float lineFactor = 1.2f)
    {
        Advance = advance;
        LineFactor = lineFactor;
    }

    public float Advance { get; }
    public float LineFactor { get; }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * Advance * fontSize * (bold ? 1.1f : 1f);

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What happens to lines that do not fit the label's height.</summary>
public enum TextOverflow { Overflow, Truncate }

/// <summary>One piece of laid-out text: a run's part on one line.</summary>
public readonly record struct TextSegment(string text, int charStart, float x, float top, float width, float size, Color? color,
    bool bold, bool strikethrough, bool underline, int line);

/// <summary>
/// Lines of styled text placed in a box: x from the box's left edge, <c>top</c> downwards from the box's top
/// edge. Word wrap breaks at spaces (a word wider than the box breaks between characters); spaces at the start
/// of a wrapped line are dropped, those after an explicit line break are kept. Lines of mixed sizes share
/// their bottom edge.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextSegment> segments = new();
    private readonly List<(float top, float height, float width, int firstSegment, int segmentCount, int charStart)> lines = new();

    public IReadOnlyList<TextSegment> Segments => segments;
    public int LineCount => lines.Count;

    /// <summary>Width of the widest line (without trailing spaces).</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>Characters of the plain text (tags removed, each line break one character).</summary>
    public int CharCount { get; private set; }

    public (float top, float height, float width) GetLine(int index)
    {
        var l = lines[index];
        return (l.top, l.height, l.width);
    }

    /// <summary>Lays out <paramref name="runs"/>; <paramref name="maxWidth"/> is infinite for no wrapping.</summary>
    public void Build(IReadOnlyList<TextRun> runs, float maxWidth, ITextMeasurer measurer, float baseSize, float lineSpacing = 1f)
    {
        segments.Clear();
        lines.Clear();
        Width = Height = 0f;
        int charIndex = 0;

        float x = 0f;
        int lineFirst = 0;
        int lineCharStart = 0;
        float lineTrimmedWidth = 0f;
        bool wrappedLine = false;
        float top = 0f;

        void EndLine(bool byWrap, int nextCharStart)
        {
            float height = 0f;
            for (int s = lineFirst; s < segments.Count; s++) height = MathF.Max(height, measurer.LineHeight(segments[s].size));
            if (segments.Count == lineFirst) height = measurer.LineHeight(lastSize);
            height *= lineSpacing;
            float bottom = top + height;
            for (int s = lineFirst; s < segments.Count; s++)
            {
                TextSegment seg = segments[s];
                float lh = measurer.LineHeight(seg.size);
                segments[s] = seg with { top = bottom - lh + (lh - seg.size) * 0.5f };
            }
            lines.Add((top, height, lineTrimmedWidth, lineFirst, segments.Count - lineFirst, lineCharStart));
            Width = MathF.Max(Width, lineTrimmedWidth);
            top = bottom;
            x = 0f;
            lineTrimmedWidth = 0f;
            lineFirst = segments.Count;
            lineCharStart = nextCharStart;
            wrappedLine = byWrap;
        }

        lastSize = baseSize;
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            lastSize = run.size;
            if (run.isLineBreak)
            {
                charIndex++;
                EndLine(false, charIndex);
                continue;
            }
            string t = run.text;
            int i = 0;
            while (i < t.Length)
            {
                bool space = t[i] == ' ';
                int j = i;
                while (j < t.Length && (t[j] == ' ') == space) j++;
                ReadOnlySpan<char> token = t.AsSpan(i, j - i);
                if (space)
                {
                    if (wrappedLine && segments.Count == lineFirst && x == 0f)
                    {
                        charIndex += token.Length;
                        i = j;
                        continue;
                    }
                    float w = measurer.MeasureWidth(token, run.size, run.bold);
                    Append(run, t, i, j - i, charIndex, x, w, lines.Count);
                    x += w;
                }
                else
                {
                    float w = measurer.MeasureWidth(token, run.size, run.bold);
                    if (x + w > maxWidth + 0.01f && x > 0f) EndLine(true, charIndex);
                    if (w > maxWidth + 0.01f)
                    {
                        // A word wider than the box: as many characters per line as fit (at least one).
                        int k = i;
                        while (k < j)
                        {
                            int n = 1;
                            while (k + n < j && x + measurer.MeasureWidth(t.AsSpan(k, n + 1), run.size, run.bold) <= maxWidth + 0.01f) n++;
                            if (x > 0f && x + measurer.MeasureWidth(t.AsSpan(k, n), run.size, run.bold) > maxWidth + 0.01f)
                            {
                                EndLine(true, charIndex + (k - i));
                                continue;
                            }
                            float pw = measurer.MeasureWidth(t.AsSpan(k, n), run.size, run.bold);
                            Append(run, t, k, n, charIndex + (k - i), x, pw, lines.Count);
                            x += pw;
                            lineTrimmedWidth = x;
                            k += n;
                            if (k < j) EndLine(true, charIndex + (k - i));
                        }
                    }
                    else
                    {
                        Append(run, t, i, j - i, charIndex, x, w, lines.Count);
                        x += w;
                        lineTrimmedWidth = x;
                    }
                }
                charIndex += j - i;
                i = j;
            }
        }
        CharCount = charIndex;
        EndLine(false, charIndex);
        Height = top;
    }

    private float lastSize;

    private void Append(TextRun run, string source, int start, int length, int charStart, float x, float width, int line)
    {
        // Merge with the previous piece of the same run on the same line, so a line holds one string per style.
        if (segments.Count > 0 && segments[^1] is var prev && prev.line == line && prev.charStart + prev.text.Length == charStart &&
            prev.size == run.size && Nullable.Equals(prev.color, run.color) && prev.bold == run.bold &&
            prev.strikethrough == run.strikethrough && prev.underline == run.underline && MathF.Abs(prev.x + prev.width - x) < 0.001f)
        {
            segments[^1] = prev with { text = prev.text + source.Substring(start, length), width = prev.width + width };
            return;
        }
        segments.Add(new TextSegment(source.Substring(start, length), charStart, x, 0f, width, run.size, run.color, run.bold,
            run.strikethrough, run.underline, line));
    }

    /// <summary>Horizontal offset of a line within a box of <paramref name="boxWidth"/> for an alignment (0 left, 0.5 centre, 1 right).</summary>
    public float LineOffset(int line, float boxWidth, float alignX) => (boxWidth - lines[line].width) * alignX;

    /// <summary>
    /// Where a caret before plain-text character <paramref name="charIndex"/> stands: line, x from the line's
    /// left edge (before alignment), and the line's top and height.
    /// </summary>
    public (int line, float x) CaretPosition(int charIndex, ITextMeasurer measurer)
    {
        charIndex = Math.Clamp(charIndex, 0, CharCount);
        int line = lines.Count - 1;
        for (int l = 0; l < lines.Count; l++)
        {
            int nextStart = l + 1 < lines.Count ? lines[l + 1].charStart : int.MaxValue;
            if (charIndex < nextStart) { line = l; break; }
        }
        var info = lines[line];
        float x = 0f;
        for (int s = info.firstSegment; s < info.firstSegment + info.segmentCount; s++)
        {
            TextSegment seg = segments[s];
            if (charIndex >= seg.charStart + seg.text.Length)
            {
                x = seg.x + seg.width;
                continue;
            }
            if (charIndex >= seg.charStart)
                x = seg.x + measurer.MeasureWidth(seg.text.AsSpan(0, charIndex - seg.charStart), seg.size, seg.bold);
            break;
        }
        return (line, x);
    }
}
