/*
 * Follows the leaderboard's sync from opening to Synced or Failed, with a fake probe whose answers
 * the test gives by hand. While a sync runs, or after it has failed, the loading panel covers the
 * board and the top view port is hidden. The board looks at the probe every 0.2 s, then waits 2.5
 * s after a yes or 2 s after a no before it shows the result. A yes is remembered for later syncs,
 * whereas a no makes the next one probe again.
 */
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Slate.Services;
using Slate.Storage;

namespace HallPass.Tests.Core.UI;

public class LeaderBoardSyncTests
{
    private const string Failed = "Sync leaderboard failed!<br>Please check your network connection";

    /// <summary>
    /// Opens the board with a ranked player and hands over the running GameTest, which the caller
    /// must dispose. Frames last 0.05 s, so Advance(0.2f) runs four of them. No probe has been
    /// answered yet.
    /// </summary>
    private static (GameTest t, BoardFixture board) OpenRanked()
    {
        var t = new GameTest();
        t.Host.FrameTime = 0.05f;
        Preferences.SetInt("high_score_0", 2999849); // rank 45000
        var board = new BoardFixture().Open();
        return (t, board);
    }

    /// <summary>
    /// The cover and the list are read separately, because a failed sync must keep the first on and
    /// the second off.
    /// </summary>
    private static bool Covered(BoardFixture b) => b.Board.loadingPanel!.activeSelf;

    private static bool Shown(BoardFixture b) => b.Board.topViewPort!.activeSelf;

    [Fact]
    public void Dots_cycle_every_half_second_of_real_time_and_give_up_after_twelve_and_a_half()
    {
        (GameTest t, BoardFixture board) = OpenRanked();
        using (t)
        {
            Time.timeScale = 0f; // the menu may be paused; the board is not
            // The first sample is taken at 0 s. The dots start at 1 s and the text repeats after
            // four half seconds: none, one, two, three.
            var seen = new List<string> { board.Loading.text };
            for (int i = 0; i < 8; i++)
            {
                t.Host.Advance(0.5f);
                seen.Add(board.Loading.text);
            }
            Assert.Equal(
                ["Syncing data", "Syncing data", "Syncing data.", "Syncing data..", "Syncing data...", "Syncing data", "Syncing data.", "Syncing data..", "Syncing data..."],
                seen);

            Assert.Single(t.Probe.Sent); // the probe never answers
            // 4 s have passed, so this leads to 14.4 s. The sync gives up at 12.5 s and the
            // failure shows 2 s later, at 14.5 s, between this check and the next.
            t.Host.Advance(12.5f - 4f + 1.9f);
            Assert.StartsWith("Syncing data", board.Loading.text);
            t.Host.Advance(0.2f);
            Assert.Equal(Failed, board.Loading.text);
            Assert.True(Covered(board), "the cover stays over a failed sync");
            Assert.False(Shown(board));
            // Failed is a resting state: more time neither restarts the dots nor lifts the cover.
            t.Host.Advance(5f);
            Assert.Equal(Failed, board.Loading.text);
            Assert.Equal(SyncPhase.Failed, board.Board.SyncPhase);
        }
    }

    [Fact]
    public void An_offline_answer_shows_the_failure_two_seconds_later_and_the_data_stays_built()
    {
        (GameTest t, BoardFixture board) = OpenRanked();
        using (t)
        {
            t.Host.Advance(1f);
            // A negative reply means no connection; zero or more counts as reachable.
            t.Probe.Sent[0].Complete(-1);
            t.Host.Advance(0.2f); // the probe is looked at every 0.2 s
            t.Host.Advance(1.9f);
            // At 3.1 s: the answer was seen by 1.2 s, so the message is due at about 3.2 s.
            Assert.NotEqual(Failed, board.Loading.text);
            t.Host.Advance(0.2f);
            Assert.Equal(Failed, board.Loading.text);
            Assert.True(Covered(board));
            // The player and ten neighbours are there although the sync failed, since the rows
            // come from local data and do not wait for the probe.
            Assert.Equal(11, board.NearbyRows().Count);
            Assert.Equal("127.0.0.1", t.Probe.Sent[0].Address);
        }
    }

    [Fact]
    public void Online_the_first_sync_takes_two_and_a_half_seconds_and_later_tabs_a_tenth_without_probing()
    {
        (GameTest t, BoardFixture board) = OpenRanked();
        using (t)
        {
            t.Probe.Sent[0].Complete(12);
            t.Host.Advance(0.2f);
            t.Host.Advance(2.4f);
            Assert.True(Covered(board));
            // The player's own rank stays masked until the cover lifts, 2.6 s after the answer
            // came.
            Assert.Equal("????", BoardFixture.Text(board.PlayerRow.txtRank));
            t.Host.Advance(0.2f);
            Assert.False(Covered(board));
            Assert.True(Shown(board));
            Assert.Equal("45000", BoardFixture.Text(board.PlayerRow.txtRank));

            board.Tabs[1].Click();
            Assert.True(Covered(board));
            Assert.False(Shown(board));
            // A tab change after a finished sync covers the board for only 0.1 s, so three frames
            // of 0.05 s are enough.
            t.Host.Advance(0.15f);
            Assert.False(Covered(board));
            Assert.True(Shown(board));
            Assert.Single(t.Probe.Sent);
        }
    }

