using HallPass.Content.Levels;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;

namespace HallPass.Core.Items;

/// <summary>
/// What the items reach outside themselves: the player, the camera, physics queries, the shared sound
/// source and the characters and props their effects act on. Each link names the call it stands for;
/// the game wires the real one at start-up, and tests set their own. Main thread only.
/// </summary>
public static class ItemLinks
{
    /// <summary>A ray cast: the first hit point within <c>maxDistance</c> on <c>mask</c>, or none.</summary>
    public delegate Vector3? RaycastPoint(Vector3 origin, Vector3 direction, float maxDistance, int mask);

    /// <summary>The player's body (<c>PlayerController.Transform</c>); none while there is no player.</summary>
    public static Func<Transform?> PlayerBody = null!;

    /// <summary>The camera rig's forward axis (<c>CameraController.Instance</c>).</summary>
    public static Func<Vector3> ViewForward = null!;

    /// <summary><c>Physics.Raycast</c> reduced to the hit point.</summary>
    public static RaycastPoint Raycast = null!;

    /// <summary><c>PlayerController.Instance.IsLocking</c>: a character holds the player.</summary>
    public static Func<bool> IsPlayerLocking = null!;

    /// <summary><c>PlayerController.Instance.ChangeStatminaMultiplier(multiplier, seconds)</c>.</summary>
    public static Action<float, float> ChangeStatminaMultiplier = null!;

    /// <summary><c>Portal.IsCanTeleport</c>.</summary>
    public static Func<bool> IsPortalOpen = null!;

    /// <summary><c>Cassette.IsCassettePlaying</c>: the cassette player or the speaker man is playing.</summary>
    public static Func<bool> IsCassettePlaying = null!;

    /// <summary><c>SpeakerMan.Instance.BeSummoned()</c>.</summary>
    public static Action SummonSpeakerMan = null!;

    /// <summary><c>FirstPrize.Instance.Rotate()</c>: the wheelchair lets go.</summary>
    public static Action ReleaseFromHug = null!;

    /// <summary><c>Playtime.Instance.CutTheRope()</c>.</summary>
    public static Action CutTheRope = null!;

    /// <summary>
    /// <c>GlobalSound.Instance.audioSource.PlayOneShot(itemCollected)</c>; a scene without the shared
    /// source plays nothing.
    /// </summary>
    public static Action PlayItemCollected = null!;

    static ItemLinks() => Reset();

    /// <summary>The mask that stops a thrown clock: what blocks a character's sight.</summary>
    public static int SightObstacleMask() =>
        GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Layers.npcVisionObstacleLayer;

    /// <summary>
    /// Back to the default links: the player and physics of the running scene; props and characters
    /// not built yet answer "nothing open or playing", and effects that need them say so in the log.
    /// </summary>
    public static void Reset()
    {
        PlayerBody = static () => PlayerController.Transform;
        ViewForward = static () => PlayerController.Transform is { } body ? body.forward : Vector3.forward;
        Raycast = static (origin, direction, maxDistance, mask) =>
            Physics.Raycast(origin, direction, out RaycastHit hit, maxDistance, mask) ? hit.point : null;
        IsPlayerLocking = static () => PlayerController.Instance is { } p && p.IsLocking;
        ChangeStatminaMultiplier = static (multiplier, seconds) =>
        {
            if (PlayerController.Instance is { } p) p.ChangeStatminaMultiplier(multiplier, seconds);
            else Missing("the player", "change the stamina multiplier");
        };
        IsPortalOpen = static () => Others.Portal.IsCanTeleport;
        IsCassettePlaying = static () => false;
        SummonSpeakerMan = static () => Missing("the speaker man", "be summoned");
        ReleaseFromHug = static () => Missing("the wheelchair", "let go of the player");
        CutTheRope = static () => Missing("the jump rope", "be cut");
        PlayItemCollected = static () => { };
    }

    private static void Missing(string who, string what) => Log.Error("No " + who + " in this scene to " + what);
}
