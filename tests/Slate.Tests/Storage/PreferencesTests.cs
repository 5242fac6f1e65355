/*
 * Checks the static Preferences facade, which passes its calls to whichever store is in use. Use
 * installs a store and returns a scope whose disposal restores the previous one, so scopes nest.
 * Without an installed store, the facade falls back to memory and says so in the log.
 */
using Slate.Storage;

namespace Slate.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly StorageFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Facade_uses_the_store_in_use_and_puts_the_previous_back()
    {
        PreferenceStore outer = PreferenceStore.InMemory();
        PreferenceStore inner = PreferenceStore.InMemory();
        using (Preferences.Use(outer))
        {
            Preferences.SetInt("MuteBGM", 1);
            using (Preferences.Use(inner))
            {
                Assert.Same(inner, Preferences.Current);
                // The inner store does not look through to the outer one, where the same key holds
                // 1.
                Assert.Equal(0, Preferences.GetInt("MuteBGM", 0));
                Preferences.SetFloat("CameraSensitive", 0.3f);
                Preferences.SetString("NAME", "n");
            }
            Assert.Same(outer, Preferences.Current);
            Assert.Equal(1, Preferences.GetInt("MuteBGM", 0));
            Assert.False(Preferences.HasKey("CameraSensitive"));
        }
        // The stores outlive their scopes and keep what was written through the facade.
        Assert.Equal(0.3f, inner.GetFloat("CameraSensitive", 0f));
        Assert.Equal("n", inner.GetString("NAME", ""));
        Assert.Equal(1, outer.GetInt("MuteBGM", 0));
    }

    [Fact]
    public void Without_a_store_values_live_in_memory_and_that_is_logged_once()
    {
        // A thread of its own, so no store or fallback of another test is in the way.
        var thread = new Thread(() =>
        {
            Log.Current = fixture.Book;
            Preferences.SetInt("deadCount", 3);
            Assert.Equal(3, Preferences.GetInt("deadCount", 0));
            Assert.Equal(7, Preferences.GetInt("other", 7));
            Log.Current = null;
        });
        thread.Start();
        // Joining first makes sure the log lines are complete before they are counted.
        thread.Join();

        // Three facade calls were made on that thread, yet only one line may appear.
        Assert.Single(fixture.Book.Lines, l => l.Text.Contains("kept in memory only", StringComparison.Ordinal));
    }
}
