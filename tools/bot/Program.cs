using System.Globalization;
using HallPass.Bot;
using HallPass.BotTool;
using Slate;

// Plays seeded runs of the real game headless with the player bot and prints one line per run.
// Exit status: 0 when every run ended cleanly (tour runs must all be won), 1 otherwise, 2 for bad options.
const string usage = "usage: hallpass-bot [--mode tour|play] [--runs N] [--seed S] [--max-minutes M] [--check-in-period S] [--soak MINUTES]";

var mode = BotMode.Tour;
int runs = 3, seed = 1;
double maxMinutes = 15, soakMinutes = 0;
// Granny rings this often in bot runs (0: her own three minutes, longer than most tours).
float checkInPeriod = BotSession.DefaultCheckInPeriod;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    string? v = i + 1 < args.Length ? args[i + 1] : null;
    bool ok = true;
    switch (a)
    {
        case "--mode" when v is "tour" or "play": mode = v == "tour" ? BotMode.Tour : BotMode.Play; i++; break;
        case "--runs" when int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out runs) && runs > 0: i++; break;
        case "--seed" when int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed): i++; break;
        case "--max-minutes" when double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out maxMinutes) && maxMinutes > 0: i++; break;
        case "--check-in-period" when float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out checkInPeriod) && checkInPeriod >= 0: i++; break;
        case "--soak" when double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out soakMinutes) && soakMinutes > 0: i++; break;
        case "--help" or "-h": Console.WriteLine(usage); return 0;
        default: ok = false; break;
    }
    if (!ok)
    {
        Console.Error.WriteLine($"hallpass-bot: bad option {a}. {usage}");
        return 2;
    }
}

if (soakMinutes > 0) return Soak.Run(seed, soakMinutes);

int failures = 0, wins = 0;
double gameTotal = 0, wallTotal = 0;
for (int r = 0; r < runs; r++)
{
    int runSeed = seed + r;
    BotReport report;
    string[] misses;
    using (var session = new BotSession(runSeed, mode, checkInPeriod: checkInPeriod))
    {
        report = session.Run(maxMinutes * 60);
        misses = session.Bot.MissedCheckIns.ToArray();
    }
    Console.WriteLine(report.Line());
    foreach (string miss in misses) Console.WriteLine("  check-in missed: " + miss);
    foreach (string error in report.Errors.Distinct()) Console.WriteLine("  error: " + error);
    // Check-ins are reported, each miss with where the bot stood and what held it: a tour ignores Granny's
    // catch like any other, and now and then the bot is too far away or held when her clock runs out.
    bool bad = report.HasException || report.Result is BotResult.Stuck or BotResult.Timeout
        || (mode == BotMode.Tour && report.Result != BotResult.Win);
    if (bad) failures++;
    if (report.Result == BotResult.Win) wins++;
    gameTotal += report.GameSeconds;
    wallTotal += report.WallSeconds;
}
Console.WriteLine($"{runs} run(s): {wins} won, {failures} failed; game {gameTotal:0} s in {wallTotal:0.0} s wall ({gameTotal / Math.Max(wallTotal, 1e-3):0}x real time)");
return failures == 0 ? 0 : 1;
