namespace HallPass.Core.Npc;

/// <summary>
/// The ally the medium speaker summons. The chaser goes for him instead of the player while he is in
/// the level; parked out of play he stands at x = 999999.
/// </summary>
public class SpeakerMan : Behaviour
{
    /// <summary>The speaker man of the level; set in his start step.</summary>
    public static SpeakerMan? Instance { get; private set; }

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Called by the chaser when it turns from the player to him.</summary>
    public void Scream() { }

    /// <summary>Brings him into play near the player; called by the medium speaker. His walk arrives with his character.</summary>
    public virtual void BeSummoned() { }
}
