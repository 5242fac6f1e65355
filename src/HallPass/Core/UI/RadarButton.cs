using System.Globalization;
using HallPass.Core.DataStorages;
using HallPass.Core.Managers;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>
/// Sells the radar: free once in a run's first minute, afterwards for coins at a rising price (1, 1, 2,
/// 3, …) or for a rewarded advert. The coin and advert panel closes by itself after a few real seconds.
/// While the radar is on the button is away; it comes back when the radar has faded out.
/// </summary>
public sealed class RadarButton : Behaviour
{
    public const string CoinEvent = "radar_coin";
    public const string AdsEvent = "radar_ads";
    /// <summary>Game seconds from the run's start during which the first use is free.</summary>
    public const float FreeSeconds = 60f;
    /// <summary>Real seconds the coin and advert panel stays open.</summary>
    public const float PanelSeconds = 5f;
    public const string ShortOfCoinsTag = "<color=red>";

    /// <summary>Switch-ons in this run.</summary>
    public int usedTime;
    /// <summary>Seconds one switch-on lasts.</summary>
    public float duration = 30f;
    public GameObject? freeBtn;
    public GameObject? coinBtn;
    public GameObject? adsBtn;
    /// <summary>The panel with the coin and advert controls.</summary>
    public GameObject? container;
    public Label? txtPrice;
    public Radar? radar;
    /// <summary>The pending auto-close of the panel.</summary>
    public RoutineHandle? collapse;

    private Action? hidePanel;
    private Action<bool>? onReward;

    /// <summary>Coins the next purchase costs.</summary>
    public int Price => usedTime >= 2 ? usedTime : 1;

    protected override void Start()
    {
        Commons.SetTimeout(this, () =>
        {
            SetShown(container, false);
            SetShown(freeBtn, false);
        }, FreeSeconds);
    }

    /// <summary>The main button: the free offer, or the coin and advert panel for a few seconds.</summary>
    public void OnClick()
    {
        SetupPrice();
        if (freeBtn.IsAlive() && freeBtn!.activeSelf) return;
        SetShown(container, true);
        collapse?.Stop();
        collapse = Commons.SetTimeoutUnscaledTime(this, hidePanel ??= HidePanel, PanelSeconds);
    }

    private void HidePanel()
    {
        collapse = null;
        SetShown(container, false);
    }

    private void SetupPrice()
    {
        if (usedTime == 0 && Time.time - GameplayCore.gameStartTime < FreeSeconds)
        {
            SetShown(container, true);
            SetShown(freeBtn, true);
            SetShown(coinBtn, false);
            SetShown(adsBtn, false);
            return;
        }
        SetShown(freeBtn, false);
        SetShown(coinBtn, true);
        SetShown(adsBtn, true);
        if (!txtPrice.IsAlive()) return;
        int price = Price;
        string digits = price.ToString(CultureInfo.InvariantCulture);
        txtPrice!.text = PlayerData.Data.coin < price ? ShortOfCoinsTag + digits : digits;
    }

    public void UseByCoin()
    {
        if (PlayerData.SpendCoin(Price)) TurnOnRadar();
        ServiceManager.TryLog(CoinEvent);
    }

    /// <summary>A rewarded advert switches the radar on; the game stands still while it plays.</summary>
    public void UseByAds()
    {
        if (ServiceManager.ShowReward(onReward ??= OnReward)) Time.timeScale = 0f;
        ServiceManager.TryLog(AdsEvent);
    }

    private void OnReward(bool isSuccess)
    {
        if (isSuccess) TurnOnRadar();
        Time.timeScale = 1f;
    }

    public void TurnOnRadar()
    {
        SetShown(freeBtn, false);
        collapse?.Stop();
        collapse = null;
        SetShown(container, false);
        usedTime++;
        if (radar.IsAlive()) radar!.gameObject.SetActive(true);
        gameObject.SetActive(false);
        // The button is off now and its own timers with it: the switch-off runs on the run core.
        Behaviour? owner = GameplayCore.Instance.IsAlive() ? GameplayCore.Instance : radar;
        if (owner is null) return;
        Commons.SetTimeout(owner, () =>
        {
            if (radar.IsAlive()) radar!.BlinkThenDie(() => { if (this.IsAlive()) gameObject.SetActive(true); });
            else if (this.IsAlive()) gameObject.SetActive(true);
        }, duration);
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go.IsAlive()) go!.SetActive(shown);
    }
}
