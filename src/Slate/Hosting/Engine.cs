namespace Slate;

/// <summary>What an engine starts with.</summary>
public sealed class EngineOptions
{
    /// <summary>The log file's name when the application does not choose one.</summary>
    public const string DefaultLogFileName = "slate.log";

    /// <summary>The persistent data folder; null for the platform's default (a folder named <see cref="ApplicationName"/>).</summary>
    public string? DataFolder { get; init; }
    /// <summary>The name the application goes by on the machine: its data folder's name.</summary>
    public string ApplicationName { get; init; } = Storage.DataFolder.DefaultApplicationName;
    /// <summary>The log file's name in the data folder's Logs folder.</summary>
    public string LogFileName { get; init; } = DefaultLogFileName;
    public int? Seed { get; init; }
    public IWindowDevice? Window { get; init; }
    public IInputDevice? InputDevice { get; init; }
    public IRenderDevice? RenderDevice { get; init; }
    public IAudioDevice? AudioDevice { get; init; }
    public bool EchoLogToConsole { get; init; } = true;
    /// <summary>Write the log file into the data folder.</summary>
    public bool WriteLogFile { get; init; } = true;
    /// <summary>
    /// Give memory back to the system at every scene change: a blocking, compacting full collection once the
    /// old scene's objects are gone and again once the new scene is built (10–20 ms each with the school,
    /// inside the frame that loads, behind its cover). Without it the old scene's garbage and the build's
    /// own stay in the heap until later collections, and the process peaks 30–70 MB higher. For games;
    /// tests leave it off to stay quick.
    /// </summary>
    public bool CompactMemoryOnSceneChange { get; init; }
}

