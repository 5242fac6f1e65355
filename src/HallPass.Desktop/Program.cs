using HallPass;
using HallPass.Bot;
using HallPass.Content;
using HallPass.Content.Menus;
using HallPass.Core;
using HallPass.Core.Managers;
using HallPass.Desktop;
using Slate;
using Slate.Raylib;
using Slate.Services;

LaunchOptions? options = LaunchOptions.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine($"hallpass: {error}. {LaunchOptions.Usage}");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    Console.WriteLine("See the README for what each option does.");
    return 0;
}
if (!GameScenes.Contains(options.Scene) || (options.Play is { } level && !GameScenes.Contains(level)))
{
    Console.Error.WriteLine($"hallpass: there is no scene {(GameScenes.Contains(options.Scene) ? options.Play : options.Scene)}. {LaunchOptions.Usage}");
    return 2;
}

if (options.Bench is { } benchPath)
{
    // The bench times every stage unless told not to (SLATE_FRAME_STAGES=0: the waits that timing needs
    // are left out, so the frame keeps the overlap a normal frame has); the walk starts where its path does.
    if (Environment.GetEnvironmentVariable("SLATE_FRAME_STAGES") != "0") Environment.SetEnvironmentVariable("SLATE_FRAME_STAGES", "1");
    RenderBench.PrepareStart(benchPath);
}
// The player bot, when asked for, drives the window through an input device of its own.
BotInputDevice? botDevice = options.Bot is null ? null : new BotInputDevice();
var botShots = new Queue<string>();
if (options.BotShots is { } shotFolder) Directory.CreateDirectory(shotFolder);

int exitCode = DesktopRunner.Run(new DesktopRunOptions
{
    Title = "Hall Pass",
    ApplicationName = GameIdentity.ApplicationName,
    LogFileName = GameIdentity.LogFileName,
    Width = options.Width,
    Height = options.Height,
    DataFolder = options.DataDirectory,
    Seed = options.Seed,
    Frames = options.Frames,
    ScreenshotPath = options.ScreenshotPath,
    InputDevice = botDevice,
    ScreenshotRequest = () => botShots.Count > 0 ? botShots.Dequeue() : null,
    CompareWithBare = options.CompareBare,
}, engine =>
{
    ProcessState.ResetAll();
    LaunchRules.CatchesIgnored = options.Bot == "tour";
    // The bot's runs are shorter than Granny's period: it meets her check-ins as the headless bot does.
    if (options.Bot is not null) LaunchRules.CheckInPeriod = BotSession.DefaultCheckInPeriod;
    Log.Info($"Hall Pass: data folder {engine.DataFolder}");
    ServiceManager.Options = options.AdOptions;
    Log.Info($"Adverts: {options.Ads.ToString().ToLowerInvariant()}{(options.Staging ? ", staging build" : "")}");
    string? probeHost = options.ProbeHost ?? (options.IsAutomated ? "127.0.0.1" : null);
    if (probeHost is not null)
    {
        ReachabilityProbe.Host = probeHost;
        Log.Info($"Reachability probe address: {probeHost}");
    }
    if (options.RenderScale is { } scale)
    {
        UserConfig.RenderScaleOverride = scale;
        RenderScene.Of(engine).ResolutionScale = scale / 100f;
        Log.Info($"3-D resolution: {scale} %");
    }
    // A size given on the command line wins over the one the last session left.
    DesktopWindow.KeepLaunchSize = args.Contains("--size");
    GameScenes.Register(engine.Scenes);
    if (options.Bench is { } bench)
    {
        RenderBench.Start(engine, bench);
        return;
    }
    engine.Scenes.LoadNow(options.Scene);
    if (options.Play is { } play) MenuAutoPlay.Schedule(play);
    if (botDevice is not null)
    {
        var bot = new PlayerBot(botDevice.Input, engine, options.Bot == "tour" ? BotMode.Tour : BotMode.Play, options.Seed ?? 1)
        {
            After = options.Bot == "play" ? AfterRun.Retry : AfterRun.Stop,
        };
        bot.Moment += moment =>
        {
            Log.Info($"Bot: {moment}");
            if (options.BotShots is { } folder) botShots.Enqueue(Path.Combine(folder, $"{engine.Clock.FrameCount:D6}-{moment}.png"));
        };
        botDevice.Bot = bot;
        Log.Info($"Player bot: {options.Bot}, seed {options.Seed ?? 1}");
    }
});
// A benchmark that did not measure what it is for (a hunt without a chase) is a failed run.
return exitCode == 0 && RenderBench.Failed ? 1 : exitCode;
