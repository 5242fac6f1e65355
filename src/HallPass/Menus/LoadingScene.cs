using Slate.Tweening;
using Slate.UI;

namespace HallPass.Menus;

/// <summary>
/// The splash cover over the menu, once per launch: its content fades in, it stays while the start-up work it
/// covers is still running (at most <see cref="MaxHoldSeconds"/>; just the fade-in when there is none), then the whole cover fades out and removes
/// itself. Any key or click skips it; from the start of its fade the menu below takes clicks. A cover made
/// later in the same launch removes itself at once. The fades run on unscaled time.
/// </summary>
public class LoadingScene : Behaviour, IUpdate
{
    public const float FadeSeconds = 0.5f;

    /// <summary>The longest the cover waits for its work.</summary>
    public const float MaxHoldSeconds = 8f;

    /// <summary>False at launch; true once a cover has been shown.</summary>
    public static bool IsLoaded;

    /// <summary>The cover's content, faded in.</summary>
    public CanvasGroup? CanvasGroupIn;
    /// <summary>The whole cover, faded out.</summary>
    public CanvasGroup? canvasOut;

    /// <summary>True once the work behind the cover is done; none means there is nothing to wait for.</summary>
    public Func<bool>? workDone;

    private float shown;
    private bool leaving;

    /// <summary>Whether the cover has begun to go (it no longer holds the menu's clicks).</summary>
    public bool IsLeaving => leaving;

    protected override void Awake()
    {
        if (IsLoaded) Object.Destroy(gameObject);
    }

    protected override void Start()
    {
        IsLoaded = true;
        if (CanvasGroupIn.IsAlive())
        {
            CanvasGroup fadeIn = CanvasGroupIn!;
            Tweens.To(() => fadeIn.alpha, v => fadeIn.alpha = v, 1f, FadeSeconds).SetTarget(fadeIn, "alpha").SetUpdate(true);
        }
    }

    public void Update()
    {
        if (leaving) return;
        shown += Time.unscaledDeltaTime;
        // With work to cover it stays exactly as long as the work; with none, for its fade-in.
        bool done = workDone is null ? shown >= FadeSeconds : workDone();
        if (done || shown >= MaxHoldSeconds || Input.anyKeyDown) Leave();
    }

    private void Leave()
    {
        leaving = true;
        double sinceLaunch = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        // Watched for by the real-window tests: from here the menu takes clicks.
        Log.Info($"Splash cover gone: the menu takes input, {sinceLaunch:F2} s after launch{(workDone is { } w && !w() ? " (skipped before its work was done)" : "")}.");
        if (!canvasOut.IsAlive())
        {
            Object.Destroy(gameObject);
            return;
        }
        CanvasGroup fadeOut = canvasOut!;
        fadeOut.blocksRaycasts = false;
        if (CanvasGroupIn.IsAlive()) Tweens.Kill(CanvasGroupIn!);
        Tweens.To(() => fadeOut.alpha, v => fadeOut.alpha = v, 0f, FadeSeconds).SetTarget(fadeOut, "alpha").SetUpdate(true)
            .OnComplete(() => Object.Destroy(gameObject));
    }
}
