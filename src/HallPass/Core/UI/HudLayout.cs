using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>
/// Switches the HUD between its touch layout and its desktop layout. The touch layout shows the joystick,
/// the run toggle and the hand button; the desktop layout fades them out (they still take a press, which
/// brings them back through their <see cref="TouchControlReporter"/>), and shows a crosshair, the interact key beside the interact icon while something
/// can be used, and the keys 1–5 under the item slots. The "Touch controls" setting decides: always,
/// never, or following the device used last. Also lights the run control and the stamina bar while the
/// run control is held. Checked every frame in Update; a frame with nothing new writes nothing.
/// </summary>
public sealed class HudLayout : Behaviour, IUpdate
{
    public UIManager? hud;
    /// <summary>The touch controls: faded out, not switched off, in the desktop layout.</summary>
    public List<CanvasGroup> touchControls = new();
    public GameObject? crosshair;
    /// <summary>The desktop interact hint: the key and the icon of what it would do.</summary>
    public GameObject? interactPrompt;
    public Label? interactKey;
    public Image? interactIcon;
    /// <summary>The number keys under the item slots, in bar order.</summary>
    public List<Label> slotKeys = new();
    /// <summary>Lit while the run control is held.</summary>
    public GameObject? runLit;
    public GameObject? staminaLit;
    /// <summary>The jump button's caption, which names the jump key in the desktop layout.</summary>
    public Label? jumpCaption;
    public string jumpText = "JUMP";

    /// <summary>
    /// The touch controls' opacity in the desktop layout: invisible on screen, but above zero, since the
    /// UI's hit test skips fully transparent groups and a press on them must still bring them back.
    /// </summary>
    public const float HiddenAlpha = 0.001f;

    private int appliedChanges = -1;
    private TouchControlsMode appliedMode = (TouchControlsMode)(-1);
    private bool promptShown;
    private bool runShownLit;
    private bool slotKeysShown;

    public static HudLayout? Instance { get; private set; }

    /// <summary>True while the touch controls show.</summary>
    public bool TouchShown { get; private set; } = true;

    protected override void Awake() => Instance = this;

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        for (int i = 0; i < slotKeys.Count; i++) slotKeys[i].text = "";
        Refresh();
    }

    public void Update() => Refresh();

    /// <summary>Brings the layout, the prompt and the run light up to date.</summary>
    public void Refresh()
    {
        if (appliedChanges != DesktopControls.DeviceChanges || appliedMode != UserConfig.TouchControls) ApplyLayout();

        bool prompt = !TouchShown && hud.IsAlive() && hud!.btnInteract.IsAlive() && hud.btnInteract!.interactable;
        if (prompt && interactIcon.IsAlive() && hud!.imgInteractIcon.IsAlive() && !ReferenceEquals(interactIcon!.sprite, hud.imgInteractIcon!.sprite))
            interactIcon.sprite = hud.imgInteractIcon.sprite;
        if (prompt != promptShown)
        {
            promptShown = prompt;
            if (interactPrompt.IsAlive()) interactPrompt!.SetActive(prompt);
        }

        bool lit = DesktopControls.Held(GameAction.Run) || (hud.IsAlive() && hud!.IsRunning);
        if (lit != runShownLit)
        {
            runShownLit = lit;
            if (runLit.IsAlive()) runLit!.SetActive(lit);
            if (staminaLit.IsAlive()) staminaLit!.SetActive(lit);
        }
    }

    /// <summary>
    /// Writes each slot's number key by the slot's place in the row, not by the slot itself: a used-up slot
    /// moves to the row's end, and the keys choose by place. Called again whenever the row is reordered.
    /// </summary>
    public void RefreshSlotKeys()
    {
        for (int i = 0; i < slotKeys.Count; i++)
        {
            Label key = slotKeys[i];
            if (!key.IsAlive()) continue;
            int place = PlaceInRow(key.transform.parent);
            key.text = slotKeysShown && place >= 0 ? DesktopControls.HintFor(GameAction.Item1 + place) : "";
        }
    }

    private int PlaceInRow(Transform? slot)
    {
        if (!hud.IsAlive() || slot is null) return -1;
        List<ItemSlot> row = hud!.holdingItems;
        for (int i = 0; i < row.Count; i++)
            if (ReferenceEquals(row[i].transform, slot)) return i;
        return -1;
    }

    private void ApplyLayout()
    {
        appliedChanges = DesktopControls.DeviceChanges;
        appliedMode = UserConfig.TouchControls;
        InputKind device = DesktopControls.LastDevice;
        bool touch = appliedMode switch
        {
            TouchControlsMode.Always => true,
            TouchControlsMode.Never => false,
            _ => device == InputKind.Touch,
        };
        TouchShown = touch;
        foreach (CanvasGroup group in touchControls)
            if (group.IsAlive()) group.alpha = touch ? 1f : HiddenAlpha;
        if (crosshair.IsAlive()) crosshair!.SetActive(!touch);
        if (interactKey.IsAlive()) interactKey!.text = DesktopControls.HintFor(GameAction.Interact);
        slotKeysShown = !touch && device != InputKind.Gamepad;
        RefreshSlotKeys();
        if (jumpCaption.IsAlive())
            jumpCaption!.text = touch ? jumpText : jumpText + " (" + DesktopControls.HintFor(GameAction.Jump) + ")";
        // Whoever leaves the desktop layout gets a pointer; a captured cursor would hide the controls' use.
        if (touch && Engine.IsRunning) Engine.Current.Window.SetCursorCaptured(false);
    }
}
