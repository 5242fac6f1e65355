using HallPass.Bot;

namespace HallPass.BotTool;

/// <summary>
/// Play runs back to back in one engine for a number of game minutes, leaving each run after a while
/// (or retrying after its end), and after every scene load prints the managed memory, the signal
/// listeners and the live objects. Memory must not grow from load to load.
/// </summary>
internal static class Soak
{
    /// <summary>Game seconds a soak run is played before the bot walks out to the menu.</summary>
    private const double RunSeconds = 60;

    public static int Run(int seed, double minutes)
    {
        using var session = new BotSession(seed, BotMode.Play);
        session.Bot.After = AfterRun.Retry;
        session.Bot.LeaveAfterSeconds = RunSeconds;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double start = session.Host.Clock.UnscaledTimeExact;
        int generation = session.Host.Scenes.Generation;
        var memory = new List<double>();
        var byScene = new Dictionary<string, List<(double mb, int listeners)>>();
        while (session.Host.Clock.UnscaledTimeExact - start < minutes * 60 && !session.Bot.Stuck)
        {
            session.Frame();
            if (session.Host.Scenes.Generation == generation) continue;
            generation = session.Host.Scenes.Generation;
            // A few frames into the new scene, so its first frame's garbage is not counted against it.
            for (int i = 0; i < 3; i++) session.Frame();
            double mb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
            memory.Add(mb);
            string scene = session.Host.Scenes.Active.name;
            if (!byScene.TryGetValue(scene, out var series)) byScene[scene] = series = new();
            series.Add((mb, BotSession.SignalListenerCount()));
            Console.WriteLine($"load {memory.Count,4} ({session.Host.Scenes.Active.name}): managed {mb,7:0.00} MB, listeners {BotSession.SignalListenerCount(),3}, objects {session.Host.Engine.Lifecycle.ObjectCount,5}");
        }
        List<string> errors = session.ErrorLines();
        foreach (string e in errors.Distinct()) Console.WriteLine("  error: " + e);
        PlayerBot bot = session.Bot;
        Console.WriteLine($"soak: {memory.Count} loads in {(session.Host.Clock.UnscaledTimeExact - start) / 60:0.0} game minutes ({watch.Elapsed.TotalSeconds:0} s wall); " +
                          $"runs ended {bot.Ends.Count} (won {bot.Ends.Count(e => e.Won)}), left {bot.Leaves}, revives {bot.Revives}, retries {bot.Retries}");
        // Each scene is compared with its own earlier loads: the menu and the school differ in size.
        bool flat = memory.Count > 0;
        foreach ((string scene, var series) in byScene)
        {
            flat &= Trend(series.Select(p => p.mb).ToList(), out string summary);
            Console.WriteLine($"soak: {scene}: {summary}");
            int firstListeners = series[Math.Min(series.Count - 1, 2)].listeners, lastListeners = series[^1].listeners;
            Console.WriteLine($"soak: {scene}: signal listeners {firstListeners} at load 3, {lastListeners} at the last load" +
                              (lastListeners > firstListeners ? " (GROWING: a listener outlives its scene)" : " (flat)"));
            flat &= lastListeners <= firstListeners;
        }
        bool exception = errors.Any(e => e.Contains("Exception", StringComparison.Ordinal));
        return flat && !exception && !bot.Stuck ? 0 : 1;
    }

    /// <summary>
    /// Least-squares slope of memory over load number, past the first loads (caches filling up); flat
    /// when the fitted growth over the whole series stays under 2 MB.
    /// </summary>
    private static bool Trend(List<double> memory, out string summary)
    {
        const int warmUp = 3;
        if (memory.Count < warmUp + 5)
        {
            summary = $"only {memory.Count} loads; too few for a trend";
            return memory.Count > 0;
        }
        double[] ys = memory.Skip(warmUp).ToArray();
        int n = ys.Length;
        double meanX = (n - 1) / 2.0, meanY = ys.Average();
        double sxy = 0, sxx = 0;
        for (int i = 0; i < n; i++)
        {
            sxy += (i - meanX) * (ys[i] - meanY);
            sxx += (i - meanX) * (i - meanX);
        }
        double slope = sxy / sxx;
        double growth = slope * (n - 1);
        summary = $"managed memory over loads {warmUp + 1}..{memory.Count}: first {ys[0]:0.00} MB, last {ys[^1]:0.00} MB, " +
                  $"min {ys.Min():0.00}, max {ys.Max():0.00}, fitted slope {slope * 1024:0.0} KB per load ({growth:0.00} MB over the series) -> {(Math.Abs(growth) < 2 ? "flat" : "GROWING")}";
        return growth < 2;
    }
}
