using Slate.UI;

namespace HallPass.Content.Menus;

/// <summary>
/// The look of an on/off switch: the knob slides to the right and the track turns green while the toggle
/// is on. Read every frame, so a state set without notification shows as well.
/// </summary>
public sealed class ToggleSwitchLook : Behaviour, ILateUpdate
{
    public Toggle? toggle;
    public Image? track;
    public RectTransform? knob;
    public Label? state;
    /// <summary>How far the knob sits from the track's centre.</summary>
    public float travel;

    public void LateUpdate()
    {
        if (!toggle.IsAlive()) return;
        bool on = toggle!.isOn;
        if (knob.IsAlive()) knob!.anchoredPosition = new Vector2(on ? travel : -travel, 0f);
        if (track.IsAlive()) track!.color = on ? BoardArt.SwitchOn : BoardArt.SwitchOff;
        if (state.IsAlive()) state!.text = on ? "On" : "Off";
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
