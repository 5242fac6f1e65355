using HallPass.Content.Levels;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Others;
using Slate.Tweening;

namespace HallPass.Core.Items;

/// <summary>The alarm clock: thrown ahead of the player, where it rings.</summary>
public class Alarm : SelfInteractItem
{
    public const float ThrowReach = 3f;
    public const float ThrowHeight = 2f;

    /// <summary>The ringing clock placed by the throw.</summary>
    public Template? worldClock;

    /// <summary>Not while a portal is open.</summary>
    public override bool CanInteractBy(IItemInteractor? interactor) => !Portal.IsCanTeleport;

    /// <summary>
    /// Lands at the first sight obstacle within reach along the view, or at full reach; the clock
    /// starts above the body and hops there in 1 s of scaled time.
    /// </summary>
    public override void SelfInteract()
    {
        Transform? body = PlayerController.Transform;
        if (worldClock is null || !body.IsAlive())
        {
            Log.Error(this + ": cannot throw the clock (" + (worldClock is null ? "no clock template" : "no player") + ")");
            return;
        }
        GameObject clock = Object.Instantiate(worldClock);
        Vector3 from = body!.position;
        Vector3 forward = ViewForward(body);
        Vector3 landing = Physics.Raycast(from, forward, out RaycastHit hit, ThrowReach, SightObstacleMask())
            ? hit.point
            : from + forward * ThrowReach;
        clock.transform.position = from + new Vector3(0f, ThrowHeight, 0f);
        // The clock lands with its face to the thrower.
        clock.transform.rotation = Quaternion.LookRotation(-forward, Vector3.up);
        clock.transform.DOJump(landing, 1f, 2, 1f);
    }

    /// <summary>Where the player looks, level: only the eye turns with the view, the body keeps its heading.</summary>
    private static Vector3 ViewForward(Transform body)
    {
        Transform eye = CameraController.Instance.IsAlive() ? CameraController.Instance!.transform : body;
        Vector3 forward = eye.forward;
        forward.y = 0f;
        return forward.sqrMagnitude > 1e-10f ? forward.normalized : body.forward;
    }

    /// <summary>The mask that stops a thrown clock: what blocks a character's sight.</summary>
    private static int SightObstacleMask() =>
        GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Layers.npcVisionObstacleLayer;
}
