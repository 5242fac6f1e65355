/*
 * Turns the furniture boxes of a level plan into meshes made of plain boxes. Furniture picks a
 * builder method from the box's material, its room and its footprint in cells; that method fills
 * one SurfaceBuilder per look and passes it to Piece with the box's layer. HallLockers works
 * without plan boxes: it scans the map for runs of hall floor beside a wall and has EmitBank add a
 * bank for the runs that are long enough. The methods share the map, and HallLockers also reads
 * keepClear, so those points must be in place before it runs.
 */
using Slate;

namespace HallPass.Content.Levels;

// The furniture models of a dressed level, each built from boxes: desks, tables, seats, sinks, shelves,
// locker banks and stall partitions in their plan boxes, and the lockers along the hall's walls.
public static partial class LevelDresser
{
    /// <summary>
    /// Used for the hall banks only; LockerBank takes its size from its plan box. The depth must
    /// stay below the distance the player keeps from walls, because these lockers have no collider.
    /// </summary>
    private const float LockerDepth = 0.36f, LockerHeight = 1.9f;

    private sealed partial class Dressing
    {
        // ---- furniture --------------------------------------------------------------------------

        private void Furniture(LevelBox box)
        {
            // May be null. A null room fails the room tests below, so wood then becomes a
            // teacher's desk or a table, and a shelf becomes a locker bank.
            string? room = RoomOf(box);
            bool classroom = room?.StartsWith("Classroom", StringComparison.Ordinal) == true;
            // The first matching case wins, so the narrow cases must stay above the general ones.
            // In a classroom a 1 by 2 wood box becomes student desks although it also fits the
            // teacher's desk case, a 1 by 3 box becomes the teacher's desk, and a 2 by 2 box a
            // table.
            switch (box.Material)
            {
                // The null-forgiving mark holds because classroom is true only when room is not
                // null.
                case "wood" when classroom && box.Cells.Area <= 2: StudentDesks(box, room!); break;
                case "wood" when room is "MusicRoom": Piano(box); break;
                case "wood" when room is "Cafeteria" && (box.Cells.Width == 1 || box.Cells.Depth == 1): ServingCounter(box); break;
                case "wood" when room is "Cafeteria": LunchTable(box); break;
                case "wood" when box.Cells.Width == 1 || box.Cells.Depth == 1: TeacherDesk(box); break;
                case "wood": Table(box); break;
                case "fabric" when room is "MusicRoom": PlayersChairs(box, room); break;
                case "fabric": Seat(box, room); break;
                case "porcelain": Sinks(box); break;
                case "shelf" when room is "Library" or "PrincipalOffice" or "HeadmasterRoom": Shelf(box, Palette.Bookshelf); break;
                case "shelf" when room is "Storage": Shelf(box, Palette.StorageShelf); break;
                case "shelf": LockerBank(box); break;
                case "partition": Partition(box); break;
                // A material with no model still gets a visible block. It starts at box.Bottom,
                // where the furniture models stand on height 0.
                default:
                    var s = new SurfaceBuilder();
                    s.Box(new Vector3(box.MinX, box.Bottom, box.MinZ), new Vector3(box.MaxX, box.VisualTop, box.MaxZ));
                    Piece("Furniture", box.Layer, Palette.Plain(box.Material), s);
                    break;
            }
        }

