/*
 * Builds the settings popup's two-page frame and fills its sound and comfort page.
 * SettingsPanelBuilder calls Pages first, which makes both pages and their tabs, and later hands
 * the sound page to Build. Build lays rows down two columns with a running y that each row helper
 * lowers by reference, then gives the volumes and comfort switches to a SoundAndComfortSettings on
 * the popup layer. The music and effects switches go back to the caller instead, which wires them
 * into its SettingPopup.
 */
using HallPass.Content.Ui;
using HallPass.Menus;
using Slate.UI;
using static HallPass.Content.Menus.SettingsPanelBuilder;

namespace HallPass.Content.Menus;

/// <summary>
/// The settings' second page and the tabs that choose a page. Sound: the master volume, and the music and
/// sound-effect switches each with its volume beside it. Comfort: captions, reduced flashing, camera shake.
/// </summary>
public static class SoundSettingsPage
{
    private const float SwitchHeight = 104f;
    private const float SliderHeight = 190f;
    private const float Gap = 16f;

    /// <summary>The two pages over the popup's content, the first shown, with their tabs in the window's header.</summary>
    public static (Transform game, Transform sound) Pages(Transform window, Transform content, Action click)
    {
        RectTransform game = UiKit.Fill("GamePage", content);
        RectTransform sound = UiKit.Fill("SoundPage", content);
        SettingsPages pages = content.gameObject.AddComponent<SettingsPages>();
        pages.pages.Add(game.gameObject);
        pages.pages.Add(sound.gameObject);
        // SettingsPages.Show uses one index for both lists, so tabs must be added in the same
        // order as the pages, and the number in each callback must match that position.
        pages.tabs.Add(Tab(window, content, GameTab, "Game", 420f, click, () => pages.Show(0)));
        pages.tabs.Add(Tab(window, content, SoundTab, "Sound & comfort", 760f, click, () => pages.Show(1)));
        // Runs after both lists are filled, because Show clamps to the page count and only colours
        // tabs already listed.
        pages.Show(0);
        return (game.transform, sound.transform);
    }

    private static Image Tab(Transform window, Transform content, string name, string caption, float x, Action click, Action show)
    {
        // Tabs are 320 wide, so the first at x 420 ends at 740 and the second, at 760, leaves a
        // gap of 20.
        RectTransform rt = UiKit.Place(name, window, Anchor.TopLeft, at: new(x, -40f), size: new(320f, 84f));
        // Before the content, so the keys reach the tabs right after the close mark.
        rt.transform.SetSiblingIndex(content.GetSiblingIndex());
        Button button = UiKit.Button(rt, caption, () => { click(); show(); }, new ButtonLook(BoardArt.TabIdle, MenuArt.Ink, 36f));
        // SettingsPages recolours this image to mark the chosen tab; the cast throws if the
        // button's target graphic is another kind of graphic.
        return (Image)button.targetGraphic!;
    }

    /// <summary>Fills the sound page; returns the two switches, which the <see cref="SettingPopup"/> drives.</summary>
    public static (Toggle music, Toggle effects) Build(GameObject layer, Transform page, Action click)
    {
        Transform soundColumn = Column(page, "SoundColumn", 0f, 0.5f, "Sound");
        Transform comfortColumn = Column(page, "ComfortColumn", 0.5f, 1f, "Comfort");

        // Rows go downwards as y falls: the three sound rows take 0, -206 and -412, each step
        // being SliderHeight plus Gap.
        float y = 0f;
        Slider master = SliderRow(soundColumn, MasterVolumeSlider, "Master volume", ref y);
        (Toggle music, Slider musicVolume) = SwitchWithVolume(soundColumn, MusicToggle, MusicVolumeSlider, "Music", ref y, click);
        (Toggle effects, Slider effectsVolume) = SwitchWithVolume(soundColumn, EffectsToggle, EffectsVolumeSlider, "Sound effects", ref y, click);

        // Restarts at the top for the second column; without it, Captions would begin at -618.
        y = 0f;
        Toggle captions = SwitchRow(comfortColumn, CaptionsToggle, "Captions", ref y, click);
        Toggle flashing = SwitchRow(comfortColumn, ReduceFlashingToggle, "Reduce flashing", ref y, click);
        Toggle shake = SwitchRow(comfortColumn, CameraShakeToggle, "Camera shake", ref y, click);

        // The caller has already deactivated the layer, so these references are set before the
        // component can be enabled.
        SoundAndComfortSettings settings = layer.AddComponent<SoundAndComfortSettings>();
        settings.masterVolume = master;
        settings.musicVolume = musicVolume;
        settings.effectsVolume = effectsVolume;
        settings.captions = captions;
        settings.reduceFlashing = flashing;
        settings.cameraShake = shake;
        return (music, effects);
    }

