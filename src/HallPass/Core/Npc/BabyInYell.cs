using HallPass.Configs;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Others;

namespace HallPass.Core.Npc;

/// <summary>
/// The yelling baby: crawls from random node to random node, and from the first wrong answer on, when the
/// player comes near and in sight, stops, turns to them and yells. While a baby yells the chaser knows
/// where the player is and the notebook pad gets harder.
/// </summary>
public class BabyInYell : NpcPatrol, ILateUpdate
{
    public const float CheckInterval = 0.8f;
    public const float MinPitch = 0.1f;
    public const float MaxPitch = 3f;

    /// <summary>Squared radius within which the player is noticed.</summary>
    public float sqrDistanceToYell = 400f;
    /// <summary>The yell (its own clip).</summary>
    public AudioSource? audioSource;
    public ClipPlayer? animationComponent;
    public string yelling = "yelling";

    /// <summary>True while a baby yells; one flag shared by every baby, cleared when a level starts.</summary>
    public static bool isYelling;

    public static bool IsYelling => isYelling;

    private Action? onFirstWrong;
    private Action? checkPlayer;
    private bool listening;

    /// <summary>Whether the 0.8 s watch runs (from the first wrong answer on).</summary>
    public bool IsWatching { get; private set; }

    protected override void OnStart()
    {
        onFirstWrong ??= FirstWrong;
        SignalHub.OnFirstWrong.AddListener(onFirstWrong);
        listening = true;
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        SignalHub.OnFirstWrong.RemoveListener(onFirstWrong!);
    }

    private void FirstWrong()
    {
        if (IsWatching) return;
        IsWatching = true;
        checkPlayer ??= CheckPlayer;
        Commons.SetInterval(this, checkPlayer, CheckInterval);
    }

    private void CheckPlayer()
    {
        Transform? player = PlayerController.Transform;
        if (player is null || !player.IsAlive()) return;
        Vector3 position = transform.position, target = player.position;
        if (CommonMath.SqrDistance(position, target) < sqrDistanceToYell)
            SetYelling(!Physics.Linecast(position, target, SightMask()));
        else
            SetYelling(false);
    }

    private void SetYelling(bool isYell)
    {
        // A new pitch at every check while it yells.
        if (isYell && audioSource is not null) audioSource.pitch = Random.Range(MinPitch, MaxPitch);
        if (isYell == isYelling) return;
        isYelling = isYell;
        isAutoMoving = !isYell;
        isAutoLookat = !isYell;
        if (isYell)
        {
            audioSource?.Play();
            animationComponent?.Play(yelling);
            IntroducePopup.Instance?.Show(Things.BaeInYell);
        }
        else
        {
            audioSource?.Stop();
            animationComponent?.Stop();
        }
    }

    /// <summary>After every frame's updates: faces the player while the flag is up.</summary>
    public void LateUpdate()
    {
        if (!isYelling) return;
        Transform? player = PlayerController.Transform;
        if (player is null || !player.IsAlive()) return;
        // Stays upright: the player's eye height would tilt a figure this small.
        Vector3 target = player.position;
        target.y = transform.position.y;
        if (CommonMath.SqrDistance(target, transform.position) > 1e-6f) transform.LookAt(target);
    }

    /// <summary>At the end of a path: on to any node of the level, picked at random.</summary>
    protected override void OnPathReached()
    {
        lastNode = currentNode;
        GameplayCore? core = GameplayCore.Instance;
        PatrolNode? next = core.IsAlive() ? core!.GetRandomNode() : null;
        if (next is null)
        {
            base.OnPathReached();
            return;
        }
        SetTargetNode(next);
    }

    protected override void OnLocked() { }

    private static int SightMask() =>
        GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Content.Levels.Layers.npcVisionObstacleLayer;
}
