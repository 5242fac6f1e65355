using HallPass.Core.Controllers;
using HallPass.Menus;
using Slate.UI;

namespace HallPass.Content.Menus;

/// <summary>
/// The settings popup's content on two pages chosen by the tabs in its header. Game (shown first): on the
/// left the camera sensitivity, the look switches, the touch-controls mode and the 3-D resolution; on the
/// right the controls (a key button per action, the answer line, "Reset to defaults") and the gamepad look
/// sensitivity. Sound and comfort (<see cref="SoundSettingsPage"/>): the volumes beside the music and
/// sound-effect switches, and the comfort switches. The <see cref="SettingPopup"/>, the
/// <see cref="ControlsSettings"/> and the <see cref="SoundAndComfortSettings"/> sit on the popup layer, so
/// opening shows the stored values.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string MusicToggle = "MusicToggle";
    public const string EffectsToggle = "EffectsToggle";
    public const string SensitivitySlider = "SensitivitySlider";
    public const string RenderScaleButton = "RenderScaleButton";
    public const string LookUpDownToggle = "LookUpDownToggle";
    public const string InvertLookToggle = "InvertLookToggle";
    public const string TouchModeButton = "TouchModeButton";
    public const string PadSensitivitySlider = "PadSensitivitySlider";
    public const string ResetControlsButton = "ResetControlsButton";
    public const string ResetControlsCaption = "Reset to defaults";
    public const string MasterVolumeSlider = "MasterVolumeSlider";
    public const string MusicVolumeSlider = "MusicVolumeSlider";
    public const string EffectsVolumeSlider = "EffectsVolumeSlider";
    public const string CaptionsToggle = "CaptionsToggle";
    public const string ReduceFlashingToggle = "ReduceFlashingToggle";
    public const string CameraShakeToggle = "CameraShakeToggle";
    public const string GameTab = "GameTab";
    public const string SoundTab = "SoundTab";
    /// <summary>The popup's size on the reference canvas: two columns of settings.</summary>
    public static readonly Vector2 PopupSize = new(1760f, 1050f);

    private const float RowHeight = 120f;
    private const float SmallRow = 100f;
    private const float KeyRow = 64f;

    /// <param name="layer">The popup layer; it is left inactive.</param>
    public static SettingPopup Build(GameObject layer, Action click)
    {
        // Inactive while it is filled, so the popup first reads the settings when the player opens it.
        layer.SetActive(false);
        Transform window = layer.transform.Find("Window")!;
        (Transform game, Transform sound) = SoundSettingsPage.Pages(window, window.Find("Content")!, click);
        Transform left = Column(game, "General", 0f, 0.5f, -20f);
        Transform right = Column(game, "Controls", 0.5f, 1f, 20f);

        (Toggle music, Toggle effects) = SoundSettingsPage.Build(layer, sound, click);
        Slider speed = Sensitivity(left, SensitivitySlider, "Camera sensitivity", 0f);
        const float y = -210f;
        Toggle look = Switch(left, LookUpDownToggle, "Look up and down", y, click, SmallRow);
        Toggle invert = Switch(left, InvertLookToggle, "Invert vertical look", y - SmallRow, click, SmallRow);

        SettingPopup popup = layer.AddComponent<SettingPopup>();
        popup.bgmTgl = music;
        popup.sfxTgl = effects;
        popup.cameraSpeed = speed;
        popup.lookUpDownTgl = look;
        popup.invertLookTgl = invert;
        popup.touchModeText = TouchMode(left, y - 2f * SmallRow, () => { click(); popup.CycleTouchMode(); });

        ControlsSettings controls = layer.AddComponent<ControlsSettings>();
        Controls(right, controls, click);
        popup.padSpeed = Sensitivity(right, PadSensitivitySlider, "Gamepad look sensitivity", -610f);
        popup.renderScaleButton = RenderScale(left, y - 3f * SmallRow, click);
        return popup;
    }

    private static Transform Column(Transform content, string name, float from, float to, float inset)
    {
        RectTransform column = RectTransform.Create(name + "Column", content);
        column.anchorMin = new Vector2(from, 0f);
        column.anchorMax = new Vector2(to, 1f);
        column.offsetMin = new Vector2(inset > 0f ? inset : 0f, 0f);
        column.offsetMax = new Vector2(inset < 0f ? inset : 0f, 0f);
        return column.transform;
    }

    /// <summary>"Touch controls" with a button that shows and cycles the mode.</summary>
    private static Label TouchMode(Transform column, float y, Action onClick)
    {
        RectTransform row = Row(column, "TouchControls", y, SmallRow - 16f);
        UiKit.Panel(row, BoardArt.Row);
        UiKit.Text(row, "Caption", "Touch controls", 40f, MenuArt.Ink, TextAnchor.MiddleLeft, inset: 0f)
            .rectTransform.offsetMin = new Vector2(36f, 0f);
        RectTransform buttonRt = UiKit.Place(TouchModeButton, row.transform, 1f, 0.5f, -24f, 0f, 220f, 64f);
        Button button = UiKit.Button(buttonRt, MenuArt.ButtonGrey, SettingPopup.TouchModeNames[0], 34f, MenuArt.Ink, onClick);
        return UiKit.Caption(button);
    }

    /// <summary>The key buttons in two columns of six, the answer line and the reset button.</summary>
    private static void Controls(Transform column, ControlsSettings controls, Action click)
    {
        RectTransform head = Row(column, "ControlsTitle", 0f, 60f);
        UiKit.Text(head, "Text", "Controls <size=28><color=#9A9AA6>click a key to change it</color></size>", 40f, MenuArt.Ink,
            TextAnchor.MiddleLeft, bold: true);
        int index = 0;
        foreach (ControlBinding binding in ControlTable.Bindings)
        {
            if (!binding.Rebindable) continue;
            int col = index / 6, line = index % 6;
            index++;
            RectTransform row = RectTransform.Create(binding.Action + "Row", column);
            row.anchorMin = new Vector2(col * 0.5f, 1f);
            row.anchorMax = new Vector2(col * 0.5f + 0.5f, 1f);
            row.pivot = new Vector2(0.5f, 1f);
            row.anchoredPosition = new Vector2(col == 0 ? -6f : 6f, -70f - line * KeyRow);
            row.sizeDelta = new Vector2(-12f, KeyRow - 8f);
            UiKit.Panel(row, BoardArt.Row, 0.6f);
            UiKit.Text(row, "Caption", binding.Label, 30f, MenuArt.Ink, TextAnchor.MiddleLeft).rectTransform.offsetMin = new Vector2(20f, 0f);
            RectTransform keyRt = UiKit.Place("Key", row.transform, 1f, 0.5f, -8f, 0f, 150f, KeyRow - 18f);
            GameAction action = binding.Action;
            Button key = UiKit.Button(keyRt, MenuArt.ButtonGrey, "", 28f, MenuArt.Ink, () => { click(); controls.BeginRebind(action); });
            controls.rows.Add((action, UiKit.Caption(key)));
        }

        RectTransform statusRt = Row(column, "ControlsStatus", -70f - 6f * KeyRow - 4f, 56f);
        controls.status = UiKit.Text(statusRt, "Text", "", 30f, MenuArt.Gold, TextAnchor.MiddleLeft);
        RectTransform resetRt = UiKit.Place(ResetControlsButton, column, 0f, 1f, 0f, -70f - 6f * KeyRow - 66f, 420f, 76f);
        UiKit.Button(resetRt, MenuArt.ButtonGrey, ResetControlsCaption, 34f, MenuArt.Ink, () => { click(); controls.ResetToDefaults(); });
    }

    internal static RectTransform Row(Transform content, string name, float y, float height)
    {
        RectTransform row = RectTransform.Create(name + "Row", content);
        row.anchorMin = new Vector2(0f, 1f);
        row.anchorMax = new Vector2(1f, 1f);
        row.pivot = new Vector2(0.5f, 1f);
        row.anchoredPosition = new Vector2(0f, y);
        row.sizeDelta = new Vector2(0f, height);
        return row;
    }

    internal static Toggle Switch(Transform content, string name, string caption, float y, Action click, float height = RowHeight)
    {
        RectTransform row = Row(content, name, y, height - 16f);
        UiKit.Panel(row, BoardArt.Row);
        UiKit.Text(row, "Caption", caption, 46f, MenuArt.Ink, TextAnchor.MiddleLeft, inset: 0f)
            .rectTransform.offsetMin = new Vector2(36f, 0f);
        return SwitchTrack(row, name, 0.5f, click);
    }

    /// <summary>An on/off switch at the right of <paramref name="row"/>, at the height <paramref name="anchorY"/> (0 bottom, 1 top) of it.</summary>
    internal static Toggle SwitchTrack(RectTransform row, string name, float anchorY, Action click)
    {
        RectTransform trackRt = UiKit.Place(name, row.transform, 1f, anchorY, -30f, 0f, 150f, 70f);
        Image track = UiKit.Panel(trackRt, BoardArt.SwitchOff, 0.62f);
        RectTransform knob = UiKit.Place("Knob", trackRt.transform, 0.5f, 0.5f, 0f, 0f, 58f, 58f);
        knob.pivot = new Vector2(0.5f, 0.5f);
        UiKit.Paint(knob, MenuArt.Ink, UiKit.Disc).raycastTarget = false;
        Label state = UiKit.Text(UiKit.Place("State", row.transform, 1f, anchorY, -200f, 0f, 120f, 70f), "Text", "", 36f, MenuArt.Muted, TextAnchor.MiddleRight);

        Toggle toggle = trackRt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        toggle.colors = new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = new Color(1.15f, 1.15f, 1.15f),
            pressedColor = new Color(0.85f, 0.85f, 0.85f),
            disabledColor = new Color(0.55f, 0.55f, 0.55f),
        };
        toggle.onValueChanged.AddListener(_ => click());
        ToggleSwitchLook look = trackRt.gameObject.AddComponent<ToggleSwitchLook>();
        look.toggle = toggle;
        look.track = track;
        look.knob = knob;
        look.state = state;
        look.travel = 40f;
        return toggle;
    }

    /// <summary>"3-D resolution" with a button that shows and steps the choice.</summary>
    private static Button RenderScale(Transform column, float y, Action click)
    {
        RectTransform row = Row(column, "RenderScale", y, SmallRow - 16f);
        UiKit.Panel(row, BoardArt.Row);
        UiKit.Text(row, "Caption", "3-D resolution", 40f, MenuArt.Ink, TextAnchor.MiddleLeft, inset: 0f)
            .rectTransform.offsetMin = new Vector2(36f, 0f);
        RectTransform buttonRt = UiKit.Place(RenderScaleButton, row.transform, 1f, 0.5f, -24f, 0f, 220f, 64f);
        return UiKit.Button(buttonRt, MenuArt.ButtonGrey, SettingPopup.RenderScaleText(100), 34f, MenuArt.Ink, click);
    }

    private static Slider Sensitivity(Transform content, string name, string caption, float y)
    {
        RectTransform row = Row(content, name + "Row", y, 190f);
        UiKit.Panel(row, BoardArt.Row);
        RectTransform captionRt = UiKit.Place("Caption", row.transform, 0f, 1f, 36f, -12f, 700f, 70f);
        UiKit.Text(captionRt, "Text", caption, 46f, MenuArt.Ink, TextAnchor.MiddleLeft);
        return SliderOn(row, name, "Slow", "Fast");
    }

    /// <summary>A 0…1 slider along the bottom of <paramref name="row"/>, with its end labels.</summary>
    internal static Slider SliderOn(RectTransform row, string name, string low, string high)
    {
        // The slider's own rectangle is the hit area; its track is inset so the knob stays inside the row.
        RectTransform sliderRt = RectTransform.Create(name, row.transform);
        sliderRt.anchorMin = new Vector2(0f, 0f);
        sliderRt.anchorMax = new Vector2(1f, 0f);
        sliderRt.pivot = new Vector2(0.5f, 0f);
        sliderRt.anchoredPosition = new Vector2(0f, 14f);
        sliderRt.sizeDelta = new Vector2(-60f, 90f);
        UiKit.Paint(sliderRt, new Color(1f, 1f, 1f, 0f));
        UiKit.Text(UiKit.Place("Low", sliderRt.transform, 0f, 0.5f, 0f, 0f, 140f, 60f), "Text", low, 32f, MenuArt.Muted, TextAnchor.MiddleLeft);
        UiKit.Text(UiKit.Place("High", sliderRt.transform, 1f, 0.5f, 0f, 0f, 140f, 60f), "Text", high, 32f, MenuArt.Muted, TextAnchor.MiddleRight);

        RectTransform track = UiKit.Fill("Track", sliderRt.transform);
        track.offsetMin = new Vector2(150f, 33f);
        track.offsetMax = new Vector2(-150f, -33f);
        UiKit.Panel(track, new Color(0.04f, 0.04f, 0.06f), 0.5f).raycastTarget = false;
        RectTransform fill = UiKit.Fill("Fill", track.transform);
        UiKit.Panel(fill, MenuArt.Gold, 0.5f).raycastTarget = false;

        RectTransform handleArea = UiKit.Fill("HandleArea", track.transform);
        RectTransform handle = RectTransform.Create("Handle", handleArea.transform);
        handle.sizeDelta = new Vector2(56f, 32f);
        UiKit.Paint(handle, MenuArt.Ink, UiKit.Disc).raycastTarget = false;

        Slider slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handle.gameObject.GetComponent<Image>();
        return slider;
    }
}
