using System.Text.Json;
using HallPass.Configs;
using HallPass.Core;
using HallPass.Core.Controllers;
using HallPass.Core.DataStorages;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using Slate;
using Slate.Services;
using Slate.Storage;
using Slate.Testing;
using Slate.UI;

namespace HallPass.Tests.Support;

/// <summary>
/// One headless engine with the game's process-wide state put back to launch values: run state,
/// signal registrations, preferences, the advert provider, and a probe that sends nothing.
/// </summary>
public sealed class GameTest : IDisposable
{
    public const int LevelBuildIndex = 1;

    /// <param name="dataFolder">A data folder prepared by the test (kept afterwards); none: a fresh temporary one.</param>
    public GameTest(int seed = 12345, string? dataFolder = null)
    {
        ProcessState.ResetAll();
        ServiceManager.Options = new AdNetworkOptions { Seed = seed };
        ServiceManager.AnalyticsOptions = new AnalyticsSinkOptions { CheckDelaySeconds = 0 };
        Probe = new FakeReachabilityProbe();
        ReachabilityProbe.Current = Probe;
        ReachabilityProbe.Host = "127.0.0.1";
        Host = GameIdentity.CreateHeadlessHost(dataFolder, seed);
    }

    public HeadlessHost Host { get; }
    public FakeReachabilityProbe Probe { get; }

    public static T Add<T>(string name = "test object") where T : Component, new() => new GameObject(name).AddComponent<T>();

    /// <summary>
    /// Analytics events in the sink's file, as "name key=value" lines; first waits (wall clock) for the
    /// dependency check, so events logged before readiness are in the file too.
    /// </summary>
    public List<string> AnalyticsEvents()
    {
        SpinWait.SpinUntil(() => ServiceManager.IsAnalyticsReady || ServiceManager.IsAnalyticsFailed, TimeSpan.FromSeconds(10));
        return ReadEvents(Path.Combine(Host.DataFolder, AnalyticsSink.RelativePath));
    }

    public static List<string> ReadEvents(string path)
    {
        if (!File.Exists(path)) return [];
        var events = new List<string>();
        foreach (string line in File.ReadAllLines(path))
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            string text = doc.RootElement.GetProperty("event").GetString()!;
            foreach (JsonProperty p in doc.RootElement.GetProperty("params").EnumerateObject())
                text += " " + p.Name + "=" + (p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText());
            events.Add(text);
        }
        return events;
    }

    public int ErrorCount(string text) => Host.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Registers and loads a level scene with the global data, optionally the HUD, and the run core;
    /// <paramref name="configure"/> runs while the scene is built, before any Awake.
    /// </summary>
    public Level LoadLevel(Action<Level>? configure = null, bool withHud = true, int frames = 2)
    {
        var level = new Level();
        Host.Scenes.Register(LevelBuildIndex, "Test level", () =>
        {
            var global = new GameObject("GlobalData");
            level.Services = global.AddComponent<ServiceManager>();
            level.Global = global.AddComponent<GlobalData>();
            level.Global.serviceManager = level.Services;
            if (withHud) level.Hud = BuildHud();
            level.Container = new GameObject("Characters");
            level.Container.SetActive(false);
            level.Core = new GameObject("GameplayCore").AddComponent<GameplayCore>();
            level.Core.otherCharacterContainer = level.Container;
            configure?.Invoke(level);
        });
        Host.Scenes.LoadNow(LevelBuildIndex);
        Host.Step(frames);
        return level;
    }

    public static UIManager BuildHud()
    {
        var hud = new GameObject("HUD").AddComponent<UIManager>();
        var notice = new GameObject("Notice").AddComponent<Label>();
        notice.transform.SetParent(hud.transform);
        notice.gameObject.SetActive(false);
        hud.noticeText = notice;
        return hud;
    }

    public static Template<ItemObject> ItemTemplate() =>
        new("Item object", () =>
        {
            var go = new GameObject("Item object");
            var container = new GameObject("Model slot");
            container.transform.SetParent(go.transform);
            ItemObject item = go.AddComponent<ItemObject>();
            item.container = container.transform;
            return item;
        });

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.ResetAll();
    }
}

public sealed class Level
{
    public GlobalData Global = null!;
    public ServiceManager Services = null!;
    public UIManager? Hud;
    public GameplayCore Core = null!;
    public GameObject Container = null!;
}

/// <summary>A plain owner for routines and listeners.</summary>
public sealed class Owner : Behaviour
{
    public int calls;
    public void Handle() => calls++;
}

public sealed class TestItem : AnyItem
{
    public TestItem(string name, ItemIdentity id = ItemIdentity.Coin)
    {
        itemName = name;
        Init(id);
    }
}

/// <summary>Records the order in which signals are raised.</summary>
public sealed class SignalLog
{
    public readonly List<string> Raised = new();

    public SignalLog Watch(Signal signal, string name)
    {
        signal.AddListener(() => Raised.Add(name));
        return this;
    }

    public int Count(string name) => Raised.Count(r => r == name);
}
