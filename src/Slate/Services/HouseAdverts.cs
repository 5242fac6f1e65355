/*
 * Supplies a fixed, in-memory catalogue of advert texts and accent colours, with no loading,
 * selection or drawing of its own. Code that shows an advert takes an entry from the shared list
 * and reads its values; the entries are records with init-only properties, so a variation is made
 * with a `with` copy and leaves the list's entry as it was.
 */
namespace Slate.Services;

/// <summary>The creative of a house advert: what a renderer draws on the full-screen page or the banner strip.</summary>
public sealed record HouseAdvert(string Product, string Headline, string Body, string CallToAction, Color Accent);

/// <summary>The network's own made-up products, served in place of paid campaigns.</summary>
public static class HouseAdverts
{
    /// <summary>
    /// The initialiser runs once and every read returns the same list; writing it with =&gt;
    /// instead would build new records on each read. Arguments are positional and the first four
    /// are all strings, so swapped texts still compile: in the first entry "Walk softly." is the
    /// headline and "Find your size" the call to action. Valid indexes are 0 to 5, so take the
    /// range from Count when entries change.
    /// </summary>
    public static IReadOnlyList<HouseAdvert> All { get; } = new[]
    {
        new HouseAdvert("Hushsole Sneakers", "Walk softly.",
            "Soles so quiet the hall monitor never hears you coming. Now in detention grey.", "Find your size",
            new Color(0.36f, 0.55f, 0.80f)),
        new HouseAdvert("Snorkelmint Gum", "Fresh breath, deep down.",
            "One piece lasts a whole double period. Do not stick under desks.", "Grab a pack",
            new Color(0.30f, 0.78f, 0.62f)),
        new HouseAdvert("Lunchtray Tycoon", "Build the cafeteria of your dreams.",
            "Hire cooks, invent soups, survive the Friday rush. A free game with no lunch money required.", "Play free",
            new Color(0.95f, 0.62f, 0.22f)),
        new HouseAdvert("Gloamlight Desk Lamp", "Homework after dark.",
            "A warm lamp that dims itself when someone walks past your door.", "See colours",
            new Color(0.98f, 0.85f, 0.40f)),
        new HouseAdvert("Pocket Abacus 3000", "Maths, but clicky.",
            "Eighty wooden beads, a carry lever and a battery that never runs out.", "Count me in",
            new Color(0.72f, 0.45f, 0.30f)),
        new HouseAdvert("Bellbuster Alarm", "Never late again.",
            "Rings, rolls off the shelf and hides under the bed until you get up.", "Wake up now",
            new Color(0.88f, 0.30f, 0.35f)),
    };
}
