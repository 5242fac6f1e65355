namespace HallPass.Core.UI;

/// <summary>
/// The nearby view around the player's rank: five made-up players above and five below, all with the
/// player's notebook count; those above share the player's time, the two just below are one second
/// slower and the rest <c>extra</c> (1 or 2) seconds slower. Ranks below 1 are not shown, so a player
/// near the top has fewer rows above.
/// </summary>
public sealed class NearbyPlan
{
    public const int Reach = 5;

    private NearbyPlan(List<NearbyRow> rows, List<string> names)
    {
        Rows = rows;
        NeighbourNames = names;
    }

    /// <summary>Rows in rank order; the player's own row has no data and <see cref="NearbyRow.IsPlayer"/> set.</summary>
    public IReadOnlyList<NearbyRow> Rows { get; }

    /// <summary>The neighbours' names in row order, as they are to be stored for the next build.</summary>
    public IReadOnlyList<string> NeighbourNames { get; }

    /// <summary>How many neighbours a board around <paramref name="rank"/> shows.</summary>
    public static int NeighbourCount(int rank) => rank < 1 ? 0 : Math.Min(Reach, rank - 1) + Reach;

    /// <summary>
    /// Names are taken from <paramref name="reuse"/> in order while it lasts, then from
    /// <paramref name="newName"/>.
    /// </summary>
    public static NearbyPlan Build(int rank, int score, int time, IReadOnlyList<string> reuse, int extra, Func<string> newName)
    {
        var rows = new List<NearbyRow>(2 * Reach + 1);
        var names = new List<string>(2 * Reach);
        if (rank < 1) return new NearbyPlan(rows, names);

        int reused = 0;
        for (int r = rank - Reach; r <= rank + Reach; r++)
        {
            if (r < 1) continue;
            if (r == rank)
            {
                rows.Add(new NearbyRow(null));
                continue;
            }
            string name = reused < reuse.Count ? reuse[reused++] : newName();
            names.Add(name);
            int rowTime = r < rank ? time : r <= rank + 2 ? time + 1 : time + extra;
            rows.Add(new NearbyRow(new RankItemData(r, name, score, rowTime)));
        }
        return new NearbyPlan(rows, names);
    }
}

/// <summary>One row of the nearby view: a neighbour's data, or the player's own row when <see cref="Data"/> is null.</summary>
public readonly record struct NearbyRow(RankItemData? Data)
{
    public bool IsPlayer => Data is null;
}
