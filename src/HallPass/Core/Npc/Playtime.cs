using HallPass.Configs;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Others;

namespace HallPass.Core.Npc;

/// <summary>
/// The girl with the jump rope. After the first wrong answer she patrols; a player who comes close in
/// front of her is made to skip <see cref="GameDesign.PlaytimeTimes"/> times while she counts aloud,
/// and then she will not play again for <see cref="GameDesign.PlaytimeCooldown"/> seconds. Scissors cut
/// the rope and end the game at once (and make her angry).
/// </summary>
public class Playtime : NpcPatrol
{
    public const float CheckInterval = 0.05f;
    public const string MeetEvent = "playtime_meet";

    private static readonly GameDesign DefaultDesign = new();

    /// <summary>Playtime of the level; set in her start step.</summary>
    public static Playtime? Instance { get; private set; }

    /// <summary>Game time before which no game may start; belongs to one run.</summary>
    public static float lastPlayTime;

    public ClipPlayer? animationPlayer;
    public string angry = "angry";
    /// <summary>Her walk, played while she patrols.</summary>
    public string walk = "walk";
    /// <summary>Turning the rope, played while a game runs.</summary>
    public string swing = "swing";
    public AudioSource? audioSource;
    /// <summary>The count voices, by jumps done so far: "one" first.</summary>
    public AudioClip?[] jumpTime = Array.Empty<AudioClip?>();
    public AudioClip? play;
    public AudioClip? sad;

    /// <summary>True once the current game was ended by the scissors or by being dragged away.</summary>
    public bool isRopeCutted;

    private Action? onFirstWrong;
    private Action? onTimesChange;
    private Action? onAngryEnd;
    private bool listensForFirstWrong;
    private bool listensForTimes;
    private bool isPlaying;

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>True from the catch until her own game ends (the jump counter is written by others too).</summary>
    public bool IsPlaying => isPlaying;

    private static GameDesign Design => GameDesign.Instance ?? DefaultDesign;

    private static int VisionMask => GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Content.Levels.Layers.npcVisionObstacleLayer;

    protected override void OnStart()
    {
        onTimesChange ??= OnPlaytimeTimesChange;
        SignalHub.OnPlaytimeTimesChange.AddListener(onTimesChange);
        listensForTimes = true;
        Instance = this;
        onFirstWrong ??= OnFirstWrong;
        SignalHub.OnFirstWrong.AddListener(onFirstWrong);
        listensForFirstWrong = true;
        animationPlayer?.Play(walk);
    }

    protected override void OnDisable() => StopListeningForFirstWrong();

    protected override void OnDestroy()
    {
        StopListeningForFirstWrong();
        if (listensForTimes) SignalHub.OnPlaytimeTimesChange.RemoveListener(onTimesChange!);
        listensForTimes = false;
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroy();
    }

    private void StopListeningForFirstWrong()
    {
        if (!listensForFirstWrong) return;
        listensForFirstWrong = false;
        SignalHub.OnFirstWrong.RemoveListener(onFirstWrong!);
    }

    private void OnFirstWrong()
    {
        StopListeningForFirstWrong();
        Commons.SetInterval(this, CheckPlayer, CheckInterval);
    }

    /// <summary>
    /// Whether a player at <paramref name="to"/> is within her catch reach from <paramref name="from"/>
    /// facing <paramref name="forward"/>: never behind her, a short reach straight ahead, a wide one to the sides.
    /// </summary>
    public static bool IsInCatchReach(Vector3 from, Vector3 forward, Vector3 to, float sqrFrontReach, float sqrSideReach)
    {
        Vector3 v = to - from;
        float sqr = v.sqrMagnitude;
        Vector3 u = v.normalized;
        float facing = Vector3.Dot(u, forward);
        if (facing < 0f) return false;
        return sqr <= (facing > 0.4f ? sqrFrontReach : sqrSideReach);
    }

    private void CheckPlayer()
    {
        if (IsLocked) return;
        if (GameplayCore.PlaytimeTimes > 0 || Time.time < lastPlayTime) return;
        isRopeCutted = false;
        Transform? player = PlayerController.Transform;
        if (!player.IsAlive()) return;
        GameDesign design = Design;
        if (!IsInCatchReach(Position, transform.forward, player!.position, design.SqrPlaytimeFrontCollisionDistance, design.SqrPlaytimeCollisionDistance)) return;
        if (Physics.Linecast(Position, player.position, VisionMask)) return;
        StartGame(player);
    }

    private void StartGame(Transform player)
    {
        audioSource?.Stop();
        audioSource?.PlayOneShot(play);
        isAutoMoving = false;
        CurrentTargetPos = Position;
        transform.LookAt(new Vector3(player.position.x, Position.y, player.position.z));
        CameraController.Instance?.DOForward(-transform.forward);
        animationPlayer?.Play(swing);
        // Before the counter is written, so her own start of the count is heard as hers.
        isPlaying = true;
        GameplayCore.StartPlaytime();
        lastPlayTime = Time.time + Design.PlaytimeCooldown;
        ServiceManager.TryLog(MeetEvent);
        IntroducePopup.Instance?.Show(Things.Playtime);
    }

    // Run starts, wins, detentions and the wheelchair's hug write the counter too: only her own game counts.
    private void OnPlaytimeTimesChange()
    {
        if (!isPlaying) return;
        int left = GameplayCore.PlaytimeTimes;
        if (!isRopeCutted && left <= 4)
        {
            int index = Design.PlaytimeTimes - left - 1;
            AudioClip? count = index >= 0 && index < jumpTime.Length ? jumpTime[index] : null;
            if (count is null)
            {
                Log.Error($"{gameObject.name} has no count voice for jump {index + 1}; she walks off while the count goes on.");
                Release();
                return;
            }
            audioSource?.PlayOneShot(count);
        }
        if (left > 0) return;
        Release();
        audioSource?.PlayOneShot(sad);
    }

    private void Release()
    {
        isPlaying = false;
        _currentTargetPos = NilVector;
        OnPathReached();
        isAutoMoving = true;
        if (animationPlayer is not null && !animationPlayer.IsPlaying(angry)) animationPlayer.Play(walk);
    }

    /// <summary>Ends her game (and restarts her cooldown); the scissors call it while jumps are owed.</summary>
    public virtual void CutTheRope()
    {
        isRopeCutted = true;
        lastPlayTime = Time.time + Design.PlaytimeCooldown;
        GameplayCore.PlaytimeTimes = 0;
        audioSource?.Stop();
        onAngryEnd ??= () => animationPlayer?.Play(walk);
        animationPlayer?.Play(angry, onAngryEnd);
    }

    /// <summary>Dragged away (the sweeper): her game ends, her cooldown stays as it was.</summary>
    protected override void OnLocked()
    {
        if (!isPlaying || GameplayCore.PlaytimeTimes <= 0) return;
        isRopeCutted = true;
        GameplayCore.PlaytimeTimes = 0;
    }

    public override bool Interact(Item item)
    {
        if (base.Interact(item)) return true;
        if (item is null || item.Id != ItemIdentity.Scissors) return false;
        CutTheRope();
        return true;
    }
}
