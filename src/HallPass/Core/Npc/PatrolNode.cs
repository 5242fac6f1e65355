namespace HallPass.Core.Npc;

/// <summary>A waypoint of the level's patrol graph; its position is its transform's.</summary>
public class PatrolNode : Behaviour
{
    /// <summary>The neighbours (graph edges), distinct, set by the level.</summary>
    public List<PatrolNode> nearbyNode = new();

    /// <summary>The previous node of travel for the path preview.</summary>
    public PatrolNode? lastNode;
}
