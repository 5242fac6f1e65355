using Slate.Storage;

namespace HallPass.Core.Managers;

/// <summary>The player's camera sensitivity, kept in the preferences.</summary>
public static class UserConfig
{
    public const string CameraSensitiveKey = "CameraSensitive";
    public const float DefaultCameraSensitive = 0.2f;

    /// <summary>Degrees of camera yaw per dragged pixel.</summary>
    public static float CameraSensitive = DefaultCameraSensitive;

    /// <summary>Called once by the global data at start-up.</summary>
    public static void Load() => CameraSensitive = Preferences.GetFloat(CameraSensitiveKey, DefaultCameraSensitive);

    /// <summary>Called when the settings popup closes.</summary>
    public static void Save() => Preferences.SetFloat(CameraSensitiveKey, CameraSensitive);
}
