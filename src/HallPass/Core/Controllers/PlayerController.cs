namespace HallPass.Core.Controllers;

/// <summary>
/// How everything finds the player: the body, its transform and this controller. The body binds its
/// controller before its first frame, which publishes it here.
/// </summary>
public class PlayerController : Controller
{
    /// <summary>The player's body, set when bound.</summary>
    public static Character? Player { get; private set; }

    /// <summary>The body's transform.</summary>
    public static Transform? Transform => Player?.transform;

    /// <summary>This controller, set before its first frame.</summary>
    public static PlayerController? Instance { get; private set; }

    protected override void Start() => Instance = this;

    public override void OnBinded() => Player = BindingCharacter;

    public override Vector3 GetDirection() => Vector3.zero;

    /// <summary>Puts the process-wide player state back to launch values, for tests that share the process.</summary>
    internal static void ResetProcessState()
    {
        Player = null;
        Instance = null;
    }
}
