/*
 * Clicks through the real menu to check that captions, reduced flashing and camera shake travel
 * both ways between the panel, ComfortSettings and Preferences. Both tests start from a fresh
 * MenuFixture, open the settings and pick the sound tab before looking up a toggle. Values planted
 * in Preferences must be there before the panel opens, as it shows what it then reads.
 */
using HallPass.Content.Scenes;
using HallPass.Content.Menus;
using HallPass.Core.Managers;
using Slate;
using Slate.Storage;
using Slate.UI;

namespace HallPass.Tests.Menus;

/// <summary>The captions and comfort switches of the real menu: the first launch's question and the settings.</summary>
public sealed class ComfortSettingsTests
{
    [Theory]
    [InlineData(MenuSceneBuilder.CaptionsOfferYes, true)]
    [InlineData(MenuSceneBuilder.CaptionsOfferNo, false)]
    public void The_first_launch_asks_about_captions_once_and_the_settings_show_the_answer(string answer, bool captions)
    {
        using var f = new MenuFixture();
        Assert.False(ComfortSettings.Captions, "captions start off");
        GameObject card = MenuFixture.Find(MenuSceneBuilder.CaptionsOfferName);
        Assert.True(card.activeInHierarchy, "the first launch asks");

        f.Click(answer);
        Assert.Equal(captions, ComfortSettings.Captions);
        Assert.False(card.activeInHierarchy);

        f.LoadMenu();
        // After the reload the card may be missing or merely inactive, and both count as not
        // asked. MenuFixture.Find would throw on a missing card.
        Assert.False(GameObject.Find(MenuSceneBuilder.CaptionsOfferName)?.activeInHierarchy ?? false, "an answered question is not asked again");
        f.Click("SettingsButton");
        f.Click(SettingsPanelBuilder.SoundTab);
        Toggle toggle = MenuFixture.Find<Toggle>(SettingsPanelBuilder.CaptionsToggle);
        Assert.Equal(captions, toggle.isOn);
        f.Click(SettingsPanelBuilder.CaptionsToggle);
        // The click turns the answer round: after Yes captions end up off, after No they end up
        // on.
        Assert.Equal(!captions, ComfortSettings.Captions);
    }

    [Fact]
    public void Comfort_switches_show_their_defaults_store_a_flip_and_read_a_damaged_value_as_the_default()
    {
        using var f = new MenuFixture();
        // 7 is neither 0 nor 1, so it stands for a damaged switch.
        Preferences.SetInt(ComfortSettings.CameraShakeKey, 7);
        f.Click("SettingsButton");
        f.Click(SettingsPanelBuilder.SoundTab);
        Assert.False(MenuFixture.Find<Toggle>(SettingsPanelBuilder.ReduceFlashingToggle).isOn);
        Assert.True(MenuFixture.Find<Toggle>(SettingsPanelBuilder.CameraShakeToggle).isOn, "a damaged value reads as on");
        // Only this key can show an unwanted write, since the shake key was planted above.
        Assert.False(Preferences.HasKey(ComfortSettings.ReduceFlashingKey), "opening writes nothing");

        f.Click(SettingsPanelBuilder.ReduceFlashingToggle);
        Assert.True(MenuFixture.Find<Toggle>(SettingsPanelBuilder.ReduceFlashingToggle).isOn, "the click did not reach the switch");
        f.Click(SettingsPanelBuilder.CameraShakeToggle);
        Assert.True(ComfortSettings.ReduceFlashing);
        Assert.False(ComfortSettings.CameraShake);
        // The -1 defaults tell a stored 0 from a missing key, and the 0 for shake shows that the
        // damaged 7 was overwritten.
        Assert.Equal((1, 0), (Preferences.GetInt(ComfortSettings.ReduceFlashingKey, -1), Preferences.GetInt(ComfortSettings.CameraShakeKey, -1)));
    }
}
