using System.Globalization;
using System.Net;
using Slate.Services;

namespace HallPass.Desktop;

/// <summary>The program's command line.</summary>
internal sealed class LaunchOptions
{
    public const string Usage = "usage: HallPass.Desktop [--screenshot FILE] [--frames N] [--data-dir DIR] [--probe-host ADDR] [--seed N] [--scene N] [--play LEVEL] [--ads fill|fail|slow] [--staging] [--size WIDTHxHEIGHT] [--render-scale 100|75|50] [--bench lobby|corridor|rooms|hunt [--compare-bare]] [--bot tour|play] [--bot-shots DIR] [--help]";

    public string? ScreenshotPath { get; private set; }
    public int? Frames { get; private set; }
    public string? DataDirectory { get; private set; }
    public string? ProbeHost { get; private set; }

    /// <summary>
    /// A scripted run (a bot, a benchmark, a screenshot, a fixed frame count or an auto-played level): nobody
    /// plays it, so its reachability probe stays on this machine unless <c>--probe-host</c> says otherwise.
    /// </summary>
    public bool IsAutomated => Bot is not null || Bench is not null || ScreenshotPath is not null || Frames is not null || Play is not null;
    public int? Seed { get; private set; }
    public AdFillMode Ads { get; private set; } = AdFillMode.Fill;
    public bool Staging { get; private set; }

    /// <summary>With <c>--bench</c>: every other frame is drawn by the plain renderer, and the summary compares the two.</summary>
    public bool CompareBare { get; private set; }
    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; private set; }
    /// <summary>The window's size in pixels.</summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>A render benchmark path to run instead of playing (see <see cref="RenderBench"/>); null when not asked.</summary>
    public string? Bench { get; private set; }

    /// <summary>The 3-D view's resolution in percent for this run (not saved); null keeps the saved setting.</summary>
    public int? RenderScale { get; private set; }

    /// <summary>The player bot drives the window in this mode ("tour" or "play"); null for a human player.</summary>
    public string? Bot { get; private set; }

    /// <summary>With the bot: a folder for screenshots of the moments it meets (rooms, doors, hints, the pad, the end).</summary>
    public string? BotShots { get; private set; }

    /// <summary>How the ad network behaves for these options.</summary>
    public AdNetworkOptions AdOptions => AdNetworkOptions.ForMode(Ads, Staging);

    /// <summary>The build index of the scene to load at start (0 when not given).</summary>
    public int Scene { get; private set; }

    /// <summary>A level the menu starts by itself, as a player's clicks would; none when not given.</summary>
    public int? Play { get; private set; }

    /// <summary>Null and a one-line complaint when an option is unknown, lacks its value or has a bad one.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name == "--staging")
            {
                o.Staging = true;
                continue;
            }
            if (name == "--compare-bare")
            {
                o.CompareBare = true;
                continue;
            }
            if (name is "--help" or "-h")
            {
                o.Help = true;
                continue;
            }
            if (name is not ("--screenshot" or "--frames" or "--data-dir" or "--probe-host" or "--seed" or "--scene" or "--play" or "--ads" or "--size" or "--bot" or "--bot-shots" or "--render-scale" or "--bench"))
            {
                error = $"unknown option '{name}'";
                return null;
            }
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{name} needs a value";
                return null;
            }
            string value = args[++i];
            switch (name)
            {
                case "--screenshot": o.ScreenshotPath = value; break;
                case "--bot-shots": o.BotShots = value; break;
                case "--bot":
                    if (value is not ("tour" or "play"))
                    {
                        error = $"--bot needs tour or play, not '{value}'";
                        return null;
                    }
                    o.Bot = value;
                    break;
                case "--data-dir": o.DataDirectory = value; break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{value}'";
                        return null;
                    }
                    o.Frames = frames;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed needs a whole number, not '{value}'";
                        return null;
                    }
                    o.Seed = seed;
                    break;
                case "--scene":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int scene))
                    {
                        error = $"--scene needs a scene number (0 or more), not '{value}'";
                        return null;
                    }
                    o.Scene = scene;
                    break;
                case "--play":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int play) || play < 1)
                    {
                        error = $"--play needs a level number (1 or more), not '{value}'";
                        return null;
                    }
                    o.Play = play;
                    break;
                case "--ads":
                    if (!AdNetworkOptions.TryParseMode(value, out AdFillMode ads))
                    {
                        error = $"--ads needs fill, fail or slow, not '{value}'";
                        return null;
                    }
                    o.Ads = ads;
                    break;
                case "--size":
                    if (!TryParseSize(value, out int width, out int height))
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels (each 320 to 7680), not '{value}'";
                        return null;
                    }
                    o.Width = width;
                    o.Height = height;
                    break;
                case "--render-scale":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int scale) || !HallPass.Core.Managers.UserConfig.RenderScales.Contains(scale))
                    {
                        error = $"--render-scale needs 100, 75 or 50, not '{value}'";
                        return null;
                    }
                    o.RenderScale = scale;
                    break;
                case "--bench":
                    if (!RenderBench.IsPath(value))
                    {
                        error = $"--bench needs one of {string.Join(", ", RenderBench.Paths)}, not '{value}'";
                        return null;
                    }
                    o.Bench = value;
                    break;
                case "--probe-host":
                    // A numeric address only: the probe never looks names up, so nothing leaves the machine unasked.
                    if (!IPAddress.TryParse(value, out _))
                    {
                        error = $"--probe-host needs a numeric IP address, not '{value}'";
                        return null;
                    }
                    o.ProbeHost = value;
                    break;
            }
        }
        if (o.CompareBare && o.Bench is null)
        {
            error = "--compare-bare goes with --bench";
            return null;
        }
        return o;
    }

    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        int x = value.IndexOf('x', StringComparison.Ordinal);
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680 && height is >= 320 and <= 7680;
    }
}
