namespace HallPass.Core.UI;

/// <summary>
/// The packed per-mode result: 0 is no result; a loss with n notebooks after t seconds is
/// n × 1000000 + (999999 − t); a win after t seconds is −(t + 1). Any win beats any loss, more
/// notebooks beat fewer, and less time breaks ties.
/// </summary>
public static class LeaderboardScore
{
    public const int Win = -1;
    public const int MaxTime = 999999;

    /// <summary>No mode counts more notebooks than this; a record claiming more is damaged.</summary>
    public const int MaxNotebooks = 999;

    /// <summary>What an absent record reads as when it is about to be improved: worse than any result.</summary>
    public const int AbsentForMerge = 1;

    public static int GenerateScore(int score, int time) => score * 1000000 - time + 999999;

    /// <summary>Opposite signs or a zero: the smaller (a win, or the one result); otherwise the larger.</summary>
    public static int BetterScore(int score1, int score2)
    {
        bool oppositeOrZero = score1 == 0 || score2 == 0 || (score1 < 0) != (score2 < 0);
        if (oppositeOrZero) return Math.Min(score1, score2);
        return Math.Max(score1, score2);
    }

    /// <summary>(notebooks or -1 for a win, seconds); an absent record (0) gives (0, 999999).</summary>
    public static (int score, int time) ExtractScore(int score)
    {
        if (score < -2) return (Win, -score - 1);
        // C# division truncates towards zero and the remainder takes the dividend's sign.
        return (score / 1000000, 999999 - score % 1000000);
    }

    /// <summary>
    /// Whether a stored value is something the game could have written: 0, a win within
    /// <see cref="MaxTime"/>, or a loss with 1 to <see cref="MaxNotebooks"/> notebooks.
    /// </summary>
    public static bool IsPlausible(int stored) =>
        stored == 0
        || (stored < 0 && stored >= -(MaxTime + 1))
        || (stored >= 1000000 && stored / 1000000 <= MaxNotebooks);

    /// <summary>
    /// The stored value after merging one result, or null when the result records nothing
    /// (no notebook, or a score no run can produce). A damaged stored value counts as absent.
    /// Times are held to 0..999999 so they never bleed into the notebook count.
    /// </summary>
    public static int? Merge(int stored, int score, int time)
    {
        if (score == 0 || score < Win || score > MaxNotebooks) return null;
        int v = GenerateScore(score, Math.Clamp(time, 0, MaxTime));
        int previous = IsPlausible(stored) && stored != 0 ? stored : AbsentForMerge;
        return BetterScore(v, previous);
    }
}
