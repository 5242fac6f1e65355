using HallPass.Core.Managers;
using HallPass.Menus;
using Slate.UI;

namespace HallPass.Content.Menus;

/// <summary>
/// The settings popup's content in two columns. Sound: the master volume, and the music and sound-effect
/// switches each with its volume beside it. Play: the camera sensitivity and the comfort switches (captions,
/// reduced flashing, camera shake). The <see cref="SettingPopup"/> and the <see cref="SoundAndComfortSettings"/>
/// sit on the popup layer, so opening shows the stored values and a change is stored at once.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string MusicToggle = "MusicToggle";
    public const string EffectsToggle = "EffectsToggle";
    public const string SensitivitySlider = "SensitivitySlider";
    public const string MasterVolumeSlider = "MasterVolumeSlider";
    public const string MusicVolumeSlider = "MusicVolumeSlider";
    public const string EffectsVolumeSlider = "EffectsVolumeSlider";
    public const string CaptionsToggle = "CaptionsToggle";
    public const string ReduceFlashingToggle = "ReduceFlashingToggle";
    public const string CameraShakeToggle = "CameraShakeToggle";

    /// <summary>The popup window's size on the reference canvas.</summary>
    public const float WindowWidth = 1640f, WindowHeight = 940f;

    private const float SwitchHeight = 104f;
    private const float SliderHeight = 190f;
    private const float Gap = 16f;

    /// <param name="layer">The popup layer; it is left inactive.</param>
    public static SettingPopup Build(GameObject layer, Action click)
    {
        // Inactive while it is filled, so the popup first reads the settings when the player opens it.
        layer.SetActive(false);
        Transform content = layer.transform.Find("Window")!.Find("Content")!;
        Transform sound = Column(content, "SoundColumn", 0f, 0.5f, "Sound");
        Transform play = Column(content, "PlayColumn", 0.5f, 1f, "Play");

        float y = 0f;
        Slider master = SliderRow(sound, MasterVolumeSlider, "Master volume", ref y, "0%", "100%");
        (Toggle music, Slider musicVolume) = SwitchWithVolume(sound, MusicToggle, MusicVolumeSlider, "Music", ref y, click);
        (Toggle effects, Slider effectsVolume) = SwitchWithVolume(sound, EffectsToggle, EffectsVolumeSlider, "Sound effects", ref y, click);

        y = 0f;
        Slider speed = SliderRow(play, SensitivitySlider, "Camera sensitivity", ref y, "Slow", "Fast");
        Toggle captions = SwitchRow(play, CaptionsToggle, "Captions", ref y, click);
        Toggle flashing = SwitchRow(play, ReduceFlashingToggle, "Reduce flashing", ref y, click);
        Toggle shake = SwitchRow(play, CameraShakeToggle, "Camera shake", ref y, click);

        SettingPopup popup = layer.AddComponent<SettingPopup>();
        popup.bgmTgl = music;
        popup.sfxTgl = effects;
        popup.cameraSpeed = speed;

        SoundAndComfortSettings more = layer.AddComponent<SoundAndComfortSettings>();
        more.masterVolume = master;
        more.musicVolume = musicVolume;
        more.effectsVolume = effectsVolume;
        more.captions = captions;
        more.reduceFlashing = flashing;
        more.cameraShake = shake;
        return popup;
    }

    private static Transform Column(Transform content, string name, float from, float to, string title)
    {
        RectTransform column = RectTransform.Create(name, content);
        column.anchorMin = new Vector2(from, 0f);
        column.anchorMax = new Vector2(to, 1f);
        column.offsetMin = new Vector2(from > 0f ? 20f : 0f, 0f);
        column.offsetMax = new Vector2(to < 1f ? -20f : 0f, 0f);
        RectTransform head = Row(column.transform, "Heading", 0f, 56f);
        UiKit.Text(head, "Text", title, 40f, MenuArt.Muted, TextAnchor.MiddleLeft, bold: true);
        RectTransform body = UiKit.Fill("Rows", column.transform);
        body.offsetMax = new Vector2(0f, -68f);
        return body.transform;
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

    private static Toggle SwitchRow(Transform content, string name, string caption, ref float y, Action click)
    {
        RectTransform row = Row(content, name, y, SwitchHeight);
        y -= SwitchHeight + Gap;
        UiKit.Panel(row, BoardArt.Row);
        UiKit.Text(row, "Caption", caption, 46f, MenuArt.Ink, TextAnchor.MiddleLeft, inset: 0f)
            .rectTransform.offsetMin = new Vector2(36f, 0f);
        return Switch(row, name, 0.5f, click);
    }

    /// <summary>A switch on the top line of its row and the volume it goes with on the line below.</summary>
    private static (Toggle, Slider) SwitchWithVolume(Transform content, string switchName, string sliderName, string caption, ref float y, Action click)
    {
        RectTransform row = Row(content, switchName, y, SliderHeight);
        y -= SliderHeight + Gap;
        UiKit.Panel(row, BoardArt.Row);
        RectTransform captionRt = UiKit.Place("Caption", row.transform, 0f, 1f, 36f, -12f, 420f, 70f);
        UiKit.Text(captionRt, "Text", caption, 46f, MenuArt.Ink, TextAnchor.MiddleLeft);
        RectTransform top = UiKit.Place("SwitchLine", row.transform, 1f, 1f, 0f, -6f, 600f, 82f);
        Toggle toggle = Switch(top, switchName, 0.5f, click);
        Slider slider = BuildSlider(row, sliderName, "0%", "100%");
        return (toggle, slider);
    }

    private static Toggle Switch(RectTransform row, string name, float anchorY, Action click)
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

    private static Slider SliderRow(Transform content, string name, string caption, ref float y, string low, string high)
    {
        RectTransform row = Row(content, name, y, SliderHeight);
        y -= SliderHeight + Gap;
        UiKit.Panel(row, BoardArt.Row);
        RectTransform captionRt = UiKit.Place("Caption", row.transform, 0f, 1f, 36f, -12f, 700f, 70f);
        UiKit.Text(captionRt, "Text", caption, 46f, MenuArt.Ink, TextAnchor.MiddleLeft);
        return BuildSlider(row, name, low, high);
    }

    /// <summary>A 0…1 slider along the bottom of <paramref name="row"/>, with its end labels.</summary>
    private static Slider BuildSlider(RectTransform row, string name, string low, string high)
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
