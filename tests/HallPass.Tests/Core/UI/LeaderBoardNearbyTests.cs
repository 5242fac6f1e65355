/*
 * Checks what the leaderboard lists around the player and in its top view, and what it keeps
 * between openings. A test writes a packed record to Preferences, opens a BoardFixture and steps a
 * frame, after which the rows can be read. The rank follows from the record, and the neighbours'
 * names are stored beside it as RANK_0 and FAKE_NAME_0, where the number is the game mode. The
 * record must be written before the board opens, since the rank is worked out then.
 */
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Slate.Services;
using Slate.Storage;
using Slate.Testing;

namespace HallPass.Tests.Core.UI;

public class LeaderBoardNearbyTests
{
    // Two notebooks in 150 s rank 45000 on the fixture's tables.
    private const int TwoIn150 = 2999849;

    /// <summary>
    /// Leaves out the player's own row by its rank, so it only suits boards where the player stands
    /// at 45000. A test that changes the rank needs a filter of its own.
    /// </summary>
    private static List<string> NeighbourNames(BoardFixture board) =>
        board.NearbyRows().Where(r => r.rank != 45000).Select(r => BoardFixture.Text(r.txtName)).ToList();

    [Fact]
    public void Nearby_view_places_the_player_among_ten_with_their_notebooks_and_close_times()
    {
        using var t = new GameTest();
        Preferences.SetInt("high_score_0", TwoIn150);
        var board = new BoardFixture().Open();
        t.Host.Step();

        List<RankItem> rows = board.NearbyRows();
        // Five ranks on either side of 45000 plus the player make 44995 to 45005, which puts the
        // player at index 5.
        Assert.Equal(Enumerable.Range(44995, 11), rows.Select(r => r.rank));
        RankItem player = rows[5];
        Assert.Equal("44995", BoardFixture.Text(rows[0].txtRank));
        Assert.Equal("45000", BoardFixture.Text(player.txtRank));   // the copy is woken at once
        Assert.Equal("????", BoardFixture.Text(board.PlayerRow.txtRank)); // the own row waits for the sync
        Assert.All(rows, r => Assert.Equal("2", BoardFixture.Text(r.txtScore)));
        // The rows are sorted by rank, so times may only grow downwards: the five above and the
        // player show 2m 30s, the next two 2m 31s, and the last three share one time that may be a
        // second slower.
        Assert.All(rows.Take(6), r => Assert.Equal("2m 30s", BoardFixture.Text(r.txtTime)));
        Assert.All(rows.Skip(6).Take(2), r => Assert.Equal("2m 31s", BoardFixture.Text(r.txtTime)));
        string slowest = BoardFixture.Text(rows[8].txtTime);
        Assert.Contains(slowest, new[] { "2m 31s", "2m 32s" });
        Assert.All(rows.Skip(8), r => Assert.Equal(slowest, BoardFixture.Text(r.txtTime)));
        Assert.Equal(45000, Preferences.GetInt("RANK_0"));
        // The names are saved in row order as one comma-separated string, which is what a later
        // opening reads back.
        Assert.Equal(string.Join(",", NeighbourNames(board)), Preferences.GetString("FAKE_NAME_0"));
    }

