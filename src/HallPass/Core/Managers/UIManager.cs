using System.Globalization;
using HallPass.Configs;
using HallPass.Core.Items;
using HallPass.Core.UI;
using HallPass.Menus;
using Slate.Tweening;
using Slate.UI;

namespace HallPass.Core.Managers;

/// <summary>
/// The in-run HUD: counters, the item row and the interact button, notices, fades, the detention and
/// jump-rope overlays, pause and the scene changes that leave a run. Its existence is what the run core
/// waits for before it starts a run. Everything it shows it is told by signals, by the player's
/// interaction checks and by its controls.
/// </summary>
public partial class UIManager : Behaviour
{
    public const string DetentionText =
        "Camera man is temporarily detaining you! <br> {0} seconds demand!<br><br>Watch an ads to exit here right now!<br><br><br><br>";
    public const string PlaytimeText = "Time to jump! <br> {0}/{1} <br><br><br><br>";
    public const string NotebookCounterText = "{0}/{1}";

    /// <summary>Seconds of a notice's fade in and of its fade out.</summary>
    public const float NoticeFade = 0.3f;
    /// <summary>Real seconds of each half of <see cref="FadeThen"/>.</summary>
    public const float FadeThenHalf = 0.5f;
    public const int MenuSceneIndex = 0;
    /// <summary>Opacity of the interact icon while the button cannot be pressed.</summary>
    public const float DisabledIconAlpha = 0.4f;

    private static readonly GameDesign DefaultDesign = new();

    /// <summary>The run toggle; the player's controller reads its on state.</summary>
    public Toggle? tglRun;
    public Button? btnInteract;
    public Image? imgInteractIcon;
    public Image? jumpScareImage;
    /// <summary>Full-screen cover used when the scene starts and by <see cref="FadeThen"/>.</summary>
    public CanvasGroup? loadFX;
    /// <summary>The item slots in bar order; empty slots are filled in this order.</summary>
    public List<ItemSlot> holdingItems = new();
    /// <summary>Centre overlay shared by the detention message and the jump-rope counter.</summary>
    public Label? overlayText;
    public Label? noticeText;
    /// <summary>Short description of the focused item.</summary>
    public Label? itemDesText;
    public Button? jumpBtn;
    public Button? escapeBtn;
    private ItemSlot? focusingItem;
    /// <summary>The world object under the crosshair, as the player's last interaction check saw it.</summary>
    public IInteractable? interactingObject { get; private set; }
    public Label? txtCollectedNotebook;
    /// <summary>The nearby character or object items can be used on, as the last interaction check saw it.</summary>
    public IItemInteractor? itemInteractor { get; private set; }
    private RoutineHandle? autoOffNotice;
    public GameObject? pausePanel;
    public GameObject? confirmBackToMenuPanel;

    // Controls the player's controller and camera take from the HUD, because the HUD is built in code.
    /// <summary>The on-screen stick the player walks with.</summary>
    public OnScreenJoystick? joystick;
    /// <summary>The drag area over the rest of the screen that turns the camera (it carries a <see cref="DragComponent"/>).</summary>
    public RectTransform? lookArea;
    /// <summary>Stamina bar (fill = stamina ÷ maximum), drawn by the player's controller.</summary>
    public Image? statminaBar;
    /// <summary>Remaining time of a stamina effect, written by the player's controller.</summary>
    public Label? txtStamina;

    private FloatTween? startFade;
    // A HUD without a run toggle (tests, bare scenes) keeps the state itself.
    private bool runWithoutToggle;

    /// <summary>The live HUD; set when it is created, cleared when it is destroyed.</summary>
    public static UIManager? Instance { get; private set; }

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>The run toggle's on state, read by the player's controller every movement frame; setting it flips the toggle.</summary>
    public bool IsRunning
    {
        get => tglRun.IsAlive() ? tglRun!.isOn : runWithoutToggle;
        set
        {
            if (tglRun.IsAlive()) tglRun!.isOn = value;
            else runWithoutToggle = value;
        }
    }

    /// <summary>True while the pause panel or the leave-to-menu question shows.</summary>
    public bool IsPaused => IsShown(pausePanel) || IsShown(confirmBackToMenuPanel);

