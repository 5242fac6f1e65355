namespace Slate.Storage;

/// <summary>
/// Static access to the preference store of the engine running on this thread, for game code:
/// <c>Preferences.GetInt("MuteBGM", 0)</c>. With no store in use the values live in memory only,
/// which is logged once per thread.
/// </summary>
public static class Preferences
{
    [ThreadStatic] private static PreferenceStore? _current;
    [ThreadStatic] private static PreferenceStore? _fallback;

    /// <summary>The store in use on this thread, if any.</summary>
    public static PreferenceStore? Current { get => _current; internal set => _current = value; }

    /// <summary>
    /// Makes <paramref name="store"/> the store of this thread (none: back to the in-memory one).
    /// Disposing the result puts the previous store back.
    /// </summary>
    public static IDisposable Use(PreferenceStore? store)
    {
        var scope = new Scope(_current);
        _current = store;
        return scope;
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool Save() => Store.Save();

    private static PreferenceStore Store
    {
        get
        {
            if (_current is { } store) return store;
            if (_fallback is null)
            {
                _fallback = PreferenceStore.InMemory();
                Log.Info("No preference store is in use on this thread; preferences are kept in memory only");
            }
            return _fallback;
        }
    }

    private sealed class Scope(PreferenceStore? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            _current = previous;
        }
    }
}
