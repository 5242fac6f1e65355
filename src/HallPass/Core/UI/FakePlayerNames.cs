using System.Globalization;
using System.Text;

namespace HallPass.Core.UI;

/// <summary>
/// Names for made-up players: sometimes "Player#" and a number, otherwise one to four syllables or
/// whole words, perhaps with a number, never longer than <see cref="MaxLength"/>. Duplicates in the
/// tables weight the picks.
/// </summary>
public static class FakePlayerNames
{
    public const int MaxLength = 14;

    public static readonly string[] namePrefix =
    [
        "b", "c", "d", "f", "g", "h", "j", "k", "l", "m", "n", "p", "q", "r", "s", "t", "v", "w", "x", "y", "z",
        "ch", "sh", "th", "ph", "wh", "cr", "fr", "gr", "pr", "tr", "sc", "sk", "sm", "sn", "sp", "st", "sw",
        "br", "dr", "fr", "gr", "pr", "sr", "str", "bl", "cl", "fl", "gl", "pl", "sl", "sc", "sk", "sp", "st",
        "squ", "str",
    ];

    public static readonly string[] nameVoewl =
    [
        "a", "e", "i", "o", "u", "ae", "ai", "ao", "au",
        "a", "e", "i", "o", "u", "ae", "ai", "ao", "au",
        "a", "e", "i", "o", "u", "ae", "ai", "ao", "au",
        "a", "e", "i", "o", "u", "ae", "ai", "ao", "au",
    ];

    public static readonly string[] nameSuffix =
    [
        "b", "c", "d", "f", "g", "h", "j", "k", "l", "m", "n", "p", "q", "r", "s", "t", "v", "w", "x", "y", "z",
        "rl", "der", "pe", "sion", "tion", "ed", "re",
    ];

    public static readonly string[] nameWholeWord =
    [
        "space", "wryy", "UwU", "OwO", "alpha", "beta", "sigma", "Fortnite", "minecraft", "PvP", "solo", "duo",
        "squad", "battle", "vip", "pro", "Vjp", "king", "queen", "god", "godne", "vampire", "coin", "IAm",
        "mother", "mom", "world", "Rasengan", "Kamehameha", "Nani", "Baka", "Senpai", "Kawaii", "Desu", "Sugoi",
        "Sama", "Chan", "Kun", "San", "Sensei", "Senpai", "brother", "such", "wow", "much", "very", "many", "so",
        "doge", "dog", "cat", "meow", "wolf", "bark", "purr",
        "Marlowe", "Juno", "Ezra", "Kestrel", "Hollis", "Rufus", "Odessa", "Pip", "Vance", "vance",
    ];

    /// <summary>One name, drawn from <paramref name="random"/> (the engine's generator in play).</summary>
    public static string Generate(RandomSource random)
    {
        if (random.Range(0, 100) < 15)
            return "Player#" + random.Range(42345, 1934567).ToString(CultureInfo.InvariantCulture);

        var name = new StringBuilder();
        // The part count is drawn afresh before every part, so each extra part is ever less likely.
        for (int part = 0; part < random.Range(1, 5); part++)
            name.Append(random.Range(0, 4) != 0 ? Syllable(random) : Pick(random, nameWholeWord));

        if (random.Range(0, 10) == 0) name.Append(random.Range(0, 1000).ToString(CultureInfo.InvariantCulture));
        return name.Length >= MaxLength + 1 ? name.ToString(0, MaxLength) : name.ToString();
    }

    private static string Syllable(RandomSource random)
    {
        string part = "";
        if (random.Range(0, 2) == 0) part += Pick(random, namePrefix);
        part += Pick(random, nameVoewl);
        if (random.Range(0, 2) == 0) part += Pick(random, nameSuffix);
        if (random.Range(0, 2) == 0) part = char.ToUpperInvariant(part[0]) + part[1..];
        if (random.Range(0, 10) == 0) part = part.ToUpperInvariant();
        return part;
    }

    private static string Pick(RandomSource random, string[] table) => table[random.Range(0, table.Length)];
}
