using HallPass.Content;
using HallPass.Content.Scenes;
using Slate;
using Object = Slate.Object;
using HallPass.Core.Controllers;
using HallPass.Core.Npc;
using HallPass.Tests.Support;

namespace HallPass.Tests.Core.Npc;

public sealed class BullyTests : IDisposable
{
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    private Bully LoadSchool()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        foreach (var l in game.Host.Log.Lines) if (l.Level == LogLevel.Error) Console.WriteLine("LOG " + l.Text);
        return Object.FindFirstObjectByType<Bully>()!;
    }

    [Fact]
    public void Probe()
    {
        Bully b = LoadSchool();
        Assert.NotNull(b);
    }
}
