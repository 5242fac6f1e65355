namespace HallPass.Core.Npc;

/// <summary>The camera woman: a plain ally who patrols; the chaser can strike her once, and she keeps patrolling.</summary>
public sealed class CameraWoman : NpcAlly
{
}
