using System.Globalization;
using System.Text;

namespace MakeSchool;

/// <summary>
/// The school's floor plan, described as rectangles of rooms, doors, furniture and placements in world
/// units (x east, z north, 1 unit per cell) and written out as the text map the game reads. Change the
/// layout here and rerun the tool; the map file is what the game and the content-lint test use, and it
/// stays hand-readable.
/// </summary>
public sealed class SchoolPlan
{
    public const int OriginX = -30, OriginZ = -26;
    public const int Width = 134, Depth = 98;   // cells: x -30..104, z -26..72

    private const char Hall = ':';
    private const string Floors = ":.,-~=";

    private readonly char[,] grid = new char[Width, Depth];   // grid[i, j], j northward
    private readonly List<string> placements = new();
    private readonly List<string> doors = new();
    private readonly Dictionary<(int i, int j), string> doorKinds = new();
    private readonly List<string> nodeOrder = new();
    private readonly Dictionary<string, (double x, double z)> nodes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> links = new(StringComparer.Ordinal);
    private readonly List<(string name, double x, double z, int yaw, (int a, int b, int c, int d) area)> rooms = new();
    private int notebookCount;
    private int itemCount;

    private SchoolPlan()
    {
        for (int i = 0; i < Width; i++)
            for (int j = 0; j < Depth; j++)
                grid[i, j] = ' ';
    }

    /// <summary>The plan, laid out.</summary>
    public static SchoolPlan Build()
    {
        var plan = new SchoolPlan();
        plan.Rooms();
        plan.Doors();
        plan.Furniture();
        plan.Nodes();
        plan.OtherPlacements();
        return plan;
    }

