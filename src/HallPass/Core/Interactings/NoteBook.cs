using HallPass.Content.Levels;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Others;
using HallPass.Core.UI;
using Slate.Tweening;
using Slate.UI;

namespace HallPass.Core.Interactings;

/// <summary>
/// A collectable notebook. It watches the player: its model shows only while nothing blocks the line
/// between them, and it turns to face the player. Interacting opens the notebook pad; the pad calls
/// <see cref="Kill"/> when it completes. Then it dies, screams and sinks away: destroyed in story mode,
/// back where it first stood a few minutes later in endless mode.
/// </summary>
public class NoteBook : Behaviour, IInteractable, IFixedUpdate
{
    /// <summary>Scaled seconds from the kill to the disappear and scream sounds.</summary>
    public const float SoundDelay = 0.5f;
    /// <summary>Scaled seconds from the kill to the sinking.</summary>
    public const float SinkDelay = 4f;
    public const float SinkDuration = 1f;
    public const float SinkHeight = -10f;
    /// <summary>Whole seconds an endless-mode notebook stays away: drawn from [min, max).</summary>
    public const int MinReviveSeconds = 150;
    public const int MaxReviveSecondsExclusive = 220;

    /// <summary>The interact button's icon while this notebook is targeted.</summary>
    public Sprite? _interactIcon;
    /// <summary>The visible parts: every direct child, gathered before the first frame.</summary>
    public List<GameObject> children = new();
    public string idle = "idle";
    public string die = "die";
    public ClipPlayer? animationComponent;
    /// <summary>Plays its own sound from the first frame; also the one-shots below.</summary>
    public AudioSource? audioSource;
    public AudioClip? disappearSound;
    public AudioClip? screamSound;
    /// <summary>True while an interaction may open the pad; the pad sets it back when it hides.</summary>
    public bool canbeInteract = true;
    /// <summary>The visibility last applied to <see cref="children"/>.</summary>
    public bool isVisibled = true;

    private Vector3 homePosition;
    private Quaternion homeRotation;
    private bool isDying;
    private Action? playDeathSounds;
    private Action? sink;
    private Action? onSunk;
    private Action? comeBack;

    public Sprite? InteractIcon => _interactIcon;

    /// <summary>True from <see cref="Kill"/> until the notebook is gone or comes back.</summary>
    public bool IsDying => isDying;

    private static int BlockSightMask => GlobalData.Instance.IsAlive() ? GlobalData.Instance!.blockSightLayer : Layers.blockSightLayer;

    protected override void Awake()
    {
        homePosition = transform.position;
        homeRotation = transform.rotation;
    }

    protected override void OnEnable()
    {
        canbeInteract = true;
        isDying = false;
    }

    protected override void Start()
    {
        // Where it first stood: the level may place it after adding the component.
        homePosition = transform.position;
        homeRotation = transform.rotation;
        for (int i = 0; i < transform.childCount; i++) children.Add(transform.GetChild(i).gameObject);
        PlayIdle();
        audioSource?.Play();
    }

    /// <summary>Every physics step: shown exactly while the player's position is in sight, and facing it then.</summary>
    public void FixedUpdate()
    {
        Transform? player = PlayerController.Transform;
        if (!player.IsAlive()) return;
        Vector3 playerPosition = player!.position;
        bool blocked = Physics.Linecast(transform.position, playerPosition, BlockSightMask);
        SetState(!blocked);
        if (!blocked && (playerPosition - transform.position).sqrMagnitude > 1e-10f) transform.LookAt(playerPosition, Vector3.up);
    }

    public void Interact(IItemInteractor? interactor) => Interact();

    /// <summary>
    /// Opens the pad once. Refused while the pad is open and while the notebook dies: the pad clears the
    /// flag again right after the kill, and a dying notebook must not be collected twice. Refused too
    /// while the pad plays for another notebook: the pad gives only the notebook it was opened for back
    /// when it hides, so taking it over would leave that one closed to the player for good.
    /// </summary>
    public void Interact()
    {
        if (!canbeInteract || isDying) return;
        YouCanThinkPad? pad = YouCanThinkPad.Instance;
        if (pad.IsAlive() && pad!.IsOpen) return;
        canbeInteract = false;
        if (pad.IsAlive()) pad!.Show(this);
        else Log.Error($"{gameObject.name}: no notebook pad in the scene to open.");
        IntroducePopup? popup = IntroducePopup.Instance;
        if (popup.IsAlive()) popup!.Show(Things.MiniGame);
    }

    public void CancelInteract() => canbeInteract = true;

    public bool NotConflicWith(Item item) => true;

    /// <summary>The death: clip, silence, sounds at 0.5 s, sinking from 4 s to 5 s, then gone or dormant.</summary>
    public void Kill()
    {
        if (isDying) return;
        isDying = true;
        PlayClip(die);
        audioSource?.Stop();
        playDeathSounds ??= PlayDeathSounds;
        sink ??= Sink;
        Commons.SetTimeout(this, playDeathSounds, SoundDelay);
        Commons.SetTimeout(this, sink, SinkDelay);
    }

    private void PlayDeathSounds()
    {
        if (audioSource is null) return;
        if (disappearSound is not null) audioSource.PlayOneShot(disappearSound);
        if (screamSound is not null) audioSource.PlayOneShot(screamSound);
    }

    private void Sink()
    {
        onSunk ??= OnSunk;
        transform.DOMoveY(SinkHeight, SinkDuration).OnComplete(onSunk);
    }

    private void OnSunk()
    {
        if (GameplayCore.GameMode != 1)
        {
            Object.Destroy(gameObject);
            return;
        }
        gameObject.SetActive(false);
        GameplayCore? core = GameplayCore.Instance;
        if (!core.IsAlive())
        {
            Log.Error($"{gameObject.name}: no run core to bring the notebook back.");
            return;
        }
        comeBack ??= ComeBack;
        // On the run core: this notebook's own timers stop while it is inactive.
        Commons.SetTimeout(core!, comeBack, Random.Range(MinReviveSeconds, MaxReviveSecondsExclusive));
    }

    /// <summary>
    /// Back where it first stood (the sinking left it far below the floor). The start step does not run
    /// again, so its own sound stays off.
    /// </summary>
    private void ComeBack()
    {
        if (!this.IsAlive()) return;
        transform.position = homePosition;
        transform.rotation = homeRotation;
        gameObject.SetActive(true);
    }

    private void SetState(bool isVisible)
    {
        if (isVisible == isVisibled) return;
        isVisibled = isVisible;
        for (int i = 0; i < children.Count; i++)
            if (children[i].IsAlive()) children[i].SetActive(isVisible);
        if (isVisible) PlayIdle();
    }

    private void PlayIdle()
    {
        animationComponent?.Stop();
        PlayClip(idle);
    }

    private void PlayClip(string clip)
    {
        if (animationComponent is null || animationComponent.GetClip(clip) is null) return;
        animationComponent.Play(clip);
    }
}
