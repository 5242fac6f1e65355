using HallPass.Core.Controllers;
using HallPass.Core.UI;
namespace HallPass.Core.Interactings;

/// <summary>A fake door that never opens; it says so while the player is near.</summary>
public class StuckedDoor : Behaviour
{
    public const float CheckPeriod = 0.2f;

    public string state = "This door seems to be stuck";
    public float sqrDistance = 8f;

    protected override void Start() => Commons.SetInterval(this, CheckRange, CheckPeriod);

    private void CheckRange()
    {
        if (PlayerController.SqrDistanceToPlayer(transform.position) is { } sqr && sqr < sqrDistance) StateStream.Instance?.SetState(state, this);
        else StateStream.Instance?.RemoveState(this);
    }
}