        // A desk per cell toward the room's blackboard, with a chair behind it (both inside the cell).
        private void StudentDesks(LevelBox box, string room)
        {
            // Only the sign along z matters here: desks look toward −z or +z, never along x.
            float facing = BoardDirection(room);
            var tops = new SurfaceBuilder();
            var steel = new SurfaceBuilder();
            var shells = new SurfaceBuilder();
            // Underside of the desk top, where the desk legs must end.
            float top = box.VisualTop - 0.05f;
            for (int i = box.Cells.I0; i < box.Cells.I1; i++)
                for (int j = box.Cells.J0; j < box.Cells.J1; j++)
                {
                    // Works from the cell, not the box, so a box of two cells gets two desks. For
                    // a cell from z = 0 to 1 and facing −1, the desk spans 0.06 to 0.54 and the
                    // chair 0.60 to 0.94; facing +1 mirrors this. The 0.06 gap between them stays
                    // the same for other cell sizes.
                    float x0 = map.CellMinX(i), z0 = map.CellMinZ(j), x1 = x0 + map.CellSize, z1 = z0 + map.CellSize;
                    // Desk in the half toward the board, chair in the other.
                    float mid = (z0 + z1) / 2f;
                    (float dz0, float dz1, float cz0, float cz1) = facing < 0f
                        ? (z0 + 0.06f, mid + 0.04f, mid + 0.1f, z1 - 0.06f)
                        : (mid - 0.04f, z1 - 0.06f, z0 + 0.06f, mid - 0.1f);
                    float dx0 = x0 + 0.08f, dx1 = x1 - 0.08f;
                    tops.Box(new Vector3(dx0, top, dz0), new Vector3(dx1, box.VisualTop, dz1), BoxFaces.All);
                    Legs(steel, dx0 + 0.03f, dz0 + 0.03f, dx1 - 0.03f, dz1 - 0.03f, top, 0.04f);
                    // Chair: seat, back on the side away from the desk, legs.
                    float cx0 = (x0 + x1) / 2f - 0.21f, cx1 = (x0 + x1) / 2f + 0.21f;
                    shells.Box(new Vector3(cx0, 0.42f, cz0), new Vector3(cx1, 0.46f, cz1), BoxFaces.All);
                    // The back is 0.04 thick and lies on the chair's edge farthest from the desk:
                    // the high z edge when facing is −1, the low one otherwise.
                    float backZ0 = facing < 0f ? cz1 - 0.04f : cz0, backZ1 = facing < 0f ? cz1 : cz0 + 0.04f;
                    shells.Box(new Vector3(cx0, 0.55f, backZ0), new Vector3(cx1, 0.85f, backZ1), BoxFaces.All);
                    Legs(steel, cx0 + 0.02f, cz0 + 0.02f, cx1 - 0.02f, cz1 - 0.02f, 0.42f, 0.03f);
                    // Two short struts fill the height from the seat's top at 0.46 to the back's
                    // lower edge at 0.55; without them the back would float.
                    steel.Box(new Vector3(cx0 + 0.02f, 0.46f, backZ0), new Vector3(cx0 + 0.05f, 0.55f, backZ1));
                    steel.Box(new Vector3(cx1 - 0.05f, 0.46f, backZ0), new Vector3(cx1 - 0.02f, 0.55f, backZ1));
                }
            // Added after the loops, so the desks of one box share one mesh per look instead of
            // making three pieces per cell.
            Piece("Desk tops", box.Layer, Palette.DeskTop, tops);
            Piece("Desk frames", box.Layer, Palette.SteelFrame, steel);
            Piece("Chairs", box.Layer, Palette.ChairShell, shells);
        }

        /// <summary>−1 when the room's blackboard is south of its middle, +1 otherwise (or without one).</summary>
        private float BoardDirection(string room)
        {
            // May be null; the result is then +1 even if a blackboard is found.
            Placement? area = map.Find(PlacementKind.Room, room);
            // A blackboard counts for the room whose cell lies under its position. The first match
            // decides, and further boards in the same room are not looked at.
            foreach (Placement p in map.Get(PlacementKind.Prop))
                if (p.Get("type") == "Blackboard" && RoomAt(map.WorldToCell(p.X, p.Z).i, map.WorldToCell(p.X, p.Z).j) == room)
                    return area is not null && p.Z < area.Z ? -1f : 1f;
            return 1f;
        }

        /// <summary>
        /// Four square posts of thickness t, set inside the corners of the given rectangle and
        /// rising from the floor to top. Pass the underside of whatever they carry: the posts have
        /// no end faces, so a gap above them would show them hollow. The rectangle should be at
        /// least 2t wide both ways, or the posts overlap.
        /// </summary>
        private static void Legs(SurfaceBuilder s, float x0, float z0, float x1, float z1, float top, float t)
        {
            s.Box(new Vector3(x0, 0f, z0), new Vector3(x0 + t, top, z0 + t), BoxFaces.Sides);
            s.Box(new Vector3(x1 - t, 0f, z0), new Vector3(x1, top, z0 + t), BoxFaces.Sides);
            s.Box(new Vector3(x0, 0f, z1 - t), new Vector3(x0 + t, top, z1), BoxFaces.Sides);
            s.Box(new Vector3(x1 - t, 0f, z1 - t), new Vector3(x1, top, z1), BoxFaces.Sides);
        }

