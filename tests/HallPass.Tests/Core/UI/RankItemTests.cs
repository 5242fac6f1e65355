/*
 * Checks what a leaderboard row writes into its labels and when it shows a medal. Init fills the
 * row from its data, hiding the rank behind question marks if the row has to wait, and WakeUp
 * later reveals it. Ranks 1 to 3 show a medal in place of the text, even on a waiting row.
 */
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;

namespace HallPass.Tests.Core.UI;

public class RankItemTests
{
    /// <summary>
    /// A win is stored as -1, and an unranked row leaves its time blank. The 90061 seconds are one
    /// day, 1h 1m 1s, and the day is dropped; a negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 70, false, "Unranked", "3", "", false)]
    [InlineData(0, 3, 70, true, "????", "3", "", false)]
    [InlineData(7, -1, 70, false, "7", "Win", "1m 10s", false)]
    [InlineData(7, 4, 3725, true, "????", "4", "1h 2m 5s", false)]
    [InlineData(1, -1, 59, false, "", "Win", "0m 59s", true)]
    [InlineData(3, 5, 90061, true, "", "5", "1h 1m 1s", true)]   // hours within the day
    [InlineData(-2, 5, -8, false, "-2", "5", "0m 0s", false)]
    public void A_row_shows_its_rank_score_and_time(int rank, int score, int time, bool wait, string rankText, string scoreText, string timeText, bool medal)
    {
        using var t = new GameTest();
        RankItem row = BoardFixture.BuildRow("row");
        row.Init(new RankItemData(rank, "Pip", score, time), wait);

        Assert.Equal((rankText, "Pip", scoreText, timeText), (BoardFixture.Text(row.txtRank), BoardFixture.Text(row.txtName), BoardFixture.Text(row.txtScore), BoardFixture.Text(row.txtTime)));
        var image = (FakeImage)row.rankImg!;
        Assert.Equal(medal, image.gameObject.activeSelf);
        // Medals are indexed from 0, so rank 1 takes the first sprite.
        if (medal) Assert.Same(BoardFixture.Medals[rank - 1], image.sprite);
    }

    [Theory]
    [InlineData(0, "Unranked")]
    [InlineData(12, "12")]
    [InlineData(2, "")]
    public void Waking_a_waiting_row_reveals_its_rank_but_keeps_a_medal(int rank, string shown)
    {
        using var t = new GameTest();
        RankItem row = BoardFixture.BuildRow("row");
        row.Init(new RankItemData(rank, "Pip", 2, 5), true);
        row.WakeUp();
        Assert.Equal(shown, BoardFixture.Text(row.txtRank));
    }

    [Fact]
    public void A_copied_row_writes_to_its_own_labels()
    {
        using var t = new GameTest();
        RankItem row = BoardFixture.BuildRow("row");
        row.Init(new RankItemData(40, "Pip", 2, 5), true);
        // The copy must point at its own child labels and also carry the hidden rank along;
        // otherwise waking it would change the source row or show the wrong number.
        RankItem copy = Slate.Object.Instantiate(row);
        copy.WakeUp();
        Assert.Equal("40", BoardFixture.Text(copy.txtRank));
        Assert.Equal("????", BoardFixture.Text(row.txtRank));
    }
}
