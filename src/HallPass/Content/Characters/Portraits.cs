/*
 * Paints still pictures in code, layer upon layer, and hands them out as sprites. Each subject's
 * method takes a fresh Painter from Backdrop, lays its shapes over it from back to front and
 * passes it to Finish, which adds the vignette and makes the sprite; the order of the calls in
 * between decides what hides what. Positions are fractions of the picture with y growing upward,
 * so the floor line lies near 0.3 and a head near 0.62. Nothing but three fixed colours is kept
 * between calls, so calling a method twice paints its picture twice.
 */
using Slate.UI;

namespace HallPass.Content.Characters;

/// <summary>
/// The introduction pictures, all painted alike: 128 × 128, a dim school backdrop, the subject large in
/// the middle, a dark vignette. Characters with a builder of their own paint theirs there; the rest are here.
/// </summary>
internal static class Portraits
{
    /// <summary>
    /// Backdrop and Finish both read this, so the canvas and its vignette change size together.
    /// Shapes placed in fractions follow by themselves, but line widths such as 1.5 are not
    /// fractions and need another look if this changes.
    /// </summary>
    public const int Size = 128;

    private static readonly Color Wall = new(0.17f, 0.16f, 0.2f);
    private static readonly Color Dark = new(0.05f, 0.05f, 0.06f);
    private static readonly Color White = new(0.93f, 0.92f, 0.86f);

    /// <summary>
    /// Mixes a quarter of the tint into the wall and nearly half into the band below, so the lower
    /// part takes more of the subject's colour before the factor 0.7 darkens it.
    /// </summary>
    public static Painter Backdrop(Color tint)
    {
        var p = new Painter(Size, Size, Color.Lerp(Wall, tint, 0.25f));
        // A wainscot and the floor line, as in the halls.
        p.Rect(0f, 0f, 1f, 0.3f, Color.Lerp(Wall, tint, 0.45f) * 0.7f);
        // Reaches 0.01 to either side of the band's top edge at 0.3, so it has to be painted after
        // the band to cover the seam.
        p.Rect(0f, 0.29f, 1f, 0.31f, Dark);
        return p;
    }

    /// <summary>
    /// Comes last so that the vignette falls on the subject as well as the wall; a shape drawn
    /// after it would stay undimmed. The name is free text and need not match the method: Sweeper
    /// passes "Cleaner" and gets "Cleaner portrait".
    /// </summary>
    public static Sprite Finish(Painter p, string name)
    {
        p.Vignette(0.55f, 0.08f, Size);
        return p.ToSprite(name + " portrait");
    }

    /// <summary>
    /// Paints a pair mirrored about cx, the iris after the white so that it shows, and a little
    /// low. With cx 0.5, spread 0.08 and r 0.04 the eyes sit at 0.42 and 0.58, each white reaches
    /// 0.04 to either side, and a gap of 0.08 is left between them. A spread no larger than r would
    /// make the whites meet.
    /// </summary>
    private static void Eyes(Painter p, float cx, float cy, float spread, float r, Color iris)
    {
        foreach (float dx in new[] { -spread, spread })
        {
            p.Ellipse(cx + dx, cy, r, r * 1.1f, White, 0.12f);
            p.Ellipse(cx + dx, cy - r * 0.1f, r * 0.45f, r * 0.5f, iris, 0.2f);
        }
    }

