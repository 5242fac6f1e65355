using Slate.Tweening;
using Slate.UI;

namespace HallPass.Menus;

/// <summary>
/// The splash cover over the menu, once per launch: its content fades in, it stays about two seconds, then
/// the whole cover fades out and removes itself. A cover made later in the same launch removes itself at once.
/// Both fades run on scaled time (the menu runs at time scale 1).
/// </summary>
public class LoadingScene : Behaviour
{
    public const float FadeSeconds = 0.5f;
    public const float HoldSeconds = 2f;

    /// <summary>False at launch; true once a cover has been shown.</summary>
    public static bool IsLoaded;

    /// <summary>The cover's content, faded in.</summary>
    public CanvasGroup? CanvasGroupIn;
    /// <summary>The whole cover, faded out.</summary>
    public CanvasGroup? canvasOut;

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
            Tweens.To(() => fadeIn.alpha, v => fadeIn.alpha = v, 1f, FadeSeconds).SetTarget(fadeIn, "alpha");
        }
        if (canvasOut.IsAlive())
        {
            CanvasGroup fadeOut = canvasOut!;
            Tweens.To(() => fadeOut.alpha, v => fadeOut.alpha = v, 0f, FadeSeconds).SetTarget(fadeOut, "alpha")
                .SetDelay(HoldSeconds).OnComplete(() =>
                {
                    Log.Info("Splash cover gone: the menu takes input");
                    Object.Destroy(gameObject);
                });
        }
        else Object.Destroy(gameObject, HoldSeconds + FadeSeconds);
    }
}