    private static Transform Column(Transform page, string name, float from, float to, string title)
    {
        RectTransform column = RectTransform.Create(name, page);
        column.anchorMin = new Vector2(from, 0f);
        column.anchorMax = new Vector2(to, 1f);
        // Only the inner edges are inset, 20 on each side of the middle, which keeps the two
        // columns 40 apart.
        column.offsetMin = new Vector2(from > 0f ? 20f : 0f, 0f);
        column.offsetMax = new Vector2(to < 1f ? -20f : 0f, 0f);
        RectTransform head = Row(column.transform, "Heading", 0f, 56f);
        UiKit.Text(head, "Text", title, 40f, MenuArt.Muted, TextAnchor.MiddleLeft, bold: true);
        RectTransform body = UiKit.Fill("Rows", column.transform);
        // Leaves room for the 56-high heading and 12 of space, so a row's y of 0 means just below
        // the heading.
        body.offsetMax = new Vector2(0f, -68f);
        return body.transform;
    }

    private static Toggle SwitchRow(Transform column, string name, string caption, ref float y, Action click)
    {
        // Switch takes 16 off the height it is given, so 120 goes in to get a row 104 high.
        Toggle toggle = Switch(column, name, caption, y, click, SwitchHeight + 16f);
        y -= SwitchHeight + Gap;
        return toggle;
    }

    /// <summary>A switch on the top line of its row and the volume it goes with on the line below.</summary>
    private static (Toggle, Slider) SwitchWithVolume(Transform column, string switchName, string sliderName, string caption, ref float y,
        Action click)
    {
        RectTransform row = Row(column, switchName, y, SliderHeight);
        y -= SliderHeight + Gap;
        UiKit.Panel(row, BoardArt.Row);
        UiKit.Text(UiKit.Place("Caption", row, Anchor.TopLeft, at: new(36f, -12f), size: new(420f, 70f)), "Text", caption, 46f, MenuArt.Ink,
            TextAnchor.MiddleLeft);
        // The switch gets its own 82-high strip at the top right, since the slider shares the same
        // row.
        RectTransform top = UiKit.Place("SwitchLine", row, Anchor.TopRight, at: new(0f, -6f), size: new(600f, 82f));
        Toggle toggle = UiKit.Switch(top, switchName, 0.5f, click);
        return (toggle, UiKit.Slider(row, sliderName, "0%", "100%"));
    }

    private static Slider SliderRow(Transform column, string name, string caption, ref float y)
    {
        RectTransform row = Row(column, name, y, SliderHeight);
        // Lowered only after the row has taken the old y, so the caller's next row starts beneath
        // this one.
        y -= SliderHeight + Gap;
        UiKit.Panel(row, BoardArt.Row);
        UiKit.Text(UiKit.Place("Caption", row, Anchor.TopLeft, at: new(36f, -12f), size: new(700f, 70f)), "Text", caption, 46f, MenuArt.Ink,
            TextAnchor.MiddleLeft);
        return UiKit.Slider(row, name, "0%", "100%");
    }
}
