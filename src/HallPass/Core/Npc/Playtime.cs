namespace HallPass.Core.Npc;

/// <summary>
/// The girl with the jump rope who makes the player jump. Only her face stands yet, so the scissors
/// reach the one in the level; the game itself arrives with the character.
/// </summary>
public class Playtime : Behaviour
{
    /// <summary>Playtime of the level; set in her start step.</summary>
    public static Playtime? Instance { get; private set; }

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Ends her game; called by the scissors while jumps are owed.</summary>
    public virtual void CutTheRope() { }
}
