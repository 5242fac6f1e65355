using HallPass.Core.Controllers;
using HallPass.Core.Managers;

namespace HallPass.Core.Others;

/// <summary>
/// A volume that introduces its subject once the player has stood in it for <see cref="delay"/> seconds
/// and can still be seen from its centre; out of sight, it waits for the next entry.
/// </summary>
public sealed class IntroduceTriggerZone : Behaviour, ITriggerListener
{
    public Things things;
    public float delay;

    private Action? check;

    public void OnTriggerEnter(Collider other)
    {
        Character? player = PlayerController.Player;
        if (player is null || !ReferenceEquals(other.gameObject, player.gameObject)) return;
        StopAllRoutines();
        check ??= Check;
        Commons.SetTimeout(this, check, delay);
    }

    private void Check()
    {
        Transform? player = PlayerController.Transform;
        if (player is null) return;
        int mask = GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Content.Levels.Layers.npcVisionObstacleLayer;
        if (Physics.Linecast(transform.position, player.position, mask)) return;
        IntroducePopup.Instance?.Show(things);
        Object.Destroy(gameObject);
    }
}
