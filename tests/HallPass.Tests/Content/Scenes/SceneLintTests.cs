/*
 * Turns each registered build index into its own test case, then runs that scene in a fresh game
 * and reads the log.
 */
using HallPass.Content;
using HallPass.Tests.Support;
using Slate;

namespace HallPass.Tests.Content.Scenes;

/// <summary>Every scene the game registers loads and runs its first two seconds without an error line.</summary>
public sealed class SceneLintTests
{
    public static TheoryData<int> RegisteredScenes()
    {
        var data = new TheoryData<int>();
        // Only indices 0 to 63 are probed, so a scene registered at 64 or above gets no case.
        for (int i = 0; i < 64; i++)
            if (GameScenes.Contains(i)) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(RegisteredScenes))]
    public void A_registered_scene_runs_120_frames_without_an_error_line(int buildIndex)
    {
        using var game = new GameTest();
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(buildIndex);
        game.Host.Step(120);

        // Checked before the log, so a run that ended in another scene cannot pass for having no
        // errors.
        Assert.Equal(buildIndex, game.Host.Scenes.Active.buildIndex);
        string[] errors = game.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        Assert.True(errors.Length == 0, $"scene {buildIndex} ({game.Host.Scenes.Active.name}) logged: {string.Join(" | ", errors)}");
    }
}
