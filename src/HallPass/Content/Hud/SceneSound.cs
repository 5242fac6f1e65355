using HallPass.Content.Sounds;
using HallPass.Menus;

namespace HallPass.Content.Hud;

/// <summary>
/// A scene's shared sounds: the one-shot source with its clips (untagged, so the effects switch mutes
/// it) and the music source, tagged as music and run by a <see cref="BGMControl"/>.
/// </summary>
public static class SceneSound
{
    public const float MusicVolume = 0.45f;

    /// <param name="level">Level music that fades at the first wrong answer; otherwise the menu music.</param>
    public static GlobalSound Build(bool level)
    {
        SoundBank bank = SoundBank.Shared;
        var shared = new GameObject("GlobalSound");
        AudioSource source = shared.AddComponent<AudioSource>();
        GlobalSound sound = shared.AddComponent<GlobalSound>();
        sound.audioSource = source;
        sound.openDoor = bank.Get(SoundNames.OpenDoor);
        sound.jumpScare = bank.Get(SoundNames.JumpScare);
        sound.firstWrong = bank.Get(SoundNames.FirstWrong);
        sound.itemCollected = bank.Get(SoundNames.ItemCollected);

        // Inactive while it is set up, so the source starts playing on its first activation.
        var music = new GameObject("BGM") { tag = BGMControl.MusicTag };
        music.SetActive(false);
        AudioSource bgm = music.AddComponent<AudioSource>();
        bgm.clip = bank.Get(level ? SoundNames.LevelMusic : SoundNames.MenuMusic);
        bgm.loop = true;
        bgm.volume = MusicVolume;
        bgm.playOnAwake = true;
        BGMControl control = music.AddComponent<BGMControl>();
        control.bgm = bgm;
        control.fadeOnWrong = level;
        music.SetActive(true);
        return sound;
    }
}
