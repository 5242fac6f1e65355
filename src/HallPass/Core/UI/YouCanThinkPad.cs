using System.Globalization;
using HallPass.Core.DataStorages;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using Slate.Storage;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>
/// The notebook pad: the dexterity mini-game a notebook opens before it can be collected. A handle
/// drifts sideways on its own; while the player keeps it inside the band the bar fills, outside it
/// drains. A full bar, a plunger or a watched rewarded advert collects the notebook, which always
/// counts as one or two wrong answers. The game runs in slow motion while the pad is open, and the
/// pad steps with the physics, so it halts whenever the time scale is 0.
/// </summary>
public class YouCanThinkPad : Behaviour, IFixedUpdate, IUpdate
{
    /// <summary>Preference key of the plungers the player owns.</summary>
    public const string ExpulsionKey = PreferenceKeys.Expulsion;
    public const float OpenTimeScale = 0.7f;
    public const float FillPerStep = 0.0035f;
    /// <summary>Fill per step while the camera man stands by the player.</summary>
    public const float FastFillPerStep = 0.007f;
    public const float DrainPerStep = 0.004f;
    /// <summary>Drift multiplier on the run's first notebook, and while a baby yells.</summary>
    public const float FirstNotebookChaos = 2f;
    public const float YellingChaos = 5f;
    /// <summary>Drift multiplier after the pad has closed once.</summary>
    public const float ClosedChaos = 3f;
    /// <summary>A new drift is drawn once the steps since the last exceed a draw from [80, 130).</summary>
    public const int MinDriftSteps = 80;
    public const int MaxDriftStepsExclusive = 130;
    public const float MaxDrift = 4f;
    /// <summary>Handle pixels per second of game time while a key or the stick pushes it.</summary>
    public const float KeyHandleSpeed = 900f;

    /// <summary>Shows <see cref="currentProgress"/> as its fill.</summary>
    public Image? progressBar;
    /// <summary>Reports the player's drags as deltas in screen pixels.</summary>
    public DragComponent? dragComponent;
    /// <summary>The handle; only its anchored x counts.</summary>
    public RectTransform? dragComponentTransform;
    /// <summary>The band: the handle is inside while min ≤ x ≤ max.</summary>
    public float min = -150f;
    public float max = 150f;
    /// <summary>Hard limits of the handle's x while it is outside the band.</summary>
    public float outMin = -430f;
    public float outMax = 430f;
    public float decreaseSpeed = 1f;
    public float increaseSpeed = 1f;
    public float chaosSpeed = 0.1f;
    public Label? plungerLeft;
    public Button? plungerButton;
    /// <summary>Advert marker on the skip button, shown while no plunger is owned.</summary>
    public Image? ads;
    /// <summary>The notebook that opened the pad.</summary>
    public NoteBook? interactingNote;
    public float currentProgress;
    public float autoVelocity = -1f;
    public int counter;

    private bool isOpen;
    // A skip advert is playing: further presses wait for its result.
    private bool waitingForAdvert;
    private Action<Vector2>? onDelta;

    /// <summary>The pad of the scene; set before its first frame.</summary>
    public static YouCanThinkPad? Instance { get; private set; }

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool IsOpen => isOpen;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Instance = this;
        if (dragComponent.IsAlive())
        {
            onDelta ??= OnDrag;
            dragComponent!.onDelta.AddListener(onDelta);
        }
        // Built active so this runs; closed until a notebook opens it (unless one already did).
        if (!isOpen) gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (onDelta is not null && dragComponent.IsAlive()) dragComponent!.onDelta.RemoveListener(onDelta);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Opens the pad for <paramref name="noteBook"/> in slow motion.</summary>
    public void Show(NoteBook noteBook)
    {
        SetHandle(0f);
        isOpen = true;
        gameObject.SetActive(true);
        interactingNote = noteBook;
        currentProgress = 0f;
        if (progressBar.IsAlive()) progressBar!.fillAmount = 0f;

        if (BabyInYell.IsYelling) chaosSpeed = YellingChaos;
        if (GameplayCore.CollectedNotebookCount == 0) chaosSpeed = FirstNotebookChaos;
        Time.timeScale = OpenTimeScale;

        ShowPlungers(CheckedPreferences.Count(ExpulsionKey));
        // Desktop: the handle is dragged with the pointer, which a captured first-person cursor would not give.
        if (Engine.IsRunning) Engine.Current.Window.SetCursorCaptured(false);
    }

