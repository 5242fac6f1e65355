using System.Globalization;
using HallPass.Core.DataStorages;
using Slate.Tweening;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>The saved coin total, with a bubble floating up that shows each change with its sign.</summary>
public class CoinStreamIngame : Behaviour
{
    /// <summary>Canvas units the bubble rises.</summary>
    public const float BubbleRise = 50f;

    public CanvasGroup? canvasGroup;
    /// <summary>The bubble that is copied at every change; kept inactive itself.</summary>
    public RectTransform? templateBubble;
    public Label? txtBubbleText;
    public Label? txtMainText;
    public float animDuration = 1f;
    public RoutineHandle? autoFadeout;

    private bool listening;

    protected override void Start()
    {
        SignalHub.OnCoinChanged.AddListener(OnCoinChanged);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening) SignalHub.OnCoinChanged.RemoveListener(OnCoinChanged);
        listening = false;
    }

    protected override void OnEnable() => ShowTotal();

    public void OnCoinChanged(int delta)
    {
        if (templateBubble.IsAlive())
        {
            if (txtBubbleText.IsAlive()) txtBubbleText!.text = Commons.ToObviousSignNumber(delta);
            RectTransform bubble = Object.Instantiate(templateBubble!, transform);
            bubble.gameObject.SetActive(true);
            GameObject copy = bubble.gameObject;
            bubble.MoveAnchoredBy(new Vector2(0f, BubbleRise), animDuration).OnComplete(() => Object.Destroy(copy));
        }
        ShowTotal();
    }

    private void ShowTotal()
    {
        if (txtMainText.IsAlive()) txtMainText!.text = PlayerData.Data.coin.ToString(CultureInfo.InvariantCulture);
    }
}