    public static Sprite Principal()
    {
        Painter p = Backdrop(new Color(0.3f, 0.25f, 0.2f));
        var suit = new Color(0.16f, 0.2f, 0.3f);
        var skin = new Color(0.85f, 0.72f, 0.6f);
        p.Rect(0.22f, 0f, 0.78f, 0.42f, suit);
        p.Triangle(new Vector2(0.42f, 0.42f), new Vector2(0.58f, 0.42f), new Vector2(0.5f, 0.2f), White);
        // Narrower than the shirt front but ending lower, at 0.16 against 0.2, so white shows on
        // both sides of the tie while its tip runs on over the suit.
        p.Triangle(new Vector2(0.47f, 0.4f), new Vector2(0.53f, 0.4f), new Vector2(0.5f, 0.16f), new Color(0.6f, 0.1f, 0.1f));
        // The chin reaches down to 0.62 - 0.23 = 0.39, below the suit's top at 0.42, so no neck is
        // needed to close a gap.
        p.Ellipse(0.5f, 0.62f, 0.2f, 0.23f, skin, 0.04f);
        p.Rect(0.3f, 0.8f, 0.7f, 0.86f, new Color(0.3f, 0.3f, 0.32f));
        Eyes(p, 0.5f, 0.66f, 0.08f, 0.04f, Dark);
        // Glasses and a flat, disapproving mouth.
        p.Line(new Vector2(0.36f, 0.66f), new Vector2(0.64f, 0.66f), 1.5f, Dark);
        p.Line(new Vector2(0.42f, 0.52f), new Vector2(0.58f, 0.52f), 2.5f, new Color(0.4f, 0.15f, 0.15f));
        // The outer ends are higher than the inner ones, 0.73 against 0.7, which turns the brows
        // into a scowl; swapping the heights would make him look worried.
        p.Line(new Vector2(0.34f, 0.73f), new Vector2(0.46f, 0.7f), 2.5f, Dark);
        p.Line(new Vector2(0.66f, 0.73f), new Vector2(0.54f, 0.7f), 2.5f, Dark);
        return Finish(p, "Principal");
    }

    public static Sprite Bully()
    {
        Painter p = Backdrop(new Color(0.4f, 0.3f, 0.2f));
        var skin = new Color(0.8f, 0.62f, 0.5f);
        p.Rect(0.1f, 0f, 0.9f, 0.45f, new Color(0.55f, 0.2f, 0.15f));
        p.Ellipse(0.5f, 0.62f, 0.22f, 0.2f, skin, 0.04f);
        p.Rect(0.26f, 0.74f, 0.74f, 0.84f, new Color(0.2f, 0.3f, 0.55f));
        // The cap's peak: it shares the crown's lower edge at 0.74 but runs out to 0.86 on one
        // side only, so the cap sits askew.
        p.Rect(0.5f, 0.74f, 0.86f, 0.77f, new Color(0.2f, 0.3f, 0.55f));
        Eyes(p, 0.5f, 0.64f, 0.08f, 0.03f, Dark);
        p.Line(new Vector2(0.36f, 0.7f), new Vector2(0.46f, 0.67f), 3f, Dark);
        p.Line(new Vector2(0.64f, 0.7f), new Vector2(0.54f, 0.67f), 3f, Dark);
        p.Line(new Vector2(0.42f, 0.52f), new Vector2(0.58f, 0.55f), 3f, Dark);
        // Crossed arms.
        p.Rect(0.2f, 0.18f, 0.8f, 0.28f, skin * 0.9f);
        return Finish(p, "Bully");
    }

    public static Sprite Crafters()
    {
        Painter p = Backdrop(new Color(0.3f, 0.4f, 0.3f));
        var paper = new Color(0.46f, 0.5f, 0.6f);
        var glow = new Color(0.75f, 1f, 0.95f);
        // A small hooded figure in stitched paper: nothing in the hood but the dark and two eyes.
        p.Triangle(new Vector2(0.22f, 0.02f), new Vector2(0.78f, 0.02f), new Vector2(0.5f, 0.62f), paper);
        // Covers the robe's pointed top at 0.62, and the slightly lighter paper sets the hood off
        // from the robe.
        p.Ellipse(0.5f, 0.62f, 0.2f, 0.22f, paper * 1.05f, 0.04f);
        p.Triangle(new Vector2(0.36f, 0.78f), new Vector2(0.6f, 0.8f), new Vector2(0.58f, 0.95f), paper * 1.05f);
        // Smaller than the hood, so a rim of paper is left around the dark: 0.2 - 0.12 = 0.08 at
        // the sides.
        p.Ellipse(0.5f, 0.6f, 0.12f, 0.15f, Dark, 0.1f);
        p.Ellipse(0.45f, 0.62f, 0.025f, 0.025f, glow, 0.3f);
        p.Ellipse(0.55f, 0.62f, 0.025f, 0.025f, glow, 0.3f);
        // Five short slanting stitches, 0.1 apart, climb the front and drift right by 0.005 each:
        // the first starts at (0.48, 0.08), the last at (0.5, 0.48).
        for (int i = 0; i < 5; i++) p.Line(new Vector2(0.48f + i * 0.005f, 0.08f + i * 0.1f), new Vector2(0.52f + i * 0.005f, 0.1f + i * 0.1f), 1f, new Color(0.85f, 0.82f, 0.7f));
        p.Rect(0.3f, 0.3f, 0.7f, 0.32f, new Color(0.85f, 0.82f, 0.7f));
        return Finish(p, "Crafters");
    }

