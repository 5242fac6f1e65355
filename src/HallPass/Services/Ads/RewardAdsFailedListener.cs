using HallPass.Core;

namespace HallPass.Services.Ads;

/// <summary>Forwards each failed rewarded request to <see cref="onAdsFailToShow"/> while enabled (a scene's toast).</summary>
public class RewardAdsFailedListener : Behaviour
{
    public Action? onAdsFailToShow;

    protected override void OnEnable() => SignalHub.OnAdsFailedToShown.AddListener(OnAdsFailShow);

    protected override void OnDisable() => SignalHub.OnAdsFailedToShown.RemoveListener(OnAdsFailShow);

    public void OnAdsFailShow() => onAdsFailToShow?.Invoke();
}
