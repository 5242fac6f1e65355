namespace HallPass.Core.Npc;

/// <summary>
/// The wheelchair that hugs the player and holds them. Only its face stands yet, so the scissors reach
/// the one in the level; the hug and the spin arrive with the character.
/// </summary>
public class FirstPrize : Behaviour
{
    /// <summary>The wheelchair of the level; set in its start step.</summary>
    public static FirstPrize? Instance { get; private set; }

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Ends a hug and spins away; called by the scissors while the player is held.</summary>
    public virtual void Rotate() { }
}
