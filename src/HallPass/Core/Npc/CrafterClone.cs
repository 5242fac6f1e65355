using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;

namespace HallPass.Core.Npc;

/// <summary>
/// One of the panicking crafter's clones: for its 10 s of life it darts from spot to spot in front of the
/// player's eyes, always facing the player, giggling now and then. Each dart is a straight, even move on
/// the scaled clock, stepped in its frame so the darting makes no garbage.
/// </summary>
public sealed class CrafterClone : Behaviour, IUpdate
{
    public const float LifeSeconds = 10f;
    public const float MinAhead = 3f, MaxAhead = 7f;
    public const float MaxAside = 3f;
    public const float MinDartSeconds = 0.2f, MaxDartSeconds = 1.3f;
    /// <summary>Kept this far on the player's side of a wall, so the figure never pokes through it.</summary>
    public const float WallClearance = 0.25f;

    public AudioSource? audioSource;

    private Action? destroySelf;
    private Vector3 dartFrom, dartTo;
    private float dartElapsed, dartSeconds;
    private bool darting;

    /// <summary>Where the running dart ends.</summary>
    public Vector3 DartTarget => dartTo;

    private static int VisionMask => GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Content.Levels.Layers.npcVisionObstacleLayer;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        // Made after the run applied the sound settings: it must honour them by itself.
        if (audioSource.IsAlive()) GameplayCore.ApplySettingTo(audioSource!);
        RandomlyMove();
        destroySelf ??= () => Object.Destroy(gameObject);
        Commons.SetTimeout(this, destroySelf, LifeSeconds);
    }

    /// <summary>Faces the player, giggles on about half of its darts (never over itself), and darts to a spot in front of the player.</summary>
    public void RandomlyMove()
    {
        Transform? player = PlayerController.Transform;
        CameraController? rig = CameraController.Instance;
        if (!player.IsAlive() || !rig.IsAlive())
        {
            darting = false;
            return;
        }
        Vector3 playerPos = player!.position;
        transform.LookAtYaw(playerPos);
        if (audioSource.IsAlive() && !audioSource!.isPlaying && Random.Range(0, 10) <= 4) audioSource.Play();

        Transform view = rig!.Target;
        Vector3 target = playerPos + view.forward * Random.Range(MinAhead, MaxAhead) + view.right * Random.Range(-MaxAside, MaxAside);
        target.y = playerPos.y;
        if (Physics.Linecast(playerPos, target, out RaycastHit hit, VisionMask))
        {
            Vector3 back = playerPos - hit.point;
            back.y = 0f;
            float room = back.magnitude;
            target = room > WallClearance ? hit.point + back / room * WallClearance : playerPos;
            target.y = playerPos.y;
        }
        dartFrom = transform.position;
        dartTo = target;
        dartElapsed = 0f;
        dartSeconds = Random.Range(MinDartSeconds, MaxDartSeconds);
        darting = true;
    }

    public void Update()
    {
        if (!darting) return;
        dartElapsed += Time.deltaTime;
        if (dartElapsed >= dartSeconds)
        {
            transform.position = dartTo;
            RandomlyMove();
            return;
        }
        transform.position = Vector3.Lerp(dartFrom, dartTo, dartElapsed / dartSeconds);
    }
}
