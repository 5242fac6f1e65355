/*
 * Holds the colours of rows, tabs and switches, and paints the three rank medals in code. The
 * first read of Medals runs Medal for places 1 to 3: it stacks shapes in an IconPainter, has Digit
 * add the numeral on top and renders a sprite. The array is then kept, so later reads return the
 * same sprites.
 */
using HallPass.Content.Art;
using Slate.UI;

namespace HallPass.Content.Menus;

/// <summary>Pictures of the settings and the leaderboard: the rank medals for places 1 to 3, with their numbers.</summary>
public static class BoardArt
{
    public static readonly Color Row = new(1f, 1f, 1f, 0.05f);
    public static readonly Color PlayerRow = new(0.55f, 0.4f, 0.08f, 0.55f);
    public static readonly Color TabIdle = new(0.2f, 0.21f, 0.28f);
    public static readonly Color TabChosen = new(0.3f, 0.45f, 0.82f);
    public static readonly Color SwitchOn = new(0.22f, 0.62f, 0.34f);
    public static readonly Color SwitchOff = new(0.28f, 0.29f, 0.36f);

    private static readonly Lazy<Sprite[]> medals = new(() =>
    [
        Medal(1, new Color(0.99f, 0.8f, 0.28f), new Color(0.72f, 0.5f, 0.08f), new Color(0.8f, 0.16f, 0.2f)),
        Medal(2, new Color(0.86f, 0.88f, 0.92f), new Color(0.52f, 0.55f, 0.62f), new Color(0.2f, 0.36f, 0.72f)),
        Medal(3, new Color(0.88f, 0.56f, 0.3f), new Color(0.56f, 0.3f, 0.13f), new Color(0.2f, 0.55f, 0.32f)),
    ]);

    /// <summary>Gold, silver and bronze, in rank order.</summary>
    public static Sprite[] Medals => medals.Value;

    private static Sprite Medal(int place, Color face, Color edge, Color ribbon)
    {
        // Later shapes cover earlier ones, so the ribbons come first: their ends at y 52 vanish
        // under the disc, whose top is at 80 - 42 = 38.
        var p = new IconPainter()
            .Segment(46, 6, 58, 52, 9, ribbon)
            .Segment(82, 6, 70, 52, 9, ribbon)
            .Disc(64, 80, 42, edge)
            .Disc(64, 80, 35, face)
            .Ring(64, 80, 29, 3, edge);
        return Digit(p, place, edge).Render("Medal " + place, dropShadow: true);
    }

    // Segment-drawn numerals in a box 22 wide and 34 high around the medal's centre.
    private static IconPainter Digit(IconPainter p, int digit, Color c)
    {
        // Strokes reach w beyond these lines: the farthest corner lies about 20.2 + 4.5 = 24.7
        // from the centre (64, 80), inside the ring's inner edge at 27.5.
        const float l = 53f, r = 75f, t = 63f, m = 80f, b = 97f, w = 4.5f;
        return digit switch
        {
            1 => p.Segment(66, t, 66, b, w, c).Segment(66, t, 57, t + 8, w, c).Segment(57, b, 75, b, w, c),
            2 => p.Segment(l, t, r, t, w, c).Segment(r, t, r, m, w, c).Segment(r, m, l, m, w, c)
                .Segment(l, m, l, b, w, c).Segment(l, b, r, b, w, c),
            _ => p.Segment(l, t, r, t, w, c).Segment(r, t, r, b, w, c).Segment(l + 4, m, r, m, w, c).Segment(l, b, r, b, w, c),
        };
    }
}
