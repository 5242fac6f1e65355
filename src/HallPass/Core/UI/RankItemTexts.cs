using System.Globalization;

namespace HallPass.Core.UI;

/// <summary>What one leaderboard row shows for its data.</summary>
public readonly record struct RankItemTexts(string Rank, string Name, string Score, string Time, int MedalIndex)
{
    public const string Unranked = "Unranked";
    public const string WinText = "Win";
    public const string Waiting = "????";
    public const int MedalCount = 3;

    public bool HasMedal => MedalIndex >= 0;

    /// <summary>
    /// Ranks 1 to 3 show a medal (index rank − 1) instead of a number; rank 0 shows "Unranked" and no
    /// time; <paramref name="wait"/> hides the rank behind "????" until the sync is over.
    /// </summary>
    public static RankItemTexts For(RankItemData data, bool wait)
    {
        bool medal = data.rank is >= 1 and <= MedalCount;
        string rank = medal ? "" : wait ? Waiting : RankText(data.rank);
        string score = data.score == LeaderboardScore.Win ? WinText : data.score.ToString(CultureInfo.InvariantCulture);
        string time = data.rank == 0 ? "" : GetTimeText(data.time);
        return new RankItemTexts(rank, data.name, score, time, medal ? data.rank - 1 : -1);
    }

    public static string RankText(int rank) => rank == 0 ? Unranked : rank.ToString(CultureInfo.InvariantCulture);

    /// <summary>"{h}h {m}m {s}s" from one hour on (hours within the day), else "{m}m {s}s"; negative times show as 0.</summary>
    public static string GetTimeText(int time)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, time));
        return span.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}h {1}m {2}s", span.Hours, span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}m {1}s", span.Minutes, span.Seconds);
    }
}