    public static Sprite Sweeper()
    {
        Painter p = Backdrop(new Color(0.3f, 0.4f, 0.45f));
        var body = new Color(0.85f, 0.65f, 0.15f);
        // The cleaner's machine at full tilt, brushes spinning and dust behind.
        p.Rect(0.2f, 0.18f, 0.8f, 0.55f, body);
        p.Rect(0.3f, 0.55f, 0.7f, 0.75f, body * 0.8f);
        p.Rect(0.36f, 0.6f, 0.64f, 0.7f, new Color(0.3f, 0.5f, 0.6f));
        p.Ellipse(0.3f, 0.14f, 0.12f, 0.06f, Dark, 0.1f);
        p.Ellipse(0.7f, 0.14f, 0.12f, 0.06f, Dark, 0.1f);
        // The puffs climb from (0.08, 0.2) to (0.2, 0.44). They are see-through and painted after
        // the body, so the last one veils the machine's left edge.
        for (int i = 0; i < 5; i++) p.Ellipse(0.08f + i * 0.03f, 0.2f + i * 0.06f, 0.05f, 0.03f, new Color(0.6f, 0.6f, 0.55f, 0.6f), 0.4f);
        p.Line(new Vector2(0.85f, 0.4f), new Vector2(0.97f, 0.4f), 2f, White);
        p.Line(new Vector2(0.85f, 0.3f), new Vector2(0.95f, 0.3f), 2f, White);
        return Finish(p, "Cleaner");
    }

    public static Sprite Granny()
    {
        Painter p = Backdrop(new Color(0.45f, 0.3f, 0.35f));
        var skin = new Color(0.88f, 0.78f, 0.72f);
        p.Rect(0.22f, 0f, 0.78f, 0.42f, new Color(0.45f, 0.3f, 0.5f));
        // The bun goes on before the face, which then hides its lower part: the bun starts at 0.75
        // and the face ends at 0.84. The side locks come after the face and overlap it.
        p.Ellipse(0.5f, 0.85f, 0.12f, 0.1f, new Color(0.8f, 0.8f, 0.82f), 0.05f);
        p.Ellipse(0.5f, 0.62f, 0.19f, 0.22f, skin, 0.04f);
        p.Ellipse(0.34f, 0.7f, 0.07f, 0.12f, new Color(0.8f, 0.8f, 0.82f), 0.1f);
        p.Ellipse(0.66f, 0.7f, 0.07f, 0.12f, new Color(0.8f, 0.8f, 0.82f), 0.1f);
        Eyes(p, 0.5f, 0.64f, 0.07f, 0.035f, Dark);
        // The lenses use the centres Eyes works out, 0.5 - 0.07 and 0.5 + 0.07, and are
        // see-through so the eyes show. Move the eyes and these two must move with them.
        p.Ellipse(0.43f, 0.64f, 0.05f, 0.05f, new Color(0.9f, 0.9f, 0.9f, 0.4f), 0.05f);
        p.Ellipse(0.57f, 0.64f, 0.05f, 0.05f, new Color(0.9f, 0.9f, 0.9f, 0.4f), 0.05f);
        p.Line(new Vector2(0.44f, 0.52f), new Vector2(0.56f, 0.52f), 2f, new Color(0.5f, 0.2f, 0.25f));
        // Her ringing phone.
        p.Rect(0.72f, 0.1f, 0.86f, 0.34f, Dark);
        p.Line(new Vector2(0.88f, 0.3f), new Vector2(0.94f, 0.36f), 1.5f, White);
        return Finish(p, "Granny");
    }

