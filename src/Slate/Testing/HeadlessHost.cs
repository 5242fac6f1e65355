namespace Slate.Testing;

/// <summary>What a headless host starts with; the application names itself here as it does to the desktop host.</summary>
public sealed record HeadlessHostOptions
{
    /// <summary>The data folder; null for a fresh temporary one, removed when the host is disposed.</summary>
    public string? DataFolder { get; init; }
    /// <summary>The random seed; null for a fixed one, so runs repeat.</summary>
    public int? Seed { get; init; }
    public bool EchoLog { get; init; }
    public string ApplicationName { get; init; } = Storage.DataFolder.DefaultApplicationName;
    public string LogFileName { get; init; } = EngineOptions.DefaultLogFileName;
    /// <summary>How the temporary data folder's name begins, so a leftover one tells whose it is.</summary>
    public string TemporaryFolderPrefix { get; init; } = "slate-test-";
}

/// <summary>
/// Runs the engine without a window, sound or real input: fixed frame times, a scripted input device
/// and a data folder of its own (a fresh temporary one unless given). Disposing it ends the engine and
/// removes the temporary folder.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? ownedFolder;

    private HeadlessHost(HeadlessHostOptions options)
    {
        string? dataFolder = options.DataFolder;
        if (dataFolder is null)
        {
            Storage.DataFolder.RequirePlainName(options.TemporaryFolderPrefix, nameof(options.TemporaryFolderPrefix));
            ownedFolder = Path.Combine(Path.GetTempPath(), options.TemporaryFolderPrefix + Guid.NewGuid().ToString("N"));
            dataFolder = ownedFolder;
        }
        // Nothing a test runs may send a packet: the probe answers locally unless a test installs its own.
        if (Services.ReachabilityProbe.Current is Services.SystemReachabilityProbe)
            Services.ReachabilityProbe.Current = new Services.FakeReachabilityProbe { ImmediateReply = -1 };
        Services.ReachabilityProbe.Host = "127.0.0.1";
        Input = new ScriptedInput();
        Window = new NullWindowDevice();
        Engine = new Engine(new EngineOptions
        {
            DataFolder = dataFolder,
            ApplicationName = options.ApplicationName,
            LogFileName = options.LogFileName,
            Seed = options.Seed ?? 12345,
            Window = Window,
            InputDevice = Input,
            // No pixels, but renderers' isVisible is kept as a real frame would keep it.
            RenderDevice = new VisibilityOnlyDevice(),
            EchoLogToConsole = options.EchoLog,
        });
    }

    public static HeadlessHost Create() => new(new HeadlessHostOptions());

    public static HeadlessHost Create(string dataFolder) => new(new HeadlessHostOptions { DataFolder = dataFolder });

    public static HeadlessHost Create(string? dataFolder, int? seed, bool echoLog = false) =>
        new(new HeadlessHostOptions { DataFolder = dataFolder, Seed = seed, EchoLog = echoLog });

    public static HeadlessHost Create(HeadlessHostOptions options) => new(options ?? throw new ArgumentNullException(nameof(options)));

    public Engine Engine { get; }
    public ScriptedInput Input { get; }
    public NullWindowDevice Window { get; }
    public Clock Clock => Engine.Clock;
    public SceneRegistry Scenes => Engine.Scenes;
    public LogBook Log => Engine.LogBook;
    public string DataFolder => Engine.DataFolder;

    /// <summary>Real seconds per frame; 1/60 unless changed.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public void Step() => Engine.RunFrame(FrameTime);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed (the last frame may be shorter).</summary>
    public void Advance(float seconds)
    {
        double target = Clock.UnscaledTimeExact + seconds;
        while (Clock.UnscaledTimeExact + Slate.Clock.WaitEpsilon < target)
        {
            double left = target - Clock.UnscaledTimeExact;
            Engine.RunFrame((float)Math.Min(FrameTime, left));
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps, yielding the thread between frames, until the condition holds or <paramref name="timeoutSeconds"/>
    /// of wall-clock time pass: for results that come from worker threads (paths, SDK stand-ins).
    /// </summary>
    public bool StepUntilWorkDone(Func<bool> condition, double timeoutSeconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) return false;
            Thread.Sleep(1);
            Step();
        }
        return true;
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (ownedFolder is not null)
        {
            try { Directory.Delete(ownedFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>
/// An input device driven by the test: hold keys, move the pointer, add touches. Positions are what the
/// snapshot carries, screen pixels from the bottom-left with y up, so a test names the point it means.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<GamepadButton> heldPad = new();
    private readonly List<Touch> touches = new();
    private Vector2 mouse;
    private Vector2 pendingDelta;
    private Vector2 pendingScroll;
    private readonly List<char> typed = new();

    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public bool CursorCaptured { get; set; }

    public void Press(KeyCode key) => held.Add(key);
    public void Release(KeyCode key) => held.Remove(key);
    public void ReleaseAll() { held.Clear(); heldPad.Clear(); }
    public void Press(GamepadButton b) => heldPad.Add(b);
    public void Release(GamepadButton b) => heldPad.Remove(b);

    /// <summary>Moves the pointer; the move shows as this frame's mouse delta.</summary>
    public void MoveMouse(Vector2 position)
    {
        pendingDelta += position - mouse;
        mouse = position;
    }

    public void Scroll(float amount) => pendingScroll += new Vector2(0f, amount);
    public void Type(string text) => typed.AddRange(text);

    public void SetTouches(params Touch[] fingers)
    {
        touches.Clear();
        touches.AddRange(fingers);
    }

    public void Poll(InputSnapshot s)
    {
        Array.Clear(s.Keys);
        foreach (KeyCode k in held) s.Keys[(int)k] = true;
        Array.Clear(s.GamepadButtons);
        foreach (GamepadButton b in heldPad) s.GamepadButtons[(int)b] = true;
        s.MousePosition = mouse;
        s.MouseDelta = pendingDelta;
        s.Scroll = pendingScroll;
        pendingDelta = pendingScroll = Vector2.zero;
        s.LeftStick = LeftStick;
        s.RightStick = RightStick;
        s.GamepadConnected = LeftStick != Vector2.zero || RightStick != Vector2.zero || heldPad.Count > 0;
        s.CursorCaptured = CursorCaptured;
        s.Touches.Clear();
        s.Touches.AddRange(touches);
        s.TypedChars.AddRange(typed);
        typed.Clear();
    }
}
