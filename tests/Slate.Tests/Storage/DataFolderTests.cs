/*
 * Checks where application data lives and which names and relative paths may lead there. The pure
 * path rules are tested through ResolveDefault with made-up environments, while the naming tests
 * start a real engine or headless host and look at the disk. The remaining tests pin that a folder
 * is created on first use and that combined paths stay within it.
 */
using Slate.Storage;
using Slate.Testing;

namespace Slate.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly StorageFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData("/xdg", "/home/p", true, null, "/xdg/Game")]
    [InlineData("", "/home/p", true, null, "/home/p/.local/share/Game")]
    [InlineData(null, "/home/p", true, null, "/home/p/.local/share/Game")]
    [InlineData("relative/xdg", "/home/p", true, null, "/home/p/.local/share/Game")]
    [InlineData("/xdg", "/home/p", false, "/appdata", "/appdata/Game")]
    public void Default_location_follows_the_platform_rules(string? xdg, string home, bool linux, string? appData, string expected)
    {
        // The XDG value counts only on Linux and only as an absolute path; null, empty or relative
        // values fall back to .local/share under the home folder.
        Assert.Equal(expected, DataFolder.ResolveDefault(xdg, home, linux, appData, "Game"));
    }

    [Fact]
    public void The_application_names_its_log_and_its_temporary_test_folders()
    {
        string root = Path.Combine(fixture.Root, "named");
        using (var engine = new Engine(new EngineOptions { DataFolder = root, ApplicationName = "Game", LogFileName = "game.log", EchoLogToConsole = false }))
            Log.Info("hello");
        // The log is read only after the using statement has disposed the engine.
        Assert.Contains("hello", File.ReadAllText(Path.Combine(root, "Logs", "game.log")));

        string temporary;
        using (HeadlessHost host = HeadlessHost.Create(new HeadlessHostOptions { TemporaryFolderPrefix = "game-test-" }))
        {
            temporary = host.DataFolder;
            Assert.StartsWith("game-test-", Path.GetFileName(temporary));
            Assert.True(Directory.Exists(temporary));
        }
        Assert.False(Directory.Exists(temporary), "the host removes the temporary folder it made");
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("..")]
    [InlineData("Game/Data")]
    [InlineData("Game\\Data")]
    public void Names_that_are_not_one_plain_folder_are_refused(string name)
    {
        // The same rule must hold at all three entrances: the application name, the log file name
        // and the temporary folder prefix.
        Assert.Throws<ArgumentException>(() => new DataFolder(null, name));
        Assert.Throws<ArgumentException>(() => new Engine(new EngineOptions { DataFolder = fixture.Root, LogFileName = name, EchoLogToConsole = false }));
        Assert.Throws<ArgumentException>(() => HeadlessHost.Create(new HeadlessHostOptions { TemporaryFolderPrefix = name }));
        Assert.False(Engine.IsRunning, "a refused name leaves no engine behind");
    }

    [Fact]
    public void Override_wins_and_is_created_on_demand()
    {
        string wanted = Path.Combine(fixture.Root, "nested", "data");
        var folder = new DataFolder(wanted);

        Assert.False(Directory.Exists(wanted), "the folder is created when first used, not when named");
        // Reading Path is itself the first use that creates the folder, so the check for absence
        // has to come before it.
        Assert.Equal(wanted, folder.Path);
        Assert.True(Directory.Exists(wanted));
        Assert.Equal(Path.Combine(wanted, "Save", "PlayerData"), folder.Combine("Save/PlayerData"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Save/../../outside")]
    [InlineData("/etc/passwd")]
    public void Combine_refuses_paths_leaving_the_folder(string relative)
    {
        // In the second row, Save/.. is back at the root and the next .. leaves it, so looking at
        // the first segment alone would not be enough.
        Assert.Throws<ArgumentException>(() => fixture.Folder.Combine(relative));
    }
}