    public static Sprite Baby()
    {
        Painter p = Backdrop(new Color(0.5f, 0.45f, 0.3f));
        var skin = new Color(0.96f, 0.8f, 0.75f);
        p.Ellipse(0.5f, 0.2f, 0.3f, 0.22f, new Color(0.6f, 0.75f, 0.9f), 0.05f);
        p.Ellipse(0.5f, 0.58f, 0.27f, 0.26f, skin, 0.04f);
        // Two slanting strokes take the place of a call to Eyes, falling toward the nose from 0.66
        // to 0.62.
        p.Line(new Vector2(0.36f, 0.66f), new Vector2(0.44f, 0.62f), 2.5f, Dark);
        p.Line(new Vector2(0.64f, 0.66f), new Vector2(0.56f, 0.62f), 2.5f, Dark);
        // The yell: a wide open mouth and sound lines.
        p.Ellipse(0.5f, 0.46f, 0.1f, 0.09f, new Color(0.4f, 0.05f, 0.08f), 0.1f);
        foreach (float y in new[] { 0.5f, 0.6f, 0.7f })
        {
            p.Line(new Vector2(0.82f, y), new Vector2(0.95f, y + 0.05f), 2f, White);
            p.Line(new Vector2(0.18f, y), new Vector2(0.05f, y + 0.05f), 2f, White);
        }
        return Finish(p, "Yelling baby");
    }

    public static Sprite SecondFloor()
    {
        Painter p = Backdrop(new Color(0.25f, 0.3f, 0.4f));
        var step = new Color(0.55f, 0.5f, 0.45f);
        // Each block starts 0.13 further right and rises 0.12 higher than the one before, and
        // covers all of it but a strip 0.13 wide, which is what reads as a step. Painted in the
        // other order, the first and widest block would cover the foot of the others. The shade
        // climbs from 0.7 to 1, so the top step is the brightest.
        for (int i = 0; i < 6; i++) p.Rect(0.1f + i * 0.13f, 0.1f, 0.9f, 0.2f + i * 0.12f, step * (0.7f + i * 0.06f));
        p.Triangle(new Vector2(0.2f, 0.75f), new Vector2(0.34f, 0.75f), new Vector2(0.27f, 0.9f), White);
        p.Rect(0.25f, 0.6f, 0.29f, 0.75f, White);
        return Finish(p, "Second floor");
    }

    public static Sprite ToiletDoor()
    {
        Painter p = Backdrop(new Color(0.2f, 0.35f, 0.35f));
        var door = new Color(0.35f, 0.45f, 0.5f);
        p.Rect(0.28f, 0.05f, 0.72f, 0.9f, door);
        p.Rect(0.36f, 0.6f, 0.64f, 0.8f, White);
        p.Ellipse(0.5f, 0.74f, 0.04f, 0.04f, Dark, 0.1f);
        p.Triangle(new Vector2(0.44f, 0.62f), new Vector2(0.56f, 0.62f), new Vector2(0.5f, 0.7f), Dark);
        p.Ellipse(0.66f, 0.45f, 0.03f, 0.03f, new Color(0.8f, 0.75f, 0.5f), 0.1f);
        // A red "no" ring across it: staff only.
        for (int i = 0; i < 40; i++)
        {
            // The circle is made of 40 chords of 9 degrees. Each ends where the next begins, and
            // the last one's b is a full turn, which closes the ring. A chord strays from the true
            // circle by about 0.001 of the picture, too little to see at this size.
            float a = MathF.PI * 2f * i / 40f, b = MathF.PI * 2f * (i + 1) / 40f;
            p.Line(new Vector2(0.5f + 0.3f * MathF.Cos(a), 0.5f + 0.3f * MathF.Sin(a)), new Vector2(0.5f + 0.3f * MathF.Cos(b), 0.5f + 0.3f * MathF.Sin(b)), 4f, new Color(0.8f, 0.15f, 0.12f));
        }
        // The ends lie 0.21 from the centre on both axes, about 0.297 along the diagonal, so the
        // bar just meets the ring of radius 0.3.
        p.Line(new Vector2(0.29f, 0.29f), new Vector2(0.71f, 0.71f), 4f, new Color(0.8f, 0.15f, 0.12f));
        return Finish(p, "Toilet door");
    }