    /// <summary>The focused slot, or none. Setting it moves the selection frame, the description and the interact button.</summary>
    public ItemSlot? FocusingItem
    {
        get => focusingItem;
        set
        {
            if (focusingItem.IsAlive()) focusingItem!.Unfocus();
            focusingItem = value;
            if (value.IsAlive()) value!.Focus();
            OnInteractingTargetChange();
            if (itemDesText.IsAlive()) itemDesText!.text = FocusedItem?.RowText ?? "";
        }
    }

    private Item? FocusedItem => focusingItem.IsAlive() ? focusingItem!.Item : null;

    private static GameDesign Design => GameDesign.Instance ?? DefaultDesign;

    // ---- lifecycle ------------------------------------------------------------------------------

    // Published at creation: the run core waits for it, and Start of other objects may already need it.
    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Instance = this;
        ResetAllSlot();
        SignalHub.OnNotebookCollected.AddListener(UpdateCollectedNotebook);
        UpdateCollectedNotebook();
        SignalHub.OnItemCollectedUpdate.AddListener(UpdateItemSlots);
        SignalHub.OnGameInited.AddListener(UpdateItemSlots);
        SignalHub.OnDetentionTimeChange.AddListener(OnDetentionTimeChange);
        SignalHub.OnPlaytimeTimesChange.AddListener(OnPlaytimeChange);
        SignalHub.OnKabedoned.AddListener(OnInteractingTargetChange);
        SignalHub.OnLose.AddListener(OnLose);
        SignalHub.OnWin.AddListener(OnWin);
        OnInteractingTargetChange();

