namespace Slate;

/// <summary>
/// A floor plan for drawing only what a camera can see through doorways: a grid of square floor cells, each
/// belonging to one room (or to none: walls, void), and openings that join two rooms. Each view starts in
/// the camera's room and follows the chain of openings whose screen rectangle is still in view, narrowing
/// the rectangle at every step; a closed opening (a shut door) stops the chain. A renderer is drawn when its
/// box touches a reached room and its screen rectangle meets what shows of that room. Renderers that touch
/// no room at all, and views from outside every room with no room just ahead, are left to the frustum alone.
/// </summary>
public sealed class RoomVisibility
{
    /// <summary>How many openings deep a chain is followed (far beyond what fog and walls leave in view).</summary>
    public const int MaxDepth = 48;

    private readonly int width, depth;
    private readonly float originX, originZ, cellSize;
    private readonly int[] roomAt;
    private readonly List<Opening> openings = new();
    private readonly List<int>[] openingsOf;
    // Per view: the screen rectangle (normalised device coordinates) through which each room shows.
    private readonly Rect[] shown;
    private readonly bool[] onPath;
    private readonly int[] seenStamp;
    private int stamp;
    private Matrix4x4 viewProjection;

    /// <param name="roomAt">Room of each cell, row by row (<c>i + j * width</c>); negative for none.</param>
    public RoomVisibility(int width, int depth, float originX, float originZ, float cellSize, int[] roomAt)
    {
        if (width <= 0 || depth <= 0 || cellSize <= 0f) throw new ArgumentException("The floor plan needs a positive size.");
        if (roomAt.Length != width * depth) throw new ArgumentException($"The floor plan needs {width * depth} cells, not {roomAt.Length}.");
        this.width = width;
        this.depth = depth;
        this.originX = originX;
        this.originZ = originZ;
        this.cellSize = cellSize;
        this.roomAt = (int[])roomAt.Clone();
        int rooms = 0;
        foreach (int r in roomAt) rooms = Math.Max(rooms, r + 1);
        RoomCount = rooms;
        openingsOf = new List<int>[rooms];
        for (int i = 0; i < rooms; i++) openingsOf[i] = new List<int>(4);
        shown = new Rect[rooms];
        onPath = new bool[rooms];
        seenStamp = new int[rooms];
    }

    public int RoomCount { get; }

    public int OpeningCount => openings.Count;

    /// <summary>Joins two rooms through <paramref name="box"/> (the hole in world space); <paramref name="isClosed"/> is asked each view.</summary>
    public void AddOpening(int roomA, int roomB, Bounds box, Func<bool>? isClosed = null)
    {
        if ((uint)roomA >= (uint)RoomCount || (uint)roomB >= (uint)RoomCount || roomA == roomB)
            throw new ArgumentException($"An opening joins two different rooms of the plan, not {roomA} and {roomB}.");
        openingsOf[roomA].Add(openings.Count);
        openingsOf[roomB].Add(openings.Count);
        openings.Add(new Opening(roomA, roomB, box, isClosed));
    }

    /// <summary>The room of the cell under <paramref name="p"/>; −1 for none.</summary>
    public int RoomAt(Vector3 p)
    {
        int i = (int)MathF.Floor((p.x - originX) / cellSize), j = (int)MathF.Floor((p.z - originZ) / cellSize);
        return i < 0 || j < 0 || i >= width || j >= depth ? -1 : roomAt[i + j * width];
    }

    /// <summary>Whether the last view reached <paramref name="room"/>.</summary>
    public bool WasShown(int room) => (uint)room < (uint)RoomCount && !shown[room].Empty;

    // ---- one view ---------------------------------------------------------------------------------

