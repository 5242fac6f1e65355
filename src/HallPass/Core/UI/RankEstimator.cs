namespace HallPass.Core.UI;

/// <summary>
/// The player's estimated rank among made-up players, from the mode's rank boundaries and the time
/// that maps to the far end of a boundary range.
/// </summary>
public static class RankEstimator
{
    /// <summary>Far end of the range of a single-notebook loss.</summary>
    public const int WorstRank = 9999999;

    /// <summary>
    /// 0 (unranked) when there is no record or no boundaries. A win ranks in (0, L[0]); one notebook
    /// in (L[1], 9999999); n notebooks in (L[n−1], L[n]), where counts past the list's end use its
    /// last entry. The position in the range is time / estimateTime, clamped to 0..1, rounded half
    /// to even. A player with a record is never shown as rank 0.
    /// </summary>
    public static int GetRank(int record, IReadOnlyList<int>? bounds, int estimateTime)
    {
        if (record == 0 || bounds is null || bounds.Count == 0) return 0;
        (int n, int t) = LeaderboardScore.ExtractScore(record);

        int lo, hi;
        if (record < 0) (lo, hi) = (0, bounds[0]);
        else if (n == 1) (lo, hi) = (Bound(bounds, 1), WorstRank);
        else (lo, hi) = (Bound(bounds, n - 1), Bound(bounds, n));

        float f = estimateTime > 0 ? Math.Clamp(t / (float)estimateTime, 0f, 1f) : 1f;
        float rank = lo + ((float)hi - lo) * f;
        return Math.Max(1, (int)MathF.Round(rank, MidpointRounding.ToEven));
    }

    private static int Bound(IReadOnlyList<int> bounds, int index) => bounds[Math.Clamp(index, 0, bounds.Count - 1)];
}