    /// <summary>
    /// Five rows above rank 3 would need ranks below 1, so the list starts at rank 1: two rows
    /// above, the player and five below make eight, with seven stored names.
    /// </summary>
    [Fact]
    public void A_player_near_the_top_gets_fewer_rows_above_and_a_medal()
    {
        using var t = new GameTest();
        Preferences.SetInt("high_score_0", LeaderboardScore.GenerateScore(-1, 18)); // rank 3
        var board = new BoardFixture().Open();
        t.Host.Step();

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], board.NearbyRows().Select(r => r.rank));
        Assert.Equal(7, Preferences.GetString("FAKE_NAME_0").Split(',').Length);
        var medal = (FakeImage)board.PlayerRow.rankImg!;
        Assert.True(medal.gameObject.activeSelf);
        Assert.Equal("bronze", medal.sprite?.name);
        // The medal stands in for the number, so the rank text is blank. In the place of the
        // notebook count, a win reads Win.
        Assert.Equal("", BoardFixture.Text(board.PlayerRow.txtRank));
        Assert.Equal("Win", BoardFixture.Text(board.PlayerRow.txtScore));
        Assert.False(((FakeImage)board.NearbyRows()[4].rankImg!).gameObject.activeSelf, "rank 5 has no medal");
    }

    [Fact]
    public void Reopening_with_the_same_rank_shows_the_same_neighbours_and_a_new_rank_new_ones()
    {
        using var t = new GameTest();
        Preferences.SetInt("high_score_0", TwoIn150);
        var board = new BoardFixture().Open();
        t.Host.Step();
        List<string> first = NeighbourNames(board);

        // Switching the root off and on closes and reopens the board, which makes it read the
        // record and build its rows again.
        board.Root.SetActive(false);
        board.Root.SetActive(true);
        t.Host.Step();
        Assert.Equal(first, NeighbourNames(board));

        // Three notebooks in 600 s pack to 3999399, which beats 2999849, so the record is replaced
        // and the rank moves. The stored names belonged to the old rank and must not be used
        // again.
        LeaderBoard.RecordScore(3, 600); // rank 20000
        board.Root.SetActive(false);
        board.Root.SetActive(true);
        t.Host.Step();
        List<string> changed = board.NearbyRows().Where(r => r.rank != 20000).Select(r => BoardFixture.Text(r.txtName)).ToList();
        Assert.Equal(10, changed.Count);
        Assert.NotEqual(first, changed);
    }

    [Fact]
    public void Neighbour_names_and_the_player_name_survive_a_restart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "hallpass-board-" + Guid.NewGuid().ToString("N"));
        // This test builds its hosts directly instead of through GameTest, so it has to put in the
        // fake probe itself.
        ReachabilityProbe.Current = new FakeReachabilityProbe();
        try
        {
            List<string> before;
            string nameBefore;
            // The first host must be disposed before the second opens the same folder; the second
            // then sees only what was stored there, as after a restart.
            using (HeadlessHost host = GameIdentity.CreateHeadlessHost(folder, 1))
            {
                Preferences.SetInt("high_score_1", TwoIn150);
                var board = new BoardFixture().Open();
                host.Step();
                // The record belongs to mode 1, so the neighbours appear only once that tab is
                // chosen. The second run gets there through ChangeTab instead of a click.
                board.Tabs[1].Click();
                host.Step();
                before = NeighbourNames(board);
                nameBefore = BoardFixture.Text(board.PlayerRow.txtName);
            }
            // Another seed, so freshly made names could not come out the same by chance.
            using (HeadlessHost host = GameIdentity.CreateHeadlessHost(folder, 2))
            {
                var board = new BoardFixture().Open();
                board.Board.ChangeTab(1);
                host.Step();
                Assert.Equal(10, before.Count);
                Assert.Equal(before, NeighbourNames(board));
                Assert.Equal(nameBefore, BoardFixture.Text(board.PlayerRow.txtName));
            }
        }
        finally
        {
            // Runs even when an assertion fails. The folder name holds a fresh GUID, so runs do
            // not share or delete each other's data.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A stored list is taken only if it holds exactly ten usable names. One bad entry condemns the
    /// whole list, as in the third and fifth cases, where nine names are fine and the last is too
    /// long or a control character.
    /// </summary>
    [Theory]
    [InlineData("Ann,Bo")]                                                        // too few
    [InlineData(",,,,,,,,,")]                                                     // ten empty names
    [InlineData("a,b,c,d,e,f,g,h,i,ThisNameIsFarTooLongToBeMade")]
    [InlineData("a,b,c,d,e,f,g,h,i,j,k")]                                         // too many
    [InlineData("a,b,c,d,e,f,g,h,i,\u0007")]
    public void A_damaged_name_list_is_replaced_by_new_names(string damaged)
    {
        using var t = new GameTest();
        Preferences.SetInt("high_score_0", TwoIn150);
        // The stored rank matches the record's rank, so only the content of the list can cause its
        // replacement. Without this line a change of rank would already lead to new names.
        Preferences.SetInt("RANK_0", 45000);
        Preferences.SetString("FAKE_NAME_0", damaged);
        var board = new BoardFixture().Open();
        t.Host.Step();

        List<string> names = NeighbourNames(board);
        Assert.Equal(10, names.Count);
        Assert.All(names, n => Assert.InRange(n.Length, 1, FakePlayerNames.MaxLength));
        // Not one of the damaged entries may survive, not even those that would pass on their own,
        // such as Ann.
        Assert.Empty(names.Intersect(damaged.Split(',')));
        Assert.Equal(string.Join(",", names), Preferences.GetString("FAKE_NAME_0"));
        // The log entry names the key, so the replacement leaves a trace.
        Assert.True(t.ErrorCount("FAKE_NAME_0") > 0);
    }

    /// <summary>
    /// Counterpart of the damaged lists: same record and rank, but ten valid names, which must come
    /// back in the same order with nothing logged.
    /// </summary>
    [Fact]
    public void A_stored_list_that_fits_is_reused_name_for_name()
    {
        using var t = new GameTest();
        string[] kept = ["Ann", "Bo", "Cy", "Di", "Ed", "Flo", "Gus", "Hal", "Ivy", "Jo"];
        Preferences.SetInt("high_score_0", TwoIn150);
        Preferences.SetInt("RANK_0", 45000);
        Preferences.SetString("FAKE_NAME_0", string.Join(",", kept));
        var board = new BoardFixture().Open();
        t.Host.Step();

        Assert.Equal(kept, NeighbourNames(board));
        Assert.Equal(0, t.ErrorCount("FAKE_NAME_0"));
    }

    [Fact]
    public void Top_view_shows_the_modes_fixed_rows_and_tabs_switch_modes()
    {
        using var t = new GameTest();
        var board = new BoardFixture().Open();
        t.Host.Step();
        // Ranks that carry a medal have no number, so the first two texts are blank and the third
        // row shows its rank of 4.
        Assert.Equal(["", "", "4"], board.TopRows().Select(r => BoardFixture.Text(r.txtRank)));
        Assert.Equal(["Win", "Win", "7"], board.TopRows().Select(r => BoardFixture.Text(r.txtScore)));
        // The tab of the mode on view is disabled, so it cannot be clicked again; after the switch
        // the pair is reversed.
        Assert.Equal((false, true), (board.Tabs[0].interactable, board.Tabs[1].interactable));

        board.Tabs[1].Click();
        t.Host.Step();
        Assert.Equal(1, board.Board.viewGameMode);
        Assert.Equal(["Rufus"], board.TopRows().Select(r => BoardFixture.Text(r.txtName)));
        // 1h 6m 40s is 3600 + 360 + 40 = 4000 seconds.
        Assert.Equal("1h 6m 40s", BoardFixture.Text(board.TopRows()[0].txtTime));
        Assert.Equal((true, false), (board.Tabs[0].interactable, board.Tabs[1].interactable));
    }

    [Fact]
    public void Unranked_player_cannot_open_the_nearby_view_and_no_rows_linger_from_another_mode()
    {
        using var t = new GameTest();
        Preferences.SetInt("high_score_0", TwoIn150);
        var board = new BoardFixture().Open();
        t.Host.Step();
        board.Board.ToNearbyView();
        Assert.True(board.Board.nearbyView!.activeSelf);

        // Mode 1 has no record here. The switch must clear the eleven rows built for mode 0, and
        // ToNearbyView must then leave the top view open.
        board.Tabs[1].Click();
        t.Host.Step();
        Assert.Empty(board.NearbyRows());
        board.Board.ToNearbyView();
        Assert.False(board.Board.nearbyView.activeSelf);
        Assert.True(board.Board.topview!.activeSelf);
    }

    [Fact]
    public void A_new_player_gets_a_default_name_stored_on_first_use()
    {
        using var t = new GameTest();
        // The default name is made from the Unix time in seconds. The clock may tick while the
        // board opens, so the names for the second before and the second after are both accepted.
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var board = new BoardFixture().Open();
        long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        string name = BoardFixture.Text(board.PlayerRow.txtName);
        Assert.Contains(name, new[] { PlayerName.Default(before), PlayerName.Default(after) });
        Assert.Equal(name, Preferences.GetString("NAME"));
        Assert.Equal("Player#2012345", PlayerName.Default(1760012345));
    }
}
