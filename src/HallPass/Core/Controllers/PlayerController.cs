using System.Globalization;
using HallPass.Configs;
using HallPass.Content.Levels;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using Slate.UI;

namespace HallPass.Core.Controllers;

/// <summary>
/// The player's input: the on-screen joystick or the desktop controls,
/// walking or running on stamina, the rules that hold the player still, and the timed checks for
/// things to interact with and items to pick up. On the desktop the keys and the left stick of
/// <see cref="DesktopControls"/> walk (keys win while any is held), and its run control counts as the run toggle.
/// </summary>
public class PlayerController : Controller, IUpdate
{
    public const string StaminaTextFormat = "No consume for: {0}s";

    /// <summary>Scaled seconds between two interaction checks.</summary>
    public const float InteractCheckInterval = 0.07f;

    /// <summary>Scaled seconds between two pickup checks.</summary>
    public const float LootCheckInterval = 0.05f;

    /// <summary>The item-interactor ray reaches this many times the interact distance.</summary>
    public const float ItemInteractorReachFactor = 5f;

    private static readonly GameDesign DefaultDesign = new();

    private static float _stamina;
    /// <summary>Scaled time until which the player stands still after opening a door.</summary>
    private static float doorOpenTime;
    private static float _staminaCostMultiplier = 1f;

    /// <summary>The player's body, set when bound.</summary>
    public static Character? Player { get; private set; }

    /// <summary>The body's transform.</summary>
    public static Transform? Transform => Player?.transform;

    /// <summary>Squared distance from <paramref name="from"/> to the player's body; none while there is no player.</summary>
    public static float? SqrDistanceToPlayer(Vector3 from)
    {
        Transform? body = Transform;
        return body.IsAlive() ? CommonMath.SqrDistance(body!.position, from) : null;
    }

    /// <summary>This controller, set before its first frame.</summary>
    public static PlayerController? Instance { get; private set; }

    /// <summary>Whether the player ran in the last movement frame (frames held still keep the last value).</summary>
    public static bool IsRunningCached { get; private set; }

    /// <summary>Touch input; none on a level without the HUD.</summary>
    public IJoystick? joystick;

    /// <summary>The eye: interaction rays start at its position and run along its forward (the camera rig).</summary>
    public Transform? eye;

    /// <summary>Its local rotation turns input into world directions (the camera's turning target).</summary>
    public Transform? lookTarget;

    /// <summary>Bar colour while the cost multiplier is 1.</summary>
    public Color staminaColor = new(1f, 0.84f, 0.2f);

    /// <summary>Bar colour while the cost multiplier is not 1.</summary>
    public Color staminaMultiplyingColor = new(0.35f, 0.85f, 1f);

    /// <summary>Shows the remaining time of a cost-multiplier effect; empty otherwise.</summary>
    public Label? txtStamina;

    /// <summary>Scaled time at which the cost multiplier was last changed.</summary>
    public float staminaMultiplierChangedTime;

    private RoutineHandle? staminaMultiplierResetRoutine;
    private RoutineHandle? updateStaminaText;
    private Vector3 lockPosition;
    private float staminaEffectDuration;
    private Action? onOpenDoor;
    private Action? refreshStaminaText;

    /// <summary>Stamina, clamped to [0, MaxStamina]; every write redraws the bar.</summary>
    public float Stamina
    {
        get => _stamina;
        set
        {
            _stamina = Math.Clamp(value, 0f, Design.MaxStamina);
            StaminaBarFill = _stamina / Design.MaxStamina;
        }
    }

    /// <summary>The stamina bar's fill: stamina ÷ MaxStamina.</summary>
    public float StaminaBarFill { get; private set; }

    /// <summary>The stamina bar's colour: it shows whether a cost multiplier is in effect.</summary>
    public Color StaminaBarColor { get; private set; }

    /// <summary>Factor on the stamina cost of running; the bar's colour follows it.</summary>
    private float StaminaCostMultiplier
    {
        get => _staminaCostMultiplier;
        set
        {
            _staminaCostMultiplier = value;
            StaminaBarColor = value != 1f ? staminaMultiplyingColor : staminaColor;
        }
    }

