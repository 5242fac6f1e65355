/*
 * Holds each HUD picture in a Lazy field that paints it on the first read of its property and
 * returns the same sprite from then on. Simple shapes are drawn in the field's own lambda, while
 * those that need loops or several colours have a Paint method. Within a picture the order of
 * calls matters, as later shapes cover earlier ones. The sprites are shared by all who read them,
 * so a change to one would show everywhere.
 */
using HallPass.Content.Art;
using Slate.UI;

namespace HallPass.Content.Hud;

/// <summary>
/// The HUD's pictures, painted in code once per process and shared: white shapes that images tint
/// (discs, rings, sliced panels and frames) and the glyphs of the controls. Item icons come from
/// <see cref="ItemIcons"/>.
/// </summary>
public static class HudSprites
{
    private static readonly Color White = Color.white;
    private static readonly Color Ink = new(0.08f, 0.08f, 0.1f);
    /// <summary>
    /// Keeps 20 pixels on each side of the 64-pixel images unstretched, which leaves 24 in the
    /// middle to stretch. The corner radius of 19.2 fits inside the 20; a larger radius would be
    /// distorted.
    /// </summary>
    private static readonly SpriteBorder Sliced = new(20, 20, 20, 20);

    /// <summary>
    /// Lazy runs its factory once even when several threads ask together, and if the factory
    /// throws, it keeps the exception and throws it again on later reads.
    /// </summary>
    private static readonly Lazy<Sprite> disc = new(() => new IconPainter().Disc(64, 64, 61.44f, White).Render("Disc", dropShadow: false));
    /// <summary>
    /// The radius of 58.24 plus half the 6.4 stroke is 61.44, the radius of the disc, so a ring
    /// laid over a disc of the same size shares its edge.
    /// </summary>
    private static readonly Lazy<Sprite> ring = new(() => new IconPainter().Ring(64, 64, 58.24f, 6.4f, White).Render("Ring", dropShadow: false));
    private static readonly Lazy<Sprite> panel = new(() => new IconPainter(64).Box(32, 32, 32, 32, 19.2f, White).Render("Panel", dropShadow: false, Sliced));
    /// <summary>
    /// Uses the same box and corner radius as the panel, so the outline follows the panel's edge
    /// when both are stretched alike.
    /// </summary>
    private static readonly Lazy<Sprite> frame = new(() => new IconPainter(64).Frame(32, 32, 32, 32, 19.2f, 6.4f, White).Render("Frame", dropShadow: false, Sliced));
    private static readonly Lazy<Sprite> hand = new(PaintHand);
    private static readonly Lazy<Sprite> pause = new(() => new IconPainter()
        .Box(46.72f, 64, 8.32f, 32, 3.84f, White).Box(81.28f, 64, 8.32f, 32, 3.84f, White).Render("Pause", dropShadow: false));
    /// <summary>
    /// Two chevrons of the same shape, the second moved 30.72 to the right.
    /// </summary>
    private static readonly Lazy<Sprite> run = new(() => new IconPainter()
        .Segment(35.84f, 35.84f, 61.44f, 64, 5.76f, White).Segment(61.44f, 64, 35.84f, 92.16f, 5.76f, White)
        .Segment(66.56f, 35.84f, 92.16f, 64, 5.76f, White).Segment(92.16f, 64, 66.56f, 92.16f, 5.76f, White).Render("Run", dropShadow: false));
    /// <summary>
    /// The stem starts at 58.88, a little inside the triangle that ends at 64, so no seam shows
    /// between them.
    /// </summary>
    private static readonly Lazy<Sprite> jump = new(() => new IconPainter()
        .Polygon(White, new Vector2(64, 25.6f), new Vector2(96, 64), new Vector2(32, 64))
        .Box(64, 79.36f, 10.24f, 20.48f, 2.56f, White).Render("Jump", dropShadow: false));
    private static readonly Lazy<Sprite> notebook = new(PaintNotebook);
    private static readonly Lazy<Sprite> coin = new(PaintCoin);
    private static readonly Lazy<Sprite> checkIn = new(PaintCheckIn);
    private static readonly Lazy<Sprite> advert = new(() => new IconPainter()
        .Box(64, 64, 48.64f, 33.28f, 12.8f, new Color(0.95f, 0.75f, 0.1f))
        .Polygon(Ink, new Vector2(53.76f, 81.92f), new Vector2(53.76f, 46.08f), new Vector2(81.92f, 64)).Render("Advert", dropShadow: false));
    /// <summary>
    /// The stick runs to 76.8 and the cup, painted after it, begins at 71.68, so the cup hides the
    /// end of the stick.
    /// </summary>
    private static readonly Lazy<Sprite> plunger = new(() => new IconPainter()
        .Segment(64, 12.8f, 64, 76.8f, 5.12f, new Color(0.78f, 0.58f, 0.36f))
        .Polygon(new Color(0.85f, 0.2f, 0.18f), new Vector2(25.6f, 112.64f), new Vector2(102.4f, 112.64f), new Vector2(81.92f, 71.68f), new Vector2(46.08f, 71.68f))
        .Render("Plunger", dropShadow: false));

