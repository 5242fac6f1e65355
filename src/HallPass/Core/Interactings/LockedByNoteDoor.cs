using HallPass.Core.Controllers;
using HallPass.Core.UI;
using HallPass.Core.Managers;

namespace HallPass.Core.Interactings;

/// <summary>
/// A barrier across a doorway until the first notebook is collected; it tells the player so while
/// they are near, then goes away for good.
/// </summary>
public class LockedByNoteDoor : Behaviour
{
    public const string Hint = "Collect 1 notebook to pass through this door";
    public const float SqrHintRange = 20f;
    public const float CheckPeriod = 0.2f;

    protected override void Start()
    {
        SignalHub.OnNotebookCollected.AddListener(OnNotebookCollected);
        Commons.SetInterval(this, CheckRange, CheckPeriod);
    }

    protected override void OnDestroy() => SignalHub.OnNotebookCollected.RemoveListener(OnNotebookCollected);

    private void CheckRange()
    {
        if (PlayerController.SqrDistanceToPlayer(transform.position) is not { } sqr) return;
        if (sqr < SqrHintRange) StateStream.Instance?.SetState(Hint, this);
        else StateStream.Instance?.RemoveState(this);
    }

    private void OnNotebookCollected()
    {
        // The run core raises the signal with a count of 0 while it clears the run.
        if (GameplayCore.CollectedNotebookCount == 0) return;
        SignalHub.OnNotebookCollected.RemoveListener(OnNotebookCollected);
        StateStream.Instance?.RemoveState(this);
        Object.Destroy(gameObject);
    }
}
