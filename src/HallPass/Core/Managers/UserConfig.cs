using Slate.Storage;

namespace HallPass.Core.Managers;

/// <summary>The player's camera sensitivity and the 3-D view's resolution, kept in the preferences.</summary>
public static class UserConfig
{
    public const string CameraSensitiveKey = "CameraSensitive";
    public const float DefaultCameraSensitive = 0.2f;
    public const string RenderScaleKey = "RenderScale";

    /// <summary>The 3-D view's resolution choices, in percent of the window's, in the order the setting steps through them.</summary>
    public static readonly IReadOnlyList<int> RenderScales = new[] { 100, 75, 50 };

    /// <summary>Degrees of camera yaw per dragged pixel.</summary>
    public static float CameraSensitive = DefaultCameraSensitive;

    /// <summary>The 3-D view's resolution in percent (one of <see cref="RenderScales"/>); the HUD is always sharp.</summary>
    public static int RenderScalePercent { get; private set; } = 100;

    /// <summary>A resolution forced for this process (a launch option for benchmarks), ahead of the saved one and never saved.</summary>
    public static int? RenderScaleOverride { get; set; }

    /// <summary>Called once by the global data at start-up.</summary>
    public static void Load()
    {
        CameraSensitive = Preferences.GetFloat(CameraSensitiveKey, DefaultCameraSensitive);
        int saved = Preferences.GetInt(RenderScaleKey, 100);
        RenderScalePercent = RenderScales.Contains(saved) ? saved : 100;
        ApplyRenderScale();
    }

    /// <summary>Called when the settings popup closes.</summary>
    public static void Save() => Preferences.SetFloat(CameraSensitiveKey, CameraSensitive);

    /// <summary>The next resolution choice after the current one, stored and applied at once.</summary>
    public static int StepRenderScale()
    {
        int i = ((IList<int>)RenderScales).IndexOf(RenderScalePercent);
        RenderScalePercent = RenderScales[(i + 1) % RenderScales.Count];
        Preferences.SetInt(RenderScaleKey, RenderScalePercent);
        ApplyRenderScale();
        return RenderScalePercent;
    }

    /// <summary>Back to a fresh launch: full resolution, nothing forced (the engine's own scale goes with its engine).</summary>
    public static void ResetProcessState()
    {
        RenderScalePercent = 100;
        RenderScaleOverride = null;
    }

    private static void ApplyRenderScale() =>
        RenderScene.Of(Engine.Current).ResolutionScale = (RenderScaleOverride ?? RenderScalePercent) / 100f;
}
