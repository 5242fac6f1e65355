/*
 * Checks how a leaderboard record becomes an estimated rank, first with a small hand-made table
 * and then with the shipped ones. LeaderboardScore packs notebooks and time into one record, and
 * RankEstimator turns it into a place within a range of the table. A smaller rank is better, 0
 * means unranked, and a score of -1 stands for a win.
 */
using HallPass.Core.UI;

namespace HallPass.Tests.Core.UI;

public class RankEstimatorTests
{
    /// <summary>
    /// Entry 0 is the far end of the range for wins, and the later entries bound the ranges for
    /// one, two and three notebooks. With two notebooks and 150 of 600 seconds the rank is 50000 +
    /// (30000 - 50000) × 0.25 = 45000.
    /// </summary>
    private static readonly int[] Bounds = [100, 50000, 30000, 20000];

    [Theory]
    [InlineData(0, 0, 0)]                 // no record: unranked
    [InlineData(-1, 300, 50)]             // a win, half the estimate time: halfway into (0, 100)
    [InlineData(-1, 600, 100)]
    [InlineData(-1, 5000, 100)]           // slower than the estimate: the far end
    [InlineData(-1, 9, 2)]                // 1.5 rounds to even
    [InlineData(-1, 15, 2)]               // 2.5 rounds to even
    [InlineData(-1, 3, 1)]                // 0.5 would round to 0; a record is never unranked
    [InlineData(1, 0, 50000)]             // one notebook: (L[1], 9999999)
    [InlineData(1, 600, 9999999)]
    [InlineData(1, 60, 1045000)]          // 50000 + 9949999 × 0.1 = 1044999.9
    [InlineData(2, 150, 45000)]           // two notebooks: (L[1], L[2])
    [InlineData(3, 600, 20000)]
    [InlineData(4, 0, 20000)]             // past the list's end: its last entry
    [InlineData(40, 300, 20000)]
    public void Rank_comes_from_the_notebook_range_and_the_time_within_it(int score, int time, int rank)
    {
        int record = score == 0 ? 0 : LeaderboardScore.GenerateScore(score, time);
        Assert.Equal(rank, RankEstimator.GetRank(record, Bounds, 600));
    }

    [Fact]
    public void Missing_tables_or_estimate_do_not_fail()
    {
        int record = LeaderboardScore.GenerateScore(2, 150);
        Assert.Equal(0, RankEstimator.GetRank(record, null, 600));
        Assert.Equal(0, RankEstimator.GetRank(record, [], 600));
        // With an estimate of 0 there is nothing to divide by, and the result is the far end of
        // the range for two notebooks.
        Assert.Equal(30000, RankEstimator.GetRank(record, Bounds, 0));
    }
}

public class LeaderboardDefaultsTests
{
    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 60)]
    public void Shipped_tables_rank_more_notebooks_better_and_wins_best(int mode, int maxNotebooks)
    {
        IReadOnlyList<int> bounds = mode == 0 ? LeaderboardDefaults.StoryBounds() : LeaderboardDefaults.EndlessBounds();
        int estimate = mode == 0 ? LeaderboardDefaults.StoryEstimateTime : LeaderboardDefaults.EndlessEstimateTime;
        // The times run from 0 to far past the estimate, so both ends of each range are tried.
        int[] times = [0, 1, 60, estimate / 2, estimate, 999999];

        // Highest number among the wins, which each loss below has to exceed.
        int worstWin = times.Max(t => RankEstimator.GetRank(LeaderboardScore.GenerateScore(-1, t), bounds, estimate));
        // Starts at the largest integer so that the first notebook count passes; after that, the
        // worst rank for n may at most equal the best for n - 1.
        int previousBest = int.MaxValue;
        for (int n = 1; n <= maxNotebooks; n++)
        {
            int[] ranks = times.Select(t => RankEstimator.GetRank(LeaderboardScore.GenerateScore(n, t), bounds, estimate)).ToArray();
            Assert.True(ranks.Max() <= previousBest, $"{n} notebooks can rank below {n - 1}");
            Assert.True(ranks.Min() > worstWin, $"a {n}-notebook loss outranks a win");
            Assert.All(ranks, r => Assert.True(r >= 1));
            previousBest = ranks.Min();
        }
    }
}