    /// <summary>Moves the handle by the drag's horizontal delta.</summary>
    public void OnDrag(Vector2 delta)
    {
        if (!dragComponentTransform.IsAlive()) return;
        Vector2 at = dragComponentTransform!.anchoredPosition;
        dragComponentTransform.anchoredPosition = new Vector2(at.x + delta.x, at.y);
    }

    // Resuming from pause, a detention advert or a revive sets full speed: the open pad keeps its slow motion.
    // Keys and the gamepad push the handle on game time, so they halt with the pad.
    public void Update()
    {
        if (isOpen && !waitingForAdvert && Time.timeScale >= 1f) Time.timeScale = OpenTimeScale;
        if (!isOpen) return;
        float push = KeyPush();
        if (push != 0f) OnDrag(new Vector2(push * KeyHandleSpeed * Time.deltaTime, 0f));
    }

    /// <summary>The sideways push of the keys (A/D, the arrows), the D-pad and the left stick, in [-1, 1].</summary>
    private static float KeyPush()
    {
        float push = Input.GetAxisRaw("Horizontal") + Input.leftStick.x;
        if (Input.GetGamepadButton(GamepadButton.DpadRight)) push += 1f;
        if (Input.GetGamepadButton(GamepadButton.DpadLeft)) push -= 1f;
        return Math.Clamp(push, -1f, 1f);
    }

    public void FixedUpdate()
    {
        // A pad built without its handle has nothing to play.
        if (!isOpen || !dragComponentTransform.IsAlive()) return;
        float x = Handle;
        float progress;
        if (x > max || x < min)
        {
            x = Math.Clamp(x, outMin, outMax);
            SetHandle(x);
            progress = currentProgress - DrainPerStep * decreaseSpeed;
        }
        else
        {
            progress = currentProgress + (CameraMan.IsStanding ? FastFillPerStep : FillPerStep);
        }
        currentProgress = Math.Clamp(progress, 0f, 1f);
        if (progressBar.IsAlive()) progressBar!.fillAmount = currentProgress;
        if (currentProgress >= 1f)
        {
            Done();
            Hide();
        }

        SetHandle(Handle + autoVelocity * chaosSpeed);
        counter += 1;
        if (Random.Range(MinDriftSteps, MaxDriftStepsExclusive) < counter)
        {
            counter = 0;
            autoVelocity = Random.Range(-MaxDrift, MaxDrift);
        }
    }

    /// <summary>Collects the notebook: notebooks 1 to 3 count one wrong answer, the fourth and later two.</summary>
    public void Done()
    {
        if (interactingNote.IsAlive()) interactingNote!.Kill();
        GameplayCore.CollectNotebook();
        GameplayCore.DoWrong();
        if (GameplayCore.CollectedNotebookCount >= 4) GameplayCore.DoWrong();
    }

    /// <summary>Closes the pad, lets its notebook be interacted with again and restores normal speed.</summary>
    public void Hide()
    {
        isOpen = false;
        waitingForAdvert = false;
        gameObject.SetActive(false);
        if (interactingNote.IsAlive()) interactingNote!.canbeInteract = true;
        decreaseSpeed = 1f;
        increaseSpeed = 1f;
        chaosSpeed = ClosedChaos;
        Time.timeScale = 1f;
    }

    /// <summary>The skip button: spends a plunger, or without one offers a rewarded advert.</summary>
    public void UsePlunger()
    {
        if (!isOpen || waitingForAdvert) return;
        int count = CheckedPreferences.Count(ExpulsionKey);
        if (count > 0)
        {
            Preferences.SetInt(ExpulsionKey, count - 1);
            Done();
            Hide();
            return;
        }
        if (!ServiceManager.ShowReward(OnAdvertResult)) return;
        waitingForAdvert = true;
        Time.timeScale = 0f;
    }

    private void OnAdvertResult(bool isSuccess)
    {
        if (!waitingForAdvert || !isOpen) return;
        waitingForAdvert = false;
        if (isSuccess)
        {
            Done();
            Hide();
            return;
        }
        Time.timeScale = OpenTimeScale;
    }

    private void ShowPlungers(int count)
    {
        if (plungerLeft.IsAlive())
        {
            plungerLeft!.text = "x" + count.ToString(CultureInfo.InvariantCulture);
            plungerLeft.gameObject.SetActive(count > 0);
        }
        if (ads.IsAlive()) ads!.gameObject.SetActive(count == 0);
    }

    private float Handle => dragComponentTransform.IsAlive() ? dragComponentTransform!.anchoredPosition.x : 0f;

    private void SetHandle(float x)
    {
        if (dragComponentTransform.IsAlive()) dragComponentTransform!.anchoredPosition = new Vector2(x, 0f);
    }
}
