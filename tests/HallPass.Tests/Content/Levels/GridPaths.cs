using Slate;
using HallPass.Content.Levels;

namespace HallPass.Tests.Content.Levels;

/// <summary>Path distances and straight-line walks over a map's cells, as the navigation grid sees them.</summary>
internal static class GridPaths
{
    private const double Diagonal = 1.4142135623730951;

    /// <summary>
    /// Shortest walking distance (in cells) from any source cell to every cell: 8 neighbours, diagonals
    /// cost √2 and may not cut a corner (both side cells must be walkable). Unreached cells hold +∞.
    /// </summary>
    public static double[,] Distances(LevelMap map, IEnumerable<(int i, int j)> sources, Passage passage)
    {
        var dist = new double[map.Width, map.Depth];
        for (int i = 0; i < map.Width; i++)
            for (int j = 0; j < map.Depth; j++)
                dist[i, j] = double.PositiveInfinity;
        var queue = new PriorityQueue<(int i, int j), double>();
        foreach ((int i, int j) s in sources)
        {
            if (!map.IsWalkable(s.i, s.j, passage)) continue;
            dist[s.i, s.j] = 0;
            queue.Enqueue(s, 0);
        }
        while (queue.TryDequeue(out var c, out double d))
        {
            if (d > dist[c.i, c.j]) continue;
            for (int di = -1; di <= 1; di++)
                for (int dj = -1; dj <= 1; dj++)
                {
                    if (di == 0 && dj == 0) continue;
                    int a = c.i + di, b = c.j + dj;
                    if (!map.IsWalkable(a, b, passage)) continue;
                    bool diagonal = di != 0 && dj != 0;
                    if (diagonal && !(map.IsWalkable(c.i + di, c.j, passage) && map.IsWalkable(c.i, c.j + dj, passage))) continue;
                    double nd = d + (diagonal ? Diagonal : 1.0);
                    if (nd < dist[a, b])
                    {
                        dist[a, b] = nd;
                        queue.Enqueue((a, b), nd);
                    }
                }
        }
        return dist;
    }

    public static double[,] Distances(LevelMap map, Vector3 from, Passage passage) =>
        Distances(map, new[] { map.WorldToCell(from) }, passage);

    /// <summary>Every cell a straight segment passes through, in order (a grid traversal, corners included).</summary>
    public static IEnumerable<(int i, int j)> CellsOnLine(LevelMap map, Vector3 a, Vector3 b)
    {
        double x0 = (a.x - map.OriginX) / map.CellSize, z0 = (a.z - map.OriginZ) / map.CellSize;
        double x1 = (b.x - map.OriginX) / map.CellSize, z1 = (b.z - map.OriginZ) / map.CellSize;
        int i = (int)Math.Floor(x0), j = (int)Math.Floor(z0);
        int iEnd = (int)Math.Floor(x1), jEnd = (int)Math.Floor(z1);
        double dx = x1 - x0, dz = z1 - z0;
        int si = Math.Sign(dx), sj = Math.Sign(dz);
        double tMaxX = dx == 0 ? double.PositiveInfinity : ((si > 0 ? i + 1 : i) - x0) / dx;
        double tMaxZ = dz == 0 ? double.PositiveInfinity : ((sj > 0 ? j + 1 : j) - z0) / dz;
        double tDeltaX = dx == 0 ? double.PositiveInfinity : Math.Abs(1 / dx);
        double tDeltaZ = dz == 0 ? double.PositiveInfinity : Math.Abs(1 / dz);
        yield return (i, j);
        int steps = Math.Abs(iEnd - i) + Math.Abs(jEnd - j);
        while ((i != iEnd || j != jEnd) && steps-- > 0)
        {
            if (Math.Abs(tMaxX - tMaxZ) < 1e-9)
            {
                // Through a corner exactly: both side cells count as touched.
                yield return (i + si, j);
                yield return (i, j + sj);
                i += si; j += sj;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { i += si; tMaxX += tDeltaX; }
            else { j += sj; tMaxZ += tDeltaZ; }
            yield return (i, j);
        }
    }
}