        private void Table(LevelBox box)
        {
            var top = new SurfaceBuilder();
            var steel = new SurfaceBuilder();
            float x0 = box.MinX + 0.05f, x1 = box.MaxX - 0.05f, z0 = box.MinZ + 0.05f, z1 = box.MaxZ - 0.05f;
            float y = box.VisualTop - 0.05f;
            top.Box(new Vector3(x0, y, z0), new Vector3(x1, box.VisualTop, z1), BoxFaces.All);
            // Legs stand 0.17 in from the box edge: 0.05 for the top's own inset and 0.12 more for
            // the overhang.
            Legs(steel, x0 + 0.12f, z0 + 0.12f, x1 - 0.12f, z1 - 0.12f, y, 0.06f);
            Piece("Table top", box.Layer, Palette.TableTop, top);
            Piece("Table legs", box.Layer, Palette.SteelFrame, steel);
        }

        // A heavy desk: a top over two pedestals and a modesty panel.
        private void TeacherDesk(LevelBox box)
        {
            var s = new SurfaceBuilder();
            // A square box counts as running along x.
            bool alongX = box.MaxX - box.MinX >= box.MaxZ - box.MinZ;
            float x0 = box.MinX + 0.05f, x1 = box.MaxX - 0.05f, z0 = box.MinZ + 0.1f, z1 = box.MaxZ - 0.1f;
            // Swaps the insets with the direction, so the ends keep 0.05 and the long sides 0.1
            // either way.
            if (!alongX) (x0, x1, z0, z1) = (box.MinX + 0.1f, box.MaxX - 0.1f, box.MinZ + 0.05f, box.MaxZ - 0.05f);
            float y = box.VisualTop - 0.06f;
            s.Box(new Vector3(x0, y, z0), new Vector3(x1, box.VisualTop, z1), BoxFaces.All);
            if (alongX)
            {
                // Pedestals are 0.45 wide whatever the desk's length. For a box from x = 0 to 2
                // the top spans 0.05 to 1.95, the pedestals 0.10 to 0.55 and 1.45 to 1.90, and the
                // panel fills 0.55 to 1.45.
                s.Box(new Vector3(x0 + 0.05f, 0f, z0 + 0.05f), new Vector3(x0 + 0.5f, y, z1 - 0.05f), BoxFaces.Sides);
                s.Box(new Vector3(x1 - 0.5f, 0f, z0 + 0.05f), new Vector3(x1 - 0.05f, y, z1 - 0.05f), BoxFaces.Sides);
                float zm = (z0 + z1) / 2f;
                // The panel's ends meet the inner faces of the pedestals, so it needs a desk top
                // longer than 1.0; at that length nothing is left between them.
                s.Box(new Vector3(x0 + 0.5f, 0.25f, zm - 0.02f), new Vector3(x1 - 0.5f, y, zm + 0.02f), BoxFaces.Sides);
            }
            else
            {
                s.Box(new Vector3(x0 + 0.05f, 0f, z0 + 0.05f), new Vector3(x1 - 0.05f, y, z0 + 0.5f), BoxFaces.Sides);
                s.Box(new Vector3(x0 + 0.05f, 0f, z1 - 0.5f), new Vector3(x1 - 0.05f, y, z1 - 0.05f), BoxFaces.Sides);
                float xm = (x0 + x1) / 2f;
                s.Box(new Vector3(xm - 0.02f, 0.25f, z0 + 0.5f), new Vector3(xm + 0.02f, y, z1 - 0.5f), BoxFaces.Sides);
            }
            Piece("Teacher desk", box.Layer, Palette.TeacherWood, s);
        }

