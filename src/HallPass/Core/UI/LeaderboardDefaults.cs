namespace HallPass.Core.UI;

/// <summary>
/// The board's shipped tables, for the menu scene to hand to its <see cref="LeaderBoard"/>. Boundaries
/// fall with every notebook so more notebooks always rank better; a win ranks within the top
/// <see cref="StoryWinBound"/>. Endless counts past the table's end share its last boundary.
/// </summary>
public static class LeaderboardDefaults
{
    public const int StoryWinBound = 2000;
    public const int StoryEstimateTime = 1800;
    public const int EndlessEstimateTime = 3600;
    public const int EndlessBoundCount = 41;

    public static List<int> StoryBounds() => [StoryWinBound, 600000, 450000, 320000, 220000, 150000, 90000, 40000, 20000];

    /// <summary>No win in endless mode; from one notebook on each boundary is 80 % of the one before.</summary>
    public static List<int> EndlessBounds()
    {
        var bounds = new List<int>(EndlessBoundCount) { 1 };
        for (int n = 1; n < EndlessBoundCount; n++) bounds.Add((int)Math.Round(900000 * Math.Pow(0.8, n - 1)));
        return bounds;
    }

    public static List<RankItemData> StoryTop() =>
    [
        new(1, "Kestrel", -1, 95), new(2, "UwU", -1, 118), new(3, "Player#1204311", -1, 131),
        new(4, "Shaedder", -1, 156), new(5, "Juno", -1, 170), new(6, "SigmaWolf", -1, 188),
        new(7, "Braoxtion", -1, 204), new(8, "Marlowe77", -1, 215), new(9, "proGOD", -1, 233),
        new(10, "Vance", -1, 250),
    ];

    public static List<RankItemData> EndlessTop() =>
    [
        new(1, "Odessa", 612, 30112), new(2, "Kamehameha", 540, 27530), new(3, "Pip", 497, 26004),
        new(4, "Strauled", 451, 24871), new(5, "Player#88412", 430, 22208), new(6, "meowKing", 388, 20713),
        new(7, "Ezra", 352, 19920), new(8, "Hollis", 340, 18401), new(9, "FlaiDER", 301, 17655),
        new(10, "vance", 287, 16090),
    ];

    /// <summary>Fills the board's design tables for story (0) and endless (1).</summary>
    public static void Apply(LeaderBoard board)
    {
        board.fakeScoreRangeReference = new FakeMap<int, List<int>>([new(0, StoryBounds()), new(1, EndlessBounds())]);
        board.estimateTime = new FakeMap<int, int>([new(0, StoryEstimateTime), new(1, EndlessEstimateTime)]);
        board.fakeTopData = new FakeMap<int, List<RankItemData>>([new(0, StoryTop()), new(1, EndlessTop())]);
    }
}
