namespace HallPass.Content.Levels;

/// <summary>What fills a door slot.</summary>
public enum DoorKind
{
    /// <summary>A door that opens for anyone who pushes into it.</summary>
    Normal,
    /// <summary>A normal door that the principal watches (one of his restricted doors).</summary>
    Restricted,
    /// <summary>Locked until a key is used on its key-lock.</summary>
    Locked,
    /// <summary>Never opens; a fake room behind it.</summary>
    Stuck,
    /// <summary>An open doorway barred until the first notebook is collected.</summary>
    NoteBarrier,
    /// <summary>An open doorway barred only during detention time.</summary>
    DetentionBarrier,
}

/// <summary>
/// Which way a door is passed: <see cref="NorthSouth"/> doors stand in a wall that runs east-west
/// (written <c>facing=ns</c>), <see cref="EastWest"/> doors in a wall that runs north-south (<c>facing=ew</c>).
/// </summary>
public enum DoorFacing
{
    NorthSouth,
    EastWest,
}

/// <summary>A door placement resolved against the grid: the doorway cells it fills.</summary>
public sealed record DoorSlot(string Id, DoorKind Kind, DoorFacing Facing, float Width, CellRect Cells, Placement Placement)
{
    /// <summary>Whether path-finding characters can walk through it once the run is under way (barriers are gone by then).</summary>
    public bool PassableForNavigation => Kind is DoorKind.Normal or DoorKind.Restricted or DoorKind.NoteBarrier or DoorKind.DetentionBarrier;

    /// <summary>Whether it is open at the very start of a run, before any notebook.</summary>
    public bool PassableAtRunStart => Kind is DoorKind.Normal or DoorKind.Restricted or DoorKind.DetentionBarrier;

    /// <summary>Whether the player can get through at all, given the key for locked doors.</summary>
    public bool PassableWithKey => Kind != DoorKind.Stuck;

    public bool IsPassable(Passage passage) => passage switch
    {
        Passage.Navigation => PassableForNavigation,
        Passage.RunStart => PassableAtRunStart,
        Passage.WithKey => PassableWithKey,
        _ => false,
    };
}

/// <summary>Which doors count as open when asking whether a cell can be walked.</summary>
public enum Passage
{
    /// <summary>The navigation grid: locked and stuck doors block; the temporary barriers do not.</summary>
    Navigation,
    /// <summary>The first moments of a run: the note barrier still blocks too.</summary>
    RunStart,
    /// <summary>Everything the player can ever reach: only stuck doors block.</summary>
    WithKey,
}
