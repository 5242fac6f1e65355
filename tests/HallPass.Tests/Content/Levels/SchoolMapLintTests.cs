/*
 * Lints the real school map, so that an edit which breaks a rule of the game fails here with the
 * place named. The map and its geometry plan are loaded once and shared by the tests, which only
 * read them. Most checks either look placements up by kind and id, measure clearance to walls and
 * furniture, or flood the grid with walking distances, where infinity means unreachable. The
 * Passage value given to a flood decides which doors count as open. Many tests gather their faults
 * in a list and assert at the end, so one run shows them together.
 */
using Slate;
using HallPass.Content.Characters;
using HallPass.Content.Doors;
using HallPass.Content.Hud;
using HallPass.Content.Props;
using HallPass.Content.Levels;
using HallPass.Content.Scenes;
using Xunit.Abstractions;

namespace HallPass.Tests.Content.Levels;

/// <summary>Checks the real school map against what the rules need of the level.</summary>
public sealed class SchoolMapLintTests
{
    /// <summary>
    /// Also the clearance asked of spots and node links, so a body centred there does not touch a
    /// wall.
    /// </summary>
    private const float PlayerRadius = 1f;
    /// <summary>
    /// In path units along the grid, not in a straight line; the same goes for the chaser's
    /// distance below.
    /// </summary>
    private const double MaxPathToHeadmaster = 70;
    private const double MinChaserHomeDistance = 60;

    /// <summary>
    /// Static, because xUnit makes a new instance of the class per test and the map would otherwise
    /// be parsed again for each one.
    /// </summary>
    private static readonly Lazy<LevelMap> LazyMap = new(() => LevelMapParser.Load(FindMap("school.map")));
    private static readonly Lazy<LevelGeometryPlan> LazyPlan = new(() => LevelGeometryPlan.Build(LazyMap.Value));

    private readonly ITestOutputHelper output;

    public SchoolMapLintTests(ITestOutputHelper output) => this.output = output;

    private static LevelMap Map => LazyMap.Value;
    private static LevelGeometryPlan Plan => LazyPlan.Value;

