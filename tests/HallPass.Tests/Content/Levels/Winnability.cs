using HallPass.Content.Doors;
using HallPass.Content.Hud;
using HallPass.Content.Props;
using HallPass.Content.Levels;
using Slate;

namespace HallPass.Tests.Content.Levels;

/// <summary>
/// Whether a run can be won on a map, judged on the walkable cells: from the player's start, which doors
/// open as the run goes on. Ordinary doors and the detention barrier (gone outside detention) are open
/// from the start; the note barrier opens once a live notebook can be reached; a locked door opens once
/// its key and one of its key-locks can be reached; stuck doors never open.
/// </summary>
internal sealed class Winnability
{
    private readonly LevelMap map;
    private readonly Vector3 keySpot;
    private readonly List<(string door, Vector3 standAt)> locks = new();
    // A flood depends only on the open doors, and a run goes through few sets of them.
    private readonly Dictionary<string, bool[,]> floods = new(StringComparer.Ordinal);
    private static readonly (int di, int dj)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <param name="keySpot">Where the run puts the key.</param>
    /// <param name="withKeyLocks">False pretends no key-lock exists, to show what the locks are for.</param>
    public Winnability(LevelMap map, Vector3 keySpot, bool withKeyLocks = true)
    {
        this.map = map;
        this.keySpot = keySpot;
        if (!withKeyLocks) return;
        foreach (Placement p in map.Get(PlacementKind.Prop))
        {
            if (p.Get("type") != KeyLockBuilder.PropType) continue;
            // The player stands a step in front of the plate to aim the key.
            Vector3 front = p.Position() + Quaternion.Euler(0f, p.Yaw, 0f) * Vector3.forward;
            locks.Add((p.Get("door")!, front));
        }
    }

    /// <summary>What cannot be reached with these notebooks live, in words; empty when the run can be won.</summary>
    public List<string> Faults(IReadOnlyList<Placement> liveNotebooks)
    {
        bool[,] reached = Reach(liveNotebooks.Select(n => n.Position()).ToList());
        var faults = new List<string>();
        foreach (Placement n in liveNotebooks)
            if (!Reached(reached, n.Position())) faults.Add($"notebook {n.Id}");
        if (!Reached(reached, keySpot)) faults.Add($"the key at {keySpot}");
        Placement exit = map.Get(PlacementKind.Exit)[0];
        if (!Reached(reached, exit.Position())) faults.Add("the exit");
        return faults;
    }

    private bool Reached(bool[,] reached, Vector3 p)
    {
        (int i, int j) = map.WorldToCell(p);
        return map.InBounds(i, j) && reached[i, j];
    }

    /// <summary>The cells reachable once every door that can be opened on the way is open.</summary>
    private bool[,] Reach(IReadOnlyList<Vector3> notebooks)
    {
        var open = new HashSet<string>(StringComparer.Ordinal);
        foreach (DoorSlot d in map.Doors)
            if (d.Kind is DoorKind.Normal or DoorKind.Restricted or DoorKind.DetentionBarrier) open.Add(d.Id);
        while (true)
        {
            string key = string.Join(",", open.Order(StringComparer.Ordinal));
            if (!floods.TryGetValue(key, out bool[,]? reached)) floods[key] = reached = Flood(open);
            bool changed = false;
            if (notebooks.Any(n => Reached(reached, n)))
                foreach (DoorSlot d in map.Doors)
                    if (d.Kind == DoorKind.NoteBarrier) changed |= open.Add(d.Id);
            if (Reached(reached, keySpot))
                foreach ((string door, Vector3 standAt) in locks)
                    if (Reached(reached, standAt)) changed |= open.Add(door);
            if (!changed) return reached;
        }
    }

    // Four neighbours reach exactly the cells that eight without corner cutting do.
    private bool[,] Flood(HashSet<string> open)
    {
        var reached = new bool[map.Width, map.Depth];
        var queue = new Queue<(int i, int j)>();
        (int si, int sj) = map.WorldToCell(map.Start.Position());
        reached[si, sj] = true;
        queue.Enqueue((si, sj));
        while (queue.TryDequeue(out var c))
            foreach ((int di, int dj) in Steps)
            {
                int a = c.i + di, b = c.j + dj;
                if (!map.InBounds(a, b) || reached[a, b] || !Walkable(a, b, open)) continue;
                reached[a, b] = true;
                queue.Enqueue((a, b));
            }
        return reached;
    }

    private bool Walkable(int i, int j, HashSet<string> open) => map.KindAt(i, j) switch
    {
        CellKind.Floor => true,
        CellKind.Doorway => map.DoorAt(i, j) is { } d && open.Contains(d.Id),
        _ => false,
    };

    /// <summary>
    /// Every way the map's random groups can be switched on: for each group, each choice of its
    /// <c>count</c> members (of any placement kind), combined across groups. Yields the chosen members.
    /// </summary>
    public static IEnumerable<List<Placement>> Combinations(LevelMap map)
    {
        var groups = new List<(List<Placement> members, int count)>();
        foreach (Placement g in map.Get(PlacementKind.Group))
        {
            List<Placement> members = map.AllPlacements.Where(p => p.Get("group") == g.Id).ToList();
            groups.Add((members, Math.Min(members.Count, (int)g.GetFloat("count", 0f))));
        }
        return Product(groups, 0);
    }

    private static IEnumerable<List<Placement>> Product(List<(List<Placement> members, int count)> groups, int at)
    {
        if (at == groups.Count)
        {
            yield return new List<Placement>();
            yield break;
        }
        foreach (List<Placement> pick in Choose(groups[at].members, groups[at].count, 0))
            foreach (List<Placement> rest in Product(groups, at + 1))
                yield return pick.Concat(rest).ToList();
    }

    private static IEnumerable<List<Placement>> Choose(List<Placement> from, int count, int start)
    {
        if (count == 0)
        {
            yield return new List<Placement>();
            yield break;
        }
        for (int i = start; i <= from.Count - count; i++)
            foreach (List<Placement> rest in Choose(from, count - 1, i + 1))
                yield return rest.Prepend(from[i]).ToList();
    }
}
