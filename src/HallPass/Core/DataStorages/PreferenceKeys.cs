using System.Globalization;
using System.Runtime.CompilerServices;
using Slate.Storage;

namespace HallPass.Core.DataStorages;

/// <summary>
/// Every preference key the game reads or writes, in one place. Keys of one mode are built with
/// <see cref="ForMode"/> ("{name}_{mode}"). The older classes keep their public constants as aliases of these.
/// </summary>
public static class PreferenceKeys
{
    // Sound and camera.
    public const string MuteBGM = "MuteBGM";
    public const string MuteSFX = "MuteSFX";
    public const string CameraSensitive = "CameraSensitive";

    // Shop, pad and introductions.
    public const string Expulsion = "Expulsion";
    public const string RadarRotate = "RadarRotate";
    public const string IgnoreThings = "IGNORE_THINGS";

    // Records.
    public const string DeadCount = "deadCount";
    public const string HighestNote = "highestNote";
    public const string BestRecord = "BestRecord";

    // Leaderboard (the mode keys take the mode number with ForMode).
    public const string HighScore = "high_score";
    public const string Rank = "RANK";
    public const string FakeName = "FAKE_NAME";
    public const string PlayerName = "NAME";

    // Desktop controls and window.
    public const string Controls = "Controls";
    public const string TouchControls = "TouchControls";
    public const string LookUpDown = "LookUpDown";
    public const string InvertLook = "InvertLook";
    public const string PadLookSensitivity = "PadLookSensitivity";
    public const string Fullscreen = "Fullscreen";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";
    public const string RenderScale = "RenderScale";
    public const string UiScale = "UiScale";

    /// <summary>The key of <paramref name="name"/> for game mode <paramref name="mode"/>.</summary>
    public static string ForMode(string name, int mode) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", name, mode);
}

/// <summary>
/// Reads of settings that must lie in a range. A value of another type or outside the range answers the
/// default and says so in one log line per key and store, so a hand-edited or damaged file cannot put the
/// game in a state its controls never offer.
/// </summary>
public static class CheckedPreferences
{
    private static readonly ConditionalWeakTable<PreferenceStore, HashSet<string>> reported = new();
    private static readonly HashSet<string> reportedInMemory = new(StringComparer.Ordinal);

    public static int GetInt(string key, int defaultValue, int min, int max)
    {
        int value = Preferences.GetInt(key, int.MinValue);
        if (value == int.MinValue && Preferences.GetInt(key, int.MaxValue) == int.MaxValue)
        {
            if (Preferences.HasKey(key)) Report(key, "is not a whole number", defaultValue);
            return defaultValue;
        }
        if (value < min || value > max)
        {
            Report(key, string.Format(CultureInfo.InvariantCulture, "is {0}, outside {1}..{2}", value, min, max), defaultValue);
            return defaultValue;
        }
        return value;
    }

    public static bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0, 0, 1) == 1;

    /// <summary>A 0-or-1 switch such as a mute key; anything else reads as 0.</summary>
    public static int Switch(string key) => GetInt(key, 0, 0, 1);

    /// <summary>A count that never goes below zero (plungers, failures, best notebook count).</summary>
    public static int Count(string key) => GetInt(key, 0, 0, int.MaxValue);

    public static float GetFloat(string key, float defaultValue, float min, float max)
    {
        float value = Preferences.GetFloat(key, float.NaN);
        if (float.IsNaN(value) && !float.IsNaN(Preferences.GetFloat(key, 0f)))
        {
            if (Preferences.HasKey(key)) Report(key, "is not a number", defaultValue);
            return defaultValue;
        }
        if (!(value >= min && value <= max))
        {
            Report(key, string.Format(CultureInfo.InvariantCulture, "is {0}, outside {1}..{2}", value, min, max), defaultValue);
            return defaultValue;
        }
        return value;
    }

    /// <summary>Forgets which refusals were logged, at the program's start and between tests.</summary>
    internal static void ResetProcessState()
    {
        reported.Clear();
        lock (reportedInMemory) reportedInMemory.Clear();
    }

    /// <summary>Logs a refused value once per key and store.</summary>
    public static void Report(string key, string problem, object defaultValue)
    {
        HashSet<string> seen = Preferences.Current is { } store ? reported.GetOrCreateValue(store) : reportedInMemory;
        lock (seen)
            if (!seen.Add(key)) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "The preference {0} {1}; using the default {2}", key, problem, defaultValue));
    }
}
