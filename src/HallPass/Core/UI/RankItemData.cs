namespace HallPass.Core.UI;

/// <summary>One leaderboard row: rank 0 is unranked, score is notebooks or -1 for a win, time in seconds.</summary>
public sealed class RankItemData
{
    public int rank;
    public string name = "";
    public int score;
    public int time;

    public RankItemData() { }

    public RankItemData(int rank, string name, int score, int time)
    {
        this.rank = rank;
        this.name = name ?? "";
        this.score = score;
        this.time = time;
    }

    public override string ToString() => $"#{rank} {name} {score} {time}s";
}
