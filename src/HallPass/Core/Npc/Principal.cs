using HallPass.Content.Levels;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using HallPass.Core.Others;
using HallPass.Core.UI;

namespace HallPass.Core.Npc;

/// <summary>
/// The school's rule keeper. After the first wrong answer he patrols the halls; a player he sees running,
/// eating or opening one of his doors is scolded and pursued, and caught within 4 units in sight: the
/// world freezes, the screen fades and the player sits a detention in his office.
/// </summary>
public sealed class Principal : NpcPatrol
{
    public const float CheckInterval = 0.2f;
    /// <summary>He looks over everything from this height: only walls stop his gaze, not furniture or people.</summary>
    public const float EyeHeight = 7f;
    public const float SqrCatchDistance = 16f;
    public const float GiveUpSeconds = 2f;
    /// <summary>Real seconds the world stays frozen after a catch before the fade.</summary>
    public const float FreezeSeconds = 2f;
    /// <summary>Eating counts as an offence this long after the food changed the running cost.</summary>
    public const float EatingSeconds = 1f;
    /// <summary>He takes the player by the arm from this far away, where he can see this far past them.</summary>
    public const float BesideDistance = 4.5f;
    public const float BesideSight = 5f;
    public const string CaughtLine = "You have been caught by Usher!";
    public const string CatchEvent = "principal_catched";

    // Forward, back, left, right: the order the spot beside the player is chosen in; ties keep the earlier.
    private static readonly Vector3[] BesideDirections = { Vector3.forward, Vector3.back, Vector3.left, Vector3.right };

    public AudioClip? noRunning;
    public AudioClip? noEnter;
    public AudioClip? noEat;
    public AudioClip? catched;
    public AudioSource? audioSource;
    /// <summary>The doors the player must not open while he watches.</summary>
    public List<Door> restrictDoor = new();

    /// <summary>The scolding for the offence being pursued; none while he has noticed nothing.</summary>
    private AudioClip? clip;
    private Action? onFirstWrong;
    private Action? check;
    private Action? backToPatrolAction;
    private Action? afterFreeze;
    private Action? officeStep;
    private bool listening;
    private bool isCatching;

    /// <summary>True from the catch until the player is in the office.</summary>
    public bool IsCatching => isCatching;

    /// <summary>True while he goes after the player (straight at them, or to where they were last seen).</summary>
    public bool IsPursuing => currentTarget.IsAlive() && ReferenceEquals(currentTarget, PlayerController.Transform);

    private static int VisionMask => GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Layers.npcVisionObstacleLayer;

    protected override void OnStart()
    {
        onFirstWrong ??= OnFirstWrong;
        check ??= Check;
        backToPatrolAction ??= BackToPatrol;
        afterFreeze ??= AfterFreeze;
        officeStep ??= OfficeStep;
        SignalHub.OnFirstWrong.AddListener(onFirstWrong);
        listening = true;
        // He stands at his post until the first wrong answer sends him on his rounds.
        isAutoMoving = false;
    }

