using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using Slate.UI;

namespace HallPass.Core.Cameras;

/// <summary>
/// Desktop first-person feel: a click on the 3-D view (not on a control) captures the cursor so the
/// mouse looks around; Esc frees it, and so does anything that stops the game (pause, the end screens,
/// adverts, loads), so no panel is ever left without a pointer. In the HUD's touch layout a click stays a
/// touch and captures nothing. Checked every frame on the real input.
/// </summary>
public sealed class CursorCapture : Behaviour, IUpdate
{
    public void Update()
    {
        IWindowDevice window = Engine.Current.Window;
        if (DesktopControls.Pressed(GameAction.Pause))
        {
            window.SetCursorCaptured(false);
            return;
        }
        if (Input.cursorCaptured)
        {
            if (Time.timeScale == 0f) window.SetCursorCaptured(false);
            return;
        }
        if (Time.timeScale == 0f || !Input.GetMouseButtonDown(0)) return;
        if (HudLayout.Instance.IsAlive() && HudLayout.Instance!.TouchShown) return;
        if (UiEventSystem.current is { } ui && ui.IsPointerOverUi() && !IsOverLookArea(ui)) return;
        window.SetCursorCaptured(true);
    }

    // The HUD's look area lies over the whole view to take touch drags: a click on it is a click on the view.
    private static bool IsOverLookArea(UiEventSystem ui) =>
        UIManager.Instance.IsAlive() && UIManager.Instance!.lookArea.IsAlive()
        && ReferenceEquals(ui.GetPointer(UiEventSystem.MousePointerId)?.pointerCurrentRaycast, UIManager.Instance.lookArea!.gameObject);

    protected override void OnDisable()
    {
        if (Engine.IsRunning) Engine.Current.Window.SetCursorCaptured(false);
    }
}
