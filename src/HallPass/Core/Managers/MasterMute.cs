using HallPass.Core.DataStorages;
using Slate.Storage;

namespace HallPass.Core.Managers;

/// <summary>
/// The master volume that muting both sound switches takes away. Both switches off silence the
/// listener at a run's start; as soon as either is back on (in the settings, or found so at the next
/// run's start) the volume the mute took is given back. Main thread only.
/// </summary>
public static class MasterMute
{
    public const string MuteBGMKey = PreferenceKeys.MuteBGM;
    public const string MuteSFXKey = PreferenceKeys.MuteSFX;

    // The volume before the mute; none while the mute is not in force.
    private static float? _takenVolume;

    public static bool IsMuted => _takenVolume is not null;

    /// <summary>Both switches are off in the stored settings.</summary>
    public static bool BothSwitchesOff => CheckedPreferences.Switch(MuteBGMKey) == 1 && CheckedPreferences.Switch(MuteSFXKey) == 1;

    public static void Mute()
    {
        _takenVolume ??= AudioListener.volume;
        AudioListener.volume = 0f;
    }

    /// <summary>Gives back the volume the mute took; nothing when no mute is in force.</summary>
    public static void Unmute()
    {
        if (_takenVolume is not { } volume) return;
        _takenVolume = null;
        AudioListener.volume = volume;
    }

    /// <summary>After a switch changed: unmutes at once when the switches no longer both say off.</summary>
    public static void OnSwitchChanged()
    {
        if (!BothSwitchesOff) Unmute();
    }

    internal static void ResetProcessState() => _takenVolume = null;
}
