using HallPass.Content;
using HallPass.Core;
using HallPass.Core.Managers;
using Slate.Services;
using Slate.Testing;

namespace HallPass.Bot;

/// <summary>The outcome of one headless bot run.</summary>
public enum BotResult { Win, Loss, Stuck, Timeout }

/// <summary>One headless run's report: how it ended, notebooks, game time, error lines of the log.</summary>
public sealed record BotReport(int Seed, BotMode Mode, BotResult Result, int Notebooks, double GameSeconds, double WallSeconds,
    int Revives, int Catches, IReadOnlyList<string> Errors, IReadOnlyCollection<string> Rooms, string? StuckAt,
    int CheckInsAsked = 0, int CheckInsPassed = 0, int CheckInsMissed = 0, int CheckInsHeldUp = 0)
{
    /// <summary>An error line that carries an exception's trace.</summary>
    public bool HasException => Errors.Any(e => e.Contains("Exception", StringComparison.Ordinal));

    public string Line() =>
        $"seed {Seed} {Mode.ToString().ToLowerInvariant()}: {Result.ToString().ToLowerInvariant()}, notebooks {Notebooks}, " +
        $"game {GameSeconds:0} s, wall {WallSeconds:0.0} s, revives {Revives}, catches {Catches}, check-ins {CheckInsPassed}/{CheckInsAsked}" +
        (CheckInsMissed == 0 ? "" : $" ({CheckInsMissed} missed)") + (CheckInsHeldUp == 0 ? "" : $" ({CheckInsHeldUp} held up)") +
        (StuckAt is null ? "" : $", stuck at {StuckAt}") + (Errors.Count == 0 ? "" : $", {Errors.Count} error line(s)");
}

/// <summary>
/// Runs the real game headless from its menu with a <see cref="PlayerBot"/> at the controls, as fast as
/// the machine allows: the host steps 1/60 s frames back to back.
/// </summary>
public sealed class BotSession : IDisposable
{
    /// <summary>
    /// Seconds between Granny's check-ins in bot runs. Her own three minutes are longer than a whole tour,
    /// so the bot would never meet one; a shorter period makes every run answer two or three.
    /// </summary>
    public const float DefaultCheckInPeriod = 60f;

    private readonly int seed;

    /// <param name="checkInPeriod">Seconds between Granny's check-ins; 0 keeps her own period.</param>
    public BotSession(int seed, BotMode mode, BotTask task = BotTask.Story, string? dataFolder = null, float checkInPeriod = DefaultCheckInPeriod)
    {
        this.seed = seed;
        ResetProcessState(seed);
        LaunchRules.CatchesIgnored = mode == BotMode.Tour;
        LaunchRules.CheckInPeriod = checkInPeriod;
        Host = HeadlessHost.Create(dataFolder, seed);
        GameScenes.Register(Host.Scenes);
        Host.Scenes.LoadNow(GameScenes.Menu);
        Bot = new PlayerBot(Host.Input, Host.Engine, mode, seed, task);
    }

    public HeadlessHost Host { get; }
    public PlayerBot Bot { get; }

    /// <summary>Plays until the run ends (or the bot is stuck) or <paramref name="maxGameSeconds"/> pass.</summary>
    public BotReport Run(double maxGameSeconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double start = Host.Clock.UnscaledTimeExact;
        while (!Bot.Finished && !Bot.Stuck && Host.Clock.UnscaledTimeExact - start < maxGameSeconds)
            Frame();
        BotResult result = Bot.Stuck ? BotResult.Stuck
            : Bot.Ends.Count == 0 ? (Bot.Finished ? BotResult.Win : BotResult.Timeout)
            : Bot.Ends[^1].Won ? BotResult.Win : BotResult.Loss;
        int notebooks = Bot.Ends.Count > 0 ? Bot.Ends[^1].Notebooks : GameplayCore.CollectedNotebookCount;
        return new BotReport(seed, Bot.Mode, result, notebooks, Host.Clock.UnscaledTimeExact - start, watch.Elapsed.TotalSeconds,
            Bot.Revives, Bot.Catches, ErrorLines(), Bot.RoomsReached.ToArray(), Bot.Stuck ? Bot.StuckReason : null,
            Bot.CheckInsAsked, Bot.CheckInsPassed, Bot.CheckInsMissed, Bot.CheckInsHeldUp);
    }

    /// <summary>One bot decision and one frame.</summary>
    public void Frame()
    {
        Bot.Tick();
        Host.Step();
    }

    /// <summary>Error lines of the log so far, the bot's own problems included.</summary>
    public List<string> ErrorLines()
    {
        var errors = Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => FirstLine(l.Text)).ToList();
        errors.AddRange(Bot.Problems);
        return errors;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end].TrimEnd();
    }

    /// <summary>Everything a launch of the game would start from, so each seeded run repeats exactly.</summary>
    public static void ResetProcessState(int seed)
    {
        ProcessState.ResetAll();
        ServiceManager.Options = new AdNetworkOptions { Seed = seed };
        ServiceManager.AnalyticsOptions = new AnalyticsSinkOptions { CheckDelaySeconds = 0 };
    }

    /// <summary>Listeners on every signal of the hub, for the soak's leak check.</summary>
    public static int SignalListenerCount()
    {
        int total = 0;
        foreach (System.Reflection.FieldInfo f in typeof(SignalHub).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            object? value = f.GetValue(null);
            System.Reflection.PropertyInfo? count = value?.GetType().GetProperty("ListenerCount");
            if (count?.GetValue(value) is int n) total += n;
        }
        return total;
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.ResetAll();
    }
}
