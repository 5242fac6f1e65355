using System.Globalization;
using HallPass.Core;
using HallPass.Core.DataStorages;
using Slate.UI;

namespace HallPass.Content.Menus;

/// <summary>The saved coin total on a menu label, redrawn at every coin change while shown.</summary>
public sealed class MenuCoinLabel : Behaviour
{
    public Label? text;

    protected override void OnEnable()
    {
        Refresh(0);
        SignalHub.OnCoinChanged.AddListener(Refresh);
    }

    protected override void OnDisable() => SignalHub.OnCoinChanged.RemoveListener(Refresh);

    private void Refresh(int change)
    {
        if (text.IsAlive()) text!.text = PlayerData.Data.coin.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A short message over the menu for a few seconds of real time (it also shows while paused).</summary>
public sealed class MenuToast : Behaviour
{
    public Label? text;
    private RoutineHandle? hideRoutine;

    public void Show(string message, float seconds)
    {
        if (text.IsAlive()) text!.text = message;
        gameObject.SetActive(true);
        hideRoutine?.Stop();
        hideRoutine = Commons.SetTimeoutUnscaledTime(this, () => gameObject.SetActive(false), seconds);
    }
}
