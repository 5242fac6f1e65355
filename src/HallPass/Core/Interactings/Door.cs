using HallPass.Core.Managers;

namespace HallPass.Core.Interactings;

/// <summary>
/// A door in a doorway. Its <see cref="doorHitbox"/> (the one collider on the door layer) blocks the
/// doorway while the door is closed and is switched off while it is open.
/// This is the opening half only: auto-close, locks, the spray and the door's look join it with the
/// rest of the door's rules.
/// </summary>
public class Door : Behaviour
{
    /// <summary>The solid blocker of the doorway; active while closed.</summary>
    public GameObject? doorHitbox;

    /// <summary>Whether the door stands open.</summary>
    public bool isOpening { get; private set; }

    /// <summary>
    /// The one way to open the door, for whoever pushes into it: true when it opened. Nothing opens
    /// during detention or when already open. The player's opening is announced through
    /// <see cref="SignalHub.OnDoorOpenByPlayer"/>.
    /// </summary>
    public bool TryOpenDoor(GameObject other)
    {
        if (GameplayCore.IsInDetentionTime || isOpening) return false;
        if (doorHitbox.IsAlive()) doorHitbox!.SetActive(false);
        isOpening = true;
        if (other.CompareTag("Player")) SignalHub.OnDoorOpenByPlayer.Invoke();
        return true;
    }
}