    /// <summary>
    /// Climbs from the test binaries' folder towards the drive root and returns the first
    /// assets/levels match, so the tests do not depend on the working directory. Other test classes
    /// use it too.
    /// </summary>
    internal static string FindMap(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "levels", file);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"assets/levels/{file} not found above {AppContext.BaseDirectory}");
    }

    private static (int i, int j) CellOf(Placement p) => Map.WorldToCell(p.X, p.Z);

    /// <summary>
    /// Throws an xUnit failure that names the room, where a null would surface later as an
    /// unexplained exception.
    /// </summary>
    private static Placement Room(string name) =>
        Map.Find(PlacementKind.Room, name) ?? throw new Xunit.Sdk.XunitException($"room {name} is missing");

    /// <summary>
    /// The area holds x0 z0 x1 z1 with the far edges exclusive. Taking 0.001 off them keeps an edge
    /// that falls on a cell border from pulling in the next row: with unit cells from origin 0, an
    /// area 0 0 10 8 gives i 0..9 and j 0..7.
    /// </summary>
    private static IEnumerable<(int i, int j)> AreaCells(Placement room)
    {
        float[] a = room.GetList("area").Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        (int i0, int j0) = Map.WorldToCell(a[0], a[1]);
        (int i1, int j1) = Map.WorldToCell(a[2] - 0.001f, a[3] - 0.001f);
        for (int i = i0; i <= i1; i++)
            for (int j = j0; j <= j1; j++)
                yield return (i, j);
    }

    /// <summary>
    /// Includes walls and void, so callers filter by kind or walkability themselves.
    /// </summary>
    private static IEnumerable<(int i, int j)> AllCells()
    {
        for (int i = 0; i < Map.Width; i++)
            for (int j = 0; j < Map.Depth; j++)
                yield return (i, j);
    }

    /// <summary>
    /// Distance grids are indexed [i, j]; infinity marks a cell the flood did not reach.
    /// </summary>
    private static double Dist(double[,] d, (int i, int j) c) => d[c.i, c.j];

    [Fact]
    public void Has_the_planned_rooms_doors_and_spots()
    {
        string[] rooms =
        [
            "PrincipalOffice", "HeadmasterRoom", "Toilet", "Library", "TeachersLounge", "Cafeteria", "MusicRoom",
            "Storage", "SecondFloor", "Lobby", "Classroom1", "Classroom2", "Classroom3", "Classroom4", "Classroom5",
        ];
        foreach (string name in rooms)
        {
            Placement room = Room(name);
            Assert.True(AreaCells(room).Contains(CellOf(room)), $"room {name}'s point lies outside its area");
            // The pattern also fails on a cell with no entry, so an area that reaches outside the
            // drawn map is caught.
            Assert.True(AreaCells(room).All(c => Map.EntryAt(c.i, c.j) is { HasFloor: true }), $"room {name}'s area is not all floor");
        }

        Assert.InRange(Map.Doors.Count, 15, 25);
        Assert.All(Map.Doors, d => Assert.True(d.Width >= 3, $"door {d.Id} is {d.Width} wide"));
        Assert.Contains(Map.Doors, d => d.Kind == DoorKind.Locked);
        Assert.InRange(Map.Doors.Count(d => d.Kind == DoorKind.Stuck), 2, 3);
        Assert.Single(Map.Doors, d => d.Kind == DoorKind.NoteBarrier);
        Assert.Contains(Map.Doors, d => d.Kind == DoorKind.DetentionBarrier);

        Assert.InRange(Map.Get(PlacementKind.Node).Count, 50, 80);
        Assert.True(Map.Get(PlacementKind.Item).Count >= 12, "fewer than 12 item placeholders");
        Assert.Single(Map.Get(PlacementKind.Exit));
        var notebooks = Map.Get(PlacementKind.Notebook);
        // A notebook with a group is one candidate among several; one without is there in each
        // run.
        Assert.True(notebooks.Count(n => n.Has("group")) >= 9, "fewer than 9 random notebook spots");
        Assert.Contains(notebooks, n => !n.Has("group"));

        // At most 7 notebooks may be live at once in a story run.
        int fixedCount = notebooks.Count(n => !n.Has("group"));
        // Distinct makes each group count once, however many spots it has. With 1 fixed notebook
        // and three groups of count 2, the sum is 1 + 6 = 7.
        int drawn = notebooks.Where(n => n.Has("group")).Select(n => n.Get("group")!).Distinct()
            .Sum(g => int.Parse(Map.Find(PlacementKind.Group, g)!.Get("count")!, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(7, fixedCount + drawn);

        foreach (string who in new[] { "Tarvel", "Principal", "Granny", "ToiletMan", "CameraMan" })
            Assert.NotNull(Map.Find(PlacementKind.Character, who));
        foreach (string zone in new[] { "Things.ToiletDoor", "Things.SecondFloor" })
            Assert.NotNull(Map.Find(PlacementKind.Zone, zone));
    }

    [Fact]
    public void Every_character_has_a_builder_stands_on_the_right_side_of_the_container_and_names_real_places()
    {
        var faults = new List<string>();
        var notBuilt = new List<string>();
        foreach (Placement line in Map.Get(PlacementKind.Character))
        {
            if (!SchoolCast.Table.TryGetValue(line.Id, out CharacterRecord? record))
            {
                // The checks below need the record, so an unknown id is reported and skipped.
                faults.Add($"{line} has no registered builder");
                continue;
            }
            // A character that is registered but not built is listed in the output and does not
            // fail the test.
            if (!record.IsBuilt) notBuilt.Add(line.Id);
            if (record.StandsOutside && CharacterKit.InContainer(line)) faults.Add($"{line} listens from its start: it must stand outside the container");
            // Node keys hold lists, while room and zone keys hold one name each. A key the line
            // does not have passes; a name that leads nowhere is a fault.
            foreach (string key in CharacterKit.NodeKeys)
                foreach (string node in line.GetList(key))
                    if (Map.Find(PlacementKind.Node, node) is null) faults.Add($"{line}: {key} node '{node}' does not exist");
            foreach (string key in CharacterKit.RoomKeys)
                if (line.Get(key) is { } room && Map.Find(PlacementKind.Room, room) is null) faults.Add($"{line}: {key} room '{room}' does not exist");
            foreach (string key in CharacterKit.ZoneKeys)
                if (line.Get(key) is { } zone && Map.Find(PlacementKind.Zone, zone) is null) faults.Add($"{line}: {key} zone '{zone}' does not exist");
        }
        // Started by the first wrong answer, or nothing: the ones whose phases count from their release.
        foreach (string id in new[] { "Granny", "Crafters", "CameraMan", "Pet" })
            if (!CharacterKit.InContainer(Map.Find(PlacementKind.Character, id)!)) faults.Add($"{id} should wait in the container");
        output.WriteLine("registered, not built yet: " + string.Join(", ", notBuilt));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Zones_levels_and_portals_read_as_the_game_reads_them()
    {
        // The result is dropped on purpose: reading the subject is the check, and a zone id it
        // cannot read fails the test by throwing.
        foreach (Placement zone in Map.Get(PlacementKind.Zone).Where(z => z.Id.StartsWith(IntroduceZoneBuilder.Prefix, StringComparison.Ordinal)))
            IntroduceZoneBuilder.SubjectOf(zone);

        LevelRules story = LevelRules.Read(Map, SchoolScene.StoryLevel);
        LevelRules countdown = LevelRules.Read(Map, SchoolScene.CountdownLevel);
        // Zero stands for no countdown, which is how the two levels differ here.
        Assert.Equal(0, story.CountdownSeconds);
        Assert.True(countdown.CountdownSeconds > 0);
        Assert.Contains(story.FixedItems, f => f.spot == "I10" && f.id == HallPass.Core.Items.ItemIdentity.Key);
        foreach (LevelRules rules in new[] { story, countdown })
        {
            // The coin must be listed in the loot, yet with a chance of zero or less, so removing
            // its row breaks this as surely as raising its chance.
            Assert.Contains(rules.Loot, l => l.id == HallPass.Core.Items.ItemIdentity.Coin && l.chance <= 0f);
            // Every random item needs a spot of its own, after the fixed ones.
            Assert.True(rules.Loot.Count + rules.FixedItems.Count <= Map.Get(PlacementKind.Item).Count, $"level {rules.Name} has more items than spots");
        }

        // A portal names its exit by prop id, and that prop must exist on the map.
        foreach (Placement portal in Map.Get(PlacementKind.Prop).Where(p => p.Get("type") == "Portal"))
            Assert.True(portal.Get("exit") is { } exit && Map.Find(PlacementKind.Prop, exit) is not null, $"{portal} has no exit prop");
    }

    [Fact]
    public void Geometry_fits_the_flat_world_and_sight()
    {
        Assert.True(Map.WallHeight >= 8.5f, "walls must block sight from a height of 7");
        Assert.InRange(Map.CeilingHeight, 4f, 4.5f);
        Assert.True(Map.DoorHeight > 2.2f, "door openings must clear the jump");
        Assert.All(Plan.OfRole(LevelRole.Floor), f => Assert.Equal(0f, f.VisualTop));
        Assert.All(Plan.OfRole(LevelRole.Furniture), f => Assert.True(f.ColliderTop > 1.1f, "the movement probe at 1.1 misses low furniture"));
        // Static walls are merged: the school must stay a few hundred boxes, not thousands of cells.
        int wallCells = AllCells().Count(c => Map.KindAt(c.i, c.j) == CellKind.Wall);
        int wallBoxes = Plan.OfRole(LevelRole.Wall).Count();
        output.WriteLine($"{wallCells} wall cells merged into {wallBoxes} boxes; {Plan.Boxes.Count} boxes in all");
        // Merging must save at least a factor of ten: 3000 wall cells have to end up in fewer than
        // 300 boxes.
        Assert.True(wallBoxes * 10 < wallCells, $"{wallBoxes} wall boxes for {wallCells} cells");
    }

    [Fact]
    public void Floor_is_one_connected_piece()
    {
        // Flooded as if the player had the key, so rooms behind the locked door count as
        // connected.
        double[,] d = GridPaths.Distances(Map, Map.Start.Position(), Passage.WithKey);
        // Floor that is walkable by its own kind but was not reached by the flood is an island.
        var cut = AllCells().Where(c => Map.IsWalkable(c.i, c.j, Passage.WithKey) && double.IsInfinity(Dist(d, c))).ToList();
        Assert.True(cut.Count == 0, $"{cut.Count} floor cells cannot be reached from the start, e.g. {string.Join(", ", cut.Take(5).Select(c => Map.CellCenter(c.i, c.j)))}");
    }

    [Fact]
    public void Spots_stand_on_floor_clear_of_walls_and_furniture()
    {
        var spots = Map.Get(PlacementKind.Start).Concat(Map.Get(PlacementKind.Exit)).Concat(Map.Get(PlacementKind.Node))
            .Concat(Map.Get(PlacementKind.Notebook)).Concat(Map.Get(PlacementKind.Item)).Concat(Map.Get(PlacementKind.Character));
        var faults = new List<string>();
        foreach (Placement p in spots)
        {
            (int i, int j) = CellOf(p);
            // Notebooks and items may lie behind the locked storage door; everybody else stands where characters walk.
            Passage passage = p.Kind is PlacementKind.Notebook or PlacementKind.Item ? Passage.WithKey : Passage.Navigation;
            // Walkability looks at the spot's cell, while the clearance below is taken at its
            // exact point. Both are needed, as a point can lie on a floor cell and still be too
            // near its wall.
            if (!Map.IsWalkable(i, j, passage)) faults.Add($"{p} is not on walkable floor");
            float clearance = Plan.ClearanceAt(p.X, p.Z);
            if (clearance < PlayerRadius) faults.Add($"{p} is {clearance:F2} from a wall or furniture");
        }
        Placement office = Room("PrincipalOffice");
        if (Plan.ClearanceAt(office.X, office.Z) < 1.5f) faults.Add("the office teleport point is within 1.5 of a wall");
        // Yaw 180 turns the forward direction from +z to -z.
        if (Math.Abs(office.Yaw - 180f) > 0.01f) faults.Add("a caught player must face -z in the office");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Money_has_six_or_more_spots_in_different_rooms_on_floor_the_chaser_can_reach()
    {
        List<Placement> spots = Map.Get(PlacementKind.Prop).Where(p => p.Get("type") == "MoneySpot").ToList();
        Assert.True(spots.Count >= 6, $"only {spots.Count} money spots");
        // Navigation passage, since the chaser has to get there without a key.
        double[,] d = GridPaths.Distances(Map, Map.Start.Position(), Passage.Navigation);
        foreach (Placement p in spots)
        {
            Assert.False(double.IsInfinity(Dist(d, CellOf(p))), $"{p} cannot be walked to without a key");
            Assert.True(Plan.ClearanceAt(p.X, p.Z) >= PlayerRadius, $"{p} is too close to a wall or furniture to walk onto");
        }
        // Counts rooms that hold at least one spot. Six spots with two in the same room give five
        // rooms and fail, and a spot outside the room areas adds none.
        var rooms = Map.Get(PlacementKind.Room).Where(r => spots.Any(s => AreaCells(r).Contains(CellOf(s)))).Select(r => r.Id).ToList();
        Assert.True(rooms.Count >= 6, "money spots share rooms: " + string.Join(", ", rooms));
    }

    [Fact]
    public void Node_links_are_distinct_symmetric_and_straight_over_clear_floor()
    {
        var faults = new List<string>();
        foreach (Placement n in Map.Get(PlacementKind.Node))
        {
            IReadOnlyList<string> links = n.GetList("links");
            // A node without links would leave a walker nowhere to go.
            if (links.Count == 0) faults.Add($"{n} has no neighbour");
            if (links.Distinct().Count() != links.Count) faults.Add($"{n} lists a neighbour twice");
            if (links.Contains(n.Id)) faults.Add($"{n} links to itself");
            foreach (string id in links.Distinct())
            {
                Placement other = Map.Find(PlacementKind.Node, id)!;
                // Links are written on both nodes, so a one-way link means that one of the two
                // lines was forgotten in an edit.
                if (!other.GetList("links").Contains(n.Id)) faults.Add($"{n} links to {id}, but not back");
                Vector3 a = n.Position(), b = other.Position();
                var blocked = GridPaths.CellsOnLine(Map, a, b).Where(c => !Map.IsWalkable(c.i, c.j)).ToList();
                if (blocked.Count > 0) faults.Add($"link {n.Id}-{id} crosses unwalkable cell {Map.CellCenter(blocked[0].i, blocked[0].j)}");
                // Tweened walkers ignore walls, so the whole line keeps the body's clearance.
                float length = (b - a).magnitude;
                // Samples each quarter unit from a, which can stop just short of b. The same link
                // is sampled from b when that node's turn comes, so the end is covered as well.
                for (float s = 0; s <= length; s += 0.25f)
                {
                    Vector3 p = Vector3.Lerp(a, b, s / length);
                    // The 0.01 allows for rounding, so a line that runs exactly one radius from a
                    // wall passes.
                    if (Plan.ClearanceAt(p.x, p.z) < PlayerRadius - 0.01f)
                    {
                        faults.Add($"link {n.Id}-{id} passes within {Plan.ClearanceAt(p.x, p.z):F2} of a wall at {p}");
                        // One report per link and direction is enough; the samples that follow
                        // would mostly repeat it.
                        break;
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_node_is_reachable_and_none_hides_behind_locked_or_stuck_doors()
    {
        // Doors that navigation does not pass count as walls here, unlike in the connectivity
        // test, which floods with the key.
        double[,] d = GridPaths.Distances(Map, Map.Start.Position(), Passage.Navigation);
        var lost = Map.Get(PlacementKind.Node).Where(n => double.IsInfinity(Dist(d, CellOf(n)))).ToList();
        Assert.True(lost.Count == 0, "unreachable on the navigation grid: " + string.Join(", ", lost));

        // Checked on its own, so a node in the storage room is refused even if a change to the
        // doors lets navigation in.
        var storage = AreaCells(Room("Storage")).ToHashSet();
        Assert.DoesNotContain(Map.Get(PlacementKind.Node), n => storage.Contains(CellOf(n)));
    }

    [Fact]
    public void Hall_ring_carries_long_straight_runs()
    {
        var hallNodes = Map.Get(PlacementKind.Node).Where(n => Map.IsHall(CellOf(n).i, CellOf(n).j)).ToList();
        // Only links with both ends in the hall count, so a link from the hall into a room adds
        // nothing. A hall link 30 long adds 15 from each end.
        var ids = hallNodes.Select(n => n.Id).ToHashSet();
        double total = 0;
        foreach (Placement n in hallNodes)
            foreach (string id in n.GetList("links").Where(ids.Contains))
                total += (Map.Find(PlacementKind.Node, id)!.Position() - n.Position()).magnitude / 2; // each link is seen twice
        output.WriteLine($"hall ring links: {total:F0} units");
        Assert.True(total >= 240, $"hall links add up to {total:F0} units; the sweeper needs runs well over 200");

        // The ring is 10 wide: the middle of each run is 5 from the nearest wall.
        foreach ((float x, float z) in new[] { (40f, 0f), (40f, 50f), (0f, 25f), (80f, 25f) })
            Assert.True(Plan.ClearanceAt(x, z) >= 4.99f, $"the hall at ({x}, {z}) is narrower than 10");
    }

    [Fact]
    public void The_cleaners_ring_is_one_closed_loop_down_the_middle_of_the_hall_clear_of_walls_and_doorways()
    {
        // Ring nodes are picked by their graph value and not by name, so a node added to that
        // graph is checked as well.
        var ring = Map.Get(PlacementKind.Node).Where(n => n.Get(PatrolGraphBuilder.GraphKey) == PatrolGraphBuilder.SweeperGraph).ToList();
        Assert.True(ring.Count >= 4, "the cleaner's ring has fewer than four corners");
        var faults = new List<string>();
        foreach (Placement n in ring)
            if (n.GetList("links").Count != 2) faults.Add($"{n} has {n.GetList("links").Count} links; a ring node has two");
        // Asserted before the walk, which relies on two links per node. Two links each do not
        // prove a single loop, since two separate rings of four would pass as well; the walk
        // settles that.
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // Walk the loop from its first node: it must come back having visited every ring node once.
        var visited = new List<Placement> { ring[0] };
        Placement previous = ring[0], at = Map.Find(PlacementKind.Node, ring[0].GetList("links")[0])!;
        double length = (at.Position() - previous.Position()).magnitude;
        // The count stops a walk that circles without meeting the first node again: with 8 ring
        // nodes it ends once 9 have been visited.
        while (at != ring[0] && visited.Count <= ring.Count)
        {
            visited.Add(at);
            // Of a node's two links, the one that does not lead back is the way on.
            string nextId = at.GetList("links").First(id => id != previous.Id);
            previous = at;
            at = Map.Find(PlacementKind.Node, nextId)!;
            length += (at.Position() - previous.Position()).magnitude;
        }
        // Both halves are needed: a return to the first node shows that the loop closes, and the
        // equal count shows that no ring node was left out.
        Assert.True(at == ring[0] && visited.Count == ring.Count, "the cleaner's ring is not one closed loop through all its nodes");
        output.WriteLine($"cleaner's ring: {length:F0} units round");
        // The length includes the closing link, because the last step of the walk moves back to
        // the first node.
        Assert.InRange(length, 200, 320);

        // Every link is tweened straight, broom first: the whole swath keeps clear of walls and of doorways.
        float half = SweeperBuilder.BroomWidth / 2f;
        // The modulo pairs the last node with the first, so the closing link is checked too.
        for (int k = 0; k < visited.Count; k++)
        {
            Vector3 a = visited[k].Position(), b = visited[(k + 1) % visited.Count].Position();
            // A level unit vector at right angles to the travel, used to step out to the broom's
            // two ends.
            Vector3 side = Vector3.Cross(Vector3.up, (b - a).normalized);
            for (float s = 0; s <= (b - a).magnitude; s += 0.25f)
            {
                Vector3 p = Vector3.MoveTowards(a, b, s);
                // Half the broom plus half a unit to spare: a broom 4 wide would need 2.5 on each
                // side.
                if (Plan.ClearanceAt(p.x, p.z) < half + 0.5f) faults.Add($"the ring passes within {Plan.ClearanceAt(p.x, p.z):F2} of a wall at {p}");
                // Tests the left end, the middle and the right end of the broom, since a doorway
                // can be touched by an end while the centre line misses it.
                foreach (float w in new[] { -half, 0f, half })
                {
                    (int i, int j) = Map.WorldToCell(p + side * w);
                    foreach (DoorSlot door in Map.Doors)
                        if (door.Cells.Contains(i, j)) faults.Add($"the broom's swath crosses door {door.Id} at {p + side * w}");
                }
            }
        }
        // Neighbouring samples can hit the same trouble, so the message drops repeats and shows
        // ten at most.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(10)));

        Placement sweeper = Map.Find(PlacementKind.Character, SweeperBuilder.CharacterId)!;
        // Home and last node must both be on the ring, or the sweeper would start or finish off
        // the loop walked above.
        Assert.Contains(sweeper.Get("home"), ring.Select(n => n.Id));
        Assert.Contains(sweeper.Get(SweeperBuilder.LastNodeKey), ring.Select(n => n.Id));
    }

    [Fact]
    public void Wherever_the_bully_stands_every_floor_cell_stays_reachable_from_the_start()
    {
        Placement bully = Map.Find(PlacementKind.Character, HallPass.Content.Characters.BullyBuilder.CharacterId)!;
        List<string> nodes = bully.GetList("nodes").ToList();
        Assert.True(nodes.Count >= 2, "the bully needs two nodes or more to move between");
        // The baseline without the bully: cells that were out of reach anyway are not blamed on
        // him.
        double[,] open = GridPaths.Distances(Map, Map.Start.Position(), Passage.WithKey);
        // His blocker and the player's body: cells whose centre lies this close are shut.
        float reach = HallPass.Content.Characters.BullyBuilder.ObstacleRadius + 0.4f;
        foreach (string name in nodes)
        {
            Vector3 at = Map.Find(PlacementKind.Node, name)!.Position();
            // Compares squared distances from the cell's centre to the node, with height left out.
            bool Shut(int i, int j)
            {
                Vector3 c = Map.CellCenter(i, j);
                return (c.x - at.x) * (c.x - at.x) + (c.z - at.z) * (c.z - at.z) < reach * reach;
            }
            // Floods again with the same passage and the bully's cells closed, so any difference
            // from the baseline is his doing.
            double[,] d = GridPaths.Distances(Map, Map.Start.Position(), Passage.WithKey, Shut);
            // Lost means reachable before, not under the bully himself, and unreachable now.
            var lost = AllCells().Where(c => !double.IsInfinity(Dist(open, c)) && !Shut(c.i, c.j) && double.IsInfinity(Dist(d, c))).ToList();
            // The message is built even when the test passes, so the first lost cell is read only
            // if there is one.
            Assert.True(lost.Count == 0, $"with the bully at {name}, {lost.Count} floor cells are cut off, e.g. {(lost.Count > 0 ? Map.CellCenter(lost[0].i, lost[0].j) : default)}");
        }
    }

    [Fact]
    public void Headmaster_room_is_within_reach_of_every_floor_cell()
    {
        var room = AreaCells(Room("HeadmasterRoom")).ToList();
        // Floods outward from the room's cells together, so one pass gives the distance for the
        // whole floor.
        double[,] d = GridPaths.Distances(Map, room, Passage.WithKey);
        var floor = AllCells().Where(c => Map.IsWalkable(c.i, c.j, Passage.WithKey)).ToList();
        // An unreachable cell has infinite distance, so it would be picked as the farthest and
        // fail the limit as well.
        var far = floor.MaxBy(c => Dist(d, c));
        output.WriteLine($"farthest floor from the headmaster's room: {Dist(d, far):F1} at {Map.CellCenter(far.i, far.j)}");
        Assert.True(Dist(d, far) <= MaxPathToHeadmaster, $"{Map.CellCenter(far.i, far.j)} is {Dist(d, far):F1} path units from the headmaster's room");
    }

    [Fact]
    public void Chaser_home_is_far_from_start_office_and_phone()
    {
        Placement tarvel = Map.Find(PlacementKind.Character, "Tarvel")!;
        Placement home = Map.Find(PlacementKind.Node, tarvel.Get("home")!)!;
        // The home is a node named on the character's line, so moving that node can break this
        // without the line changing.
        Assert.True(AreaCells(Room("TeachersLounge")).Contains(CellOf(home)), "the chaser's home node is not in the teachers' lounge");
        double[,] d = GridPaths.Distances(Map, home.Position(), Passage.Navigation);
        foreach (Placement p in new[] { Map.Start, Room("PrincipalOffice"), Map.Find(PlacementKind.Prop, "PayPhone")! })
        {
            // Wall-mounted props stand at the wall: measure from the floor cell in front of them.
            Vector3 at = p.Kind == PlacementKind.Prop ? p.Position() + Quaternion.Euler(0, p.Yaw, 0) * Vector3.forward : p.Position();
            // Measured by walking without a key, so a long way round counts in full even where the
            // straight line is short.
            double dist = Dist(d, Map.WorldToCell(at));
            output.WriteLine($"chaser home -> {p.Kind} {p.Id}: {dist:F1}");
            Assert.True(dist >= MinChaserHomeDistance, $"the chaser's home is only {dist:F1} path units from {p}");
        }
    }

    [Fact]
    public void Note_barrier_leaves_a_notebook_reachable_from_the_start()
    {
        // The grid as it is at the start of a run, with the note barrier still closed.
        double[,] d = GridPaths.Distances(Map, Map.Start.Position(), Passage.RunStart);
        // Notebooks in a group are left out, because a draw may not place them; one that is there
        // in each run must be within reach.
        var reachable = Map.Get(PlacementKind.Notebook).Where(n => !n.Has("group") && !double.IsInfinity(Dist(d, CellOf(n)))).ToList();
        Assert.NotEmpty(reachable);
        DoorSlot barrier = Map.Doors.Single(x => x.Kind == DoorKind.NoteBarrier);
        // A straight line and not a path, because the flood above does not pass the barrier.
        double toBarrier = (barrier.Placement.Position() - Map.Start.Position()).magnitude;
        Assert.True(toBarrier < 10, $"the note barrier is {toBarrier:F1} from the start");
        // Without the barrier gone, the player cannot leave the lobby.
        Assert.True(double.IsInfinity(Dist(d, CellOf(Map.Find(PlacementKind.Node, "S40")!))), "the lobby has a way round the note barrier");
    }
}
