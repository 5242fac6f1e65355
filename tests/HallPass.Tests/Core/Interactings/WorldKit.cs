using HallPass.Content.Levels;
using HallPass.Core.Interactings;
using HallPass.Core.Others;
using HallPass.Tests.Support;
using Slate;

namespace HallPass.Tests.Core.Interactings;

/// <summary>
/// A level with the run core for the world-object tests: hints recorded by key, a player body the links
/// point at, and bodies moved by their transforms (which set off triggers).
/// </summary>
public sealed class WorldKit : IDisposable
{
    public WorldKit(bool withPlayer = true, Action<Level>? configure = null)
    {
        WorldLinks.Reset();
        Portal.ResetRun();
        Game = new GameTest();
        WorldLinks.SetState = (text, key) => Hints.TryAdd(key, text);
        WorldLinks.RemoveState = key => Hints.Remove(key);
        Level = Game.LoadLevel(configure);
        if (!withPlayer) return;
        Player = NewBody("Player", Door.PlayerTag, Layers.Player, Far);
        WorldLinks.PlayerBody = () => Player.IsAlive() ? Player.transform : null;
    }

    /// <summary>Well away from everything a test builds.</summary>
    public static readonly Vector3 Far = new(500f, 0f, 500f);

    public GameTest Game { get; }
    public Level Level { get; }
    public GameObject Player { get; } = null!;
    public Dictionary<object, string> Hints { get; } = new(ReferenceEqualityComparer.Instance);

    public string? HintOf(object key) => Hints.TryGetValue(key, out string? text) ? text : null;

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
        WorldLinks.Reset();
        Portal.ResetRun();
    }
}
