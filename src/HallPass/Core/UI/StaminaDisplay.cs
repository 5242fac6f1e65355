using HallPass.Core.Controllers;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>Draws the player's stamina into the HUD bar: its fill and the colour that shows a running-cost effect.</summary>
public class StaminaDisplay : Behaviour, ILateUpdate
{
    public Image? statminaBar;

    // After every Update, so the bar shows this frame's spending.
    public void LateUpdate()
    {
        if (!statminaBar.IsAlive() || !PlayerController.Instance.IsAlive()) return;
        PlayerController player = PlayerController.Instance!;
        statminaBar!.fillAmount = player.StaminaBarFill;
        statminaBar.color = player.StaminaBarColor;
    }
}