        if (loadFX.IsAlive())
        {
            CanvasGroup cover = loadFX!;
            cover.alpha = 1f;
            // Scaled time: the cover lifts once the level runs, not while a load or an advert holds it at 0.
            startFade = cover.FadeAlpha(0f, 0.2f).SetDelay(0.3f).OnComplete(() => cover.gameObject.SetActive(false));
        }
    }

    protected override void OnDestroy()
    {
        SignalHub.OnNotebookCollected.RemoveListener(UpdateCollectedNotebook);
        SignalHub.OnItemCollectedUpdate.RemoveListener(UpdateItemSlots);
        SignalHub.OnGameInited.RemoveListener(UpdateItemSlots);
        SignalHub.OnDetentionTimeChange.RemoveListener(OnDetentionTimeChange);
        SignalHub.OnPlaytimeTimesChange.RemoveListener(OnPlaytimeChange);
        SignalHub.OnKabedoned.RemoveListener(OnInteractingTargetChange);
        SignalHub.OnLose.RemoveListener(OnLose);
        SignalHub.OnWin.RemoveListener(OnWin);
        // The HUD goes with its scene however the player left it (closing the game too): a loss still counts.
        SettleOwedFailure();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---- pausing and the item bar ---------------------------------------------------------------------

    // Only a running game pauses: the loss and win screens, adverts and loads hold the time scale at 0 themselves.
    internal static bool CanPause => Time.timeScale > 0f && !GameplayCore.IsLose;

    /// <summary>Moves the focus to the next (or previous) slot that holds an item, wrapping around the bar.</summary>
    public void CycleFocus(int step)
    {
        var held = holdingItems.Where(s => s.IsAlive() && !s.IsEmpty).ToList();
        if (held.Count == 0 || step == 0) return;
        int at = focusingItem is null ? -1 : held.IndexOf(focusingItem);
        int next = at < 0 ? (step > 0 ? 0 : held.Count - 1) : ((at + step) % held.Count + held.Count) % held.Count;
        FocusingItem = held[next];
    }

    // ---- item row and interact button -----------------------------------------------------------

    public void ChooseItem(ItemSlot itemSlot) => FocusingItem = itemSlot;

    /// <summary>Empties every slot, in bar order.</summary>
    public void ResetAllSlot()
    {
        foreach (ItemSlot slot in holdingItems) slot.SetCount(0);
    }

    /// <summary>
    /// Redraws the row: a held item keeps its slot, a new one takes the first free slot, and a slot that
    /// runs out moves to the end of the bar (dropping the focus if it had it). A kind beyond the free
    /// slots is not shown.
    /// </summary>
    public void UpdateItemSlots()
    {
        // A HUD without an item row has nothing to redraw, and need not read the saved record.
        if (holdingItems.Count == 0) return;
        GameplayCore.ForeachItem(ShowItem);
    }

    private void ShowItem(Item item, int count)
    {
        ItemSlot? slot = holdingItems.FirstOrDefault(s => ReferenceEquals(s.Item, item));
        if (slot is not null)
        {
            slot.SetCount(count);
            if (count > 0) return;
            holdingItems.Remove(slot);
            holdingItems.Add(slot);
            slot.transform.SetAsLastSibling();
            HudLayout.Instance?.RefreshSlotKeys();
            if (ReferenceEquals(slot, focusingItem)) FocusingItem = null;
            return;
        }
        if (count <= 0) return;
        holdingItems.FirstOrDefault(s => s.IsEmpty)?.SetValue(item, count);
    }

    public void OverrideInteractButton(IInteractable? interactable)
    {
        if (ReferenceEquals(interactable, interactingObject)) return;
        interactingObject = interactable;
        OnInteractingTargetChange();
    }

    public void DectectInteractor(IItemInteractor? interactor)
    {
        if (ReferenceEquals(interactor, itemInteractor)) return;
        itemInteractor = interactor;
        OnInteractingTargetChange();
    }

    /// <summary>The button shows the target's icon, else the focused item's, else the default hand.</summary>
    public void OnInteractingTargetChange()
    {
        IInteractable? target = LiveTarget;
        bool targeted = target is not null;
        Item? focused = FocusedItem;
        Sprite? icon = targeted ? target!.InteractIcon : focused?.InteractIcon;
        icon ??= UIDefine.Instance?.DefaultInteractIcon;
        bool usable = targeted || (focused is not null && focused.CanInteractBy(itemInteractor));
        if (imgInteractIcon.IsAlive())
        {
            imgInteractIcon!.sprite = icon;
            imgInteractIcon.enabled = imgInteractIcon.sprite is not null;
            // The icon sits on the button, which greys only itself when disabled.
            imgInteractIcon.color = usable ? Color.white : new Color(1f, 1f, 1f, DisabledIconAlpha);
        }
        if (btnInteract.IsAlive()) btnInteract!.interactable = usable;
    }

    // A targeted notebook can be collected and destroyed between two interaction checks.
    private IInteractable? LiveTarget => interactingObject is Object o && !o.IsAlive() ? null : interactingObject;

    /// <summary>Interacts with the targeted world object, which always wins, or else uses the focused item.</summary>
    public void Interact()
    {
        IInteractable? target = LiveTarget;
        if (target is not null)
        {
            target.Interact(null);
            return;
        }
        Item? item = FocusedItem;
        if (item is null) return;
        AudioClip? sound = item.interactSound;
        string name = item.itemName;
        if (!GameplayCore.TryUseItem(item, itemInteractor) || sound is null) return;
        GlobalSound.PlayOneShot(sound);
        ServiceManager.TryLog("use_item", "item", name);
    }

    public void UpdateCollectedNotebook()
    {
        if (!txtCollectedNotebook.IsAlive()) return;
        txtCollectedNotebook!.text = string.Format(CultureInfo.InvariantCulture, NotebookCounterText,
            GameplayCore.CollectedNotebookCount, Design.TotalNotebookCount);
    }

    // ---- notices and fades ------------------------------------------------------------------------

    /// <summary>
    /// Shows a notice line for <paramref name="duration"/> seconds (kept until the next notice when
    /// negative). A new notice replaces the text at once and is timed from scratch. The fades run on the
    /// real clock so a notice also appears and goes while the game stands still (loss screen, adverts).
    /// </summary>
    public void Notice(string content, float duration)
    {
        if (!noticeText.IsAlive()) return;
        Label label = noticeText!;
        label.text = content;
        label.gameObject.SetActive(true);
        Tweens.Kill(label);
        label.FadeAlpha(1f, NoticeFade).SetUpdate(true);
        autoOffNotice?.Stop();
        autoOffNotice = null;
        if (duration < 0f) return;
        autoOffNotice = Commons.SetTimeoutUnscaledTime(this, () => HideNotice(label), duration - NoticeFade);
    }

    private void HideNotice(Label label)
    {
        autoOffNotice = null;
        if (!label.IsAlive()) return;
        label.FadeAlpha(0f, NoticeFade).SetUpdate(true).OnComplete(() => label.gameObject.SetActive(false));
    }

    /// <summary>Covers the screen, calls <paramref name="callbackMid"/>, uncovers it, calls <paramref name="callbackEnd"/>; on the real clock.</summary>
    public void FadeThen(Action? callbackMid = null, Action? callbackEnd = null)
    {
        if (!loadFX.IsAlive())
        {
            callbackMid?.Invoke();
            callbackEnd?.Invoke();
            return;
        }
        CanvasGroup cover = loadFX!;
        // The start-of-scene lift would otherwise switch the cover off in the middle of this fade.
        startFade?.Kill();
        startFade = null;
        cover.gameObject.SetActive(true);
        cover.FadeAlpha(1f, FadeThenHalf).SetUpdate(true).OnComplete(() =>
        {
            callbackMid?.Invoke();
            cover.FadeAlpha(0f, FadeThenHalf).SetUpdate(true).OnComplete(() =>
            {
                callbackEnd?.Invoke();
                cover.gameObject.SetActive(false);
            });
        });
    }

    // ---- detention and jump rope -----------------------------------------------------------------

    public void OnDetentionTimeChange()
    {
        bool detained = GameplayCore.IsInDetentionTime;
        SetShown(overlayText, detained);
        SetShown(escapeBtn, detained);
        if (detained && overlayText.IsAlive())
            overlayText!.text = DetentionLine(GameplayCore.LeftDetentionTime);
    }

    // Made once per number of seconds: the countdown would make a new one every second of every detention.
    private static readonly string?[] DetentionLines = new string?[256];

    private static string DetentionLine(int seconds)
    {
        if ((uint)seconds >= (uint)DetentionLines.Length) return string.Format(CultureInfo.InvariantCulture, DetentionText, seconds);
        return DetentionLines[seconds] ??= string.Format(CultureInfo.InvariantCulture, DetentionText, seconds);
    }

    public void OnPlaytimeChange()
    {
        int required = Design.PlaytimeTimes;
        int left = GameplayCore.PlaytimeTimes;
        if (overlayText.IsAlive())
            overlayText!.text = string.Format(CultureInfo.InvariantCulture, PlaytimeText, required - left, required);
        SetShown(jumpBtn, left > 0);
        SetShown(overlayText, jumpBtn.IsAlive() && jumpBtn!.gameObject.activeInHierarchy);
        OnInteractingTargetChange();
    }

    public void Jump() => GameplayCore.PlaytimeJump();

    /// <summary>Offers a rewarded advert that ends the detention; the game stands still while it plays.</summary>
    public void Escape()
    {
        if (!ServiceManager.ShowReward(OnEscapeReward)) return;
        Time.timeScale = 0f;
    }

    private static void OnEscapeReward(bool isSuccess)
    {
        Time.timeScale = 1f;
        if (!isSuccess) return;
        GameplayCore.LeftDetentionTime = 0;
        ServiceManager.TryLog("escape_button_used");
    }

    // ---- pause and leaving the run ------------------------------------------------------------------

    public void PauseGame()
    {
        Time.timeScale = 0f;
        SetShown(confirmBackToMenuPanel, false);
        SetShown(pausePanel, true);
        // Desktop: the panel needs the pointer, which a captured first-person cursor would not give.
        if (Engine.IsRunning) Engine.Current.Window.SetCursorCaptured(false);
    }

    /// <summary>Hides the panels; play goes on when the interstitial closes, or at once when none shows.</summary>
    public void ResumeGame()
    {
        SetShown(pausePanel, false);
        SetShown(confirmBackToMenuPanel, false);
        ServiceManager.ShowInter(static () => Time.timeScale = 1f);
    }

    public void BackToMenu()
    {
        SetShown(pausePanel, false);
        SetShown(confirmBackToMenuPanel, true);
    }

    public void ConfirmBackToMenu() => LoadScene(MenuSceneIndex);

    public void Retry()
    {
        GameplayCore.Clear();
        LoadScene(SceneManager.ActiveBuildIndex);
    }

    /// <summary>Stops the game, starts loading <paramref name="index"/> and lets the interstitial's close restart time.</summary>
    public void LoadScene(int index)
    {
        SettleOwedFailure();
        Time.timeScale = 0f;
        SceneManager.LoadSceneAsync(index);
        ServiceManager.ShowInter(static () => Time.timeScale = 1f);
    }

    // ---- helpers --------------------------------------------------------------------------------

    private static bool IsShown(GameObject? go) => go.IsAlive() && go!.activeSelf;

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go.IsAlive()) go!.SetActive(shown);
    }

    private static void SetShown(Component? component, bool shown)
    {
        if (component.IsAlive()) component!.gameObject.SetActive(shown);
    }

    internal static bool IsUsable(Button? button) =>
        button.IsAlive() && button!.isActiveAndEnabled && button.IsInteractable();
}
