namespace Slate.Storage;

/// <summary>
/// Preference values by key (int, float, string), kept in memory for the process. A stand-in until the
/// persistent preference store replaces this file; the static face is the one game code calls.
/// </summary>
public static class Preferences
{
    private static readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static bool HasKey(string key)
    {
        lock (Gate) return Values.ContainsKey(key);
    }

    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value ?? "");

    /// <summary>Forgets every value (tests).</summary>
    public static void Reset()
    {
        lock (Gate) Values.Clear();
    }

    /// <summary>A value stored under another type reads as the default, as a typed store would.</summary>
    private static T Get<T>(string key, T defaultValue)
    {
        lock (Gate) return Values.TryGetValue(key, out object? v) && v is T t ? t : defaultValue;
    }

    private static void Set(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (Gate) Values[key] = value;
    }
}
