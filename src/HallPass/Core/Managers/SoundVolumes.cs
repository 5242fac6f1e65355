using HallPass.Menus;
using Slate.Storage;

namespace HallPass.Core.Managers;

/// <summary>The three volume settings, whose mixer groups they drive.</summary>
public enum VolumeKind { Master, Music, Effects }

/// <summary>
/// The player's master, music and effects volumes, kept in the preferences and laid on the engine's mixer:
/// music is every source tagged <see cref="BGMControl.MusicTag"/>, effects every other source. They sit
/// beside the mute switches and leave them alone: a switch silences, a volume only scales what plays.
/// </summary>
public static class SoundVolumes
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const float DefaultVolume = 1f;

    public static string KeyOf(VolumeKind kind) => kind switch
    {
        VolumeKind.Master => MasterVolumeKey,
        VolumeKind.Music => MusicVolumeKey,
        _ => EffectsVolumeKey,
    };

    /// <summary>The stored volume in [0, 1]; a missing, damaged or out-of-range value reads as its nearest sound value.</summary>
    public static float Get(VolumeKind kind)
    {
        float v = Preferences.GetFloat(KeyOf(kind), DefaultVolume);
        return float.IsFinite(v) ? Mathf.Clamp01(v) : DefaultVolume;
    }

    /// <summary>Stores <paramref name="volume"/> (clamped to [0, 1]) and applies it at once.</summary>
    public static void Set(VolumeKind kind, float volume)
    {
        Preferences.SetFloat(KeyOf(kind), float.IsFinite(volume) ? Mathf.Clamp01(volume) : DefaultVolume);
        Apply();
    }

    /// <summary>Lays the stored volumes on the mixer; at start-up, at each run's start and after every change.</summary>
    public static void Apply()
    {
        AudioMixer mixer = AudioMixer.Of(Engine.Current);
        mixer.master = Get(VolumeKind.Master);
        mixer.SetTagVolume(BGMControl.MusicTag, Get(VolumeKind.Music));
        mixer.otherVolume = Get(VolumeKind.Effects);
    }
}
