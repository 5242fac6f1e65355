using HallPass.Core.Controllers;
using HallPass.Core.DataStorages;
using Slate.Storage;
using Slate.UI;

namespace HallPass.Core.Managers;

/// <summary>When the HUD shows its touch controls.</summary>
public enum TouchControlsMode { Auto = 0, Always = 1, Never = 2 }

/// <summary>The player's camera and control settings and the 3-D view's resolution, kept in the preferences.</summary>
public static class UserConfig
{
    public const string CameraSensitiveKey = PreferenceKeys.CameraSensitive;
    public const float DefaultCameraSensitive = 0.2f;
    /// <summary>The settings slider's span of sensitivities; stored values outside it are refused.</summary>
    public const float MinCameraSensitive = 0.05f, MaxCameraSensitive = 0.35f;

    public const float DefaultPadLookSensitivity = 1f;
    public const float MinPadLookSensitivity = 0.25f, MaxPadLookSensitivity = 2.5f;
    public const string RenderScaleKey = PreferenceKeys.RenderScale;

    /// <summary>The 3-D view's resolution choices, in percent of the window's, in the order the setting steps through them.</summary>
    public static readonly IReadOnlyList<int> RenderScales = new[] { 100, 75, 50 };

    /// <summary>Degrees of camera yaw per dragged pixel.</summary>
    public static float CameraSensitive = DefaultCameraSensitive;

    /// <summary>Factor on the right stick's turning speed.</summary>
    public static float PadLookSensitivity = DefaultPadLookSensitivity;

    /// <summary>Whether the mouse and the right stick also look up and down (touch drags never do).</summary>
    public static bool LookUpDown = true;

    /// <summary>Pushing the mouse or the stick up looks down.</summary>
    public static bool InvertLook;

    public static TouchControlsMode TouchControls = TouchControlsMode.Auto;

    /// <summary>
    /// The UI scale choices in percent, in the order the setting steps through them. At 100 % the HUD and the menus
    /// are as large as their layouts fit the window (a 16:9 window exactly), so there is no larger choice.
    /// </summary>
    public static readonly IReadOnlyList<int> UiScales = new[] { 100, 90, 75 };

    /// <summary>The HUD's and the menus' size in percent of the size that fits the window (one of <see cref="UiScales"/>).</summary>
    public static int UiScalePercent { get; private set; } = 100;

    /// <summary>The 3-D view's resolution in percent (one of <see cref="RenderScales"/>); the HUD is always sharp.</summary>
    public static int RenderScalePercent { get; private set; } = 100;

    /// <summary>A resolution forced for this process (a launch option for benchmarks), ahead of the saved one and never saved.</summary>
    public static int? RenderScaleOverride { get; set; }

    /// <summary>Called once by the global data at start-up.</summary>
    public static void Load()
    {
        CameraSensitive = CheckedPreferences.GetFloat(CameraSensitiveKey, DefaultCameraSensitive, MinCameraSensitive - 1e-4f, MaxCameraSensitive + 1e-4f);
        PadLookSensitivity = CheckedPreferences.GetFloat(PreferenceKeys.PadLookSensitivity, DefaultPadLookSensitivity,
            MinPadLookSensitivity, MaxPadLookSensitivity);
        LookUpDown = CheckedPreferences.GetBool(PreferenceKeys.LookUpDown, true);
        InvertLook = CheckedPreferences.GetBool(PreferenceKeys.InvertLook, false);
        TouchControls = (TouchControlsMode)CheckedPreferences.GetInt(PreferenceKeys.TouchControls, 0, 0, 2);
        int scale = CheckedPreferences.GetInt(RenderScaleKey, 100, 50, 100);
        RenderScalePercent = RenderScales.Contains(scale) ? scale : 100;
        ApplyRenderScale();
        int ui = CheckedPreferences.GetInt(PreferenceKeys.UiScale, 100, 75, 100);
        if (!UiScales.Contains(ui))
        {
            CheckedPreferences.Report(PreferenceKeys.UiScale, "is not one of the choices", 100);
            ui = 100;
        }
        UiScalePercent = ui;
        ApplyUiScale();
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

    /// <summary>The next resolution choice after the current one, stored and applied at once.</summary>
    public static int StepRenderScale()
    {
        int i = ((IList<int>)RenderScales).IndexOf(RenderScalePercent);
        RenderScalePercent = RenderScales[(i + 1) % RenderScales.Count];
        Preferences.SetInt(RenderScaleKey, RenderScalePercent);
        ApplyRenderScale();
        return RenderScalePercent;
    }

    /// <summary>The next UI scale choice after the current one, stored and applied at once to every open canvas.</summary>
    public static int StepUiScale()
    {
        int i = ((IList<int>)UiScales).IndexOf(UiScalePercent);
        UiScalePercent = UiScales[(i + 1) % UiScales.Count];
        Preferences.SetInt(PreferenceKeys.UiScale, UiScalePercent);
        ApplyUiScale();
        return UiScalePercent;
    }

    private static void ApplyUiScale() => UiEventSystem.current.UserScale = UiScalePercent / 100f;

    private static void ApplyRenderScale() =>
        RenderScene.Of(Engine.Current).ResolutionScale = (RenderScaleOverride ?? RenderScalePercent) / 100f;

    /// <summary>Launch values, for tests that share the process (the engine's own scale goes with its engine).</summary>
    internal static void ResetProcessState()
    {
        CameraSensitive = DefaultCameraSensitive;
        PadLookSensitivity = DefaultPadLookSensitivity;
        LookUpDown = true;
        InvertLook = false;
        TouchControls = TouchControlsMode.Auto;
        RenderScalePercent = 100;
        RenderScaleOverride = null;
        UiScalePercent = 100;
        ControlTable.ResetInMemory();
    }
}