    /// <summary>
    /// Works out which rooms <paramref name="camera"/> sees and through what part of the screen. False when
    /// the camera stands in no room and in no opening: then nothing is left out on this plan's account.
    /// </summary>
    internal bool BeginView(Camera camera)
    {
        viewProjection = camera.projectionMatrix * camera.worldToCameraMatrix;
        for (int i = 0; i < shown.Length; i++) shown[i] = Rect.None;
        Vector3 eye = camera.transform.position;
        int room = RoomAt(eye);
        if (room >= 0)
        {
            Visit(room, Rect.Full, 0);
            return true;
        }
        // In a doorway: both of its sides are in front of or around the camera.
        bool inOpening = false;
        for (int o = 0; o < openings.Count; o++)
        {
            Opening op = openings[o];
            Bounds b = op.Box;
            b.extents += Vector3.one * (cellSize * 0.5f);
            if (!b.Contains(eye)) continue;
            inOpening = true;
            Visit(op.A, Rect.Full, 0);
            Visit(op.B, Rect.Full, 0);
        }
        if (inOpening) return true;
        // Just outside the plan (a portal's camera behind the wall it looks through): the view starts in
        // the room it looks into, when that lies right ahead.
        Vector3 ahead = camera.transform.forward;
        ahead.y = 0f;
        if (ahead.sqrMagnitude < 1e-6f) return false;
        ahead = ahead.normalized * (cellSize * 0.5f);
        for (int step = 1; step <= LookAheadSteps; step++)
        {
            int r = RoomAt(eye + ahead * step);
            if (r < 0) continue;
            Visit(r, Rect.Full, 0);
            return true;
        }
        return false;
    }

    /// <summary>Half cells looked ahead for the first room from a camera outside every room.</summary>
    private const int LookAheadSteps = 8;

    private void Visit(int room, Rect through, int level)
    {
        shown[room] = shown[room].Union(through);
        if (level >= MaxDepth) return;
        onPath[room] = true;
        List<int> ways = openingsOf[room];
        for (int k = 0; k < ways.Count; k++)
        {
            Opening op = openings[ways[k]];
            int other = op.A == room ? op.B : op.A;
            if (onPath[other]) continue;
            if (op.IsClosed is { } closed && closed()) continue;
            Rect next = through.Intersect(Project(op.Box));
            if (next.Empty) continue;
            // Nothing new shows through here when the room already shows over all of it.
            if (shown[other].Covers(next)) continue;
            Visit(other, next, level + 1);
        }
        onPath[room] = false;
    }

    /// <summary>
    /// The rooms a renderer's box lies over, kept on the renderer while its box stays where it was: walls and
    /// floors never move, and a big one covers a hundred cells that need not be walked every frame.
    /// </summary>
    internal sealed class Footprint
    {
        public RoomVisibility? plan;
        public Bounds box;
        // Seen with the same box twice running: from then on the rooms below are its rooms.
        public bool settled;
        public int[] rooms = Array.Empty<int>();
        public int roomCount;
    }

    /// <summary>
    /// <see cref="Admits(Bounds)"/> for a renderer that keeps its <paramref name="footprint"/>: the same answer,
    /// read from the rooms under its box once the box has stayed put for a frame (a moving box walks its cells).
    /// </summary>
    internal bool Admits(Bounds b, ref Footprint? footprint)
    {
        footprint ??= new Footprint();
        Footprint f = footprint;
        if (!ReferenceEquals(f.plan, this) || f.box != b)
        {
            f.plan = this;
            f.box = b;
            f.settled = false;
            return Admits(b);
        }
        if (!f.settled)
        {
            FillRooms(b, f);
            f.settled = true;
        }
        // A box outside the grid or over no room is never left out, as the cell walk decides.
        if (f.roomCount <= 0) return true;
        bool projected = false;
        Rect own = Rect.None;
        for (int k = 0; k < f.roomCount; k++)
        {
            int r = f.rooms[k];
            if (shown[r].Empty) continue;
            if (!projected)
            {
                own = Project(b);
                projected = true;
            }
            if (!own.Intersect(shown[r]).Empty) return true;
        }
        return false;
    }

    /// <summary>
    /// The rooms <paramref name="b"/> lies over, as <see cref="Admits(Bounds)"/> counts them, already settled for
    /// a renderer that stays there (none when it lies off the plan or over no room: then only the frustum
    /// decides).
    /// </summary>
    internal Footprint SettledFootprint(Bounds b)
    {
        var f = new Footprint { plan = this, box = b, settled = true };
        FillRooms(b, f);
        return f;
    }

