using HallPass.Content.Levels;
using HallPass.Core;
using HallPass.Core.Controllers;
using HallPass.Core.Interactings;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;

namespace HallPass.Tests.Core.Interactings;

/// <summary>
/// A level with the run core for the world-object tests: the HUD's state line, the player's body (a
/// body with the player's controller, moved by its transform, which sets off triggers) and other bodies.
/// </summary>
public sealed class WorldKit : IDisposable
{
    public WorldKit(bool withPlayer = true, Action<Level>? configure = null)
    {
        PlayerController.ResetProcessState();
        Portal.ResetRun();
        Game = new GameTest();
        Level = Game.LoadLevel(level =>
        {
            State = new GameObject("State line").AddComponent<StateStream>();
            configure?.Invoke(level);
        });
        if (!withPlayer) return;
        Player = NewBody("Player", Door.PlayerTag, Layers.Player, Far);
        Controller = Player.AddComponent<PlayerController>();
        Player.AddComponent<Character>().controller = Controller;
        // The body binds its controller before its first frame: from then on the world finds the player.
        Step();
    }

    /// <summary>Well away from everything a test builds.</summary>
    public static readonly Vector3 Far = new(500f, 0f, 500f);

    public GameTest Game { get; }
    public Level Level { get; }
    public GameObject Player { get; } = null!;
    public PlayerController Controller { get; } = null!;
    public StateStream State { get; private set; } = null!;

    /// <summary>The hints on the state line, by owner.</summary>
    public IReadOnlyList<ValueKeyPair<object, string>> Hints => State.stateStack;

    public string? HintOf(object key) => State.stateStack.FirstOrDefault(e => ReferenceEquals(e.Key, key))?.Value;

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public void StepSeconds(float seconds) => Game.Host.Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>A standing body: a collider 0.6 wide and 1.8 tall with its feet at the position.</summary>
    public GameObject NewBody(string name, string tag, int layer, Vector3 position)
    {
        var body = new GameObject(name) { tag = tag, layer = layer };
        BoxCollider box = body.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 1.8f, 0.6f);
        box.center = new Vector3(0f, 0.9f, 0f);
        body.transform.position = position;
        return body;
    }

    /// <summary>A long clip, so a one-shot of it still counts when a test looks.</summary>
    public static AudioClip Clip(string name) => new(name, new float[3000], 100);

    public static int OneShots(AudioSource source, AudioClip clip) => source.OneShots.Count(s => ReferenceEquals(s.clip, clip));

    public void Dispose()
    {
        Game.Dispose();
        PlayerController.ResetProcessState();
        Portal.ResetRun();
    }
}
