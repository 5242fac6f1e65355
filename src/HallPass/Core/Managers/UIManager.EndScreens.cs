using System.Globalization;
using HallPass.Core.DataStorages;
using HallPass.Core.UI;
using HallPass.Menus;
using Slate.Storage;
using Slate.Tweening;
using Slate.UI;

namespace HallPass.Core.Managers;

// The end of a run: the loss scare, the revive offer with its countdown, the failure count or the
// endless record, the win panel with the best time, and the records handed to the leaderboard. The
// time scale is 0 while these screens show, so every wait and fade here runs on the real clock.
public partial class UIManager
{
    public const string ReviveTitle = "REVIVE?";
    public const string LoseTitle = "YOU LOSE";
    public const string FailuresPrefix = "Failures: ";
    public const string EndlessRecordText = "<size=80><color=#AFF100>Collected: {0}<br><color=#FF8C00>Best record :{1}";
    public const string PlayTimePrefix = "Time:  ";
    public const string BestRecordPrefix = "Best  record:  ";
    /// <summary>Before the struck-through old record under a new one.</summary>
    public const string OldRecordLead = "\r\n                                            <s><color=red>";
    public const string BestRecordKey = PreferenceKeys.BestRecord;
    public const string DeadCountKey = PreferenceKeys.DeadCount;
    public const string HighestNoteKey = PreferenceKeys.HighestNote;
    /// <summary>"BestRecord" while no run has been won.</summary>
    public const int NoBestRecord = 9999999;

    /// <summary>Real seconds of the scare before the lose view appears; also the view's fade in.</summary>
    public const float ScareToLoseView = 1.5f;
    public const float ScareShake = 3f;
    /// <summary>With reduced flashing: the scare's brightness and the real seconds it takes to come up.</summary>
    public const float SoftScareBrightness = 0.7f;
    public const float SoftScareRise = 0.4f;
    public const float ScareSoundFade = 3f;
    public const int ReviveCountdownFrom = 5;
    /// <summary>Real seconds after a first-loss view before its main-menu group fades in (over 1.5 s).</summary>
    public const float MainMenuDelay = 3f;
    public const float MainMenuFade = 1.5f;

    /// <summary>The loss panel, faded in after the scare.</summary>
    public CanvasGroup? losePanel;
    /// <summary>The lose view's content; hidden by a revive and shown again by the next loss.</summary>
    public GameObject? confirmLosePanel;
    /// <summary>The revive countdown, then the failure count or the endless record.</summary>
    public Label? txtDeathCount;
    public Label? loseText;
    /// <summary>The running revive countdown.</summary>
    public RoutineHandle? countDown;
    /// <summary>Faded in a while after a first-loss view shows, then made interactable.</summary>
    public CanvasGroup? MainMenuText;
    /// <summary>The view of a run's first loss, with the revive offer.</summary>
    public GameObject? firstDeadView;
    /// <summary>The view of a loss after a revive.</summary>
    public GameObject? secondDeadView;
    public GameObject? winPanel;
    public Label? txtPlayTime;
    public Label? txtBestRecord;

    private RoutineHandle? loseViewRoutine;
    private RoutineHandle? mainMenuRoutine;
    private Vector2? scareRestPosition;
    private int countDownValue;
    // A first loss's failure is counted when its countdown ends; leaving the lose screen before that
    // must not lose it.
    private bool failureOwed;
    // A revive advert is on its way: a second press would pay twice for one revive.
    private bool reviveRequested;

    /// <summary>Seconds of game time since the run started, to the nearest second (halves to even); pauses and adverts do not count.</summary>
    public static int RunTime() => (int)Math.Round(Time.time - (double)GameplayCore.gameStartTime, MidpointRounding.ToEven);