        // Sofas and benches: a base and cushion, and a back on the long side against a wall.
        private void Seat(LevelBox box, string? room)
        {
            var cloth = new SurfaceBuilder();
            var frame = new SurfaceBuilder();
            float x0 = box.MinX + 0.04f, x1 = box.MaxX - 0.04f, z0 = box.MinZ + 0.04f, z1 = box.MaxZ - 0.04f;
            // The room alone decides: fabric boxes that reach this method from other rooms become
            // benches without back or arms.
            bool sofa = room == "TeachersLounge";
            // A bench is capped by its box, while a sofa's seat height is fixed and does not
            // follow VisualTop.
            float seat = sofa ? 0.45f : MathF.Min(box.VisualTop, 0.46f);
            // Layers stack without gaps. For a seat at 0.46 the legs reach 0.08, the base runs
            // from there to 0.36 and the cushion from 0.36 to 0.46.
            frame.Box(new Vector3(x0, 0.08f, z0), new Vector3(x1, seat - 0.1f, z1), BoxFaces.AllButBottom);
            Legs(frame, x0 + 0.05f, z0 + 0.05f, x1 - 0.05f, z1 - 0.05f, 0.08f, 0.05f);
            cloth.Box(new Vector3(x0, seat - 0.1f, z0), new Vector3(x1, seat, z1), BoxFaces.AllButBottom);
            if (sofa)
            {
                const float back = 0.22f, height = 0.95f;
                BoxFaces wallSide = WallSide(box);
                // A wall to the east or west puts the back along z even when the sofa is longer in
                // x. The shape of the box decides only when no side has a full wall.
                if ((wallSide & (BoxFaces.East | BoxFaces.West)) != 0 || (wallSide == BoxFaces.None && x1 - x0 < z1 - z0))
                {
                    // Without an east wall the back goes to the low x side, which covers both a
                    // west wall and no wall at all.
                    float bx0 = (wallSide & BoxFaces.East) != 0 ? x1 - back : x0, bx1 = bx0 + back;
                    cloth.Box(new Vector3(bx0, seat, z0), new Vector3(bx1, height, z1));
                    // The arms span the full depth and run into the back, so no gap opens at the
                    // corners.
                    cloth.Box(new Vector3(x0, seat, z0), new Vector3(x1, 0.65f, z0 + 0.18f));
                    cloth.Box(new Vector3(x0, seat, z1 - 0.18f), new Vector3(x1, 0.65f, z1));
                }
                else
                {
                    // The high z side is used only for a north wall; a south wall or none gives
                    // the low z side.
                    float bz0 = (wallSide & BoxFaces.North) != 0 ? z1 - back : z0, bz1 = bz0 + back;
                    cloth.Box(new Vector3(x0, seat, bz0), new Vector3(x1, height, bz1));
                    cloth.Box(new Vector3(x0, seat, z0), new Vector3(x0 + 0.18f, 0.65f, z1));
                    cloth.Box(new Vector3(x1 - 0.18f, seat, z0), new Vector3(x1, 0.65f, z1));
                }
            }
            Piece(sofa ? "Sofa" : "Bench", box.Layer, Palette.Upholstery(room), cloth);
            Piece(sofa ? "Sofa frame" : "Bench frame", box.Layer, Palette.TeacherWood, frame);
        }

        /// <summary>The box sides with a wall cell all along them (just the first found per axis).</summary>
        private BoxFaces WallSide(LevelBox box)
        {
            // I1 and J1 are exclusive, so the neighbouring cells are at I0 − 1 and J0 − 1 on the
            // low sides but at I1 and J1 themselves on the high sides.
            CellRect c = box.Cells;
            bool All(int a0, int a1, Func<int, (int i, int j)> cell)
            {
                for (int k = a0; k < a1; k++)
                {
                    (int i, int j) = cell(k);
                    // One cell that is not wall, such as a doorway, rules out the whole side.
                    if (map.KindAt(i, j) != CellKind.Wall) return false;
                }
                return true;
            }
            // Returns at the first full wall, so the result holds a single flag at most. In a
            // corner the order of these tests decides: a box with walls to the west and north
            // gives West.
            if (All(c.J0, c.J1, k => (c.I0 - 1, k))) return BoxFaces.West;
            if (All(c.J0, c.J1, k => (c.I1, k))) return BoxFaces.East;
            if (All(c.I0, c.I1, k => (k, c.J1))) return BoxFaces.North;
            if (All(c.I0, c.I1, k => (k, c.J0 - 1))) return BoxFaces.South;
            return BoxFaces.None;
        }

        // A vanity counter with a basin and tap per cell.
        private void Sinks(LevelBox box)
        {
            var body = new SurfaceBuilder();
            var basins = new SurfaceBuilder();
            float counter = MathF.Min(box.VisualTop, 0.86f);
            // The counter is one block for the whole box, set 0.05 from the high z edge and 0.1
            // from the low one. The taps also stand on the high z side, so a vanity has its back
            // toward +z whichever way its box runs.
            body.Box(new Vector3(box.MinX + 0.03f, 0f, box.MinZ + 0.1f), new Vector3(box.MaxX - 0.03f, counter, box.MaxZ - 0.05f));
            for (int i = box.Cells.I0; i < box.Cells.I1; i++)
                for (int j = box.Cells.J0; j < box.Cells.J1; j++)
                {
                    Vector3 c = map.CellCenter(i, j);
                    // The basin is a solid block standing 0.06 above the counter, with no hollow
                    // cut into it. It ends 0.18 from the cell's middle, which leaves 0.04 before
                    // the tap behind it.
                    basins.Box(new Vector3(c.x - 0.22f, counter, c.z - 0.18f), new Vector3(c.x + 0.22f, counter + 0.06f, c.z + 0.18f));
                    basins.Box(new Vector3(c.x - 0.02f, counter, c.z + 0.22f), new Vector3(c.x + 0.02f, counter + 0.22f, c.z + 0.26f));
                }
            Piece("Counter", box.Layer, Palette.Counter, body);
            Piece("Basins", box.Layer, Palette.Porcelain, basins);
        }

