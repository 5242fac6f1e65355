using System.Globalization;
using System.Text;

namespace HallPass.Core.UI;

/// <summary>The player's leaderboard name: its default, and what a typed name is allowed to hold.</summary>
public static class PlayerName
{
    public const int MaxLength = 20;

    /// <summary>"Player#2" and the Unix time in seconds without its first four digits.</summary>
    public static string Default(long unixSeconds)
    {
        string digits = unixSeconds.ToString(CultureInfo.InvariantCulture);
        return "Player#2" + (digits.Length > 4 ? digits[4..] : "");
    }

    /// <summary>
    /// Printable characters only, outer white space trimmed, at most <see cref="MaxLength"/> of
    /// them (the rest is cut). Characters are counted as Unicode scalars, so a pair is never split.
    /// </summary>
    public static string Clean(string? input)
    {
        if (string.IsNullOrEmpty(input)) return "";
        var kept = new List<Rune>(input.Length);
        foreach (Rune rune in input.EnumerateRunes())
            if (IsPrintable(rune)) kept.Add(rune);

        var sb = new StringBuilder();
        int count = 0;
        foreach (Rune rune in TrimRunes(kept))
        {
            if (count++ == MaxLength) break;
            sb.Append(rune.ToString());
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>The name to keep after a rename: the cleaned input, or <paramref name="current"/> when nothing is left.</summary>
    public static string Confirm(string? input, string current)
    {
        string cleaned = Clean(input);
        return cleaned.Length > 0 ? cleaned : current;
    }

    private static IEnumerable<Rune> TrimRunes(List<Rune> runes)
    {
        int start = 0, end = runes.Count;
        while (start < end && Rune.IsWhiteSpace(runes[start])) start++;
        while (end > start && Rune.IsWhiteSpace(runes[end - 1])) end--;
        for (int i = start; i < end; i++) yield return runes[i];
    }

    // Invalid UTF-16 (a lone surrogate) enumerates as the replacement character, which is dropped too.
    private static bool IsPrintable(Rune rune)
    {
        if (rune == Rune.ReplacementChar) return false;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
            _ => true,
        };
    }
}