    /// <summary>The loss: the game freezes, the scare plays, the lose view follows after 1.5 s.</summary>
    public void OnLose()
    {
        // One scare per loss, even if the signal comes twice before the view is up.
        if (loseViewRoutine is { IsRunning: true }) return;
        Time.timeScale = 0f;
        if (Engine.IsRunning) Engine.Current.Window.SetCursorCaptured(false);

        if (jumpScareImage.IsAlive())
        {
            RectTransform scare = jumpScareImage!.rectTransform;
            StopScare(scare);
            jumpScareImage.gameObject.SetActive(true);
            if (ComfortSettings.CameraShake)
            {
                Tweens.Shake(() => scare.anchoredPosition, v => scare.anchoredPosition = v, ScareShake, 10f, 10000, 90f,
                        snapping: true, fadeOut: false, ShakeRandomness.Full)
                    .SetTarget(scare, "anchoredPosition")
                    .SetUpdate(true);
            }
            // Softened: the face rises out of the dark, dimmer, instead of flashing up at full brightness.
            Image face = jumpScareImage;
            Tweens.Kill(face);
            if (ComfortSettings.ReduceFlashing)
            {
                face.color = new Color(SoftScareBrightness, SoftScareBrightness, SoftScareBrightness, 0f);
                Tweens.To(() => face.color.a, a => face.color = new Color(face.color.r, face.color.g, face.color.b, a), 1f, SoftScareRise)
                    .SetTarget(face, "color.a")
                    .SetUpdate(true);
            }
            else
            {
                face.color = Color.white;
            }
        }

        if (GlobalSound.Instance.IsAlive() && GlobalSound.Instance!.audioSource.IsAlive())
        {
            AudioSource source = GlobalSound.Instance.audioSource!;
            Tweens.Kill(source);
            if (GlobalSound.Instance.jumpScare is { } clip) source.PlayOneShot(clip);
            source.DOFade(0f, ScareSoundFade).SetUpdate(true);
        }

        if (losePanel.IsAlive()) losePanel!.alpha = 0f;
        loseViewRoutine = Commons.SetTimeoutUnscaledTime(this, ShowLoseView, ScareToLoseView);
    }

    private void ShowLoseView()
    {
        if (losePanel.IsAlive())
        {
            CanvasGroup panel = losePanel!;
            panel.gameObject.SetActive(true);
            Tweens.Kill(panel);
            panel.FadeAlpha(1f, ScareToLoseView).SetUpdate(true);
        }
        SettupLoseView();
    }

    /// <summary>Fills the lose view (revive offer or final), logs the run time and records the result.</summary>
    public void SettupLoseView()
    {
        int t = RunTime();
        bool revived = GameplayCore.IsRevived;

        // A countdown still running from an earlier loss owes its failure: count it now.
        SettleOwedFailure();

        SetShown(confirmLosePanel, true);
        SetShown(firstDeadView, !revived);
        SetShown(secondDeadView, revived);

        string eventName;
        if (revived)
        {
            SetText(loseText, LoseTitle);
            DisplayDeadCount();
            eventName = "play_timer_l1";
        }
        else
        {
            SetText(loseText, ReviveTitle);
            countDownValue = ReviveCountdownFrom;
            SetText(txtDeathCount, countDownValue.ToString(CultureInfo.InvariantCulture));
            countDown = Commons.SetIntervalUnscaledTime(this, CountDownTick, 1f);
            failureOwed = true;
            ShowMainMenuLater();
            eventName = "play_timer_l2";
        }
        ServiceManager.TryLog(eventName, "time", t);
        LeaderBoard.RecordScore(GameplayCore.CollectedNotebookCount, t);
    }

    // 5 again after one second, then 4 … 0, then the failure text: 7 s after the view appeared.
    private void CountDownTick()
    {
        if (countDownValue == -1)
        {
            SettleOwedFailure();
            return;
        }
        SetText(txtDeathCount, countDownValue.ToString(CultureInfo.InvariantCulture));
        countDownValue -= 1;
    }

    /// <summary>
    /// Counts the failure a running revive countdown still owes, at once: when it ends, when the next
    /// loss comes, or when the player leaves the lose screen (Retry, the main menu) before it ends.
    /// </summary>
    private void SettleOwedFailure()
    {
        countDown?.Stop();
        countDown = null;
        if (!failureOwed) return;
        failureOwed = false;
        DisplayDeadCount();
    }

    private void ShowMainMenuLater()
    {
        mainMenuRoutine?.Stop();
        if (!MainMenuText.IsAlive()) return;
        CanvasGroup group = MainMenuText!;
        Tweens.Kill(group);
        group.alpha = 0f;
        group.interactable = false;
        mainMenuRoutine = Commons.SetTimeoutUnscaledTime(this,
            () => group.FadeAlpha(1f, MainMenuFade).SetUpdate(true).OnComplete(() => group.interactable = true), MainMenuDelay);
    }

