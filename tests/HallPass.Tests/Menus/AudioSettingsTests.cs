/*
 * Exercises the sound switches and the look-sensitivity slider of the settings popup, the door
 * remark and the fading music. Tests open a GameTest first and drive time through its Host, since
 * preferences, listener volume and signals are static state that every object in a test shares.
 * The nested Popup wires a bare SettingPopup to three controls, and its Open activates it and runs
 * one frame. From there a flipped control goes to Preferences, and GameplayCore.ApplySetting
 * carries the switches on to the sources, while DoWrong and OnDoorOpenByPlayer drive GlobalSound
 * and BGMControl.
 */
using HallPass.Core;
using HallPass.Core.Managers;
using HallPass.Menus;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Slate.UI;

namespace HallPass.Tests.Menus;

public sealed class AudioSettingsTests
{
    /// <summary>
    /// The samples are all zero, so only a clip's length and identity matter: 0.1 s gives 2205
    /// samples, 2 s gives 44100.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.1f) => new(name, new float[(int)(22050 * seconds)], 22050);

    private sealed class Popup
    {
        public readonly SettingPopup popup;
        public readonly Toggle sfx, bgm;
        public readonly Slider speed;

        public Popup()
        {
            var go = new GameObject("Settings");
            // Stays inactive until Open, so the three controls are assigned before the popup is
            // first enabled.
            go.SetActive(false);
            popup = go.AddComponent<SettingPopup>();
            sfx = RectTransform.Create("Sfx", go.transform).gameObject.AddComponent<Toggle>();
            bgm = RectTransform.Create("Bgm", go.transform).gameObject.AddComponent<Toggle>();
            speed = RectTransform.Create("Speed", go.transform).gameObject.AddComponent<Slider>();
            popup.sfxTgl = sfx;
            popup.bgmTgl = bgm;
            popup.cameraSpeed = speed;
        }

        public void Open(GameTest t)
        {
            popup.gameObject.SetActive(true);
            t.Host.Step();
        }
    }

    /// <summary>
    /// The last three columns are the expected listener volume, then whether the door source and
    /// the music source stay enabled. With both switches off the door source remains enabled,
    /// because the listener at 0 already silences it.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1f, false, true)]  // effects off: untagged sources go quiet, the music plays on
    [InlineData(true, false, 1f, true, false)]  // music off: the music source is switched off at once
    [InlineData(false, false, 0f, true, false)] // both off: the listener is silent
    [InlineData(true, true, 1f, true, true)]
    public void Mute_switches_store_their_keys_and_reach_the_music_and_the_run(bool effectsOn, bool musicOn, float listener,
        bool effectEnabled, bool musicEnabled)
    {
        using var t = new GameTest();
        // The volume is static, so it is set before the checks and put back after them.
        AudioListener.volume = 1f;
        AudioSource effect = new GameObject("Door").AddComponent<AudioSource>();
        var musicObject = new GameObject("Music") { tag = BGMControl.MusicTag };
        AudioSource music = musicObject.AddComponent<AudioSource>();
        musicObject.AddComponent<BGMControl>().bgm = music;
        var settings = new Popup();
        settings.Open(t);
        // The keys hold mutes while the toggles show sound, so no key at all must read as both
        // switches on.
        Assert.False(Preferences.HasKey("MuteSFX") || Preferences.HasKey("MuteBGM"), "opening the popup writes nothing");
        Assert.True(settings.sfx.isOn && settings.bgm.isOn);

        settings.sfx.isOn = effectsOn;
        settings.bgm.isOn = musicOn;
        GameplayCore.ApplySetting();

        // A switch left as it was is not written; a flipped one is.
        Assert.Equal(effectsOn ? 0 : 1, Preferences.GetInt("MuteSFX", 0));
        Assert.Equal(musicOn ? 0 : 1, Preferences.GetInt("MuteBGM", 0));
        // GetInt with default 0 cannot tell a missing key from a stored 0; HasKey can.
        Assert.Equal(!effectsOn, Preferences.HasKey("MuteSFX"));
        Assert.Equal(listener, AudioListener.volume);
        Assert.Equal(effectEnabled, effect.enabled);
        Assert.Equal(musicEnabled, music.enabled);
        AudioListener.volume = 1f;
    }

