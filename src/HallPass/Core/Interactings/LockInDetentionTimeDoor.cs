using HallPass.Core.Controllers;
using HallPass.Core.UI;
using HallPass.Core.Managers;

namespace HallPass.Core.Interactings;

/// <summary>
/// A barrier that stands only during detention time. Its object must be active at load so it can
/// subscribe; the run start's detention reset then switches it off until the first detention.
/// </summary>
public class LockInDetentionTimeDoor : Behaviour
{
    public const float CheckPeriod = 0.3f;
    /// <summary>Scaled seconds after hiding at which the hint is taken off once more.</summary>
    public const float LateHintRemoval = 0.5f;

    public string text = "You can't pass through this door in detention time";
    public float sqrRadius = 20f;

    protected override void Start() => SignalHub.OnDetentionTimeChange.AddListener(OnDetentionTimeChange);

    // The check lives and dies with the object: it stops while the barrier is hidden.
    protected override void OnEnable() => Commons.SetInterval(this, CheckRange, CheckPeriod);

    protected override void OnDestroy() => SignalHub.OnDetentionTimeChange.RemoveListener(OnDetentionTimeChange);

    private void CheckRange()
    {
        if (PlayerController.SqrDistanceToPlayer(transform.position) is { } sqr && sqr < sqrRadius) StateStream.Instance?.SetState(text, this);
        else StateStream.Instance?.RemoveState(this);
    }

    private void OnDetentionTimeChange()
    {
        if (GameplayCore.IsInDetentionTime)
        {
            gameObject.SetActive(true);
            return;
        }
        StateStream.Instance?.RemoveState(this);
        gameObject.SetActive(false);
        // Once more a moment later, on the run core because this object is now inactive.
        if (GameplayCore.Instance.IsAlive()) Commons.SetTimeout(GameplayCore.Instance!, () => StateStream.Instance?.RemoveState(this), LateHintRemoval);
    }
}
