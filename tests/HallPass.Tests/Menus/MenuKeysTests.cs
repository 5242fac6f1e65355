/*
 * Plays the menu without the mouse and checks where the focus lands. Key sends one press and lets
 * go again, Keys and Focused read the current focus from the menu canvas, and TabRound collects
 * one full round of names to compare with an expected order. The order test runs these over the
 * main screen and then each popup in turn; the others cover movement by arrows, sliders and
 * switches, and starting a level. Focus carries over from one press to the next, so the order of
 * the presses matters.
 */
using HallPass.Content.Scenes;
using HallPass.Content.Menus;
using HallPass.Core.Managers;
using Slate;
using Slate.UI;

namespace HallPass.Tests.Menus;

/// <summary>The real menu driven by keys alone: Tab and arrows move the focus, Return presses, Esc closes.</summary>
public sealed class MenuKeysTests
{
    /// <summary>
    /// One frame with the key down and one after its release, so that the same key can count as a
    /// new press next time. Shift goes down before the key and comes up after it.
    /// </summary>
    private static void Key(MenuFixture f, KeyCode key, bool shift = false)
    {
        if (shift) f.Test.Host.Input.Press(KeyCode.LeftShift);
        f.Test.Host.Input.Press(key);
        f.Test.Host.Step();
        f.Test.Host.Input.Release(key);
        if (shift) f.Test.Host.Input.Release(KeyCode.LeftShift);
        f.Test.Host.Step();
    }

    private static KeyboardNavigation Keys => MenuFixture.Find<KeyboardNavigation>("Menu canvas");

    private static string Focused => Keys.focused?.gameObject.name ?? "(none)";

    /// <summary>Tabs once round the open popup (or the main screen) and names what took the focus, from the first press on.</summary>
    private static List<string> TabRound(MenuFixture f)
    {
        // The round begins at whatever the first Tab reaches and ends when that name returns,
        // which leaves the focus on it again. The first name must therefore be unique in the
        // round, while later ones, like the twelve Key cells, may repeat. The longest round here
        // has 23 stops, well inside the limit of 40.
        var order = new List<string>();
        Key(f, KeyCode.Tab);
        string first = Focused;
        order.Add(first);
        for (int i = 0; i < 40; i++)
        {
            Key(f, KeyCode.Tab);
            if (Focused == first) return order;
            order.Add(Focused);
        }
        throw new InvalidOperationException("Tab never came round: " + string.Join(", ", order));
    }

    [Fact]
    public void Focus_order_in_each_popup()
    {
        using var f = new MenuFixture();
        // The captions question is still open on a first launch, so its two answers belong to the
        // main screen's round.
        Assert.Equal(["StoryButton", "EndlessButton", MenuSceneBuilder.CaptionsOfferYes, MenuSceneBuilder.CaptionsOfferNo, "ShopButton", "SettingsButton", "LeaderboardButton", "QuitButton"],
            TabRound(f));
        var expected = new (string button, string popup, string[] order)[]
        {
            ("SettingsButton", "SettingsPanel", ["Close", SettingsPanelBuilder.GameTab, SettingsPanelBuilder.SoundTab, SettingsPanelBuilder.SensitivitySlider,
                SettingsPanelBuilder.LookUpDownToggle, SettingsPanelBuilder.InvertLookToggle, SettingsPanelBuilder.TouchModeButton, SettingsPanelBuilder.RenderScaleButton,
                SettingsPanelBuilder.UiScaleButton,
                .. Enumerable.Repeat("Key", 12), SettingsPanelBuilder.ResetControlsButton, SettingsPanelBuilder.PadSensitivitySlider]),
            ("LeaderboardButton", "LeaderboardPanel", ["Close", "EndlessTab", "RenameButton"]),
            ("ShopButton", "StorePanel", ["Close", "Soda", "Scissors", "Food", "AlarmClock", "Spray", "MediumSpeaker", "Bone", "CassetteTape", "Key", "Plunger", "AdsButton"]),
            // The locked second level lies under its lock: keys cannot reach it any more than a click can.
            ("StoryButton", "GameStartPopup", ["Close", "Level1Button"]),
        };
        foreach ((string button, string popup, string[] order) in expected)
        {
            // Tabs on from wherever the last popup left the focus. The limit stops an endless
            // loop, and the check below then names the control it got stuck on.
            for (int i = 0; i < 40 && Focused != button; i++) Key(f, KeyCode.Tab);
            Assert.Equal(button, Focused);
            Key(f, KeyCode.Return);
            GameObject layer = GameObject.Find(popup) ?? throw new InvalidOperationException($"Return on {button} did not open {popup}");
            Assert.Null(Keys.focused); // the ring leaves the opener under the popup and waits for a key there
            // The round ends on its first stop, so one step back from there must reach the last.
            Assert.Equal(order, TabRound(f));
            // Shift+Tab walks back.
            Key(f, KeyCode.Tab, shift: true);
            Assert.Equal(order[^1], Focused);
            if (popup == "SettingsPanel")
            {
                // The second page, chosen by its tab from the keys.
                while (Focused != SettingsPanelBuilder.SoundTab) Key(f, KeyCode.Tab);
                Key(f, KeyCode.Return);
                // Choosing the tab leaves the focus part-way through the page, so the round starts
                // elsewhere and is turned to begin at Close before comparing.
                Assert.Equal(["Close", SettingsPanelBuilder.GameTab, SettingsPanelBuilder.SoundTab, SettingsPanelBuilder.MasterVolumeSlider,
                    SettingsPanelBuilder.MusicToggle, SettingsPanelBuilder.MusicVolumeSlider, SettingsPanelBuilder.EffectsToggle, SettingsPanelBuilder.EffectsVolumeSlider,
                    SettingsPanelBuilder.CaptionsToggle, SettingsPanelBuilder.ReduceFlashingToggle, SettingsPanelBuilder.CameraShakeToggle], Rotate(TabRound(f), "Close"));
            }
            Key(f, KeyCode.Escape);
            Assert.False(layer.activeInHierarchy, $"Esc did not close {popup}");
        }
    }

