using System.Globalization;
using HallPass.Core.DataStorages;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>The saved coin total as a plain label, kept current while enabled.</summary>
public class PlayerCoinStream : Behaviour
{
    public Label? text;

    protected override void OnEnable()
    {
        Show(0);
        SignalHub.OnCoinChanged.AddListener(Show);
    }

    protected override void OnDisable() => SignalHub.OnCoinChanged.RemoveListener(Show);

    // The change itself is ignored: the label always shows the saved total.
    private void Show(int _)
    {
        if (text.IsAlive()) text!.text = PlayerData.Data.coin.ToString(CultureInfo.InvariantCulture);
    }
}
