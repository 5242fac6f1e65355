namespace HallPass.Core.Npc;

/// <summary>
/// The toy helicopter left in a classroom. It marks the toy and does nothing: no start work, no
/// per-frame step.
/// </summary>
public class CloudyCopter : Behaviour
{
}