        // Bookshelves and storage racks: the shelf faces on the long sides, plain wood or steel elsewhere.
        private void Shelf(LevelBox box, Material faces) =>
            FacedCabinet(box, "Shelf", faces, "Shelf carcass", faces == Palette.StorageShelf ? Palette.SteelFrame : Palette.TeacherWood);

        /// <summary>
        /// Uses the first of the two locker looks and takes its height from VisualTop, not from
        /// LockerHeight.
        /// </summary>
        private void LockerBank(LevelBox box) =>
            FacedCabinet(box, "Lockers", Palette.Lockers(alternate: false), "Locker sides", Palette.SteelFrame);

        // A cabinet filling its box: fronts (drawn to the cabinet's height) on the two long sides, the ends and the top plain.
        private void FacedCabinet(LevelBox box, string frontName, Material frontLook, string sidesName, Material sidesLook)
        {
            var front = new SurfaceBuilder();
            var sides = new SurfaceBuilder();
            // Drawn 0.02 inside the box on the four sides but right up to VisualTop.
            Vector3 min = new(box.MinX + 0.02f, 0f, box.MinZ + 0.02f), max = new(box.MaxX - 0.02f, box.VisualTop, box.MaxZ - 0.02f);
            bool alongX = max.x - min.x >= max.z - min.z;
            front.Box(min, max, alongX ? BoxFaces.North | BoxFaces.South : BoxFaces.East | BoxFaces.West, fitHeight: true);
            // Takes the top and the two sides the fronts left out. Together the calls draw five
            // faces once each; the bottom is left out, as it rests on the floor.
            sides.Box(min, max, BoxFaces.Top | (alongX ? BoxFaces.East | BoxFaces.West : BoxFaces.North | BoxFaces.South));
            Piece(frontName, box.Layer, frontLook, front);
            Piece(sidesName, box.Layer, sidesLook, sides);
        }

        // Toilet stall walls: a thin raised panel along the run's length, with a post at its free end.
        private void Partition(LevelBox box)
        {
            var s = new SurfaceBuilder();
            bool alongX = box.MaxX - box.MinX >= box.MaxZ - box.MinZ;
            float top = box.VisualTop;
            if (alongX)
            {
                float zm = (box.MinZ + box.MaxZ) / 2f;
                // The panel is 0.06 thick on the box's middle line, however wide the box is. It
                // ends 0.05 before the box edge while the post begins 0.08 before it, so the two
                // overlap by 0.03 and no slit shows.
                s.Box(new Vector3(box.MinX, 0.18f, zm - 0.03f), new Vector3(box.MaxX - 0.05f, top, zm + 0.03f), BoxFaces.All);
                // The post goes at the high end of the run, MaxX here and MaxZ in the other
                // branch, without checking which end meets a wall.
                s.Box(new Vector3(box.MaxX - 0.08f, 0f, zm - 0.05f), new Vector3(box.MaxX, top + 0.05f, zm + 0.05f));
            }
            else
            {
                float xm = (box.MinX + box.MaxX) / 2f;
                s.Box(new Vector3(xm - 0.03f, 0.18f, box.MinZ), new Vector3(xm + 0.03f, top, box.MaxZ - 0.05f), BoxFaces.All);
                s.Box(new Vector3(xm - 0.05f, 0f, box.MaxZ - 0.08f), new Vector3(xm + 0.05f, top + 0.05f, box.MaxZ));
            }
            Piece("Stall partition", box.Layer, Palette.Partition, s);
        }

        // ---- hall lockers -----------------------------------------------------------------------

