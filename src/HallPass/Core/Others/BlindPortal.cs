namespace HallPass.Core.Others;

/// <summary>
/// A portal that only receives: the destination of its partner's teleport and the holder of the camera
/// the partner shows. It never renders, hides or teleports by itself. The player arrives just behind
/// its plane, walking along its forward.
/// </summary>
public class BlindPortal : Portal
{
    protected override void Start() { }

    public override void Update() { }
}
