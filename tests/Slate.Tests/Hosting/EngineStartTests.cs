/*
 * Checks how an engine starts on its thread when its data folder or its preferences are damaged.
 * Each test works in its own temporary folder, made by the constructor and deleted by Dispose.
 * Engines are built one after another on the test thread, and the static entry points for the
 * engine, log and preferences are read between them to see what each start or disposal left
 * behind.
 */
using Slate.Storage;

namespace Slate.Tests.Hosting;

public sealed class EngineStartTests : IDisposable
{
    /// <summary>
    /// A new GUID per instance keeps the tests apart, because xUnit builds a fresh instance for
    /// each test.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "slate-engine-" + Guid.NewGuid().ToString("N"));

    public EngineStartTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void An_engine_that_fails_to_start_leaves_the_thread_free_for_the_next()
    {
        // A file where the data folder belongs: the preference store cannot be opened.
        string blocked = Path.Combine(root, "not-a-folder");
        File.WriteAllText(blocked, "x");
        // Taken before the failure so that the later checks compare with whatever was current
        // then, null included.
        LogBook? logBefore = Log.Current;
        PreferenceStore? storeBefore = Preferences.Current;

        Assert.ThrowsAny<IOException>(() => new Engine(new EngineOptions { DataFolder = blocked, WriteLogFile = false, EchoLogToConsole = false }));

        Assert.False(Engine.IsRunning, "the failed engine stayed current on its thread");
        Assert.Same(logBefore, Log.Current);
        Assert.Same(storeBefore, Preferences.Current);
        using (var engine = new Engine(new EngineOptions { DataFolder = Path.Combine(root, "data"), WriteLogFile = false, EchoLogToConsole = false }))
        {
            Assert.Same(engine, Engine.Current);
            Assert.Same(engine.Preferences, Preferences.Current);
        }
        Assert.False(Engine.IsRunning);
    }

    [Fact]
    public void A_bad_byte_in_the_preferences_neither_stops_the_engine_nor_comes_back()
    {
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // 0xFF cannot occur in UTF-8, so the text is unreadable inside the string value even
        // though the JSON around it is well formed.
        byte[] damaged = [.. "{\"NAME\": {\"string\": \"Bob"u8, 0xFF, .. "\"}}"u8];
        File.WriteAllBytes(Path.Combine(data, PreferenceStore.DefaultFileName), damaged);

        for (int launch = 0; launch < 2; launch++)
        {
            using var engine = new Engine(new EngineOptions { DataFolder = data, WriteLogFile = false, EchoLogToConsole = false });
            Assert.Equal("", Preferences.GetString("NAME", ""));
            // Launch 0 logs one error and launch 1 logs none, so the damage is reported once and
            // does not return.
            Assert.Equal(launch == 0 ? 1 : 0, engine.LogBook.Lines.Count(l => l.Level == LogLevel.Error));
            Preferences.SetInt("MuteBGM", 1);
        }

        // Single also shows that the second launch set nothing further aside, and the byte
        // comparison that the damaged content was kept exactly.
        string aside = Assert.Single(Directory.GetFiles(data, PreferenceStore.DefaultFileName + ".bad-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }
}