        // Banks of lockers against the hall's walls, for looks only (no colliders: they are shallower than
        // the distance the player keeps from walls). They stop a cell short of every corner, doorway or
        // opening, and leave room around props that stand against walls.
        private void HallLockers()
        {
            // One builder per locker look, because a piece has a single material.
            var banks = new[] { new SurfaceBuilder(), new SurfaceBuilder() };
            var sides = new SurfaceBuilder();
            // Runs on through the four directions and counts emitted banks only, so a dropped run
            // does not disturb the alternation of looks.
            int bank = 0;
            // (di, dj): from the hall cell toward the wall cell.
            foreach ((int di, int dj) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
            {
                // A wall to the north or south means the bank runs along x; line is then the cell
                // row and k the column. Otherwise the two swap.
                bool alongX = dj != 0;
                int lines = alongX ? map.Depth : map.Width, length = alongX ? map.Width : map.Depth;
                for (int line = 0; line < lines; line++)
                    for (int k = 0; k < length;)
                    {
                        // k moves on here or in the scan below, so the loop advances on each pass,
                        // even when a run is dropped.
                        if (!LockerCell(line, k)) { k++; continue; }
                        int start = k;
                        while (k < length && LockerCell(line, k)) k++;
                        // A cell short at each end, and runs too short to read as lockers are dropped.
                        int a = start + 1, b = k - 1;
                        // b is exclusive. A run of cells 10 to 14 leaves k = 15, a = 11 and b =
                        // 14: three cells, the shortest bank kept. Four cells leave two and are
                        // dropped.
                        if (b - a < 3) continue;
                        EmitBank(banks[bank++ % 2], sides, alongX, line, a, b, di, dj);
                    }

                bool LockerCell(int line, int k)
                {
                    (int i, int j) = alongX ? (k, line) : (line, k);
                    // A change of floor or wall ends the run, so doorways and openings split banks
                    // without a test of their own.
                    if (!map.IsHall(i, j) || map.KindAt(i, j) != CellKind.Floor || map.KindAt(i + di, j + dj) != CellKind.Wall) return false;
                    Vector3 c = map.CellCenter(i, j);
                    // A cell within 1.6 of a point on both axes breaks the run. The cell trimmed
                    // from each end then adds to that clearance.
                    foreach (Vector3 p in keepClear)
                        if (MathF.Abs(p.x - c.x) < 1.6f && MathF.Abs(p.z - c.z) < 1.6f) return false;
                    return true;
                }
            }
            // These pieces have no plan box to take a layer from, hence the default one.
            Piece("Hall lockers", Layers.Default, Palette.Lockers(alternate: false), banks[0]);
            Piece("Hall lockers", Layers.Default, Palette.Lockers(alternate: true), banks[1]);
            Piece("Hall locker sides", Layers.Default, Palette.SteelFrame, sides);
        }

        /// <summary>
        /// Adds one bank covering cells a to b − 1 of the given line. The front goes to the builder
        /// chosen by the caller, while the sides of all banks gather in one.
        /// </summary>
        private void EmitBank(SurfaceBuilder front, SurfaceBuilder sides, bool alongX, int line, int a, int b, int di, int dj)
        {
            Vector3 min, max;
            BoxFaces face;
            if (alongX)
            {
                // The wall's face is the border between the hall cell and the wall cell: the far
                // edge of the line when the wall lies toward +z, the near edge otherwise.
                float wall = dj > 0 ? map.CellMinZ(line + 1) : map.CellMinZ(line);
                // Steps from the wall into the hall. With the wall at z = 5, dj = 1 gives 4.64 and
                // dj = −1 gives 5.36, so the Min and Max below are needed to put the corners in
                // order.
                float inner = wall - dj * LockerDepth;
                min = new Vector3(map.CellMinX(a), 0f, MathF.Min(wall, inner));
                max = new Vector3(map.CellMinX(b), LockerHeight, MathF.Max(wall, inner));
                // The front looks away from the wall. The face against the wall is not drawn at
                // all, since it cannot be seen.
                face = dj > 0 ? BoxFaces.South : BoxFaces.North;
                sides.Box(min, max, BoxFaces.Top | BoxFaces.East | BoxFaces.West);
            }
            else
            {
                // The same steps with x and z exchanged, for walls to the east or west.
                float wall = di > 0 ? map.CellMinX(line + 1) : map.CellMinX(line);
                float inner = wall - di * LockerDepth;
                min = new Vector3(MathF.Min(wall, inner), 0f, map.CellMinZ(a));
                max = new Vector3(MathF.Max(wall, inner), LockerHeight, map.CellMinZ(b));
                face = di > 0 ? BoxFaces.West : BoxFaces.East;
                sides.Box(min, max, BoxFaces.Top | BoxFaces.North | BoxFaces.South);
            }
            front.Box(min, max, face, fitHeight: true);
        }
    }
}
