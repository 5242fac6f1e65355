using HallPass.Core.Controllers;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>
/// On a touch control of the HUD (joystick, run, hand button, look area): a finger or a free mouse
/// pressing it is a touch player, so the HUD's touch layout comes back. Only a pointer counts, never a
/// change the game makes to the control itself.
/// </summary>
public sealed class TouchControlReporter : UiBehaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => DesktopControls.ReportTouch();
}
