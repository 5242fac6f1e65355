using HallPass.Core.Controllers;
using HallPass.Core.Interactings;
using HallPass.Core.Items;
using HallPass.Core.UI;

namespace HallPass.Core.Npc.ItemInteractors;

/// <summary>
/// The key-lock beside a locked door. It tells whoever stands in its trigger volume what it wants; a
/// key used on it unlocks the door, opens it as the player's own opening, and the lock is gone for the
/// rest of the run.
/// </summary>
public class LockedDoor : Behaviour, IItemInteractor, ITriggerListener
{
    public const string DefaultText = "Use a key to unlock this door";

    /// <summary>The hint on the state line while a body stands in the trigger volume.</summary>
    public string text = DefaultText;
    /// <summary>The locked door this lock opens.</summary>
    public Door? door;
    /// <summary>The door's solid part, kept for the level's bookkeeping; the lock itself never reads it.</summary>
    public Collider? doorCollider;

    public ItemIdentity AcceptType => ItemIdentity.Key;

    public void OnTriggerEnter(Collider other) => StateStream.Instance?.SetState(text, this);

    public void OnTriggerExit(Collider other) => StateStream.Instance?.RemoveState(this);

    /// <summary>Always takes the key: the door is unlocked even when detention keeps it shut for now.</summary>
    public bool Interact(Item item)
    {
        if (door.IsAlive())
        {
            door!.isLocked = false;
            if (PlayerController.Player.IsAlive()) door.TryOpenDoor(PlayerController.Player!.gameObject);
            else Log.Error(gameObject.name + ": a key was used with no player in the scene; the door is unlocked but stays shut");
        }
        else
        {
            Log.Error(gameObject.name + ": a key-lock without its door took the key");
        }
        StateStream.Instance?.RemoveState(this);
        Object.Destroy(gameObject);
        return true;
    }

    // A lock taken away with its scene or by a test must not leave its hint behind.
    protected override void OnDestroy() => StateStream.Instance?.RemoveState(this);
}
