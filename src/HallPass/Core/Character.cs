using HallPass.Core.Controllers;
using HallPass.Core.Npc;

namespace HallPass.Core;

/// <summary>The player's body: binds its controller before its first frame and stands where it is put.</summary>
public class Character : MovingObject
{
    /// <summary>The controller that steers this body.</summary>
    public Controller? controller;

    public Character() => speed = 1f;

    public override Vector3 Position => transform.position;

    protected override void Start()
    {
        if (controller is null) Log.Error($"{gameObject.name}: the body has no controller and will not move.");
        else controller.Bind(this);
    }

    protected override void OnLocked() { }

    protected override void OnUnlocked() { }
}
