/*
 * Checks that volume settings reach the mixer at once, multiply correctly and survive a restart,
 * and that damaged stored values are brought into range. Loudness is computed from a source and
 * the mixer by Heard, not read from the sliders, so a slider that moves without effect fails the
 * test.
 */
using HallPass.Content.Menus;
using HallPass.Core.Managers;
using HallPass.Menus;
using Slate;
using Slate.Storage;
using Slate.UI;

namespace HallPass.Tests.Menus;

/// <summary>The master, music and effects volumes of the real menu's settings.</summary>
public sealed class VolumeSettingsTests
{
    /// <summary>
    /// Computes the level for a listener at the origin, including the source's own volume and the
    /// mixer's master and tag volumes.
    /// </summary>
    private static float Heard(AudioSource s) =>
        AudioSpatial.VoiceVolume(s, AudioSpatial.Mix(ListenerPose.Origin, s, AudioMixer.Of(Engine.Current)));

    [Fact]
    public void Volumes_apply_at_once_to_the_right_sources_and_persist()
    {
        using var f = new MenuFixture();
        AudioSource music = MenuFixture.Find<AudioSource>("MenuMusic");
        AudioSource click = MenuFixture.Find<AudioSource>("UiSound");
        float musicFull = Heard(music), clickFull = Heard(click);
        // The later checks are ratios of these levels, and a silent source would satisfy them
        // whatever the sliders did.
        Assert.True(musicFull > 0f && clickFull > 0f);

        f.Click("SettingsButton");
        f.Click(SettingsPanelBuilder.SoundTab);
        Assert.False(Preferences.HasKey(SoundVolumes.MusicVolumeKey), "opening writes nothing");
        Slider master = MenuFixture.Find<Slider>(SettingsPanelBuilder.MasterVolumeSlider);
        Slider musicVolume = MenuFixture.Find<Slider>(SettingsPanelBuilder.MusicVolumeSlider);
        Slider effectsVolume = MenuFixture.Find<Slider>(SettingsPanelBuilder.EffectsVolumeSlider);
        Assert.Equal((1f, 1f, 1f), (master.value, musicVolume.value, effectsVolume.value));

        musicVolume.value = 0.25f;
        Assert.Equal(musicFull * 0.25f, Heard(music), 4);
        // The other group is checked after each change too, which shows that a slider does not
        // leak into its neighbour.
        Assert.Equal(clickFull, Heard(click), 4);
        effectsVolume.value = 0.5f;
        Assert.Equal(clickFull * 0.5f, Heard(click), 4);
        Assert.Equal(musicFull * 0.25f, Heard(music), 4);
        master.value = 0.5f;
        // Master multiplies the group volume: 0.25 * 0.5 = 0.125 for music and 0.5 * 0.5 = 0.25
        // for effects.
        Assert.Equal(musicFull * 0.125f, Heard(music), 4);
        Assert.Equal(clickFull * 0.25f, Heard(click), 4);
        Assert.Equal(0.25f, Preferences.GetFloat(SoundVolumes.MusicVolumeKey, -1f), 4);

        // The switches keep their meaning beside the volumes.
        f.Click(SettingsPanelBuilder.MusicToggle);
        Assert.False(music.enabled);
        Assert.Equal(0.25f, musicVolume.value, 4);

        // A fresh start of the program (the mixer back at full) reads the stored volumes again.
        AudioMixer.Of(Engine.Current).master = 1f;
        AudioMixer.Of(Engine.Current).SetTagVolume(BGMControl.MusicTag, 1f);
        GlobalData.ResetInstance();
        f.LoadMenu();
        AudioSource music2 = MenuFixture.Find<AudioSource>("MenuMusic");
        Assert.Equal(0.125f * music2.volume, Heard(music2), 4);
        f.Click("SettingsButton");
        f.Click(SettingsPanelBuilder.SoundTab);
        Assert.Equal((0.5f, 0.25f, 0.5f), (
            MenuFixture.Find<Slider>(SettingsPanelBuilder.MasterVolumeSlider).value,
            MenuFixture.Find<Slider>(SettingsPanelBuilder.MusicVolumeSlider).value,
            MenuFixture.Find<Slider>(SettingsPanelBuilder.EffectsVolumeSlider).value));
    }

    /// <summary>
    /// Finite values are clamped, so -3 gives 0 and 7 gives 1. NaN has no nearest value and reads
    /// as full volume, as does infinity.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_stored_volume_out_of_range_reads_as_the_nearest_sound_one(float stored, float read)
    {
        using var t = new Support.GameTest();
        Preferences.SetFloat(SoundVolumes.EffectsVolumeKey, stored);
        Assert.Equal(read, SoundVolumes.Get(VolumeKind.Effects));
        // Get corrects the value on reading; Apply must hand that corrected value, not the stored
        // one, to the mixer.
        SoundVolumes.Apply();
        Assert.Equal(read, AudioMixer.Of(Engine.Current).otherVolume);
    }
}
