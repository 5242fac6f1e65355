using HallPass.Core.Items;
using Slate.UI;

namespace HallPass.Core.Managers;


/// <summary>The in-run HUD. Its existence is what the run core waits for before it starts a run.</summary>
public class UIManager : Behaviour
{
    public Label? noticeText;

    private RoutineHandle? autoOffNotice;

    /// <summary>The run toggle's on state, read by the player's controller every movement frame; the toggle writes it.</summary>
    public bool IsRunning { get; set; }

    /// <summary>The world object under the crosshair, as the player's last interaction check saw it.</summary>
    public IInteractable? interactingObject { get; private set; }

    /// <summary>The nearby character or object items can be used on, as the last interaction check saw it.</summary>
    public IItemInteractor? itemInteractor { get; private set; }

    /// <summary>The live HUD; set when it is created, cleared when it is destroyed.</summary>
    public static UIManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Shows a notice line for <paramref name="duration"/> seconds of real time (kept until the next
    /// notice when negative). A new notice replaces the text and restarts the timing.
    /// </summary>
    public void Notice(string content, float duration)
    {
        if (noticeText is null) return;
        noticeText.text = content;
        noticeText.gameObject.SetActive(true);
        autoOffNotice?.Stop();
        autoOffNotice = null;
        if (duration < 0f) return;
        autoOffNotice = Commons.SetTimeoutUnscaledTime(this, HideNotice, duration);
    }

    private void HideNotice()
    {
        autoOffNotice = null;
        if (noticeText.IsAlive()) noticeText!.gameObject.SetActive(false);
    }

    /// <summary>Called on every interaction check with the targeted object or none; only a change is stored.</summary>
    public void OverrideInteractButton(IInteractable? interactable)
    {
        if (ReferenceEquals(interactable, interactingObject)) return;
        interactingObject = interactable;
    }

    /// <summary>Called on every interaction check with the nearby item interactor or none; only a change is stored.</summary>
    public void DectectInteractor(IItemInteractor? interactor)
    {
        if (ReferenceEquals(interactor, itemInteractor)) return;
        itemInteractor = interactor;
    }
}
