namespace Slate;

/// <summary>A loaded scene: its build index and name.</summary>
public readonly record struct Scene(int buildIndex, string name)
{
    public bool IsValid => buildIndex >= 0;
}

/// <summary>Progress of a scene load; completes at the end of the frame it was asked in, whatever the time scale.</summary>
public sealed class AsyncOperation
{
    private Action<AsyncOperation>? completed;

    public float progress { get; internal set; }
    public bool isDone { get; private set; }

    /// <summary>Called once the load is done (at once if it already is).</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (isDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void Finish()
    {
        progress = 1f;
        isDone = true;
        Action<AsyncOperation>? callbacks = completed;
        completed = null;
        callbacks?.Invoke(this);
    }
}

/// <summary>
/// The scenes of one engine, registered by build index. A load is carried out at the end of the frame:
/// every object not marked to survive is destroyed, then the scene's builder makes the new objects.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Engine engine;
    private readonly Dictionary<int, (string name, Action build)> scenes = new();
    private (int index, AsyncOperation operation)? pending;

    internal SceneRegistry(Engine engine) => this.engine = engine;

    /// <summary>Bumped at every scene switch.</summary>
    public int Generation { get; private set; }

    public Scene Active { get; private set; } = new(-1, "");

    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, Action build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), "A build index is zero or more.");
        scenes[buildIndex] = (name, build ?? throw new ArgumentNullException(nameof(build)));
    }

    public bool IsRegistered(int buildIndex) => scenes.ContainsKey(buildIndex);

    public int Count => scenes.Count;

    public AsyncOperation LoadAsync(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex)) throw new ArgumentException($"No scene is registered at build index {buildIndex}.", nameof(buildIndex));
        var op = new AsyncOperation { progress = 0.1f };
        if (pending is { } previous) previous.operation.Finish();
        pending = (buildIndex, op);
        return op;
    }

    /// <summary>Loads now, outside the frame loop (start-up and tests).</summary>
    public void LoadNow(int buildIndex)
    {
        LoadAsync(buildIndex);
        ApplyPending();
    }

    internal bool HasPending => pending is not null;

    internal void ApplyPending()
    {
        if (pending is not { } p) return;
        pending = null;
        (string name, Action build) = scenes[p.index];
        engine.OnSceneUnloading();
        engine.Lifecycle.DestroySceneObjects();
        if (engine.CompactMemoryOnSceneChange) CompactMemory();
        Generation++;
        Active = new Scene(p.index, name);
        p.operation.progress = 0.9f;
        using (engine.Lifecycle.BeginBuild())
        {
            try { build(); }
            catch (Exception e) { Log.Exception(e, $"Building scene {name} ({p.index})"); }
        }
        if (engine.CompactMemoryOnSceneChange) CompactMemory();
        Log.Info($"Scene {p.index} loaded: {name}");
        SceneLoaded?.Invoke(Active);
        p.operation.Finish();
    }

    private static void CompactMemory()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}

/// <summary>The running engine's scenes, for game code.</summary>
public static class SceneManager
{
    private static SceneRegistry S => Engine.Current.Scenes;

    public static AsyncOperation LoadSceneAsync(int buildIndex) => S.LoadAsync(buildIndex);

    /// <summary>Switches at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => S.LoadAsync(buildIndex);

    public static Scene GetActiveScene() => S.Active;

    public static int ActiveBuildIndex => S.Active.buildIndex;

    public static int sceneCountInBuildSettings => S.Count;
}
