using HallPass.Menus;
using Slate.UI;

namespace HallPass.Content.Menus;

/// <summary>
/// The settings popup's content: music and sound-effect switches, the camera sensitivity slider and the
/// 3-D resolution button, with
/// the <see cref="SettingPopup"/> on the popup layer, so opening shows the stored values and closing saves.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string MusicToggle = "MusicToggle";
    public const string EffectsToggle = "EffectsToggle";
    public const string SensitivitySlider = "SensitivitySlider";
    public const string RenderScaleButton = "RenderScaleButton";

    private const float RowHeight = 120f;

    /// <param name="layer">The popup layer; it is left inactive.</param>
    public static SettingPopup Build(GameObject layer, Action click)
    {
        // Inactive while it is filled, so the popup first reads the settings when the player opens it.
        layer.SetActive(false);
        Transform content = layer.transform.Find("Window")!.Find("Content")!;

        Toggle music = Switch(content, MusicToggle, "Music", 0f, click);
        Toggle effects = Switch(content, EffectsToggle, "Sound effects", -RowHeight, click);
        Slider speed = Sensitivity(content, -2f * RowHeight - 20f);
        Button scale = RenderScale(content, -2f * RowHeight - 230f, click);

        SettingPopup popup = layer.AddComponent<SettingPopup>();
        popup.bgmTgl = music;
        popup.sfxTgl = effects;
        popup.cameraSpeed = speed;
        popup.renderScaleButton = scale;
        return popup;
    }

    private static RectTransform Row(Transform content, string name, float y, float height)
    {
        RectTransform row = RectTransform.Create(name + "Row", content);
        row.anchorMin = new Vector2(0f, 1f);
        row.anchorMax = new Vector2(1f, 1f);
        row.pivot = new Vector2(0.5f, 1f);
        row.anchoredPosition = new Vector2(0f, y);
        row.sizeDelta = new Vector2(0f, height);
        return row;
    }

    private static Toggle Switch(Transform content, string name, string caption, float y, Action click)
    {
        RectTransform row = Row(content, name, y, RowHeight - 16f);
        UiKit.Panel(row, BoardArt.Row);
        UiKit.Text(row, "Caption", caption, 46f, MenuArt.Ink, TextAnchor.MiddleLeft, inset: 0f)
            .rectTransform.offsetMin = new Vector2(36f, 0f);

        RectTransform trackRt = UiKit.Place(name, row.transform, 1f, 0.5f, -30f, 0f, 150f, 70f);
        Image track = UiKit.Panel(trackRt, BoardArt.SwitchOff, 0.62f);
        RectTransform knob = UiKit.Place("Knob", trackRt.transform, 0.5f, 0.5f, 0f, 0f, 58f, 58f);
        knob.pivot = new Vector2(0.5f, 0.5f);
        UiKit.Paint(knob, MenuArt.Ink, UiKit.Disc).raycastTarget = false;
        Label state = UiKit.Text(UiKit.Place("State", row.transform, 1f, 0.5f, -200f, 0f, 120f, 70f), "Text", "", 36f, MenuArt.Muted, TextAnchor.MiddleRight);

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

    private static Button RenderScale(Transform content, float y, Action click)
    {
        RectTransform row = Row(content, "RenderScale", y, RowHeight - 16f);
        UiKit.Panel(row, BoardArt.Row);
        UiKit.Text(row, "Caption", "3-D resolution", 46f, MenuArt.Ink, TextAnchor.MiddleLeft, inset: 0f)
            .rectTransform.offsetMin = new Vector2(36f, 0f);
        RectTransform buttonRt = UiKit.Place(RenderScaleButton, row.transform, 1f, 0.5f, -30f, 0f, 200f, 76f);
        return UiKit.Button(buttonRt, MenuArt.ButtonGrey, SettingPopup.RenderScaleText(100), 40f, MenuArt.Ink, click);
    }

    private static Slider Sensitivity(Transform content, float y)
    {
        RectTransform row = Row(content, "Sensitivity", y, 190f);
        UiKit.Panel(row, BoardArt.Row);
        RectTransform captionRt = UiKit.Place("Caption", row.transform, 0f, 1f, 36f, -12f, 700f, 70f);
        UiKit.Text(captionRt, "Text", "Camera sensitivity", 46f, MenuArt.Ink, TextAnchor.MiddleLeft);

        // The slider's own rectangle is the hit area; its track is inset so the knob stays inside the row.
        RectTransform sliderRt = RectTransform.Create(SensitivitySlider, row.transform);
        sliderRt.anchorMin = new Vector2(0f, 0f);
        sliderRt.anchorMax = new Vector2(1f, 0f);
        sliderRt.pivot = new Vector2(0.5f, 0f);
        sliderRt.anchoredPosition = new Vector2(0f, 14f);
        sliderRt.sizeDelta = new Vector2(-60f, 90f);
        UiKit.Paint(sliderRt, new Color(1f, 1f, 1f, 0f));
        UiKit.Text(UiKit.Place("Slow", sliderRt.transform, 0f, 0.5f, 0f, 0f, 140f, 60f), "Text", "Slow", 32f, MenuArt.Muted, TextAnchor.MiddleLeft);
        UiKit.Text(UiKit.Place("Fast", sliderRt.transform, 1f, 0.5f, 0f, 0f, 140f, 60f), "Text", "Fast", 32f, MenuArt.Muted, TextAnchor.MiddleRight);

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
