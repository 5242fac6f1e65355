using HallPass.Core.Managers;
using HallPass.Core.UI;
using Slate.Storage;
using Slate.Tweening;
using Slate.UI;

namespace HallPass.Core.Others;

/// <summary>
/// The popup that introduces a character or a feature the first time the player meets it: it pauses the
/// game, shows a title, a text and a picture, and on closing remembers (unless the player unticks the
/// toggle) that the subject needs no introduction in later runs. A small re-show button flashes after
/// each introduction, opened or skipped, and brings the last one back.
/// </summary>
public class IntroducePopup : Behaviour
{
    public const string IGNORE_THINGS_KEY = "IGNORE_THINGS";
    public const float FadeInSeconds = 0.5f;
    public const float CloseFadeSeconds = 1f;
    public const float CloseScaleSeconds = 0.5f;

    /// <summary>The popup of the scene; set in its start step.</summary>
    public static IntroducePopup? Instance { get; private set; }

    /// <summary>
    /// Subjects scripted runs (the smoke run, the walk-through aid, the player bot) skip without storing
    /// anything, so no popup stops them; all bits for such a run, none in play.
    /// </summary>
    public static Things ScriptedRunSkips { get; set; }

    /// <summary>Forgets the face and the scripted skips, at the program's start and between tests.</summary>
    internal static void ResetInstance()
    {
        Instance = null;
        ScriptedRunSkips = Things.None;
    }

    /// <summary>Every subject, present and future: what scripted runs skip.</summary>
    public const Things AllThings = (Things)(-1);

    public Label? txtTitle;
    public Label? txtContent;
    public Image? img;
    public Toggle? dontShowAgainTggl;
    public IntroduceData? data;
    public CanvasGroup? canvasGroup;
    public CanvasGroup? reshowBtn;
    /// <summary>The subject last passed to <see cref="Show(Things)"/>.</summary>
    public Things currentThing;
    /// <summary>Subjects already introduced, or suppressed, in this run.</summary>
    public Things showedThingsInThisSession;

    /// <summary>Whether the popup is up (it is its own object's switch).</summary>
    public bool IsOpen => gameObject.activeSelf;

    protected override void Start()
    {
        Instance = this;
        gameObject.SetActive(false);
        showedThingsInThisSession = (Things)Preferences.GetInt(IGNORE_THINGS_KEY, 0) | ScriptedRunSkips;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The once-only request game code makes when the player meets <paramref name="thing"/>.</summary>
    public void Show(Things thing)
    {
        currentThing = thing;
        if ((thing & ~showedThingsInThisSession) == 0)
        {
            ShowIcon();
            return;
        }
        showedThingsInThisSession |= thing;
        Introduce? entry = data?.Find(thing);
        if (entry is null) return;
        Fill(entry);
        Show();
        transform.localScale = Vector3.one;
    }

    /// <summary>Opens the introduction of <paramref name="thing"/> whatever was shown before; the run's record is left alone.</summary>
    public void JustShow(Things thing)
    {
        Introduce? entry = data?.Find(thing);
        if (entry is null) return;
        Fill(entry);
        Show();
        transform.localScale = Vector3.one;
    }

    /// <summary>Opens the last requested introduction again (the re-show button).</summary>
    public void ReShow()
    {
        Introduce? entry = data?.Find(currentThing);
        if (entry is null) return;
        Fill(entry);
        Show();
        transform.DOKill();
        transform.DOScale(1f, FadeInSeconds).SetUpdate(true);
    }

    /// <summary>Opens the popup with whatever it holds: the game pauses and the popup fades in on real time.</summary>
    public IntroducePopup Show()
    {
        gameObject.SetActive(true);
        dontShowAgainTggl?.SetIsOnWithoutNotify(true);
        Time.timeScale = 0f;
        // A mouse-look player needs the pointer back to press the close button.
        if (Engine.IsRunning) Engine.Current.Window.SetCursorCaptured(false);
        if (canvasGroup is not null)
        {
            canvasGroup.DOKill();
            canvasGroup.alpha = 0f;
            canvasGroup.FadeAlpha(1f, FadeInSeconds).SetUpdate(true);
        }
        return this;
    }

    public IntroducePopup SetContent(string title, string content)
    {
        if (txtTitle is not null) txtTitle.text = title;
        if (txtContent is not null) txtContent.text = content;
        return this;
    }

    public IntroducePopup SetImage(Sprite? sprite)
    {
        if (img is not null) img.sprite = sprite;
        return this;
    }

    /// <summary>Closes the popup (its close control); the game runs on at full speed once it has shrunk away.</summary>
    public void Close()
    {
        if (dontShowAgainTggl is { isOn: true })
            Preferences.SetInt(IGNORE_THINGS_KEY, Preferences.GetInt(IGNORE_THINGS_KEY, 0) | (int)currentThing);
        if (canvasGroup is not null)
        {
            canvasGroup.DOKill();
            canvasGroup.FadeAlpha(0.2f, CloseFadeSeconds).SetUpdate(true);
        }
        transform.DOKill();
        transform.DOScale(0f, CloseScaleSeconds).SetUpdate(true).OnComplete(() =>
        {
            // The loss, win and pause screens hold the world still; a popup closed under them leaves it so.
            if (!GameplayCore.IsOver && UIManager.Instance is not { IsPaused: true }) Time.timeScale = 1f;
            gameObject.SetActive(false);
            ShowIcon();
        });
    }

    private void Fill(Introduce entry)
    {
        SetContent(entry.title, entry.content);
        SetImage(entry.image);
    }

    /// <summary>Flashes the re-show button: up to full, a rattle about z, then down to half after two seconds.</summary>
    private void ShowIcon()
    {
        if (reshowBtn is null) return;
        reshowBtn.DOKill();
        reshowBtn.transform.DOKill();
        reshowBtn.transform.localRotation = Quaternion.identity;
        // Pooled: every character that meets the player again asks for this, some of them every check.
        reshowBtn.PlayFade(1f, 0.5f).SetUpdate(true);
        reshowBtn.transform.PlayShakeRotation(0.5f, new Vector3(0f, 0f, 20f), 10, 90f, true, ShakeRandomness.Harmonic).SetUpdate(true);
        reshowBtn.PlayFade(0.5f, 2f).SetDelay(2f).SetUpdate(true);
    }
}