    /// <summary>
    /// Turns a round so that it starts at the given name: C, D, A, B with first A is cut at 2 and
    /// gives A, B, C, D. A name that is not in the list gives -1, and the list comes back
    /// unchanged.
    /// </summary>
    private static List<string> Rotate(List<string> round, string first)
    {
        int at = round.IndexOf(first);
        return round.Skip(at).Concat(round.Take(at)).ToList();
    }

    [Fact]
    public void Arrows_move_by_place_sliders_take_left_and_right_and_the_focus_shows()
    {
        using var f = new MenuFixture();
        // With nothing focused yet, an arrow takes the first control, just as Tab does.
        Key(f, KeyCode.DownArrow);
        Assert.Equal("StoryButton", Focused);
        RectTransform ring = MenuFixture.Find<RectTransform>(MenuSceneBuilder.FocusRingName);
        // Brings the layout up to date, so that the two screen rectangles can be compared.
        Canvas.ForceUpdateCanvases();
        Assert.True(ring.screenRect.Contains(Keys.focused!.rectTransform.screenRect.center), "the ring stands around the focused control");
        Assert.True(ring.screenRect.width > Keys.focused.rectTransform.screenRect.width, "the ring stands out around it");
        Key(f, KeyCode.DownArrow);
        Assert.Equal("EndlessButton", Focused);
        Key(f, KeyCode.DownArrow);
        Assert.Equal("SettingsButton", Focused); // the nearest below, straight down rather than off to the side
        Key(f, KeyCode.LeftArrow);
        Assert.Equal("ShopButton", Focused);
        Key(f, KeyCode.RightArrow);
        Assert.Equal("SettingsButton", Focused);
        // Space presses the focused button as Return does, and here opens the settings.
        Key(f, KeyCode.Space);
        for (int i = 0; i < 10 && Focused != SettingsPanelBuilder.SoundTab; i++) Key(f, KeyCode.Tab);
        Key(f, KeyCode.Return);

        for (int i = 0; i < 10 && Focused != SettingsPanelBuilder.MusicVolumeSlider; i++) Key(f, KeyCode.Tab);
        // The loop above may run out without arriving; the cast then fails with a clear message.
        Slider music = Keys.focused as Slider ?? throw new InvalidOperationException("no slider focused");
        Key(f, KeyCode.LeftArrow);
        Key(f, KeyCode.LeftArrow);
        // The slider starts at its full 1, and each press of the left arrow takes off one step.
        Assert.Equal(1f - 2f * KeyboardNavigation.SliderStep, music.value, 4);
        Assert.Equal(music.value, SoundVolumes.Get(VolumeKind.Music), 4);
        Key(f, KeyCode.UpArrow);
        // Up leaves the slider's value alone and moves by place: it goes to the slider above,
        // although the music switch lies between them in Tab order.
        Assert.Equal(SettingsPanelBuilder.MasterVolumeSlider, Focused);
        Key(f, KeyCode.Tab);
        Assert.Equal(SettingsPanelBuilder.MusicToggle, Focused);
        Key(f, KeyCode.Return);
        Assert.False(MenuFixture.Find<Toggle>(SettingsPanelBuilder.MusicToggle).isOn, "Return flips the focused switch");

        // The mouse takes over: the ring goes.
        f.Test.Host.Input.MoveMouse(new Vector2(10f, 10f));
        f.Test.Host.Step();
        Assert.Null(Keys.focused);
        Assert.False(ring.gameObject.activeSelf);
    }

    [Fact]
    public void A_run_starts_from_the_keys_alone()
    {
        using var f = new MenuFixture();
        // Tab reaches the story button and Return opens its popup; the next two Tabs go to Close
        // and then to the first level.
        Key(f, KeyCode.Tab);
        Key(f, KeyCode.Return);
        Key(f, KeyCode.Tab);
        Key(f, KeyCode.Tab);
        Assert.Equal("Level1Button", Focused);
        Key(f, KeyCode.Return);
        // The level loads only after the cover has faded in, so frames are stepped until its
        // marker exists, up to a limit of 600.
        Assert.True(f.Test.Host.StepUntil(() => GameObject.Find("Level marker") is not null, 600), "the level never loaded");
    }
}
