using HallPass.Core.UI;
using HallPass.Configs;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using Slate.Tweening;

namespace HallPass.Core.Interactings;

/// <summary>
/// A door in a doorway. It opens for whoever pushes into it (its trigger volume, the player's movement
/// probe, a key-lock), stays open for <see cref="GameDesign.AutoCloseDoorDelay"/> seconds and closes by
/// itself. The player's opening is loud unless the door was sprayed. Locked doors and detention refuse
/// everyone.
/// </summary>
public class Door : Behaviour, IItemInteractor
{
    public const string PlayerTag = "Player";
    public const string LockedHint = "This door is locked. You need a key";
    public const float LockedHintDuration = 2f;
    public const float SwingDuration = 0.5f;

    private static readonly GameDesign DefaultDesign = new();

    /// <summary>The solid blocker of the doorway; active while closed.</summary>
    public GameObject? doorHitbox;
    /// <summary>Each moving leaf with its local Euler angles when closed.</summary>
    public List<ValueKeyPair<Transform, Vector3>> closeDoorEulerAngle = new();
    /// <summary>The same leaves with their local Euler angles when open.</summary>
    public List<ValueKeyPair<Transform, Vector3>> openDoorEulerAngle = new();
    public AudioSource? audioSource;
    public AudioClip? openClip;
    public AudioClip? closeClip;
    /// <summary>Refuses everyone; only a key-lock clears it.</summary>
    public bool isLocked;
    private bool isSilent;
    private bool isOpening;
    private RoutineHandle? autoClose;
    private RoutineHandle? lockedHintRoutine;
    // Made at start: doors open and close all through a chase.
    private Action? autoCloseAction;
    private Action? removeLockedHint;
    /// <summary>Whoever opened the door last: the entering body's object, or the player's body.</summary>
    public GameObject? lastOpenBy;

    /// <summary>True from an opening until the next close (open, not necessarily still swinging).</summary>
    public bool IsOpening => isOpening;

    public ItemIdentity AcceptType => ItemIdentity.Spray;

    private static GameDesign Design => GameDesign.Instance ?? DefaultDesign;

    protected override void Start()
    {
        autoCloseAction ??= AutoClose;
        removeLockedHint ??= RemoveLockedHint;
        CloseDoor(true);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        foreach (ValueKeyPair<Transform, Vector3> leaf in closeDoorEulerAngle)
            if (leaf.Key is not null) Tweens.Kill(leaf.Key);
        autoClose?.Stop();
        autoClose = null;
    }

    /// <summary>
    /// The one way to open the door: true when it opened. A locked door shows the player its hint until
    /// 2 s after the last push; nothing opens in detention or while already open.
    /// </summary>
    public bool TryOpenDoor(GameObject other)
    {
        if (isLocked)
        {
            if (other.CompareTag(PlayerTag))
            {
                StateStream.Instance?.SetState(LockedHint, this);
                // One pending removal, restarted by every push: removals left over from earlier pushes
                // would take the hint down every step while the player keeps pushing.
                lockedHintRoutine?.Stop();
                lockedHintRoutine = Commons.SetTimeout(this, removeLockedHint ??= RemoveLockedHint, LockedHintDuration);
            }
            return false;
        }
        if (GameplayCore.IsInDetentionTime || isOpening) return false;
        OpenDoor();
        lastOpenBy = other;
        if (!other.CompareTag(PlayerTag)) return true;
        // The spray covers one pass of the player: quiet, and the chaser hears nothing.
        if (isSilent) isSilent = false;
        else SignalHub.OnDoorOpenByPlayer.Invoke();
        return true;
    }

    private void RemoveLockedHint()
    {
        lockedHintRoutine = null;
        StateStream.Instance?.RemoveState(this);
    }

    /// <summary>A spray: the player's next opening is silent. A door already sprayed refuses another.</summary>
    public bool Interact(Item item)
    {
        if (isSilent) return false;
        isSilent = true;
        return true;
    }

    private void OpenDoor()
    {
        if (doorHitbox.IsAlive()) doorHitbox!.SetActive(false);
        Swing(openDoorEulerAngle);
        isOpening = true;
        autoClose?.Stop();
        // On the run core, so a door switched off while open still closes; a scene without one uses the door.
        Behaviour owner = GameplayCore.Instance.IsAlive() ? GameplayCore.Instance! : this;
        autoClose = Commons.SetTimeout(owner, autoCloseAction ??= AutoClose, Design.AutoCloseDoorDelay);
        if (!isSilent) PlayOneShot(openClip);
    }

    private void AutoClose()
    {
        autoClose = null;
        if (this.IsAlive()) CloseDoor();
    }

    private void CloseDoor() => CloseDoor(false);

    private void CloseDoor(bool isSilent)
    {
        if (doorHitbox.IsAlive()) doorHitbox!.SetActive(true);
        Swing(closeDoorEulerAngle);
        isOpening = false;
        if (!isSilent && !this.isSilent) PlayOneShot(closeClip);
    }

    private static void Swing(List<ValueKeyPair<Transform, Vector3>> pose)
    {
        foreach (ValueKeyPair<Transform, Vector3> leaf in pose)
        {
            if (!leaf.Key.IsAlive()) continue;
            // A door reopened while still closing turns back from where it is instead of fighting the old swing.
            Tweens.Kill(leaf.Key);
            leaf.Key.PlayLocalRotate(leaf.Value, SwingDuration);
        }
    }

    private void PlayOneShot(AudioClip? clip)
    {
        if (audioSource.IsAlive()) audioSource!.PlayOneShot(clip);
    }
}