    /// <summary>True while the body is held at a point.</summary>
    public bool IsLocking => lockPosition != Vector3.zero;

    private static GameDesign Design => GameDesign.Instance ?? DefaultDesign;

    private static GlobalData? Masks => GlobalData.Instance.IsAlive() ? GlobalData.Instance : null;

    /// <summary>The HUD's run toggle, or the desktop's run control held (Shift by default).</summary>
    private static bool RunSwitchOn =>
        (UIManager.Instance.IsAlive() && UIManager.Instance!.IsRunning) || DesktopControls.Held(GameAction.Run);

    protected override void Start()
    {
        Instance = this;
        onOpenDoor ??= OnOpenDoor;
        SignalHub.OnDoorOpenByPlayer.AddListener(onOpenDoor);
        StaminaCostMultiplier = 1f;
        if (txtStamina is not null) txtStamina.text = "";
    }

    protected override void OnDestroy()
    {
        if (onOpenDoor is not null) SignalHub.OnDoorOpenByPlayer.RemoveListener(onOpenDoor);
    }

    public override void OnBinded()
    {
        Stamina = Design.MaxStamina;
        Player = BindingCharacter;
        Commons.SetInterval(this, CheckInteract, InteractCheckInterval);
        Commons.SetInterval(this, CheckLoot, LootCheckInterval);
    }

    public void Update()
    {
        // Being dragged by a holder outranks being held in place: the body follows the holder then.
        if (lockPosition == Vector3.zero || !BindingCharacter.IsAlive() || BindingCharacter!.IsLocked) return;
        BindingCharacter.transform.position = lockPosition;
    }

    public override Vector3 GetDirection()
    {
        if (lockPosition != Vector3.zero) return Vector3.zero;
        if (GameplayCore.PlaytimeTimes > 0) return Vector3.zero;
        if (doorOpenTime > Time.time) return Vector3.zero;

        // Only the view's heading turns the input: looking up or down never tilts the walk.
        Quaternion toWorld = lookTarget is null ? Quaternion.identity : Quaternion.Euler(0f, lookTarget.localEulerAngles.y, 0f);
        Vector2 desk = DesktopControls.MoveInput();
        Vector3 direction;
        if (desk != Vector2.zero) direction = toWorld * new Vector3(desk.x, 0f, desk.y);
        else if (joystick is not null) direction = toWorld * new Vector3(joystick.Horizontal, 0f, joystick.Vertical);
        else direction = Vector3.zero;

        bool running = IsRunning(direction);
        IsRunningCached = running;
        return direction * (running ? Design.RunSpeed : Design.MoveSpeed);
    }

    /// <summary>The stamina bookkeeping of one movement frame; true when the player runs.</summary>
    private bool IsRunning(Vector3 direction)
    {
        float stamina = _stamina;
        bool moving = direction != Vector3.zero;
        bool running = StaminaRules.Step(ref stamina, moving, moving && RunSwitchOn, Time.deltaTime, StaminaCostMultiplier);
        if (stamina != _stamina) Stamina = stamina;
        return running;
    }

    /// <summary>Sets stamina beyond the top, which the clamp makes a full bar.</summary>
    public void RegenStamina() => Stamina = 9999f;

    /// <summary>Holds the body at <paramref name="position"/> every frame; (0, 0, 0) releases it.</summary>
    public void LockPosition(Vector3 position) => lockPosition = position;

    /// <summary>Releases every hold and puts the body at (x, standing height, z) of <paramref name="position"/>.</summary>
    public void LockAndTeleport(Vector3 position)
    {
        Character? body = BindingCharacter;
        body?.ForceUnlock();
        lockPosition = Vector3.zero;
        if (body is null) return;
        var target = new Vector3(position.x, Character.StandingHeight, position.z);
        if (body.rb is not null) body.rb.position = target;
        else body.transform.position = target;
    }

