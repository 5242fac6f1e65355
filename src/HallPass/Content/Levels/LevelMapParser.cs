/*
 * Turns the text of a level map into a checked LevelMap, or throws a LevelMapException at the
 * first problem. Parse gives the text to a fresh Reader, whose Read walks the lines once and sends
 * each to the routine for the current section; these store header values, legend entries, raw grid
 * rows and placements. Checks that need the whole text wait until the last line: BuildGrid needs
 * the size and the legend, CheckReferences the full placement list, and ResolveDoors the finished
 * grid. That delay lets sections stand in any order and lets placements refer to ones written
 * further down.
 */
using System.Globalization;

namespace HallPass.Content.Levels;

/// <summary>
/// Reads the text level format of <c>assets/levels/*.map</c>:
/// <code>
/// // comment lines start with two slashes (outside the grid)
/// [map]
/// name School             free text
/// cell 1                  world units per cell
/// origin -32 -26          world x z of the grid's south-west corner
/// size 150 110            columns rows
/// wallHeight 9            top of the wall colliders
/// ceilingHeight 4.2       visible ceiling
/// doorHeight 3            doorway opening; lintel above
/// [legend]
/// # wall material=paint           symbol, kind, key=value options
/// ' ' void                        a quoted symbol for space
/// : floor hall floor=tile         hall marks the hall ring's floor
/// t furniture height=0.8 material=wood
/// [grid]
/// ######...               north row first; rows shorter than the size end in void (' ')
/// [placements]
/// kind [id] x z [more numbers] [key=value ...]
/// </code>
/// Kinds: start, exit, room, door, node, notebook, item, prop, character, zone (x z w d), light,
/// group and level (no position). Errors are <see cref="LevelMapException"/>s naming the file and the line.
/// </summary>
public static class LevelMapParser
{
    /// <summary>
    /// Rules for one placement kind: Numbers is the exact count of numbers after the name, and
    /// Required keys must be present. OpenKeys turns off the unknown-key check, so further options
    /// are accepted and stored as text; Required still holds.
    /// </summary>
    private sealed record Schema(bool HasId, int Numbers, string[] Required, string[] Optional, bool OpenKeys);

    /// <summary>
    /// Kind names are matched with exact case, and the keys also supply the list in the "unknown
    /// placement kind" message. ReadPlacement takes the shape of a line from here, so "zone" reads
    /// a name and four numbers, while "group" reads a name and none.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, (PlacementKind kind, Schema schema)> Kinds = new Dictionary<string, (PlacementKind kind, Schema schema)>(StringComparer.Ordinal)
    {
        ["start"] = (PlacementKind.Start, new(false, 2, [], ["yaw"], false)),
        ["exit"] = (PlacementKind.Exit, new(false, 2, [], ["yaw"], false)),
        ["room"] = (PlacementKind.Room, new(true, 2, ["area"], ["yaw"], false)),
        ["door"] = (PlacementKind.Door, new(true, 2, ["kind", "facing", "width"], [], false)),
        ["node"] = (PlacementKind.Node, new(true, 2, ["links"], ["graph"], false)),
        ["notebook"] = (PlacementKind.Notebook, new(true, 2, [], ["group", "y", "yaw"], false)),
        ["item"] = (PlacementKind.Item, new(true, 2, [], ["y", "fixed"], false)),
        ["prop"] = (PlacementKind.Prop, new(true, 2, ["type"], ["yaw", "y", "group"], true)),
        ["character"] = (PlacementKind.Character, new(true, 2, [], ["yaw", "home"], true)),
        ["zone"] = (PlacementKind.Zone, new(true, 4, [], [], true)),
        ["light"] = (PlacementKind.Light, new(false, 2, [], ["y", "range"], true)),
        ["group"] = (PlacementKind.Group, new(true, 0, ["count"], [], false)),
        ["level"] = (PlacementKind.Level, new(true, 0, ["loot"], ["countdown"], false)),
    };