    /// <summary>A white disc for round buttons and the joystick.</summary>
    public static Sprite Disc => disc.Value;
    public static Sprite Ring => ring.Value;
    /// <summary>A white rounded box, sliced so it stretches to any panel.</summary>
    public static Sprite Panel => panel.Value;
    /// <summary>A white rounded outline, sliced: the selection frame of a slot.</summary>
    public static Sprite Frame => frame.Value;
    /// <summary>The interact button's icon when nothing else gives one.</summary>
    public static Sprite DefaultInteractIcon => hand.Value;
    public static Sprite Pause => pause.Value;
    public static Sprite Run => run.Value;
    public static Sprite Jump => jump.Value;
    public static Sprite Notebook => notebook.Value;
    public static Sprite Coin => coin.Value;
    /// <summary>An old wind-up alarm clock: beside Granny's check-in countdown.</summary>
    public static Sprite CheckIn => checkIn.Value;
    /// <summary>Marks a control that plays a rewarded advert.</summary>
    public static Sprite Advert => advert.Value;
    /// <summary>The plunger that skips the notebook pad.</summary>
    public static Sprite Plunger => plunger.Value;

    /// <summary>
    /// Layers a dark disc, a lighter face that leaves a rim of 8.96, and a dark ring. The last box,
    /// in the face colour, wipes out the ring's right side and leaves a C, so it has to come after
    /// the ring.
    /// </summary>
    private static Sprite PaintCoin()
    {
        Color c = new(1f, 0.84f, 0f);
        return new IconPainter()
            .Disc(64, 64, 51.2f, Shade(c, 0.75f)).Disc(64, 64, 42.24f, c)
            .Ring(64, 64, 25.6f, 7.68f, Shade(c, 0.7f)).Box(84.48f, 64, 12.8f, 12.8f, 0, c)
            .Render("Coin icon", dropShadow: false);
    }

    /// <summary>
    /// Bells and feet are painted first so that the body covers their inner ends. The face has a
    /// radius of 38 on a body of 46, which leaves 8 units of rim, and the hands and their hub go on
    /// top.
    /// </summary>
    private static Sprite PaintCheckIn()
    {
        Color brass = new(0.86f, 0.3f, 0.24f);
        return new IconPainter()
            .Disc(36, 28, 16, brass).Disc(92, 28, 16, brass)
            .Segment(40, 104, 30, 118, 6, brass).Segment(88, 104, 98, 118, 6, brass)
            .Disc(64, 70, 46, brass).Disc(64, 70, 38, new Color(0.96f, 0.94f, 0.88f))
            .Segment(64, 70, 64, 42, 5, Ink).Segment(64, 70, 84, 78, 5, Ink).Disc(64, 70, 5, Ink)
            .Render("Check-in clock", dropShadow: false);
    }

    private static Sprite PaintHand()
    {
        var p = new IconPainter();
        p.Box(65.28f, 83.84f, 26.88f, 26.24f, 15.36f, White);
        // Each finger pairs a position with the tip at the same index, so the two arrays and the
        // loop's count of 4 must change together. The last segment, outside the loop, is the
        // slanted thumb.
        float[] xs = [44.8f, 58.88f, 72.96f, 85.76f];
        float[] tops = [30.72f, 20.48f, 23.04f, 35.84f];
        for (int i = 0; i < 4; i++) p.Segment(xs[i], 70.4f, xs[i], tops[i], 6.4f, White);
        return p.Segment(42.24f, 87.04f, 23.04f, 61.44f, 6.4f, White).Render("Hand", dropShadow: false);
    }

    private static Sprite PaintNotebook()
    {
        var p = new IconPainter();
        p.Box(66.56f, 64, 38.4f, 51.2f, 6.4f, new Color(0.2f, 0.45f, 0.85f))
            .Box(69.12f, 64, 30.72f, 43.52f, 2.56f, new Color(0.96f, 0.95f, 0.9f));
        // Five ruled lines at 89.6, 75.52, 61.44, 47.36 and 33.28, painted after the page so that
        // they lie on it.
        for (int i = 0; i < 5; i++) p.Segment(46.08f, 89.6f - i * 14.08f, 92.16f, 89.6f - i * 14.08f, 1.6f, new Color(0.55f, 0.65f, 0.85f));
        // The binding rings go on last, over the cover's left edge, with centres from 102.4 down
        // to 25.6 in steps of 19.2.
        for (int i = 0; i < 5; i++) p.Ring(30.72f, 102.4f - i * 19.2f, 5.12f, 3.2f, new Color(0.75f, 0.75f, 0.78f));
        return p.Render("Notebook", dropShadow: false);
    }

    /// <summary>
    /// Scales the three colour parts and keeps the opacity. A factor of 0.75 turns the coin's (1,
    /// 0.84, 0) into (0.75, 0.63, 0); the clamp matters for factors above 1, which would leave the
    /// valid range.
    /// </summary>
    private static Color Shade(Color c, float k) =>
        new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);
}
