/*
 * Sets an environment variable before the school loads, then checks from the overlay and the
 * component whether its value gummed the player.
 */
using HallPass.Content;
using HallPass.Content.Scenes;
using HallPass.Core.Others;
using HallPass.Core.Visualizes;
using HallPass.Tests.Support;
using Slate;

namespace HallPass.Tests.Content.Scenes;

public sealed class EarlyGumTests : IDisposable
{
    private readonly GameTest game = new();
    /// <summary>
    /// The variable belongs to the whole process, so Dispose puts this value back; a null here
    /// removes the variable again.
    /// </summary>
    private readonly string? before = Environment.GetEnvironmentVariable(EarlyGum.Variable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(EarlyGum.Variable, before);
        game.Dispose();
    }

    [Theory]
    [InlineData("1.5", true)]
    [InlineData("soon", false)] // a bad value is logged and ignored
    public void In_the_school_the_developer_aid_gums_the_player_when_asked(string value, bool gummed)
    {
        Environment.SetEnvironmentVariable(EarlyGum.Variable, value);
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(2);
        GumOverlay overlay = Slate.Object.FindFirstObjectByType<GumOverlay>()!;
        Assert.False(overlay.IsShown);
        // Two one-second advances bracket the delay: with 1.5 the overlay is still hidden after
        // the first and shown after the second, while with soon it stays hidden.
        game.Host.Advance(1f);
        Assert.False(overlay.IsShown);
        game.Host.Advance(1f);
        Assert.Equal(gummed, overlay.IsShown);
        Assert.Equal(gummed, Slate.Object.FindFirstObjectByType<EarlyGum>() is not null);
    }
}