    /// <summary>
    /// The first word after a legend symbol, matched with exact case: "tallFurniture" is found,
    /// "tallfurniture" is not.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, CellKind> CellKinds = new Dictionary<string, CellKind>(StringComparer.Ordinal)
    {
        ["void"] = CellKind.Void,
        ["floor"] = CellKind.Floor,
        ["doorway"] = CellKind.Doorway,
        ["wall"] = CellKind.Wall,
        ["furniture"] = CellKind.Furniture,
        ["tallFurniture"] = CellKind.TallFurniture,
    };

    /// <summary>
    /// Looked up in ResolveDoors rather than in ReadPlacement, so an unknown door kind is reported
    /// only after the whole text has been read, though still with the door's own line.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, DoorKind> DoorKinds = new Dictionary<string, DoorKind>(StringComparer.Ordinal)
    {
        ["normal"] = DoorKind.Normal,
        ["restricted"] = DoorKind.Restricted,
        ["locked"] = DoorKind.Locked,
        ["stuck"] = DoorKind.Stuck,
        ["noteBarrier"] = DoorKind.NoteBarrier,
        ["detentionBarrier"] = DoorKind.DetentionBarrier,
    };

    /// <summary>
    /// Only the file name, without its directory, goes into error messages and the map. Failures to
    /// read the file come out as ordinary I/O exceptions, not as LevelMapException.
    /// </summary>
    public static LevelMap Load(string path) => Parse(System.IO.File.ReadAllText(path), Path.GetFileName(path));

    public static LevelMap Parse(string text, string file)
    {
        // A Reader gathers its results in fields and does not reset them, so each parse needs a
        // new one and Read runs once.
        var reader = new Reader(text, file);
        return reader.Read();
    }

    private sealed class Reader
    {
        private readonly string[] lines;
        private readonly string file;

        /// <summary>
        /// These four have no default. Null means "not seen yet", which keeps a missing origin
        /// apart from a genuine origin of 0 0.
        /// </summary>
        private string? name;
        private float? cell;
        private (float x, float z)? origin;
        private (int w, int d)? size;
        /// <summary>
        /// The heights are optional and keep these values when the header leaves them out. Read
        /// compares them with each other at the end, defaults included.
        /// </summary>
        private float wallHeight = 9f;
        private float ceilingHeight = 4.2f;
        private float doorHeight = 3f;
        private readonly Dictionary<char, LegendEntry> legend = new();
        /// <summary>
        /// Rows as written, north first, each with its line number. They stay unchecked until
        /// BuildGrid, because the size and the legend may not be known yet.
        /// </summary>
        private readonly List<(string row, int line)> rows = new();
        private readonly List<Placement> placements = new();
        /// <summary>
        /// Line of the [grid] header. Lines count from 1, so 0 means that no grid has been seen.
        /// </summary>
        private int gridLine;