    /// <summary>Counts the failure and shows it; in endless mode shows the notebook record instead.</summary>
    public void DisplayDeadCount()
    {
        if (GameplayCore.GameMode == 1)
        {
            DisplayNoteCount();
            return;
        }
        int count = CheckedPreferences.Count(DeadCountKey) + 1;
        Preferences.SetInt(DeadCountKey, count);
        SetText(txtDeathCount, FailuresPrefix + count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Keeps the most notebooks of an endless run in "highestNote" and shows this run's count beside it.</summary>
    public void DisplayNoteCount()
    {
        int collected = GameplayCore.CollectedNotebookCount;
        int record = CheckedPreferences.Count(HighestNoteKey);
        if (collected > record)
        {
            Preferences.SetInt(HighestNoteKey, collected);
            record = collected;
        }
        SetText(txtDeathCount, string.Format(CultureInfo.InvariantCulture, EndlessRecordText, collected, record));
    }

    /// <summary>The revive button: a rewarded advert; watched to the end, the run goes on.</summary>
    public void Revive()
    {
        if (reviveRequested || !GameplayCore.IsLose) return;
        reviveRequested = ServiceManager.ShowReward(OnReviveReward);
    }

    private void OnReviveReward(bool isSuccess)
    {
        reviveRequested = false;
        // Closed early or failed: the lose view stays and the button can be pressed again.
        if (!isSuccess || !GameplayCore.IsLose) return;
        GameplayCore.Revive();

        if (jumpScareImage.IsAlive())
        {
            jumpScareImage!.gameObject.SetActive(false);
            Tweens.Kill(jumpScareImage);
            StopScare(jumpScareImage.rectTransform);
        }
        if (GlobalSound.Instance.IsAlive() && GlobalSound.Instance!.audioSource.IsAlive())
        {
            AudioSource source = GlobalSound.Instance.audioSource!;
            Tweens.Kill(source);
            source.volume = 1f;
        }
        if (losePanel.IsAlive())
        {
            Tweens.Kill(losePanel!);
            losePanel!.gameObject.SetActive(false);
        }
        SetShown(confirmLosePanel, false);
        // The countdown runs on: when it ends it still counts this loss, on the hidden panel.
    }

    // Stops a shake and puts the picture back where it rests.
    private void StopScare(RectTransform scare)
    {
        Tweens.Kill(scare);
        scareRestPosition ??= scare.anchoredPosition;
        scare.anchoredPosition = scareRestPosition.Value;
    }

    /// <summary>The win: the panel with this run's time and the best time, kept as the fastest win.</summary>
    public void OnWin()
    {
        SetShown(winPanel, true);
        if (Engine.IsRunning) Engine.Current.Window.SetCursorCaptured(false);

        int t = RunTime();
        int best = CheckedPreferences.GetInt(BestRecordKey, NoBestRecord, 0, NoBestRecord);
        int kept = Math.Min(best, t);
        Preferences.SetInt(BestRecordKey, kept);

        SetText(txtPlayTime, PlayTimePrefix + GetTimeText(t));
        string bestText;
        if (best == NoBestRecord) bestText = BestRecordPrefix + GetTimeText(t);
        else if (best < t) bestText = BestRecordPrefix + GetTimeText(best);
        else bestText = BestRecordPrefix + GetTimeText(t) + OldRecordLead + GetTimeText(best);
        SetText(txtBestRecord, bestText);

        LeaderBoard.RecordScore(-1, kept);
        ServiceManager.TryLog("play_timer_w", "time", t);
    }

    /// <summary>Whole seconds as "1h 2m 5s" from an hour on (hours within the day), else "1m 30s".</summary>
    public static string GetTimeText(int time)
    {
        TimeSpan span = TimeSpan.FromSeconds(time);
        return span.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}h {1}m {2}s", span.Hours, span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}m {1}s", span.Minutes, span.Seconds);
    }

    private static void SetText(Label? label, string text)
    {
        if (label.IsAlive()) label!.text = text;
    }
}