    protected override void OnDisable() => StopListening();

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        SignalHub.OnFirstWrong.RemoveListener(onFirstWrong!);
    }

    private void OnFirstWrong()
    {
        StopListening();
        isAutoMoving = true;
        Commons.SetInterval(this, check!, CheckInterval);
    }

    protected override void OnLocked() { }

    // ---- watching ----------------------------------------------------------------------------------

    private void Check()
    {
        if (IsLocked || isCatching || GameplayCore.IsInDetentionTime) return;
        Transform? player = PlayerController.Transform;
        if (!player.IsAlive()) return;
        Vector3 playerPosition = player!.position;
        bool sight = CanSee(playerPosition);
        if (ReferenceEquals(currentTarget, player))
        {
            if (sight)
            {
                _currentTargetPos = NilVector;
                StopBackToPatrol();
                if (CommonMath.SqrDistance(Position, playerPosition) < SqrCatchDistance) CatchPlayer();
            }
            else if (IsTrackingDirectly)
            {
                CurrentTargetPos = playerPosition;
            }
            return;
        }
        if (!sight) return;
        clip = Offence(player.gameObject);
        if (clip is null) return;
        currentTarget = player;
        audioSource?.PlayOneShot(clip);
        IntroducePopup.Instance?.Show(Things.Principal);
        StopBackToPatrol();
    }

    /// <summary>Whether nothing but open air lies between his lofty gaze (his x and z, height 7) and <paramref name="target"/>.</summary>
    public bool CanSee(Vector3 target)
    {
        Vector3 p = Position;
        return !Physics.Linecast(new Vector3(p.x, EyeHeight, p.z), target, VisionMask);
    }

    /// <summary>The scolding for what the player is doing wrong right now (first match wins), or none.</summary>
    private AudioClip? Offence(GameObject playerObject)
    {
        if (PlayerController.IsRunningCached) return noRunning;
        foreach (Door door in restrictDoor)
            if (door.IsAlive() && door.IsOpening && ReferenceEquals(door.lastOpenBy, playerObject)) return noEnter;
        PlayerController? controller = PlayerController.Instance;
        if (controller is not null && controller.staminaMultiplierChangedTime > 0f
            && Time.time - controller.staminaMultiplierChangedTime < EatingSeconds) return noEat;
        return null;
    }

    protected override void OnPathReached()
    {
        if (!IsPursuing)
        {
            base.OnPathReached();
            return;
        }
        if (IsTrackingDirectly || backToPatrol is not null) return;
        // Where the player was last seen, and nobody there: back to the rounds unless they show up again.
        backToPatrol = Commons.SetTimeout(this, backToPatrolAction!, GiveUpSeconds);
    }

    // ---- the catch ---------------------------------------------------------------------------------

    private void CatchPlayer()
    {
        if (GameplayCore.IsInDetentionTime || isCatching) return;
        Transform? player = PlayerController.Transform;
        if (!player.IsAlive()) return;
        isCatching = true;
        isAutoLookat = false;
        PlaceBeside(player!.position);
        Time.timeScale = 0f;
        // Whoever drags the player (the cleaner) lets go now, before the fade.
        PlayerController.Player?.ForceUnlock();
        audioSource?.Stop();
        CameraController? cam = CameraController.Instance;
        if (cam is not null) cam.DoLookAt(new Vector3(Position.x, cam.Target.position.y, Position.z));
        if (clip is not null) audioSource?.PlayOneShot(clip);
        Commons.SetTimeoutUnscaledTime(this, afterFreeze!, FreezeSeconds);
        ServiceManager.TryLog(CatchEvent);
        StateStream.Instance?.SetState(CaughtLine, this);
    }

    private void AfterFreeze()
    {
        UIManager? hud = UIManager.Instance;
        if (hud is not null) hud.FadeThen(officeStep);
        else OfficeStep();
        StateStream.Instance?.RemoveState(this);
    }

    private void OfficeStep()
    {
        isAutoLookat = true;
        GameplayCore? core = GameplayCore.Instance;
        Transform? office = core?.GetRoomPosition(Room.PrincipalOffice);
        Vector3 officePosition = office.IsAlive() ? office!.position : Position;
        PlayerController.Instance?.LockAndTeleport(officePosition);
        HeadToNearestNode();
        if (catched is not null) audioSource?.PlayOneShot(catched);
        Time.timeScale = 1f;
        transform.position = new Vector3(officePosition.x, transform.position.y, officePosition.z);
        CameraController? cam = CameraController.Instance;
        if (cam is not null)
        {
            cam.rotateTween?.Kill();
            cam.Target.rotation = Quaternion.LookRotation(Vector3.back);
            // Drags go on from the new heading instead of snapping back to the one before the office.
            cam.ResetRotateDelta();
        }
        _currentTargetPos = NilVector;
        StopBackToPatrol();
        clip = null;
        ForceUnlock();
        core?.StarDetensionTime();
        isCatching = false;
        Tarvel.Instance?.OnPlayerCatched();
    }

    /// <summary>
    /// Stands 4.5 units from the player on the side (forward, back, left, right) nearest to him from which
    /// he sees 5 units past the player, facing them; with no such side he stays where he is.
    /// </summary>
    private void PlaceBeside(Vector3 player)
    {
        Vector3 from = Position;
        float best = float.MaxValue;
        int chosen = -1;
        for (int i = 0; i < BesideDirections.Length; i++)
        {
            Vector3 d = BesideDirections[i];
            if (Physics.Linecast(from, player + BesideSight * d, VisionMask)) continue;
            float distance = CommonMath.SqrDistance(player + BesideDistance * d, from);
            if (distance >= best) continue;
            best = distance;
            chosen = i;
        }
        if (chosen < 0) return;
        Vector3 dir = BesideDirections[chosen];
        transform.rotation = Quaternion.LookRotation(-dir);
        Vector3 spot = player + BesideDistance * dir;
        transform.position = new Vector3(spot.x, transform.position.y, spot.z);
    }
}