    [Fact]
    public void A_tab_change_while_the_probe_is_out_waits_for_that_answer()
    {
        (GameTest t, BoardFixture board) = OpenRanked();
        using (t)
        {
            t.Host.Advance(1f);
            // The click restarts the text but keeps the probe that is already out; a second one
            // would give two answers for one sync.
            board.Tabs[1].Click();
            Assert.Single(t.Probe.Sent);
            Assert.Equal("Syncing data", board.Loading.text);

            t.Probe.Sent[0].Complete(30);
            // Up to 0.2 s to notice the answer, then 2.5 s of waiting and 0.1 s to spare.
            t.Host.Advance(0.2f + 2.6f);
            Assert.False(Covered(board));
            Assert.True(Shown(board));
            Assert.Equal(1, board.Board.viewGameMode);
            Assert.Equal(SyncPhase.Synced, board.Board.SyncPhase);
            Assert.Single(t.Probe.Sent);
        }
    }

    [Fact]
    public void A_yes_arriving_after_the_sync_gave_up_leaves_the_failure_and_spares_the_next_probe()
    {
        (GameTest t, BoardFixture board) = OpenRanked();
        using (t)
        {
            t.Host.Advance(15f);
            Assert.Equal(Failed, board.Loading.text);

            // The sync gave up at 14.5 s, but its probe is still open. The late yes does not
            // change the result on view, yet it is kept.
            t.Probe.Sent[0].Complete(40);
            t.Host.Advance(3f);
            Assert.Equal(Failed, board.Loading.text);
            Assert.True(Covered(board), "a late answer does not lift a failed cover");

            board.Tabs[1].Click();
            Assert.Equal("Syncing data", board.Loading.text);
            // No polling time is needed, because the kept yes counts at once and only the 2.5 s
            // wait remains.
            t.Host.Advance(2.6f);
            Assert.False(Covered(board));
            Assert.Single(t.Probe.Sent);
        }
    }

    [Fact]
    public void A_no_arriving_after_a_tab_change_fails_only_the_current_sync()
    {
        (GameTest t, BoardFixture board) = OpenRanked();
        using (t)
        {
            t.Host.Advance(0.5f);
            board.Tabs[1].Click();
            // The probe was sent for the first tab, but its answer settles the sync of the tab now
            // on view: 0.2 s to notice it and 2 s until the message.
            t.Probe.Sent[0].Complete(-1);
            t.Host.Advance(2.3f);
            Assert.Equal(Failed, board.Loading.text);

            // Another tab tries again with a fresh probe.
            board.Tabs[0].Click();
            // A no is not kept, so the next tab change sends a second probe instead of failing
            // straight away.
            Assert.Equal(2, t.Probe.Sent.Count);
            t.Probe.Sent[1].Complete(3);
            t.Host.Advance(2.8f);
            Assert.False(Covered(board));
            Assert.Equal(0, board.Board.viewGameMode);
        }
    }

    [Fact]
    public void Closing_the_board_drops_its_probe_and_reopening_probes_again()
    {
        (GameTest t, BoardFixture board) = OpenRanked();
        using (t)
        {
            t.Host.Advance(1f);
            board.Root.SetActive(false);
            // The board was closed before this yes came in. Unlike a late answer on an open board
            // it is dropped, so reopening has to send a second probe.
            t.Probe.Sent[0].Complete(5);
            t.Host.Advance(3f);

            board.Root.SetActive(true);
            Assert.Equal(2, t.Probe.Sent.Count);
            Assert.True(Covered(board));
            t.Probe.Sent[1].Complete(-1);
            t.Host.Advance(2.3f);
            Assert.Equal(Failed, board.Loading.text);
        }
    }

    [Fact]
    public void After_a_successful_sync_reopening_is_quick_and_sends_nothing()
    {
        (GameTest t, BoardFixture board) = OpenRanked();
        using (t)
        {
            t.Probe.Sent[0].Complete(5);
            t.Host.Advance(3f);
            board.Root.SetActive(false);
            board.Root.SetActive(true);
            // The earlier success outlives the closing, so the short wait of 0.1 s applies.
            t.Host.Advance(0.15f);
            Assert.False(Covered(board));
            Assert.Single(t.Probe.Sent);
        }
    }

    [Fact]
    public void A_tab_change_on_a_closed_board_does_not_block_the_sync_of_its_next_opening()
    {
        using var t = new GameTest();
        var board = new BoardFixture();
        // The board is not open, so this only selects the mode. If it also marked a sync as
        // running, Open below would wait for a probe that had never been sent.
        board.Board.ChangeTab(1);
        Assert.Empty(t.Probe.Sent);

        board.Open();
        Assert.Single(t.Probe.Sent);
        t.Probe.Sent[0].Complete(5);
        t.Host.Advance(3f);
        Assert.False(Covered(board));
    }
}