    public static Sprite SpeakerMan()
    {
        Painter p = Backdrop(new Color(0.35f, 0.3f, 0.45f));
        var cab = new Color(0.18f, 0.18f, 0.2f);
        p.Rect(0.3f, 0.08f, 0.7f, 0.82f, cab);
        p.Ellipse(0.5f, 0.32f, 0.15f, 0.15f, new Color(0.35f, 0.35f, 0.38f), 0.05f);
        p.Ellipse(0.5f, 0.32f, 0.06f, 0.06f, Dark, 0.1f);
        p.Ellipse(0.5f, 0.64f, 0.09f, 0.09f, new Color(0.35f, 0.35f, 0.38f), 0.05f);
        // Little arms and legs: the speaker is a man.
        p.Line(new Vector2(0.3f, 0.5f), new Vector2(0.14f, 0.66f), 3f, cab);
        p.Line(new Vector2(0.7f, 0.5f), new Vector2(0.86f, 0.66f), 3f, cab);
        // Sound strokes on the right side only; the wider one ends at 0.5 + 0.44 + 0.04 = 0.98,
        // still inside the picture.
        foreach (float r in new[] { 0.38f, 0.44f }) p.Line(new Vector2(0.5f + r, 0.8f), new Vector2(0.5f + r + 0.04f, 0.9f), 2f, White);
        return Finish(p, "Speaker man");
    }

    public static Sprite Radar()
    {
        Painter p = Backdrop(new Color(0.15f, 0.35f, 0.25f));
        var green = new Color(0.3f, 0.9f, 0.45f);
        p.Ellipse(0.5f, 0.52f, 0.38f, 0.38f, new Color(0.05f, 0.15f, 0.08f), 0.02f);
        for (int i = 0; i < 40; i++)
        {
            float a = MathF.PI * 2f * i / 40f, b = MathF.PI * 2f * (i + 1) / 40f;
            foreach (float r in new[] { 0.2f, 0.36f })
                p.Line(new Vector2(0.5f + r * MathF.Cos(a), 0.52f + r * MathF.Sin(a)), new Vector2(0.5f + r * MathF.Cos(b), 0.52f + r * MathF.Sin(b)), 1.5f, green * 0.7f);
        }
        // About 0.37 long, so the sweep passes the outer ring at 0.36 yet stays within the dish of
        // 0.38.
        p.Line(new Vector2(0.5f, 0.52f), new Vector2(0.76f, 0.78f), 2.5f, green);
        // Both blips lie about 0.2 from the centre, on the inner ring; they are painted last so
        // that the ring does not cross them.
        p.Ellipse(0.66f, 0.4f, 0.03f, 0.03f, new Color(0.95f, 0.3f, 0.2f), 0.2f);
        p.Ellipse(0.36f, 0.66f, 0.03f, 0.03f, new Color(0.95f, 0.85f, 0.2f), 0.2f);
        return Finish(p, "Radar");
    }

    public static Sprite MiniGame()
    {
        Painter p = Backdrop(new Color(0.3f, 0.35f, 0.5f));
        p.Rect(0.25f, 0.3f, 0.75f, 0.85f, new Color(0.3f, 0.45f, 0.75f));
        p.Rect(0.29f, 0.33f, 0.73f, 0.82f, White);
        for (int i = 0; i < 5; i++) p.Line(new Vector2(0.33f, 0.42f + i * 0.08f), new Vector2(0.69f, 0.42f + i * 0.08f), 1f, new Color(0.5f, 0.6f, 0.8f));
        // The pad's band and marker below the book.
        p.Rect(0.1f, 0.1f, 0.9f, 0.2f, Dark);
        p.Rect(0.38f, 0.1f, 0.62f, 0.2f, new Color(0.3f, 0.8f, 0.4f));
        // Taller than the band by 0.03 above and below, so the marker stands out against the green
        // stretch it is centred on.
        p.Rect(0.48f, 0.07f, 0.52f, 0.23f, new Color(1f, 0.82f, 0.25f));
        return Finish(p, "Notebooks");
    }
}
