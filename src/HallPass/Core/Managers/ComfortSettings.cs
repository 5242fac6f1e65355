using Slate.Storage;

namespace HallPass.Core.Managers;

/// <summary>
/// The player's comfort switches, kept in the preferences as 0 or 1: captions of the sound cues (off until
/// chosen), softened flashes, and camera shake (on until switched off). Read where they act, so a change
/// made in the settings holds from the next thing that reads it. A stored value other than 0 or 1 reads as
/// the default.
/// </summary>
public static class ComfortSettings
{
    public const string CaptionsKey = "Captions";
    public const string ReduceFlashingKey = "ReduceFlashing";
    public const string CameraShakeKey = "CameraShake";
    /// <summary>Set once the first launch asked whether captions are wanted.</summary>
    public const string CaptionsOfferedKey = "CaptionsOffered";

    public static bool Captions
    {
        get => Read(CaptionsKey, false);
        set => Write(CaptionsKey, value);
    }

    /// <summary>How hard the lamps flicker with reduced flashing: the light only dims, the panel stays lit.</summary>
    public const float ReducedFlicker = 0.3f;

    public static bool ReduceFlashing
    {
        get => Read(ReduceFlashingKey, false);
        set
        {
            Write(ReduceFlashingKey, value);
            ApplyFlashing();
        }
    }

    /// <summary>Lays the flashing switch on the lamps' flicker; at each run's start and when it changes.</summary>
    public static void ApplyFlashing() => HallPass.Core.Visualizes.AutoLight.FlickerStrength = ReduceFlashing ? ReducedFlicker : 1f;

    public static bool CameraShake
    {
        get => Read(CameraShakeKey, true);
        set => Write(CameraShakeKey, value);
    }

    private static bool Read(string key, bool fallback) => Preferences.GetInt(key, fallback ? 1 : 0) switch
    {
        0 => false,
        1 => true,
        _ => fallback,
    };

    private static void Write(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);
}
