using HallPass.Core.Items;
using HallPass.Core.Managers;
using Slate.UI;

namespace HallPass.Core.Others;

/// <summary>
/// The emergency button in the principal's office: shown only during detention, it ends the detention
/// at once for a watched rewarded advert. It must be active at load so it hears the run's first signal.
/// </summary>
public class EmergencyButton : Behaviour, IInteractable
{
    public const string UsedEvent = "emergency_button_used";

    /// <summary>The interact button's icon while the button is targeted.</summary>
    public Sprite? interactIcon;

    private Action? onDetentionTimeChange;
    private Action<bool>? onReward;

    public Sprite? InteractIcon => interactIcon;

    protected override void Awake()
    {
        onDetentionTimeChange ??= OnDetentionTimeChange;
        SignalHub.OnDetentionTimeChange.AddListener(onDetentionTimeChange);
    }

    protected override void OnDestroy()
    {
        if (onDetentionTimeChange is not null) SignalHub.OnDetentionTimeChange.RemoveListener(onDetentionTimeChange);
    }

    private void OnDetentionTimeChange() => gameObject.SetActive(GameplayCore.LeftDetentionTime > 0);

    /// <summary>Freezes the world for the advert; with no advert to show the run goes on at once.</summary>
    public void Interact(IItemInteractor? interactor)
    {
        onReward ??= OnReward;
        Time.timeScale = 0f;
        if (!ServiceManager.ShowReward(onReward)) Time.timeScale = 1f;
    }

    private void OnReward(bool success)
    {
        Time.timeScale = 1f;
        if (!success) return;
        GameplayCore.LeftDetentionTime = 0;
        ServiceManager.TryLog(UsedEvent);
    }
}
