using HallPass.Core.Controllers;
using HallPass.Core.DataStorages;
using Slate.Storage;

namespace HallPass.Core.Managers;

/// <summary>When the HUD shows its touch controls.</summary>
public enum TouchControlsMode { Auto = 0, Always = 1, Never = 2 }

/// <summary>The player's camera and control settings, kept in the preferences.</summary>
public static class UserConfig
{
    public const string CameraSensitiveKey = PreferenceKeys.CameraSensitive;
    public const float DefaultCameraSensitive = 0.2f;
    /// <summary>The settings slider's span of sensitivities; stored values outside it are refused.</summary>
    public const float MinCameraSensitive = 0.05f, MaxCameraSensitive = 0.35f;

    public const float DefaultPadLookSensitivity = 1f;
    public const float MinPadLookSensitivity = 0.25f, MaxPadLookSensitivity = 2.5f;

    /// <summary>Degrees of camera yaw per dragged pixel.</summary>
    public static float CameraSensitive = DefaultCameraSensitive;

    /// <summary>Factor on the right stick's turning speed.</summary>
    public static float PadLookSensitivity = DefaultPadLookSensitivity;

    /// <summary>Whether the mouse and the right stick also look up and down (touch drags never do).</summary>
    public static bool LookUpDown = true;

    /// <summary>Pushing the mouse or the stick up looks down.</summary>
    public static bool InvertLook;

    public static TouchControlsMode TouchControls = TouchControlsMode.Auto;

    /// <summary>Called once by the global data at start-up.</summary>
    public static void Load()
    {
        CameraSensitive = CheckedPreferences.GetFloat(CameraSensitiveKey, DefaultCameraSensitive, MinCameraSensitive - 1e-4f, MaxCameraSensitive + 1e-4f);
        PadLookSensitivity = CheckedPreferences.GetFloat(PreferenceKeys.PadLookSensitivity, DefaultPadLookSensitivity,
            MinPadLookSensitivity, MaxPadLookSensitivity);
        LookUpDown = CheckedPreferences.GetBool(PreferenceKeys.LookUpDown, true);
        InvertLook = CheckedPreferences.GetBool(PreferenceKeys.InvertLook, false);
        TouchControls = (TouchControlsMode)CheckedPreferences.GetInt(PreferenceKeys.TouchControls, 0, 0, 2);
        ControlTable.Load();
    }

    /// <summary>Called when the settings popup closes.</summary>
    public static void Save()
    {
        Preferences.SetFloat(CameraSensitiveKey, CameraSensitive);
        Preferences.SetFloat(PreferenceKeys.PadLookSensitivity, PadLookSensitivity);
        Preferences.SetInt(PreferenceKeys.LookUpDown, LookUpDown ? 1 : 0);
        Preferences.SetInt(PreferenceKeys.InvertLook, InvertLook ? 1 : 0);
        Preferences.SetInt(PreferenceKeys.TouchControls, (int)TouchControls);
    }

    /// <summary>Launch values, for tests that share the process.</summary>
    internal static void ResetProcessState()
    {
        CameraSensitive = DefaultCameraSensitive;
        PadLookSensitivity = DefaultPadLookSensitivity;
        LookUpDown = true;
        InvertLook = false;
        TouchControls = TouchControlsMode.Auto;
        ControlTable.ResetInMemory();
    }
}