    private void FillRooms(Bounds b, Footprint f)
    {
        (int i0, int i1, int j0, int j1) = CellsUnder(b);
        f.roomCount = 0;
        if (i0 > i1 || j0 > j1)
        {
            f.roomCount = -1;
            return;
        }
        stamp++;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int r = roomAt[j * width + i];
                if (r < 0 || seenStamp[r] == stamp) continue;
                seenStamp[r] = stamp;
                if (f.roomCount == f.rooms.Length) Array.Resize(ref f.rooms, Math.Max(4, f.rooms.Length * 2));
                f.rooms[f.roomCount++] = r;
            }
    }

    // One cell of margin: a wall or a door frame belongs to the rooms on both of its sides.
    private (int i0, int i1, int j0, int j1) CellsUnder(Bounds b)
    {
        Vector3 min = b.min, max = b.max;
        return (Math.Max(0, (int)MathF.Floor((min.x - originX) / cellSize) - 1),
            Math.Min(width - 1, (int)MathF.Floor((max.x - originX) / cellSize) + 1),
            Math.Max(0, (int)MathF.Floor((min.z - originZ) / cellSize) - 1),
            Math.Min(depth - 1, (int)MathF.Floor((max.z - originZ) / cellSize) + 1));
    }

    /// <summary>Whether a renderer with box <paramref name="b"/> may put a pixel on screen in the last view.</summary>
    internal bool Admits(Bounds b)
    {
        (int i0, int i1, int j0, int j1) = CellsUnder(b);
        if (i0 > i1 || j0 > j1) return true;
        stamp++;
        bool anyRoom = false, projected = false;
        Rect own = Rect.None;
        for (int j = j0; j <= j1; j++)
        {
            int row = j * width;
            for (int i = i0; i <= i1; i++)
            {
                int r = roomAt[row + i];
                if (r < 0 || seenStamp[r] == stamp) continue;
                seenStamp[r] = stamp;
                anyRoom = true;
                if (shown[r].Empty) continue;
                if (!projected)
                {
                    own = Project(b);
                    projected = true;
                }
                if (!own.Intersect(shown[r]).Empty) return true;
            }
        }
        return !anyRoom;
    }

    /// <summary>The box's rectangle on screen; the whole screen when part of it lies behind the camera.</summary>
    private Rect Project(Bounds box)
    {
        Vector3 c = box.center, e = box.extents;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Matrix4x4 m = viewProjection;
        for (int k = 0; k < 8; k++)
        {
            float px = c.x + ((k & 1) == 0 ? -e.x : e.x);
            float py = c.y + ((k & 2) == 0 ? -e.y : e.y);
            float pz = c.z + ((k & 4) == 0 ? -e.z : e.z);
            float w = m.m30 * px + m.m31 * py + m.m32 * pz + m.m33;
            if (w < 1e-3f) return Rect.Full;
            float x = (m.m00 * px + m.m01 * py + m.m02 * pz + m.m03) / w;
            float y = (m.m10 * px + m.m11 * py + m.m12 * pz + m.m13) / w;
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
        }
        return new Rect(x0, y0, x1, y1).Intersect(Rect.Full);
    }

    private readonly record struct Opening(int A, int B, Bounds Box, Func<bool>? IsClosed);

    /// <summary>A screen rectangle in normalised device coordinates (−1 … 1 both ways).</summary>
    private readonly struct Rect
    {
        public readonly float X0, Y0, X1, Y1;

        public Rect(float x0, float y0, float x1, float y1)
        {
            X0 = x0;
            Y0 = y0;
            X1 = x1;
            Y1 = y1;
        }

        public static Rect Full => new(-1f, -1f, 1f, 1f);
        public static Rect None => new(1f, 1f, -1f, -1f);

        public bool Empty => X0 >= X1 || Y0 >= Y1;

        public Rect Intersect(Rect o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

        public Rect Union(Rect o) => Empty ? o : o.Empty ? this : new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

        public bool Covers(Rect o) => !Empty && X0 <= o.X0 && Y0 <= o.Y0 && X1 >= o.X1 && Y1 >= o.Y1;
    }
}
