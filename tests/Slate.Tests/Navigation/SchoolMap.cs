using System.Text;

namespace Slate.Tests.Navigation;

/// <summary>
/// A school-sized floor plan (120 x 80 cells): rooms of 14 x 12 behind 1-cell walls, a 3-wide hall along
/// each axis, and 2-wide doors in a seeded half of the inner walls. Shared by the tests and the benchmark.
/// </summary>
internal static class SchoolMap
{
    public const int Width = 120;
    public const int Depth = 80;

    public static string[] Rows(int seed = 7)
    {
        var open = new bool[Width, Depth];
        for (int x = 1; x < Width - 1; x++)
            for (int z = 1; z < Depth - 1; z++)
                open[x, z] = x % 15 != 0 && z % 13 != 0;

        // Every inner wall between two rooms gets a door spot; a seeded half of them is opened.
        var random = new System.Random(seed);
        var doors = new List<(int X, int Z, int Dx, int Dz, bool Open)>();
        for (int wx = 15; wx < Width - 1; wx += 15)
            for (int z0 = 1; z0 < Depth - 1; z0 += 13)
                doors.Add((wx, z0 + random.Next(0, Math.Min(10, Depth - 3 - z0)), 0, 1, random.NextDouble() < 0.5));
        for (int wz = 13; wz < Depth - 1; wz += 13)
            for (int x0 = 1; x0 < Width - 1; x0 += 15)
                doors.Add((x0 + random.Next(0, 12), wz, 1, 0, random.NextDouble() < 0.5));

        // The halls.
        for (int x = 1; x < Width - 1; x++)
            for (int z = 38; z <= 40; z++)
                open[x, z] = true;
        for (int z = 1; z < Depth - 1; z++)
            for (int x = 58; x <= 60; x++)
                open[x, z] = true;

        foreach (var d in doors)
            if (d.Open) Carve(open, d);
        // Rooms the halls cannot reach get the first door that links them to one they can.
        while (true)
        {
            bool[,] reached = Flood(open, 59, 39);
            int link = doors.FindIndex(d => !d.Open && reached[d.X - d.Dz, d.Z - d.Dx] != reached[d.X + d.Dz, d.Z + d.Dx]);
            if (link < 0) break;
            doors[link] = doors[link] with { Open = true };
            Carve(open, doors[link]);
        }

        var rows = new string[Depth];
        var line = new StringBuilder(Width);
        for (int z = 0; z < Depth; z++)
        {
            line.Clear();
            for (int x = 0; x < Width; x++) line.Append(open[x, z] ? '.' : '#');
            rows[Depth - 1 - z] = line.ToString();
        }
        return rows;
    }

    private static void Carve(bool[,] open, (int X, int Z, int Dx, int Dz, bool Open) door)
    {
        open[door.X, door.Z] = true;
        open[door.X + door.Dx, door.Z + door.Dz] = true;
    }

    private static bool[,] Flood(bool[,] open, int x0, int z0)
    {
        var reached = new bool[Width, Depth];
        var stack = new Stack<(int X, int Z)>();
        stack.Push((x0, z0));
        reached[x0, z0] = true;
        while (stack.Count > 0)
        {
            var (x, z) = stack.Pop();
            foreach (var (nx, nz) in new[] { (x + 1, z), (x - 1, z), (x, z + 1), (x, z - 1) })
                if (open[nx, nz] && !reached[nx, nz])
                {
                    reached[nx, nz] = true;
                    stack.Push((nx, nz));
                }
        }
        return reached;
    }
}