    /// <summary>
    /// Makes running cost <paramref name="multiplier"/> times as much for <paramref name="duration"/>
    /// scaled seconds, with a countdown in the stamina text; a new call replaces a running effect.
    /// </summary>
    public void ChangeStatminaMultiplier(float multiplier, float duration)
    {
        staminaMultiplierChangedTime = Time.time;
        StaminaCostMultiplier = multiplier;
        staminaMultiplierResetRoutine?.Stop();
        staminaMultiplierResetRoutine = Commons.SetTimeoutScaledTime(this, ResetStaminaMultiplier, duration);
        updateStaminaText?.Stop();
        staminaEffectDuration = duration;
        refreshStaminaText ??= RefreshStaminaText;
        updateStaminaText = Commons.SetIntervalCallFirst(this, refreshStaminaText, 1f);
    }

    private void ResetStaminaMultiplier()
    {
        StaminaCostMultiplier = 1f;
        if (txtStamina is not null) txtStamina.text = "";
        updateStaminaText?.Stop();
    }

    private void RefreshStaminaText()
    {
        float left = staminaMultiplierChangedTime + staminaEffectDuration - Time.time;
        int seconds = (int)MathF.Round(left, MidpointRounding.ToEven);
        if (txtStamina is not null) txtStamina.text = string.Format(CultureInfo.InvariantCulture, StaminaTextFormat, seconds);
    }

    private void OnOpenDoor() => doorOpenTime = Time.time + Design.DoorOpenDelay;

    /// <summary>
    /// Every 0.07 s: what the eye looks at within reach. An interactable counts only when nothing that
    /// blocks sight stands between the eye and the object; an item interactor is looked for five times
    /// as far. Both go to the HUD, which keeps only changes.
    /// </summary>
    private void CheckInteract()
    {
        Transform? from = eye ?? (BindingCharacter.IsAlive() ? BindingCharacter!.transform : null);
        if (from is null) return;
        GlobalData? masks = Masks;
        Vector3 origin = from.position;
        Vector3 forward = from.forward;
        float reach = Design.InteractDistance;

        IInteractable? interactable = null;
        if (Physics.Raycast(origin, forward, out RaycastHit hit, reach, masks?.interactLayer ?? Layers.interactLayer))
        {
            Collider target = hit.collider!;
            interactable = target.GetComponent<IInteractable>();
            if (interactable is not null && Physics.Linecast(origin, target.transform.position, masks?.blockSightLayer ?? Layers.blockSightLayer))
                interactable = null;
        }

        IItemInteractor? interactor = null;
        if (Physics.Raycast(origin, forward, out hit, reach * ItemInteractorReachFactor, masks?.itemInteractorLayer ?? Layers.itemInteractorLayer))
            interactor = hit.collider!.GetComponent<IItemInteractor>();

        UIManager? hud = UIManager.Instance.IsAlive() ? UIManager.Instance : null;
        hud?.OverrideInteractButton(interactable);
        hud?.DectectInteractor(interactor);
    }

    /// <summary>
    /// Every 0.05 s: the first lying item within reach, in placement order, is offered to the run core,
    /// accepted or not; one pickup per check.
    /// </summary>
    private void CheckLoot()
    {
        if (!BindingCharacter.IsAlive()) return;
        Vector3 position = BindingCharacter!.transform.position;
        float reach = Design.SqrLootDistance;
        List<ItemObject> items = GameplayCore.initedItemObject;
        for (int i = 0; i < items.Count; i++)
        {
            ItemObject item = items[i];
            if (!item.IsAlive()) continue;
            if ((item.transform.position - position).sqrMagnitude < reach)
            {
                GameplayCore.Loot(item);
                return;
            }
        }
    }

    /// <summary>Puts the process-wide player state back to launch values, for tests that share the process.</summary>
    internal static void ResetProcessState()
    {
        Player = null;
        Instance = null;
        IsRunningCached = false;
        _stamina = 0f;
        doorOpenTime = 0f;
        _staminaCostMultiplier = 1f;
    }
}
