namespace HallPass.Core.Npc.ItemInteractors;

/// <summary>
/// The cassette player that plays a tape for a while. Only its playing flag stands yet (the speaker man
/// shares it, and the medium speaker waits for silence); the player itself arrives with the props.
/// </summary>
public class Cassette : Behaviour
{
    /// <summary>True while a tape plays, from the cassette player or the speaker man.</summary>
    public static bool IsCassettePlaying;
}
