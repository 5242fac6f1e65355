using HallPass.Core.Managers;
using Slate.UI;

namespace HallPass.Core.Cameras;

/// <summary>
/// Desktop first-person feel: a click on the 3-D view (not on a control) captures the cursor so the
/// mouse looks around; Esc frees it. Checked every frame on the real input, never while paused.
/// </summary>
public sealed class CursorCapture : Behaviour, IUpdate
{
    public void Update()
    {
        IWindowDevice window = Engine.Current.Window;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            window.SetCursorCaptured(false);
            return;
        }
        if (Input.cursorCaptured || Time.timeScale == 0f || !Input.GetMouseButtonDown(0)) return;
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
