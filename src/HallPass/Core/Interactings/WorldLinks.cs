namespace HallPass.Core.Interactings;

/// <summary>
/// What the doors, barriers, portals and the exit reach outside themselves: the player's body, the
/// camera rig and the state line of the HUD. Each link names the call it stands for; the game wires the
/// real one at start-up, and tests set their own. Main thread only.
/// </summary>
public static class WorldLinks
{
    /// <summary>The player's body (<c>PlayerController.Transform</c>); none while there is no player.</summary>
    public static Func<Transform?> PlayerBody = null!;

    /// <summary>The player's eye, the camera rig's own transform (<c>CameraController.Instance.transform</c>).</summary>
    public static Func<Transform?> ViewEye = null!;

    /// <summary>The turning part of the rig (<c>CameraController.Instance.target</c>).</summary>
    public static Func<Transform?> ViewPivot = null!;

    /// <summary><c>CameraController.Instance.ResetRotateDelta()</c>: look input continues from the pivot's heading.</summary>
    public static Action ResetRotateDelta = null!;

    /// <summary><c>StateStream.Instance.SetState(text, key)</c>; a key that already has a hint keeps it.</summary>
    public static Action<string, object> SetState = null!;

    /// <summary><c>StateStream.Instance.RemoveState(key)</c>.</summary>
    public static Action<object> RemoveState = null!;

    static WorldLinks() => Reset();

    /// <summary>Back to the default links: the running scene's player and main camera; hints go nowhere until the state line exists.</summary>
    public static void Reset()
    {
        PlayerBody = static () => Controllers.PlayerController.Transform;
        ViewEye = static () => Camera.main is { } cam ? cam.transform : null;
        ViewPivot = static () => Controllers.PlayerController.Instance is { } p ? p.lookTarget : null;
        ResetRotateDelta = static () => { };
        SetState = static (_, _) => { };
        RemoveState = static _ => { };
    }

    /// <summary>Squared distance from <paramref name="from"/> to the player's body; none while there is no player.</summary>
    public static float? SqrDistanceToPlayer(Vector3 from)
    {
        Transform? player = PlayerBody();
        return player.IsAlive() ? CommonMath.SqrDistance(player!.position, from) : null;
    }
}
