using HallPass.Content.Ui;
using HallPass.Core.Controllers;
using HallPass.Menus;
using Slate.UI;

namespace HallPass.Content.Menus;

/// <summary>
/// The settings popup's content on two pages chosen by the tabs in its header. Game (shown first): on the
/// left the camera sensitivity, the look switches, the touch-controls mode, the 3-D resolution and the UI scale; on the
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
    public const string UiScaleButton = "UiScaleButton";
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
        popup.uiScaleButton = ChoiceRow(left, "UiScale", "UI scale", UiScaleButton, y - 4f * SmallRow, SettingPopup.RenderScaleText(100), click);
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
    private static Label TouchMode(Transform column, float y, Action onClick) =>
        UiKit.Caption(ChoiceRow(column, "TouchControls", "Touch controls", TouchModeButton, y, SettingPopup.TouchModeNames[0], onClick));

    /// <summary>A row with its caption at the left and, at the right, a button that shows the choice and steps it.</summary>
    private static Button ChoiceRow(Transform column, string name, string caption, string buttonName, float y, string choice, Action onClick)
    {
        RectTransform row = Row(column, name, y, SmallRow - 16f);
        UiKit.Panel(row, BoardArt.Row);
        UiKit.Text(row, "Caption", caption, 40f, MenuArt.Ink, TextAnchor.MiddleLeft).rectTransform.offsetMin = new Vector2(36f, 0f);
        RectTransform buttonRt = UiKit.Place(buttonName, row, Anchor.Right, at: new(-24f, 0f), size: new(220f, 64f));
        return UiKit.Button(buttonRt, choice, onClick, new ButtonLook(MenuArt.ButtonGrey, MenuArt.Ink, 34f));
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
            // Each of the two key columns is a band over half the column's width.
            RectTransform row = UiKit.Band(binding.Action + "Row", column, -70f - line * KeyRow, KeyRow - 8f);
            row.anchorMin = new Vector2(col * 0.5f, 1f);
            row.anchorMax = new Vector2(col * 0.5f + 0.5f, 1f);
            row.anchoredPosition = new Vector2(col == 0 ? -6f : 6f, row.anchoredPosition.y);
            row.sizeDelta = new Vector2(-12f, KeyRow - 8f);
            UiKit.Panel(row, BoardArt.Row, 0.6f);
            UiKit.Text(row, "Caption", binding.Label, 30f, MenuArt.Ink, TextAnchor.MiddleLeft).rectTransform.offsetMin = new Vector2(20f, 0f);
            RectTransform keyRt = UiKit.Place("Key", row, Anchor.Right, at: new(-8f, 0f), size: new(150f, KeyRow - 18f));
            GameAction action = binding.Action;
            Button key = UiKit.Button(keyRt, "", () => { click(); controls.BeginRebind(action); }, new ButtonLook(MenuArt.ButtonGrey, MenuArt.Ink,
                28f));
            controls.rows.Add((action, UiKit.Caption(key)));
        }

        RectTransform statusRt = Row(column, "ControlsStatus", -70f - 6f * KeyRow - 4f, 56f);
        controls.status = UiKit.Text(statusRt, "Text", "", 30f, MenuArt.Gold, TextAnchor.MiddleLeft);
        RectTransform resetRt = UiKit.Place(ResetControlsButton, column, Anchor.TopLeft, at: new(0f, -70f - 6f * KeyRow - 66f), size: new(420f, 76f));
        UiKit.Button(resetRt, ResetControlsCaption, () => { click(); controls.ResetToDefaults(); }, new ButtonLook(MenuArt.ButtonGrey, MenuArt.Ink,
            34f));
    }

    internal static RectTransform Row(Transform content, string name, float y, float height) => UiKit.Band(name + "Row", content, y, height);

    internal static Toggle Switch(Transform content, string name, string caption, float y, Action click, float height = RowHeight)
    {
        RectTransform row = Row(content, name, y, height - 16f);
        UiKit.Panel(row, BoardArt.Row);
        UiKit.Text(row, "Caption", caption, 46f, MenuArt.Ink, TextAnchor.MiddleLeft, inset: 0f)
            .rectTransform.offsetMin = new Vector2(36f, 0f);
        return UiKit.Switch(row, name, 0.5f, click);
    }

    /// <summary>"3-D resolution" with a button that shows and steps the choice.</summary>
    private static Button RenderScale(Transform column, float y, Action click) =>
        ChoiceRow(column, "RenderScale", "3-D resolution", RenderScaleButton, y, SettingPopup.RenderScaleText(100), click);

    private static Slider Sensitivity(Transform content, string name, string caption, float y)
    {
        RectTransform row = Row(content, name + "Row", y, 190f);
        UiKit.Panel(row, BoardArt.Row);
        RectTransform captionRt = UiKit.Place("Caption", row, Anchor.TopLeft, at: new(36f, -12f), size: new(700f, 70f));
        UiKit.Text(captionRt, "Text", caption, 46f, MenuArt.Ink, TextAnchor.MiddleLeft);
        return UiKit.Slider(row, name, "Slow", "Fast");
    }
}
