using Slate.Testing;

namespace HallPass;

/// <summary>
/// The names the game goes by on the machine (its data folder, its log, its test folders). The engine
/// knows none of them: the hosts are given them when they start the game.
/// </summary>
public static class GameIdentity
{
    public const string ApplicationName = "HallPass";
    public const string LogFileName = "hallpass.log";
    public const string TestFolderPrefix = "hallpass-test-";

    /// <summary>A headless host's options under the game's names (a fresh temporary data folder, a fixed seed).</summary>
    public static HeadlessHostOptions HeadlessOptions => new()
    {
        ApplicationName = ApplicationName,
        LogFileName = LogFileName,
        TemporaryFolderPrefix = TestFolderPrefix,
    };

    /// <summary>A headless host under the game's names, for tests, benchmarks and scripted runs.</summary>
    public static HeadlessHost CreateHeadlessHost(string? dataFolder = null, int? seed = null, bool echoLog = false) =>
        HeadlessHost.Create(HeadlessOptions with { DataFolder = dataFolder, Seed = seed, EchoLog = echoLog });
}