    [Fact]
    public void Popup_shows_the_stored_switches_and_stores_the_sensitivity_on_every_close()
    {
        using var t = new GameTest();
        Preferences.SetInt("MuteSFX", 1);
        var settings = new Popup();
        settings.Open(t);
        Assert.False(settings.sfx.isOn);
        Assert.True(settings.bgm.isOn);
        // Slider and sensitivity use different scales: 0.5 on the slider is 0.2, and its end at 1
        // is 0.35 below.
        Assert.Equal(0.5f, settings.speed.value, 4); // the default 0.2 sits in the middle

        settings.popup.gameObject.SetActive(false);
        // The slider was not touched, yet closing still writes it; the -1 default would expose a
        // missing key.
        Assert.Equal(0.2f, Preferences.GetFloat(UserConfig.CameraSensitiveKey, -1f), 4);

        settings.Open(t);
        settings.speed.value = 1f;
        settings.popup.gameObject.SetActive(false);
        Assert.Equal(0.35f, UserConfig.CameraSensitive, 4);
        Assert.Equal(0.35f, Preferences.GetFloat(UserConfig.CameraSensitiveKey, -1f), 4);
    }

    [Fact]
    public void Door_remark_waits_for_the_first_wrong_answer_and_then_six_minutes_between()
    {
        using var t = new GameTest();
        AudioSource source = new GameObject("Global sound").AddComponent<AudioSource>();
        GlobalSound sound = source.gameObject.AddComponent<GlobalSound>();
        sound.audioSource = source;
        sound.openDoor = Clip("remark");
        sound.firstWrong = Clip("sting");
        // Counts by clip reference, since the sting goes through the same source.
        int Remarks() => source.OneShots.Count(s => ReferenceEquals(s.clip, sound.openDoor));

        SignalHub.OnDoorOpenByPlayer.Invoke();
        Assert.Equal(0, Remarks());

        GameplayCore.DoWrong();
        Assert.Single(source.OneShots, s => ReferenceEquals(s.clip, sound.firstWrong));
        SignalHub.OnDoorOpenByPlayer.Invoke();
        Assert.Equal(1, Remarks());

        // Clears the first remark from the source, so the counts below see only new ones.
        source.Stop();
        // 359 s falls just short of the 360 s wait and the further 2 s pass it. The refused door
        // at 359 s must not restart the wait, or the last check would fail.
        t.Host.Advance(359f);
        SignalHub.OnDoorOpenByPlayer.Invoke();
        Assert.Equal(0, Remarks());
        t.Host.Advance(2f);
        SignalHub.OnDoorOpenByPlayer.Invoke();
        Assert.Equal(1, Remarks());
    }

    [Fact]
    public void Music_fades_out_once_at_the_first_wrong_answer()
    {
        using var t = new GameTest();
        var go = new GameObject("Level music") { tag = BGMControl.MusicTag };
        AudioSource music = go.AddComponent<AudioSource>();
        music.clip = Clip("theme", 2f);
        // Looping keeps the clip from ending by itself, so a stopped source can only be the work
        // of the fade.
        music.loop = true;
        BGMControl control = go.AddComponent<BGMControl>();
        control.bgm = music;
        control.fadeOnWrong = true;
        t.Host.Step();
        music.Play();

        GameplayCore.DoWrong();
        // Frame 30 lies inside the fade and frame 61 beyond its end.
        t.Host.Step(30);
        Assert.InRange(music.volume, 0.01f, 0.99f);
        t.Host.Step(31);
        Assert.Equal(0f, music.volume);
        Assert.False(music.isPlaying);

        music.volume = 1f;
        music.Play();
        GameplayCore.DoWrong();
        // Longer than the 61 frames that were enough for the first fade, so a second one would
        // have shown.
        t.Host.Step(70);
        Assert.True(music.isPlaying, "only the first wrong answer it hears fades the music");
        Assert.Equal(1f, music.volume);
    }
}