        public Reader(string text, string file)
        {
            // A final newline leaves an empty last element: "a\n" becomes two lines. If the grid
            // comes last, that element arrives as a blank row, which BuildGrid drops.
            lines = text.Replace("\r\n", "\n").Split('\n');
            this.file = file;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Error(...)" and
        /// the compiler knows that the path ends there.
        /// </summary>
        private LevelMapException Error(int line, string problem) => new(file, line, problem);

        public LevelMap Read()
        {
            string? section = null;
            for (int n = 0; n < lines.Length; n++)
            {
                int line = n + 1;
                // Only a stray carriage return is cut here. Spaces must survive, because in the
                // grid each one is a cell.
                string raw = lines[n].TrimEnd('\r');
                string trimmed = raw.Trim();
                // Tested before the grid branch, since a header is what ends the grid. A grid row
                // that begins with '[' and ends with ']' would therefore be read as a header too.
                if (trimmed.StartsWith('[') && trimmed.EndsWith(']'))
                {
                    section = trimmed[1..^1];
                    if (section is not ("map" or "legend" or "grid" or "placements"))
                        throw Error(line, $"unknown section [{section}]; expected [map], [legend], [grid] or [placements].");
                    if (section == "grid")
                    {
                        // Only the grid is limited to one section. The others may be opened again
                        // and carry on where they stopped.
                        if (gridLine != 0) throw Error(line, "a second [grid] section.");
                        gridLine = line;
                    }
                    continue;
                }
                // Must come before the blank and comment test: inside the grid an empty line is a
                // row of void, and a line starting with "//" is a row of symbols.
                if (section == "grid")
                {
                    rows.Add((raw, line));
                    continue;
                }
                if (trimmed.Length == 0 || trimmed.StartsWith("//", StringComparison.Ordinal)) continue;
                switch (section)
                {
                    // Blank lines and comments were skipped above, so they may stand before the
                    // first section; other text may not.
                    case null: throw Error(line, "text before the first section; the file starts with [map].");
                    case "map": ReadHeader(trimmed, line); break;
                    case "legend": ReadLegend(trimmed, line); break;
                    case "placements": ReadPlacement(trimmed, line); break;
                }
            }

            if (name is null) throw Error(1, "the [map] section has no 'name'.");
            if (cell is null) throw Error(1, "the [map] section has no 'cell' size.");
            if (origin is null) throw Error(1, "the [map] section has no 'origin'.");
            if (size is null) throw Error(1, "the [map] section has no 'size'.");
            if (gridLine == 0) throw Error(lines.Length, "the file has no [grid] section.");
            // Ensures door <= ceiling <= wall once all the lines are in. A header with only
            // "wallHeight 4" fails here, because the default ceiling of 4.2 is higher.
            if (ceilingHeight > wallHeight) throw Error(1, "ceilingHeight is above wallHeight.");
            if (doorHeight > ceilingHeight) throw Error(1, "doorHeight is above ceilingHeight.");

            char[,] symbols = BuildGrid(out int[] rowLines);
            var starts = placements.Where(p => p.Kind == PlacementKind.Start).ToList();
            // LevelMap.Start takes the first start without checking, so it relies on this test.
            // With too many, the second one is blamed; with none, the last line of the text.
            if (starts.Count != 1)
                throw Error(starts.Count > 1 ? starts[1].Line : lines.Length, $"a map has exactly one 'start'; found {starts.Count}.");
            CheckReferences();
            var doors = ResolveDoors(symbols, rowLines);
            return new LevelMap(file, name, cell.Value, origin.Value.x, origin.Value.z, wallHeight, ceilingHeight, doorHeight,
                symbols, rowLines, legend, placements, doors);
        }

        /// <summary>
        /// Reads one header line. A key given again replaces the earlier value. The caller has
        /// skipped blank lines, so there is a first token.
        /// </summary>
        private void ReadHeader(string text, int line)
        {
            string[] t = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string key = t[0];
            switch (key)
            {
                case "name":
                    // Cut from the text rather than taken from the tokens, so a name of several
                    // words keeps its inner spaces.
                    name = text[key.Length..].Trim();
                    if (name.Length == 0) throw Error(line, "'name' needs a value.");
                    break;
                case "cell":
                    Expect(t, 1, line);
                    cell = Number(t[1], line, "cell");
                    if (cell <= 0f) throw Error(line, "'cell' must be positive.");
                    break;
                case "origin":
                    Expect(t, 2, line);
                    origin = (Number(t[1], line, "origin x"), Number(t[2], line, "origin z"));
                    break;
                case "size":
                    Expect(t, 2, line);
                    size = (Integer(t[1], line, "size width"), Integer(t[2], line, "size depth"));
                    // Integer lets a minus sign through, so "size -5 10" gets this message instead
                    // of "not a whole number". BuildGrid allocates its arrays from these values
                    // and needs both above zero.
                    if (size.Value.w <= 0 || size.Value.d <= 0) throw Error(line, "'size' must be positive.");
                    break;
                case "wallHeight": Expect(t, 1, line); wallHeight = Positive(t[1], line, key); break;
                case "ceilingHeight": Expect(t, 1, line); ceilingHeight = Positive(t[1], line, key); break;
                case "doorHeight": Expect(t, 1, line); doorHeight = Positive(t[1], line, key); break;
                default: throw Error(line, $"unknown header key '{key}'.");
            }
        }

        /// <summary>
        /// Guards the indexing of tokens by the callers. The count leaves out the key itself:
        /// "origin -32 -26" has three tokens for a count of 2. A comment after the value adds
        /// tokens and is refused.
        /// </summary>
        private void Expect(string[] tokens, int count, int line)
        {
            if (tokens.Length != count + 1)
                throw Error(line, $"'{tokens[0]}' takes {count} value{(count == 1 ? "" : "s")}.");
        }

        private void ReadLegend(string text, int line)
        {
            char symbol;
            string rest;
            // The line was trimmed, so a space can only be declared in quotes. In "' ' void"
            // characters 0 and 2 are quotes and character 1 is the symbol. "' wall" has 'w' at 2,
            // so there the apostrophe itself is the symbol.
            if (text.Length >= 3 && text[0] == '\'' && text[2] == '\'')
            {
                symbol = text[1];
                rest = text[3..];
            }
            else
            {
                symbol = text[0];
                rest = text[1..];
            }
            // Catches symbols longer than one character: "## wall" gives symbol '#' and rest "#
            // wall", which does not begin with a space.
            if (rest.Length > 0 && !char.IsWhiteSpace(rest[0]))
                throw Error(line, "a legend line is one symbol (or a quoted one, ' '), a space, then its kind.");
            string[] t = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (t.Length == 0) throw Error(line, $"legend symbol '{symbol}' has no kind.");
            if (!CellKinds.TryGetValue(t[0], out CellKind kind))
                throw Error(line, $"unknown cell kind '{t[0]}'; expected {string.Join(", ", CellKinds.Keys)}.");
            if (legend.TryGetValue(symbol, out LegendEntry? previous))
                throw Error(line, $"legend symbol '{symbol}' is already declared on line {previous.Line}.");

            bool hall = false;
            // Defaults by kind, which the options below may replace: 2.5 for tall furniture, 0.8
            // for furniture and 0 otherwise. The default material is the kind's name in lower
            // case, such as "tallfurniture". When an option is repeated, the last one wins.
            float height = kind == CellKind.TallFurniture ? 2.5f : kind == CellKind.Furniture ? 0.8f : 0f;
            string material = kind.ToString().ToLowerInvariant();
            string floorMaterial = "floor";
            for (int k = 1; k < t.Length; k++)
            {
                // A bare word without '=', so it has to be handled before KeyValue, which would
                // refuse it.
                if (t[k] == "hall")
                {
                    if (kind != CellKind.Floor) throw Error(line, "only floor can be marked 'hall'.");
                    hall = true;
                    continue;
                }
                (string key, string value) = KeyValue(t[k], line);
                switch (key)
                {
                    case "height": height = Positive(value, line, key); break;
                    case "material": material = value; break;
                    case "floor": floorMaterial = value; break;
                    default: throw Error(line, $"unknown legend option '{key}'; expected hall, height, material or floor.");
                }
            }
            legend[symbol] = new LegendEntry(symbol, kind, hall, height, material, floorMaterial, line);
        }

        /// <summary>
        /// Reads one placement from left to right: kind, name if the kind has one, numbers, then
        /// options. Checks that need other kinds of placement or the grid are left to
        /// CheckReferences and ResolveDoors.
        /// </summary>
        private void ReadPlacement(string text, int line)
        {
            string[] t = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (!Kinds.TryGetValue(t[0], out var def))
                throw Error(line, $"unknown placement kind '{t[0]}'; expected {string.Join(", ", Kinds.Keys)}.");
            Schema s = def.schema;
            int k = 1;
            string id = "";
            if (s.HasId)
            {
                // A name may not look like a number, so a forgotten one is noticed: in "room 4 5"
                // the 4 is refused as a name instead of being taken for one.
                if (t.Length <= k || t[k].Contains('=') || IsNumber(t[k]))
                    throw Error(line, $"'{t[0]}' needs a name before its position.");
                id = t[k++];
            }
            var numbers = new List<float>();
            // Numbers run up to the first token with '='. A bare number after an option is then
            // refused by KeyValue.
            while (k < t.Length && !t[k].Contains('='))
                numbers.Add(Number(t[k++], line, $"position of {t[0]} {id}".TrimEnd()));
            if (numbers.Count != s.Numbers)
                throw Error(line, $"'{t[0]}' takes {s.Numbers} numbers ({(s.Numbers == 4 ? "x z width depth" : s.Numbers == 2 ? "x z" : "none")}); found {numbers.Count}.");
            var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
            for (; k < t.Length; k++)
            {
                (string key, string value) = KeyValue(t[k], line);
                if (!s.OpenKeys && !s.Required.Contains(key) && !s.Optional.Contains(key))
                    throw Error(line, $"'{t[0]}' has no option '{key}'.");
                if (!attributes.TryAdd(key, value)) throw Error(line, $"option '{key}' is given twice.");
            }
            foreach (string key in s.Required)
                if (!attributes.ContainsKey(key)) throw Error(line, $"'{t[0]} {id}' needs '{key}='.");
            // Names are unique within a kind only, as in LevelMap's lookup by kind and name: a
            // room and a door may share one. Kinds without a name skip this, so there can be
            // several exits or lights.
            if (s.HasId && placements.Any(p => p.Kind == def.kind && p.Id == id))
                throw Error(line, $"{t[0]} '{id}' is already placed on line {placements.First(p => p.Kind == def.kind && p.Id == id).Line}.");

            var placement = new Placement(def.kind, id, numbers.ToArray(), attributes, file, line);
            // Numeric options fail here, with their line, rather than when the loader reads them.
            foreach (string key in new[] { "yaw", "y", "range" })
                if (attributes.ContainsKey(key)) placement.GetFloat(key, 0f);
            // NumberStyles.None admits digits only: "0" and "12" pass, "-1", "+3" and "2.5" do
            // not.
            if (def.kind == PlacementKind.Group && (!int.TryParse(attributes["count"], NumberStyles.None, CultureInfo.InvariantCulture, out _)))
                throw Error(line, "a group's 'count' is a whole number.");
            if (def.kind == PlacementKind.Room)
            {
                IReadOnlyList<string> area = placement.GetList("area");
                if (area.Count != 4) throw Error(line, "a room's 'area' is x0,z0,x1,z1.");
                // The result is dropped; the call is made for the error it throws on a bad number.
                foreach (string a in area) Number(a, line, "area");
            }
            placements.Add(placement);
        }

        private (string key, string value) KeyValue(string token, int line)
        {
            int eq = token.IndexOf('=');
            // Position -1 means no '=', 0 an empty key, and the last position an empty value. The
            // split is at the first '=', so "a=b=c" gives key "a" and value "b=c".
            if (eq <= 0 || eq == token.Length - 1) throw Error(line, $"expected key=value, found '{token}'.");
            return (token[..eq], token[(eq + 1)..]);
        }

        /// <summary>
        /// Turns the raw rows into symbols[i, j] with j counted from the south, and fills rowLines
        /// with the text line of each j. Afterwards each cell holds a symbol that the legend
        /// declares, which later lookups depend on.
        /// </summary>
        private char[,] BuildGrid(out int[] rowLines)
        {
            (int w, int d) = size!.Value;
            // Blank lines after the grid (before the next section or the end) are not rows.
            while (rows.Count > d && rows[^1].row.Trim().Length == 0) rows.RemoveAt(rows.Count - 1);
            // Blank rows are dropped only while there are more rows than the size allows, so blank
            // rows that the size counts remain as void. The error points at the last remaining
            // row, or at the [grid] header if there are no rows.
            if (rows.Count != d)
                throw Error(rows.Count > 0 ? rows[^1].line : gridLine, $"the grid has {rows.Count} rows; 'size' says {d}.");
            var symbols = new char[w, d];
            rowLines = new int[d];
            for (int r = 0; r < d; r++)
            {
                (string row, int line) = rows[r];
                // Trailing spaces count as cells, so a full row followed by one extra space is
                // refused.
                if (row.Length > w) throw Error(line, $"row is {row.Length} cells long; 'size' says {w}.");
                // Text runs north to south while j runs south to north. With a depth of 110, the
                // first row gets j = 109 and the last gets j = 0.
                int j = d - 1 - r;
                rowLines[j] = line;
                for (int i = 0; i < w; i++)
                {
                    // Short rows are padded with spaces, so the legend must declare ' ' as soon as
                    // one row is shorter than the width.
                    char c = i < row.Length ? row[i] : ' ';
                    if (!legend.ContainsKey(c))
                        throw Error(line, i < row.Length
                            ? $"column {i + 1}: symbol '{c}' is not in the legend."
                            : "row is shorter than 'size' and the legend declares no void ' '.");
                    symbols[i, j] = c;
                }
            }
            return symbols;
        }

        /// <summary>
        /// Matches door placements to doorway cells and returns one slot per door, in placement
        /// order. Each doorway cell must end up in exactly one door: overlaps are refused inside
        /// the loop, unclaimed cells after it.
        /// </summary>
        private List<DoorSlot> ResolveDoors(char[,] symbols, int[] rowLines)
        {
            int w = symbols.GetLength(0), d = symbols.GetLength(1);
            float c = cell!.Value;
            (float ox, float oz) = origin!.Value;
            var owner = new DoorSlot?[w, d];
            var doors = new List<DoorSlot>();
            // Cells outside the grid count as no doorway, which stops the widening loops below at
            // the edge of the map.
            bool IsDoorway(int i, int j) => i >= 0 && j >= 0 && i < w && j < d && legend[symbols[i, j]].Kind == CellKind.Doorway;

            foreach (Placement p in placements.Where(p => p.Kind == PlacementKind.Door))
            {
                // The schema makes kind, facing and width mandatory for doors, so ReadPlacement
                // has already refused a door without them.
                string kindText = p.Get("kind")!;
                if (!DoorKinds.TryGetValue(kindText, out DoorKind kind))
                    throw Error(p.Line, $"unknown door kind '{kindText}'; expected {string.Join(", ", DoorKinds.Keys)}.");
                DoorFacing facing = p.Get("facing") switch
                {
                    "ns" => DoorFacing.NorthSouth,
                    "ew" => DoorFacing.EastWest,
                    string other => throw Error(p.Line, $"door facing is ns or ew, not '{other}'."),
                    null => throw Error(p.Line, "door needs facing="),
                };
                float width = Positive(p.Get("width")!, p.Line, "width");
                float cells = width / c;
                // Allows a thousandth of a cell for float rounding. With cells of 0.5 a width of
                // 1.5 gives 3 cells, while 1.2 gives 2.4 and is refused.
                if (MathF.Abs(cells - MathF.Round(cells)) > 1e-3f) throw Error(p.Line, $"door width {width} is not a whole number of cells.");
                int n = (int)MathF.Round(cells);
                // The door's edges along its wall must fall on cell boundaries.
                float along = facing == DoorFacing.NorthSouth ? (p.X - width / 2f - ox) / c : (p.Z - width / 2f - oz) / c;
                // With origin x -32, cell 1 and width 2, a north-south door at x = 5 starts at (5
                // - 1 + 32) / 1 = 36 and passes. At x = 5.5 it would start at 36.5 and is refused.
                // Doors an even number of cells wide are thus centred on a cell boundary, odd ones
                // on a cell centre.
                if (MathF.Abs(along - MathF.Round(along)) > 1e-3f)
                    throw Error(p.Line, $"door {p.Id}: its edges ({width} wide around its centre) do not fall on cell boundaries.");
                int a0 = (int)MathF.Round(along);
                // The cell that holds the door's centre. When the centre lies on a boundary, Floor
                // picks the cell on the east or north side: x = 5 in the example above gives
                // column 37, inside columns 36 and 37.
                int ci = (int)MathF.Floor((p.X - ox) / c), cj = (int)MathF.Floor((p.Z - oz) / c);
                CellRect rect;
                if (facing == DoorFacing.NorthSouth)
                {
                    if (!IsDoorway(ci, cj)) throw Error(p.Line, $"door {p.Id} is not centred on a doorway cell.");
                    // The wall's thickness is read from the map: starting at the centre cell, the
                    // range grows south and north while cells are doorways. The end is exclusive,
                    // so a centre at row 11 with a doorway also at row 10 gives 10 to 12.
                    int j0 = cj, j1 = cj + 1;
                    while (IsDoorway(ci, j0 - 1)) j0--;
                    while (IsDoorway(ci, j1)) j1++;
                    rect = new CellRect(a0, j0, a0 + n, j1);
                }
                else
                {
                    if (!IsDoorway(ci, cj)) throw Error(p.Line, $"door {p.Id} is not centred on a doorway cell.");
                    // The same for a door facing east-west: the range grows along x through the
                    // wall, and the width runs along z.
                    int i0 = ci, i1 = ci + 1;
                    while (IsDoorway(i0 - 1, cj)) i0--;
                    while (IsDoorway(i1, cj)) i1++;
                    rect = new CellRect(i0, a0, i1, a0 + n);
                }
                var slot = new DoorSlot(p.Id, kind, facing, width, rect, p);
                // The thickness was measured only in line with the centre, so every cell of the
                // rectangle is checked here before the door claims it.
                for (int i = rect.I0; i < rect.I1; i++)
                    for (int j = rect.J0; j < rect.J1; j++)
                    {
                        if (!IsDoorway(i, j))
                            throw Error(p.Line, $"door {p.Id} ({width} wide, facing {p.Get("facing")}) covers cell ({i}, {j}), which is not a doorway.");
                        if (owner[i, j] is { } other)
                            throw Error(p.Line, $"door {p.Id} overlaps door {other.Id} (line {other.Placement.Line}).");
                        owner[i, j] = slot;
                    }
                doors.Add(slot);
            }
            // Goes from the highest j down, which is the order of the text, so the first unclaimed
            // doorway reported is the topmost one in the file.
            for (int j = d - 1; j >= 0; j--)
                for (int i = 0; i < w; i++)
                    if (IsDoorway(i, j) && owner[i, j] is null)
                        throw Error(rowLines[j], $"column {i + 1}: doorway cell ({i}, {j}) belongs to no door placement.");
            return doors;
        }

        /// <summary>
        /// Checks names that point to other placements. It runs after all lines are read, so a node
        /// may link to one written below it.
        /// </summary>
        private void CheckReferences()
        {
            foreach (Placement p in placements)
            {
                if (p.Kind == PlacementKind.Node)
                {
                    if (p.GetList("links").Count == 0) throw Error(p.Line, $"node {p.Id} links to nothing.");
                    foreach (string link in p.GetList("links"))
                    {
                        // Only nodes are searched, because another kind may use the same name.
                        Placement? other = placements.FirstOrDefault(q => q.Kind == PlacementKind.Node && q.Id == link);
                        if (other is null) throw Error(p.Line, $"node {p.Id} links to unknown node '{link}'.");
                        // A separate graph (graph=) is closed: its walkers never leave it, nobody else enters it.
                        if (other.Get("graph") != p.Get("graph"))
                            throw Error(p.Line, $"node {p.Id} links to {link}, a node of another graph.");
                    }
                }
                // Applies to any kind of placement that carries "group", including kinds with open
                // keys. Placements without the option are passed over.
                if (p.Get("group") is string group && !placements.Any(q => q.Kind == PlacementKind.Group && q.Id == group))
                    throw Error(p.Line, $"{p.Kind.ToString().ToLowerInvariant()} {p.Id} names unknown group '{group}'.");
                if (p.Kind == PlacementKind.Character && p.Get("home") is string home
                    && !placements.Any(q => q.Kind == PlacementKind.Node && q.Id == home))
                    throw Error(p.Line, $"character {p.Id} has unknown home node '{home}'.");
            }
        }

        /// <summary>
        /// Wider than Number: "NaN" and "Infinity" also count as numbers here, so they cannot serve
        /// as placement names.
        /// </summary>
        private static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

        private float Number(string s, int line, string what)
        {
            // The invariant culture makes "4.2" read the same on every machine. The finite test
            // matters because NaN would slip past later checks such as "cell <= 0", which are
            // false for it.
            if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
            throw Error(line, $"{what}: '{s}' is not a number.");
        }

        private float Positive(string s, int line, string what)
        {
            float f = Number(s, line, what);
            if (f <= 0f) throw Error(line, $"{what} must be positive.");
            return f;
        }

        private int Integer(string s, int line, string what)
        {
            // Takes digits with an optional leading sign; decimals and values beyond the range of
            // int end in the error below.
            if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
            throw Error(line, $"{what}: '{s}' is not a whole number.");
        }
    }
}
