namespace HallPass.Core.Npc;

/// <summary>
/// The camera man, an ally: while he stands still next to the player the notebook pad fills twice as
/// fast. His roaming arrives with his patrol; until then he only tells whether he walks on his own.
/// </summary>
public class CameraMan : Behaviour
{
    /// <summary>The camera man of the level; set in his start step.</summary>
    public static CameraMan? Instance { get; private set; }

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>True while he walks on his own (roaming, approaching, fleeing).</summary>
    public bool isAutoMoving = true;

    /// <summary>True while the level's camera man does not walk on his own; false in a level without him.</summary>
    public static bool IsStanding => Instance.IsAlive() && !Instance!.isAutoMoving;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
