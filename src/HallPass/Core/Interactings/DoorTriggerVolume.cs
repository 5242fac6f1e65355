namespace HallPass.Core.Interactings;

/// <summary>
/// The trigger volume in front of and behind a door: every body that enters asks the door to open, and
/// asks again every physics step while it stays, so a door that closes on someone opens again at once.
/// It sits on its own object because the door's object is on the spray layer.
/// </summary>
public class DoorTriggerVolume : Behaviour, ITriggerListener
{
    public Door? door;

    public void OnTriggerEnter(Collider other) => Push(other);

    public void OnTriggerStay(Collider other) => Push(other);

    private void Push(Collider other)
    {
        if (door.IsAlive() && other.IsAlive()) door!.TryOpenDoor(other.gameObject);
    }
}
