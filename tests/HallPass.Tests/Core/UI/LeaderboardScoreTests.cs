/*
 * Pins down how a run's result is packed into one integer and which result is kept as the record
 * of a mode. A loss is notebooks * 1000000 + 999999 - seconds and a win, given as score -1, is -1
 * - seconds, so the sign tells them apart. RecordScore writes to Preferences under the current
 * game mode, hence the GameTest wherever something is recorded.
 */
using HallPass.Core.Managers;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate.Storage;

namespace HallPass.Tests.Core.UI;

public class LeaderboardScoreTests
{
    /// <summary>
    /// For 3 notebooks in 200 s: 3000000 + 999999 - 200 = 3999799. For a win in 900 s: -1 - 900 =
    /// -901. The other rows sit at or near the ends of the ranges.
    /// </summary>
    [Theory]
    [InlineData(3, 200, 3999799)]
    [InlineData(1, 0, 1999999)]
    [InlineData(1, 999999, 1000000)]
    [InlineData(999, 999999, 999000000)]
    [InlineData(-1, 900, -901)]
    [InlineData(-1, 2, -3)]
    [InlineData(-1, 999999, -1000000)]
    public void A_recorded_result_is_stored_packed_and_reads_back_as_itself(int score, int time, int packed)
    {
        using var t = new GameTest();
        LeaderBoard.RecordScore(score, time);

        Assert.Equal(packed, Preferences.GetInt("high_score_0"));
        Assert.Equal(packed, LeaderBoard.GenerateScore(score, time));
        Assert.Equal((score, time), LeaderBoard.ExtractScore(packed));
    }

    /// <summary>
    /// Among losses, and likewise among wins, the larger number is better, but a negative number
    /// beats a positive one. A plain maximum would therefore rank 9999998 above -901.
    /// </summary>
    [Fact]
    public void The_record_only_improves_and_any_win_beats_any_loss()
    {
        using var t = new GameTest();
        GameplayCore.GameMode = 1;
        (int score, int time, int expected)[] steps =
        [
            (3, 200, 3999799),
            (3, 250, 3999799),    // same notebooks, slower
            (4, 500, 4999499),    // more notebooks win over time
            (2, 10, 4999499),
            (-1, 900, -901),      // first win
            (-1, 950, -901),      // slower win
            (9, 1, -901),         // any loss after a win
            (-1, 800, -801),      // faster win
            (0, 5, -801),         // no notebook: nothing recorded
        ];
        // The steps build on each other: the expected value is the record left by the steps so
        // far, so their order matters.
        foreach ((int score, int time, int expected) in steps)
        {
            LeaderBoard.RecordScore(score, time);
            Assert.True(expected == Preferences.GetInt("high_score_1"), $"after recording ({score}, {time})");
        }
        Assert.False(Preferences.HasKey("high_score_0"), "results go to the current mode's record only");
    }

    [Fact]
    public void No_record_extracts_as_no_notebooks()
    {
        // Zero unpacks as 0 notebooks with 999999 - 0 seconds, the slowest time the encoding
        // holds.
        Assert.Equal((0, 999999), LeaderBoard.ExtractScore(0));
        Assert.Equal(0, LeaderBoard.BetterScore(0, 0));
    }

    /// <summary>
    /// Unlimited, the time would spill into the notebook digits: -5 s gives 3000004, read as three
    /// notebooks, and 5000000 s gives -2000001, read as a win.
    /// </summary>
    [Theory]
    [InlineData(2, -5, 2999999)]         // a negative run time counts as 0
    [InlineData(2, 5000000, 2000000)]    // a run time past the encoding's reach is held at its end
    [InlineData(-1, 5000000, -1000000)]
    public void Run_times_out_of_range_never_change_the_notebook_count(int score, int time, int packed)
    {
        using var t = new GameTest();
        LeaderBoard.RecordScore(score, time);
        Assert.Equal(packed, Preferences.GetInt("high_score_0"));
        Assert.Equal(score, LeaderBoard.ExtractScore(packed).Item1);
    }

    [Theory]
    [InlineData(500)]              // no notebooks
    [InlineData(999999)]
    [InlineData(int.MaxValue)]     // more notebooks than any mode has
    [InlineData(-1000001)]         // a win slower than the encoding holds
    [InlineData(int.MinValue)]
    public void A_damaged_record_counts_as_none_and_the_next_result_replaces_it(int damaged)
    {
        using var t = new GameTest();
        Preferences.SetInt("high_score_0", damaged);
        // The probe answers at once, so 3 s are enough for the sync to finish and for Unranked to
        // appear instead of the masked rank.
        t.Probe.ImmediateReply = 5;
        var board = new BoardFixture().Open();
        t.Host.Advance(3f);

        Assert.Equal(0, board.Board.GetRank());
        Assert.Equal("Unranked", BoardFixture.Text(board.PlayerRow.txtRank));
        Assert.Equal("", BoardFixture.Text(board.PlayerRow.txtTime));
        Assert.Empty(board.NearbyRows());
        Assert.True(t.ErrorCount("high_score_0") > 0, "the damaged value is logged");

        LeaderBoard.RecordScore(3, 200);
        // 3999799 is smaller than int.MaxValue and is a loss beside the negative values, so it is
        // stored only because the damaged record is not compared at all.
        Assert.Equal(3999799, Preferences.GetInt("high_score_0"));
    }

    /// <summary>
    /// A valid score is -1 for a win or 1 to 999 notebooks. These two lie outside, so the earlier
    /// record stays.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(1000)]
    public void Scores_no_run_can_produce_record_nothing(int score)
    {
        using var t = new GameTest();
        LeaderBoard.RecordScore(3, 200);
        LeaderBoard.RecordScore(score, 10);
        Assert.Equal(3999799, Preferences.GetInt("high_score_0"));
    }
}