    /// <summary>assets/levels/school.map of the repository the current folder (or the tool's own folder) is in.</summary>
    public static string CommittedMapPath()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "HallPass.slnx")))
                    return Path.Combine(d.FullName, "assets", "levels", "school.map");
        throw new InvalidOperationException("no repository (a folder with HallPass.slnx) above " + Directory.GetCurrentDirectory());
    }

    private static (int i, int j) Cell(int x, int z) => (x - OriginX, z - OriginZ);

    /// <summary>Paints world rectangle [x0,x1) x [z0,z1).</summary>
    private void Fill(int x0, int z0, int x1, int z1, char ch, string? only = null)
    {
        for (int x = x0; x < x1; x++)
            for (int z = z0; z < z1; z++)
            {
                (int i, int j) = Cell(x, z);
                if (only is null || only.Contains(grid[i, j])) grid[i, j] = ch;
            }
    }

    /// <summary>A floor rectangle with a one-cell wall ring (walls never overwrite floor).</summary>
    private void Room(int x0, int z0, int x1, int z1, char floor)
    {
        Fill(x0 - 1, z0 - 1, x1 + 1, z1 + 1, '#', only: " ");
        Fill(x0, z0, x1, z1, floor);
    }

    private void Put(string line) => placements.Add(line);

    /// <summary>A number as the map writes it: at most six significant digits, no trailing zeros.</summary>
    private static string F(double v) => v.ToString("G6", CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- rooms

    private void Rooms()
    {
        // The hall ring: centre line x 0..80, z 0..50, 10 wide.
        Room(-5, -5, 85, 5, Hall);
        Room(-5, 45, 85, 55, Hall);
        Room(-5, -5, 5, 55, Hall);
        Room(75, -5, 85, 55, Hall);
        Fill(5, 5, 75, 45, '#');          // the courtyard block; rooms are carved out of it

        // Courtyard
        Room(6, 22, 30, 28, '.');         // west cross corridor
        Room(50, 22, 74, 28, '.');        // east cross corridor
        Room(31, 16, 49, 34, ',');        // headmaster's room
        Room(6, 29, 30, 44, '.');         // cafeteria
        Room(50, 29, 74, 44, ',');        // principal's office
        Room(6, 6, 30, 21, '.');          // classroom 5
        Room(50, 6, 74, 21, ',');         // library
        Fill(5, 22, 6, 28, '.');          // archways from the west and east hall into the cross corridors
        Fill(74, 22, 75, 28, '.');
        Room(37, 6, 43, 15, '.');         // south corridor from the hall to the headmaster's room
        Room(37, 35, 43, 44, '.');        // north corridor
        Fill(37, 5, 43, 6, '.');          // their archways onto the hall
        Fill(37, 44, 43, 45, '.');

        // South side
        Room(-5, -21, 19, -6, '.');       // classroom 1
        Room(20, -24, 60, -6, '-');       // lobby
        Room(61, -21, 85, -6, '.');       // classroom 2
        // North side
        Room(-5, 56, 19, 71, '.');        // classroom 3
        Room(20, 56, 44, 71, ',');        // music room
        Room(45, 56, 69, 71, '.');        // classroom 4
        // West side
        Room(-22, 1, -6, 18, '~');        // toilet
        Room(-28, 21, -6, 40, ',');       // teachers' lounge
        Fill(-23, 41, -6, 56, '#', only: " ");   // fake rooms behind the stuck doors
        Fill(86, 45, 103, 56, '#', only: " ");
        Fill(70, 56, 86, 66, '#', only: " ");
        // East side
        Room(86, 1, 102, 19, '.');        // storage
        Room(86, 22, 98, 28, '=');        // stair corridor of the "second floor"
        Room(86, 29, 102, 44, '.');       // second floor wing
        Fill(92, 28, 98, 29, '=');        // stair landing into the wing
    }

    // ---------------------------------------------------------------- doors

    /// <summary>Door slot centred on (x, z); ns doors sit in an east-west wall (cells z..z+1).</summary>
    private void Door(string id, string kind, double x, double z, string facing, int width)
    {
        int half = width / 2;
        if (facing == "ns")
        {
            int zc = (int)Math.Floor(z);
            Fill(Whole(x) - half, zc, Whole(x) - half + width, zc + 1, 'D');
            for (int k = 0; k < width; k++) doorKinds[Cell((int)(x - half) + k, zc)] = kind;
        }
        else
        {
            int xc = (int)Math.Floor(x);
            Fill(xc, Whole(z) - half, xc + 1, Whole(z) - half + width, 'D');
            for (int k = 0; k < width; k++) doorKinds[Cell(xc, (int)(z - half) + k)] = kind;
        }
        doors.Add(id);
        Put($"door {id} {F(x)} {F(z)} kind={kind} facing={facing} width={width}");
    }

    private static int Whole(double v) =>
        v == Math.Floor(v) ? (int)v : throw new ArgumentException($"a door's position along its wall must be whole, not {v}");

    private void Doors()
    {
        Put("// Doors: kind normal | restricted | locked | stuck | noteBarrier | detentionBarrier");
        Door("LobbyGate", "noteBarrier", 40, -5.5, "ns", 6);
        Door("Classroom1", "normal", 10, -5.5, "ns", 4);
        Door("Classroom2", "normal", 70, -5.5, "ns", 4);
        Door("Classroom3", "normal", 10, 55.5, "ns", 4);
        Door("Music", "normal", 30, 55.5, "ns", 4);
        Door("Classroom4", "normal", 60, 55.5, "ns", 4);
        Door("Classroom5", "normal", 20, 21.5, "ns", 4);
        Door("Cafeteria", "normal", 20, 44.5, "ns", 4);
        Door("OfficeMain", "normal", 60, 28.5, "ns", 4);
        Door("OfficeHall", "detentionBarrier", 60, 44.5, "ns", 4);
        Door("Library", "normal", 60, 21.5, "ns", 4);
        Door("HeadmasterWest", "restricted", 30.5, 25, "ew", 4);
        Door("HeadmasterEast", "normal", 49.5, 25, "ew", 4);
        Door("Toilet", "restricted", -5.5, 9, "ew", 4);
        Door("Lounge", "normal", -5.5, 33, "ew", 4);
        Door("Storage", "locked", 85.5, 9, "ew", 4);
        Door("SecondFloor", "normal", 85.5, 25, "ew", 4);
        Door("HeadmasterSouth", "normal", 40, 15.5, "ns", 4);
        Door("HeadmasterNorth", "normal", 40, 34.5, "ns", 4);
        Door("StuckNorth", "stuck", 80, 55.5, "ns", 4);
        Door("StuckEast", "stuck", 85.5, 48, "ew", 4);
        Door("StuckWest", "stuck", -5.5, 48, "ew", 4);
    }

    // ---------------------------------------------------------------- furniture

    private void Block(int x0, int z0, int x1, int z1, char ch) => Fill(x0, z0, x1, z1, ch, only: ".,-~=");

    /// <summary>Rows of two-seat desks (2x1) with 3-unit gaps, keeping 3 units either side of the door axis.</summary>
    private void Desks(int x0, int z0, int x1, int z1, int aisleX)
    {
        int x = x0 + 3;
        while (x + 2 <= x1 - 3)
        {
            if (x + 2 <= aisleX - 3 || x >= aisleX + 3)
            {
                for (int z = z0 + 3; z < z1 - 4; z += 4)
                    Block(x, z, x + 2, z + 1, 't');
                x += 5;
            }
            else
            {
                x += 1;
            }
        }
    }

    private void Furniture()
    {
        Desks(-5, -21, 19, -6, 10);
        Block(2, -19, 6, -18, 't');       // teacher's desk, classroom 1
        Desks(61, -21, 85, -6, 70);
        Block(75, -19, 79, -18, 't');
        Desks(-5, 56, 19, 71, 10);
        Block(2, 68, 6, 69, 't');
        Desks(45, 56, 69, 71, 60);
        Block(49, 68, 53, 69, 't');
        foreach (int x in new[] { 8, 27 })    // classroom 5: desks west and east of the door axis
            foreach (int z in new[] { 9, 13 })
                Block(x - 1, z, x + 3, z + 1, 't');
        Block(11, 9, 14, 10, 't');
        Block(11, 13, 14, 14, 't');
        Block(26, 9, 28, 10, 't');

        // Library: long shelves, an aisle down the door axis x = 60
        foreach (int z in new[] { 9, 13, 17 })
        {
            Block(51, z, 56, z + 1, 'T');
            Block(65, z, 73, z + 1, 'T');
        }
        Block(52, 6, 56, 7, 't');          // reading table

        // Cafeteria tables and the serving counter
        foreach (int x in new[] { 9, 25 })
            foreach (int z in new[] { 32, 37 })
                Block(x - 1, z, x + 3, z + 2, 't');
        Block(7, 42, 16, 43, 't');

        // Office: the principal's desk and filing cabinets
        Block(52, 40, 56, 42, 't');
        Block(72, 31, 73, 39, 'T');

        // Headmaster's room: a desk by the north wall; the middle stays open for sight lines
        Block(43, 31, 47, 32, 't');

        // Teachers' lounge: a table, sofas and lockers
        Block(-20, 28, -16, 31, 't');
        Block(-26, 24, -24, 30, 'b');
        Block(-27, 38, -17, 39, 'T');

        // Toilet: stall partitions along the west wall, sinks along the south wall
        foreach (int z in new[] { 4, 7, 10, 13, 16 })
            Block(-22, z, -19, z + 1, 'S');
        Block(-15, 1, -10, 2, 'c');

        // Music room: piano and risers
        Block(22, 66, 26, 68, 't');
        Block(34, 60, 40, 61, 'b');
        Block(34, 64, 40, 65, 'b');

        // Storage: shelves
        foreach (int z in new[] { 4, 8, 12, 16 })
            Block(90, z, 100, z + 1, 'T');

        // Lobby: trophy case and benches
        Block(20, -23, 22, -14, 'T');
        Block(58, -23, 60, -14, 'T');
        Block(28, -23, 33, -22, 'b');
        Block(47, -23, 52, -22, 'b');

        // Second floor wing: lockers; the east row leaves the office portal's exit (101.4, 36) clear, so
        // the player steps out into the room rather than into a slot behind the lockers
        Block(87, 40, 93, 41, 'T');
        Block(100, 31, 101, 33, 'T');
        Block(100, 39, 101, 41, 'T');
    }

    // ---------------------------------------------------------------- nodes

    private void Node(string id, double x, double z)
    {
        if (nodes.ContainsKey(id)) throw new InvalidOperationException("node " + id + " is placed twice");
        nodeOrder.Add(id);
        nodes[id] = (x, z);
        links[id] = new List<string>();
    }

    private void Link(string a, string b)
    {
        if (links[a].Contains(b)) throw new InvalidOperationException($"nodes {a} and {b} are linked twice");
        links[a].Add(b);
        links[b].Add(a);
    }

    private void Chain(params string[] ids)
    {
        for (int k = 0; k + 1 < ids.Length; k++) Link(ids[k], ids[k + 1]);
    }

    /// <summary>Hall node -> doorway node -> room node, in one straight line.</summary>
    private void Spur(string hall, string doorNode, double dx, double dz, string roomNode, double rx, double rz)
    {
        Node(doorNode, dx, dz);
        Node(roomNode, rx, rz);
        Chain(hall, doorNode, roomNode);
    }

    private void Nodes()
    {
        // Hall ring, every 10 units along the centre line, corners included.
        var south = new List<string>();
        var north = new List<string>();
        for (int x = 0; x < 81; x += 10)
        {
            Node($"S{x}", x, 0);
            Node($"N{x}", x, 50);
            south.Add($"S{x}");
            north.Add($"N{x}");
        }
        var west = new List<string> { "S0" };
        var east = new List<string> { "S80" };
        foreach (int z in new[] { 9, 17, 25, 33, 41 })
        {
            Node($"W{z}", 0, z);
            Node($"E{z}", 80, z);
            west.Add($"W{z}");
            east.Add($"E{z}");
        }
        west.Add("N0");
        east.Add("N80");
        Chain([.. south]);
        Chain([.. north]);
        Chain([.. west]);
        Chain([.. east]);

        Spur("S10", "C1.Door", 10, -5.5, "C1", 10, -13);
        Spur("S40", "Lobby.Door", 40, -5.5, "Lobby", 40, -14);
        Spur("S70", "C2.Door", 70, -5.5, "C2", 70, -13);
        Spur("N10", "C3.Door", 10, 55.5, "C3", 10, 63);
        Spur("N30", "Music.Door", 30, 55.5, "Music", 30, 63);
        Spur("N60", "C4.Door", 60, 55.5, "C4", 60, 63);
        Spur("N20", "Cafeteria.Door", 20, 44.5, "Cafeteria", 20, 35);
        Spur("W9", "Toilet.Door", -5.5, 9, "Toilet", -12, 9);
        Spur("W33", "Lounge.Door", -5.5, 33, "Lounge", -14, 33);
        Node("Lounge.Back", -22, 33);
        Link("Lounge", "Lounge.Back");

        // Cross corridors through the headmaster's room
        Node("X10", 10, 25);
        Node("X20", 20, 25);
        Node("Head.WestDoor", 30.5, 25);
        Node("Head", 40, 25);
        Node("Head.EastDoor", 49.5, 25);
        Node("X60", 60, 25);
        Node("X70", 70, 25);
        Chain("W25", "X10", "X20", "Head.WestDoor", "Head", "Head.EastDoor", "X60", "X70", "E25");
        Node("Y10", 40, 10);
        Node("Head.SouthDoor", 40, 15.5);
        Node("Head.NorthDoor", 40, 34.5);
        Node("Y40", 40, 40);
        Chain("S40", "Y10", "Head.SouthDoor", "Head", "Head.NorthDoor", "Y40", "N40");
        Node("C5.Door", 20, 21.5);
        Node("C5", 20, 13);
        Chain("X20", "C5.Door", "C5");
        Node("Library.Door", 60, 21.5);
        Node("Library", 60, 13);
        Chain("X60", "Library.Door", "Library");
        Node("Office.Door", 60, 28.5);
        Node("Office", 60, 36);
        Node("Office.HallDoor", 60, 44.5);
        Chain("X60", "Office.Door", "Office", "Office.HallDoor", "N60");

        // The "second floor"
        Node("Stairs.Door", 85.5, 25);
        Node("Stairs", 95, 25);
        Node("Wing", 95, 34);
        Node("Wing.West", 89, 34);
        // The crafter waits at the west dead end; seen from the top of the stairs it darts across the room
        // and round the shelves into the nook behind them, the wing's other dead end.
        Node("Wing.North", 95, 42);
        Node("Wing.Nook", 89, 42);
        Chain("E25", "Stairs.Door", "Stairs", "Wing", "Wing.West");
        Chain("Wing", "Wing.North", "Wing.Nook");

        Put("");
        Put("// Patrol nodes: every junction and corner, every ~10 units along the hall, one per doorway and room");
        foreach (string id in nodeOrder)
        {
            (double x, double z) = nodes[id];
            Put($"node {id} {F(x)} {F(z)} links={string.Join(',', links[id])}");
        }

        // The cleaner's ring: straight runs down the middle of the hall, each corner cut by a short
        // diagonal (a slow turn-in), so whoever it pushes into a corner is taken on round it. A graph of
        // its own: no other walker takes these links, and the cleaner never takes a branch into a doorway.
        (string id, double x, double z)[] ring =
        [
            ("Ring.N70", 70, 50), ("Ring.NW1", 3, 50), ("Ring.NW2", 0, 47), ("Ring.SW1", 0, 3), ("Ring.SW2", 3, 0),
            ("Ring.SE1", 77, 0), ("Ring.SE2", 80, 3), ("Ring.NE1", 80, 47), ("Ring.NE2", 77, 50),
        ];
        Put("");
        Put("// The cleaner's ring round the hall's centre line (a separate graph)");
        for (int k = 0; k < ring.Length; k++)
        {
            (string id, double x, double z) = ring[k];
            string before = ring[(k + ring.Length - 1) % ring.Length].id, after = ring[(k + 1) % ring.Length].id;
            Put($"node {id} {F(x)} {F(z)} graph=sweeper links={before},{after}");
        }
    }

    // ---------------------------------------------------------------- other placements

    /// <summary>The nodes the bully stands on, in the cross corridors.</summary>
    public static readonly string[] BullyNodes = ["X10", "X70"];

    private void OtherPlacements()
    {
        Put("");
        Put("start 40 -10 yaw=0");
        Put("exit 40 -21 yaw=180");
        Put("");
        Put("// Rooms: a representative point (teleport or meeting spot) and the floor area x0,z0,x1,z1");
        rooms.AddRange(new (string, double, double, int, (int, int, int, int))[]
        {
            ("PrincipalOffice", 62, 36, 180, (50, 29, 74, 44)),
            ("HeadmasterRoom", 40, 25, 0, (31, 16, 49, 34)),
            ("Toilet", -12, 9, 90, (-22, 1, -6, 18)),
            ("Library", 60, 11, 0, (50, 6, 74, 21)),
            ("TeachersLounge", -14, 33, 90, (-28, 21, -6, 40)),
            ("Classroom1", 10, -13, 0, (-5, -21, 19, -6)),
            ("Classroom2", 70, -13, 0, (61, -21, 85, -6)),
            ("Classroom3", 10, 63, 180, (-5, 56, 19, 71)),
            ("Classroom4", 60, 63, 180, (45, 56, 69, 71)),
            ("Classroom5", 20, 13, 0, (6, 6, 30, 21)),
            ("Cafeteria", 20, 35, 0, (6, 29, 30, 44)),
            ("MusicRoom", 30, 63, 180, (20, 56, 44, 71)),
            ("Storage", 94, 10, 270, (86, 1, 102, 19)),
            ("SecondFloor", 95, 34, 0, (86, 29, 102, 44)),
            ("Lobby", 40, -10, 0, (20, -24, 60, -6)),
        });
        foreach ((string name, double x, double z, int yaw, (int a, int b, int c, int d)) in rooms)
            Put($"room {name} {F(x)} {F(z)} yaw={yaw} area={a},{b},{c},{d}");

        Put("");
        Put("// Levels on this map: the random items and their chances (0: always), and the countdown that forces the first wrong answer");
        Put("level Story loot=Coin:0,Coin:0,Soda:0,Soda:0.5,Scissors:0.5,Food:0.5,AlarmClock:0.4,Spray:0.4,CassetteTape:0.5,MediumSpeaker:0.3,Bone:0.3");
        Put("level Countdown countdown=60 loot=Coin:0,Soda:0.5,Scissors:0.3,Food:0.3,AlarmClock:0.3,Spray:0.25,CassetteTape:0.3,MediumSpeaker:0.2");
        Put("");
        Put("// Random groups: how many of their members are switched on per run");
        Put("group Notebooks count=6");
        Put("group Vending count=1");
        Put("");
        Put("// Notebook spots: a fixed one near the start, the others drawn from the group");
        (string id, double x, double z, string? group)[] notebooks =
        [
            ("Lobby", 30, -15, null),
            ("Classroom1", 3, -10, "Notebooks"),
            ("Classroom2", 80, -10, "Notebooks"),
            ("Classroom3", 16, 60, "Notebooks"),
            ("Classroom4", 51.5, 61.5, "Notebooks"),
            ("Classroom5", 24, 17, "Notebooks"),
            ("Music", 40, 68, "Notebooks"),
            ("Library", 58, 15, "Notebooks"),
            ("Cafeteria", 14, 40, "Notebooks"),
            ("Storage", 95, 6, "Notebooks"),
            ("Lounge", -24, 36, "Notebooks"),
            ("SecondFloor", 97, 42, "Notebooks"),
            ("Toilet", -14, 15, "Notebooks"),
        ];
        foreach ((string id, double x, double z, string? group) in notebooks)
            Put($"notebook {id} {F(x)} {F(z)}" + (group is not null ? $" group={group}" : ""));
        notebookCount = notebooks.Length;

        Put("");
        Put("// Item placeholders (the run core shuffles them)");
        (string id, double x, double z)[] items =
        [
            ("I01", 25, -9), ("I02", 55, -20), ("I03", -2, -20), ("I04", 83, -19),
            ("I05", 2, 3), ("I06", 78, 47), ("I07", 28, 52), ("I08", -3, 30),
            ("I09", 10, 19), ("I10", 72, 8), ("I11", 28, 42), ("I12", 45, 20),
            ("I13", 0, 69), ("I14", 42, 58), ("I15", 67, 69), ("I16", -20, 20 + 2),
            ("I17", 90, 34), ("I18", 72, 42), ("I19", -10, 4),
        ];
        // Spots that always get the same item: the storage key, the pet's bone, scissors.
        var fixedItems = new Dictionary<string, string> { ["I10"] = "Key", ["I06"] = "Bone", ["I12"] = "Scissors" };
        foreach ((string id, double x, double z) in items)
            Put($"item {id} {F(x)} {F(z)} y=0.1" + (fixedItems.TryGetValue(id, out string? kind) ? $" fixed={kind}" : ""));
        itemCount = items.Length;

        Put("");
        Put("// Props: what they are comes from type=");
        (string id, double x, double z, int yaw, string type, string? group, string[] extra)[] props =
        [
            ("VendingA", 10, 29.6, 0, "VendingMachine", "Vending", ["sell=Soda"]),
            ("VendingB", 29.4, 40, 270, "VendingMachine", "Vending", ["sell=Food"]),
            ("PayPhone", 84.4, 16, 270, "PayPhone", null, []),
            // The key-lock hangs on the wall face beside the storage door it opens.
            ("StorageKeyLock", 85, 12.5, 270, "KeyLock", null, ["door=Storage"]),
            ("Cassette", 23, 66.5, 180, "Cassette", null, []),
            ("EmergencyButton", 73.6, 41, 270, "EmergencyButton", null, []),
            // A toy left on the floor at the back of classroom 3.
            ("ToyCopter", 15, 68, 135, "ToyCopter", null, []),
            // The portal pair: the office's portal sends the player to its exit=.
            ("OfficePortal", 51, 31, 90, "Portal", null, ["exit=BlindPortal"]),
            ("BlindPortal", 101.4, 36, 270, "BlindPortal", null, []),
            ("ExitDoors", 40, -24.4, 180, "ExitDoors", null, []),
            ("BoardC1", 10, -20.6, 180, "Blackboard", null, []),
            ("BoardC2", 70, -20.6, 180, "Blackboard", null, []),
            ("BoardC3", 10, 70.6, 0, "Blackboard", null, []),
            ("BoardC4", 60, 70.6, 0, "Blackboard", null, []),
            ("BoardC5", 20, 6.4, 180, "Blackboard", null, []),
            ("ExitSignWest", 0, 4.6, 180, "ExitSign", null, []),
            ("ExitSignEast", 80, 4.6, 180, "ExitSign", null, []),
            ("ExitSignSouth", 40, -4.6, 180, "ExitSign", null, []),
            // A failing red lamp over the office's emergency button.
            ("EmergencyLight", 73.8, 41, 270, "EmergencyLight", null, ["y=3.3"]),
            // Where the coins may turn up once notebooks have been collected: open floor all over the school.
            ("MoneyLobby", 50, -16, 0, "MoneySpot", null, []),
            ("MoneyClassroom1", 14, -9, 0, "MoneySpot", null, []),
            ("MoneyClassroom2", 64, -16, 0, "MoneySpot", null, []),
            ("MoneyCafeteria", 24, 30, 0, "MoneySpot", null, []),
            ("MoneyLounge", -20, 26, 0, "MoneySpot", null, []),
            ("MoneyLibrary", 70, 19, 0, "MoneySpot", null, []),
            ("MoneyMusic", 34, 58, 0, "MoneySpot", null, []),
            ("MoneyClassroom4", 48, 68, 0, "MoneySpot", null, []),
            ("MoneyToilet", -10, 3, 0, "MoneySpot", null, []),
        ];
        foreach ((string id, double x, double z, int yaw, string type, string? group, string[] extra) in props)
            Put($"prop {id} {F(x)} {F(z)} type={type} yaw={yaw}" + (group is not null ? $" group={group}" : "") + string.Concat(extra.Select(e => " " + e)));

        Put("");
        Put("// Character spots (home= is the patrol node a character returns to)");
        (string id, double x, double z, int yaw, string home)[] characters =
        [
            ("Tarvel", -14, 33, 90, "Lounge"),
            ("Principal", 40, 50, 90, "N40"),
            ("Granny", 36, 29, 180, "Head"),
            ("Playtime", 0, 17, 0, "W17"),
            ("FirstPrize", 80, 33, 180, "E33"),
            ("Sweeper", 70, 50, 270, "Ring.N70"),
            ("Crafters", 89, 34, 135, "Wing.West"),
            ("Bully", 10, 25, 90, "X10"),
            ("Bean", 70, 25, 270, "X70"),
            ("Nerd", 60, 0, 270, "S60"),
            ("CameraMan", 60, 13, 0, "Library"),
            ("SpeakerMan", 30, 63, 180, "Music"),
            ("ToiletMan", -14, 9, 90, "Toilet"),
            ("YellingBaby", 20, 35, 0, "Cafeteria"),
            ("Ally", 10, -13, 0, "C1"),
            ("Pet", 70, -13, 0, "C2"),
        ];
        // Released by the first wrong answer; the rest stand outside: they listen from their start, or act before it.
        string[] inContainer = ["Granny", "Crafters", "CameraMan", "Ally", "Pet"];
        // Further options per character: the camera man comes back in the library after an attack; Granny
        // calls the player to the headmaster's room; the
        // cleaner arrives at its start from the ring's last node, so it sets off west; the bully's spots are
        // the two cross corridors, each with a way round it through the headmaster's room.
        var options = new Dictionary<string, string>
        {
            ["CameraMan"] = "safeRoom=Library",
            ["Granny"] = "meet=HeadmasterRoom",
            ["Sweeper"] = "last=Ring.NE2",
            ["Bully"] = "nodes=" + string.Join(',', BullyNodes),
        };
        foreach ((string id, double x, double z, int yaw, string home) in characters)
            Put($"character {id} {F(x)} {F(z)} yaw={yaw} home={home}" + (inContainer.Contains(id) ? " container=true" : "")
                + (options.TryGetValue(id, out string? more) ? " " + more : ""));

        Put("");
        Put("// Trigger zones: x z width depth (centred); an introduction zone waits delay= seconds");
        Put("zone Things.ToiletDoor -3 9 4 6 delay=1");
        Put("zone Things.SecondFloor 89 25 4 6 delay=1");
        Put("zone Things.SpeakerMan 30 60 8 6 delay=1");
        // The bully's introduction on the way up to him, wherever he stands.
        foreach (string node in BullyNodes)
        {
            (double x, double z) = nodes[node];
            Put($"zone Things.Bully.{node} {F(x)} {F(z)} 14 6 delay=1");
        }

        Put("");
        Put("// Ceiling lamps: along the hall every 10 units and in every room");
        var lamps = new HashSet<(double x, double z)>();
        for (int x = 5; x < 80; x += 10)
        {
            lamps.Add((x, 0));
            lamps.Add((x, 50));
        }
        for (int z = 5; z < 50; z += 10)
        {
            lamps.Add((0, z));
            lamps.Add((80, z));
        }
        foreach ((_, _, _, _, (int a, int b, int c, int d)) in rooms)
            lamps.Add(((a + c) / 2.0, (b + d) / 2.0));
        lamps.UnionWith([(18, 25), (62, 25), (92, 25)]);
        // The hall's lamps and the storage room's flicker now and then: they are the ones seen from afar.
        var flickering = new HashSet<(double x, double z)>(lamps.Where(l => l.z is 0 or 50 || l.x is 0 or 80)) { (94, 10) };
        foreach ((double x, double z) in lamps.OrderBy(l => l.x).ThenBy(l => l.z))
            Put($"light {F(x)} {F(z)} y=4" + (flickering.Contains((x, z)) ? " flicker=1" : ""));
    }

    // ---------------------------------------------------------------- the map file

    /// <summary>The map file's text, lines ending in a line feed.</summary>
    public string MapText()
    {
        var lines = new List<string>
        {
            "// The school. Generated by tools/levels/MakeSchool (SchoolPlan.cs); edit there and rerun.",
            "// x runs east, z north; 1 world unit per cell; the first grid row is the north edge.",
            "[map]",
            "name School",
            "cell 1",
            $"origin {OriginX} {OriginZ}",
            $"size {Width} {Depth}",
            "wallHeight 9",
            "ceilingHeight 4.2",
            "doorHeight 3",
            "",
            "[legend]",
            "' ' void",
            "# wall material=paint",
            ": floor hall floor=hallTile",
            ". floor floor=tile",
            ", floor floor=wood",
            "- floor floor=marble",
            "~ floor floor=ceramic",
            "= floor floor=stairs",
            "D doorway floor=tile",
            "t furniture height=0.8 material=wood",
            "b furniture height=0.6 material=fabric",
            "c furniture height=1 material=porcelain",
            "T tallFurniture height=2.6 material=shelf",
            "S tallFurniture height=2.2 material=partition",
            "",
            "[grid]",
        };
        var row = new StringBuilder(Width);
        for (int j = Depth - 1; j >= 0; j--)
        {
            row.Clear();
            for (int i = 0; i < Width; i++) row.Append(grid[i, j]);
            lines.Add(row.ToString().TrimEnd(' '));
        }
        lines.Add("");
        lines.Add("[placements]");
        lines.AddRange(placements);
        return string.Join("\n", lines) + "\n";
    }

    /// <summary>The map file's bytes (ASCII, so UTF-8 without a byte-order mark).</summary>
    public byte[] MapBytes() => new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(MapText());

    // ---------------------------------------------------------------- checks while authoring

    private bool Passable(int i, int j, bool withKey)
    {
        char c = grid[i, j];
        if (Floors.Contains(c)) return true;
        if (c == 'D')
        {
            string kind = doorKinds[(i, j)];
            return kind != "stuck" && (withKey || kind != "locked");
        }
        return false;
    }

    private Dictionary<(int i, int j), double> Distances(IEnumerable<(int i, int j)> sources, bool withKey = true)
    {
        var dist = new Dictionary<(int i, int j), double>();
        var queue = new PriorityQueue<(int i, int j), double>();
        foreach ((int i, int j) s in sources)
        {
            dist[s] = 0.0;
            queue.Enqueue(s, 0.0);
        }
        while (queue.TryDequeue(out (int i, int j) at, out double d))
        {
            if (d > dist[at]) continue;
            (int i, int j) = at;
            for (int di = -1; di <= 1; di++)
                for (int dj = -1; dj <= 1; dj++)
                {
                    if (di == 0 && dj == 0) continue;
                    int a = i + di, b = j + dj;
                    if (!Passable(a, b, withKey)) continue;
                    bool diagonal = di != 0 && dj != 0;
                    if (diagonal && !(Passable(i + di, j, withKey) && Passable(i, j + dj, withKey))) continue;
                    double nd = d + (diagonal ? 1.4142135 : 1.0);
                    if (nd < dist.GetValueOrDefault((a, b), 1e9))
                    {
                        dist[(a, b)] = nd;
                        queue.Enqueue((a, b), nd);
                    }
                }
        }
        return dist;
    }

    /// <summary>The path distances the content-lint test checks, and the plan's counts, for tuning.</summary>
    public IEnumerable<string> Report()
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        (int a, int b, int c, int d) = rooms.First(r => r.name == "HeadmasterRoom").area;
        var head = new List<(int i, int j)>();
        for (int x = a; x < c; x++)
            for (int z = b; z < d; z++)
                if (Passable(Cell(x, z).i, Cell(x, z).j, true)) head.Add(Cell(x, z));
        Dictionary<(int i, int j), double> dh = Distances(head);
        var floor = new List<(int i, int j)>();
        for (int i = 0; i < Width; i++)
            for (int j = 0; j < Depth; j++)
                if (Passable(i, j, true)) floor.Add((i, j));
        (int i, int j) far = floor[0];
        foreach ((int i, int j) p in floor)
            if (dh.GetValueOrDefault(p, 1e9) > dh.GetValueOrDefault(far, 1e9)) far = p;
        yield return $"floor cells {floor.Count} unreached {floor.Count(p => !dh.ContainsKey(p))}";
        yield return string.Format(inv, "farthest from headmaster's room: {0:F1} at world ({1}, {2})", dh.GetValueOrDefault(far, 1e9), far.i + OriginX, far.j + OriginZ);
        Dictionary<(int i, int j), double> ds = Distances([Cell(40, -10)], withKey: false);
        (int i, int j) lounge = Cell(-14, 33);
        yield return string.Format(inv, "start -> lounge node {0:F1}", ds[lounge]);
        Dictionary<(int i, int j), double> dl = Distances([lounge], withKey: false);
        yield return string.Format(inv, "lounge -> office {0:F1}, pay phone {1:F1}", dl[Cell(62, 36)], dl[Cell(83, 16)]);
        yield return $"doors {doors.Count} nodes {nodes.Count} notebooks {notebookCount} items {itemCount}";
    }
}