/// <summary>
/// One running engine: clocks, objects, routines, scenes, input, the log and its systems. The engine is
/// ambient per thread (<see cref="Current"/>), so engines in parallel tests do not share state.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;

    private readonly List<IEngineSystem> systems = new();
    private float masterVolume = 1f;
    private bool disposed;

    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running on this thread.");
    public static bool IsRunning => _current is not null;

    public Clock Clock { get; } = new();
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public SceneRegistry Scenes { get; }
    public MainThreadQueue Dispatch { get; } = new();
    public RandomSource Random { get; }
    public InputState Input { get; } = new();
    public LogBook LogBook { get; } = new();
    /// <summary>The persistent data folder's path.</summary>
    public string DataFolder => Folder.Path;
    public Storage.DataFolder Folder { get; }
    /// <summary>The preference store in the data folder; also what <see cref="Storage.Preferences"/> reads on this thread.</summary>
    public Storage.PreferenceStore Preferences { get; }
    public IWindowDevice Window { get; }
    public IInputDevice InputDevice { get; }
    public IRenderDevice? RenderDevice { get; }
    public IAudioDevice? AudioDevice { get; }

    /// <summary>See <see cref="EngineOptions.CompactMemoryOnSceneChange"/>.</summary>
    public bool CompactMemoryOnSceneChange { get; }

    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }

    /// <summary>When set, told what each callback of the frame allocated (slower; for benchmarks and allocation tests).</summary>
    public IAllocationProbe? AllocationProbe { get; set; }

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = value;
    }

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (_current is not null) throw new InvalidOperationException("An engine is already running on this thread.");
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        Random = new RandomSource(options.Seed);
        Window = options.Window ?? new NullWindowDevice();
        InputDevice = options.InputDevice ?? new NullInputDevice();
        RenderDevice = options.RenderDevice;
        AudioDevice = options.AudioDevice;
        CompactMemoryOnSceneChange = options.CompactMemoryOnSceneChange;
        Storage.DataFolder.RequirePlainName(options.LogFileName, nameof(options.LogFileName));
        LogBook.EchoToConsole = options.EchoLogToConsole;
        // Everything that can fail happens before the engine becomes this thread's: a failed engine
        // must not stay current, or no engine could start on the thread again.
        LogBook? previousLog = Log.Current;
        try
        {
            Folder = new Storage.DataFolder(options.DataFolder, options.ApplicationName);
            if (options.WriteLogFile) LogBook.OpenFile(Path.Combine(DataFolder, "Logs", options.LogFileName));
            Log.Current = LogBook; // the store reports a damaged file into this engine's log
            Preferences = Storage.PreferenceStore.Open(Folder);
        }
        catch
        {
            Log.Current = previousLog;
            LogBook.Dispose();
            throw;
        }
        _current = this;
        Storage.Preferences.Current = Preferences;
    }

    /// <summary>Adds a system; it joins the frame from the next phase on.</summary>
    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (IEngineSystem s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The system of type T, made on first use.</summary>
    public T GetOrAddSystem<T>() where T : class, IEngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public void RequestQuit() => QuitRequested = true;

    // Frame order:
    // 1. Clock: advance real time; scaled delta = real delta × time scale, real delta clamped to 0.1 s.
    //    Drain the main-thread dispatch queue (worker results, SDK callbacks).
    // 2. Input: read the device; the UI event system routes pointer and key events to widgets.
    // 3. Start for every enabled behaviour that has not started yet.
    // 4. Fixed steps, as many as the scaled accumulator holds (none at time scale 0), each:
    //    IFixedUpdate → physics step → trigger enter/stay/exit → routines waiting for the step's end.
    // 5. Start again for behaviours activated during the fixed steps.
    // 6. IUpdate, then routines waiting on frames, seconds or conditions, then tweens, then ILateUpdate.
    // 7. End of frame: pending destroys, then a pending scene switch.
    // 8. Render (cameras that draw into textures first, then the main view, then the UI) and audio.
    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        EnsureCurrent();
        IAllocationProbe? probe = AllocationProbe;

        Clock.BeginFrame(realDeltaSeconds);
        Dispatch.Drain(probe);

        AllocationMeter.Mark before = AllocationMeter.Begin(probe);
        Input.Poll(InputDevice);
        AllocationMeter.End(probe, before, "input", typeof(InputState));
        for (int i = 0; i < systems.Count; i++)
        {
            before = AllocationMeter.Begin(probe);
            systems[i].OnInput();
            AllocationMeter.End(probe, before, "input", systems[i].GetType());
        }

        before = AllocationMeter.Begin(probe);
        Lifecycle.RunStarts();
        AllocationMeter.End(probe, before, "start", typeof(Lifecycle));

        while (Clock.TakeFixedStep())
        {
            Clock.InFixedStep = true;
            try
            {
                Lifecycle.FixedUpdaters.Walk(static f => f.FixedUpdate(), probe, "fixed update");
                float dt = Clock.FixedDeltaTime;
                for (int i = 0; i < systems.Count; i++)
                {
                    before = AllocationMeter.Begin(probe);
                    systems[i].OnPhysicsStep(dt);
                    AllocationMeter.End(probe, before, "physics step", systems[i].GetType());
                }
                Routines.RunFixedPhase();
            }
            finally { Clock.InFixedStep = false; }
        }

        before = AllocationMeter.Begin(probe);
        Lifecycle.RunStarts();
        AllocationMeter.End(probe, before, "start", typeof(Lifecycle));

        Lifecycle.Updaters.Walk(static u => u.Update(), probe, "update");
        Routines.RunFramePhase();
        Lifecycle.ProcessDelayedDestroys();
        for (int i = 0; i < systems.Count; i++)
        {
            before = AllocationMeter.Begin(probe);
            systems[i].OnLateFrame();
            AllocationMeter.End(probe, before, "late frame", systems[i].GetType());
        }
        Lifecycle.LateUpdaters.Walk(static l => l.LateUpdate(), probe, "late update");

        before = AllocationMeter.Begin(probe);
        Lifecycle.FlushDestroys();
        Scenes.ApplyPending();
        AllocationMeter.End(probe, before, "frame end", typeof(Lifecycle));

        RenderDevice?.Render(this);
        AudioDevice?.Update(this);
    }

    internal void OnSceneUnloading()
    {
        for (int i = 0; i < systems.Count; i++) systems[i].OnSceneUnloading();
    }

    private void EnsureCurrent()
    {
        if (disposed) throw new ObjectDisposedException(nameof(Engine));
        if (!ReferenceEquals(_current, this)) throw new InvalidOperationException("This engine runs on another thread.");
    }

    /// <summary>Ends the engine: every object is torn down, systems shut down, the log closed.</summary>
    public void Dispose()
    {
        if (disposed) return;
        if (ReferenceEquals(_current, this))
        {
            foreach (GameObject go in Lifecycle.Objects.ToArray()) go.survivesSceneLoad = false;
            Lifecycle.DestroySceneObjects();
            foreach (IEngineSystem s in systems)
            {
                try { s.OnShutdown(); }
                catch (Exception e) { Log.Exception(e, "Shutting down " + s.GetType().Name); }
            }
            Preferences.Save();
            _current = null;
            Log.Current = null;
            if (ReferenceEquals(Storage.Preferences.Current, Preferences)) Storage.Preferences.Current = null;
        }
        disposed = true;
        LogBook.Dispose();
    }
}

/// <summary>The running program: frame rate, data folder, quitting.</summary>
public static class Application
{
    public static int targetFrameRate
    {
        get => Engine.Current.TargetFrameRate;
        set => Engine.Current.TargetFrameRate = value;
    }

    public static string persistentDataPath => Engine.Current.DataFolder;

    public static void Quit() => Engine.Current.RequestQuit();
}

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    public static int width => Engine.Current.Window.Width;
    public static int height => Engine.Current.Window.Height;
}
