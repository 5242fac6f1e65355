using System.Diagnostics;
using System.Globalization;

namespace HallPass.Tests.Desktop;

/// <summary>The built desktop program, run as its own process the way a player or a script starts it.</summary>
public static class DesktopProgram
{
    /// <summary>The desktop program's assembly, built beside the tests in the same configuration.</summary>
    public static string DllPath { get; } = Locate();

    private static string Locate()
    {
        // tests/HallPass.Tests/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        DirectoryInfo? root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "HallPass.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException("The tests do not run inside the repository.");
        string dll = Path.Combine(root.FullName, "src", "HallPass.Desktop", "bin", configuration, framework, "HallPass.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("The desktop program is not built", dll);
        return dll;
    }

    /// <summary>The program with <paramref name="args"/>, its probe pinned to this machine unless <paramref name="pinProbe"/> is false.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, bool pinProbe = true)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(DllPath);
        if (pinProbe)
        {
            info.ArgumentList.Add("--probe-host");
            info.ArgumentList.Add("127.0.0.1");
        }
        foreach (string a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Runs the program to its end (killed after <paramref name="timeoutSeconds"/>).</summary>
    public static (int exitCode, string stdout, string stderr) Run(double timeoutSeconds, params string[] args) =>
        Run(timeoutSeconds, pinProbe: true, args);

    /// <summary>Runs the program to its end; without <paramref name="pinProbe"/> the program picks its probe address itself.</summary>
    public static (int exitCode, string stdout, string stderr) Run(double timeoutSeconds, bool pinProbe, params string[] args)
    {
        using Process p = Process.Start(StartInfo(args, pinProbe))!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop program did not end within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, WithoutSoundNoise(stderr.Result));
    }

    // The sound library complains on stderr on machines without a sound card; those lines are not the game's.
    internal static string WithoutSoundNoise(string text) =>
        string.Join('\n', text.Split('\n').Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)));
}

/// <summary>
/// A running copy of the desktop program in a real window, with its own data folder, driven by real pointer
/// and key events from xdotool and watched through its log file. Positions are window pixels from the
/// window's top-left corner, as the window system speaks.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private const double PressSeconds = 0.15;

    private readonly Process process;
    private readonly bool ownsFolder;
    private int readLines;

    public RunningGame(string? dataFolder, params string[] args)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "hallpass-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        process = Process.Start(DesktopProgram.StartInfo(args.Concat(new[] { "--data-dir", DataFolder })))!;
        // Drained so a chatty program never blocks on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string DataFolder { get; }
    public string LogPath => Path.Combine(DataFolder, "Logs", "hallpass.log");
    public int ProcessId => process.Id;
    public bool HasExited => process.HasExited;
    public string? WindowId { get; private set; }

    /// <summary>Every line of the log so far.</summary>
    public string[] LogLines()
    {
        if (!File.Exists(LogPath)) return Array.Empty<string>();
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Waits for a log line containing <paramref name="text"/> written after the last line an earlier wait
    /// matched; returns it. Fails with the log's tail when it does not come.
    /// </summary>
    public string WaitForLog(string text, double timeoutSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            string[] lines = LogLines();
            for (int i = readLines; i < lines.Length; i++)
            {
                if (!lines[i].Contains(text, StringComparison.Ordinal)) continue;
                readLines = i + 1;
                return lines[i];
            }
            if (process.HasExited || watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                string tail = string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 15)));
                throw new Xunit.Sdk.XunitException(
                    $"No log line \"{text}\" within {timeoutSeconds} s{(process.HasExited ? $" (the program exited with {process.ExitCode})" : "")}. The log ends:\n{tail}");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Finds the program's window and gives it the keyboard.</summary>
    public void FindWindow(double timeoutSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (WindowId is null)
        {
            string found = Xdotool("search", "--pid", ProcessId.ToString(CultureInfo.InvariantCulture)).Trim();
            if (found.Length > 0) WindowId = found.Split('\n')[0].Trim();
            else if (process.HasExited || watch.Elapsed.TotalSeconds > timeoutSeconds) throw new Xunit.Sdk.XunitException("The program's window never appeared.");
            else Thread.Sleep(100);
        }
        Xdotool("windowfocus", "--sync", WindowId);
    }

    public void MoveTo(float x, float y) =>
        Xdotool("mousemove", "--window", WindowId!, Px(x), Px(y));

    /// <summary>A left click held long enough for a frame to see it.</summary>
    public void Click(float x, float y)
    {
        MoveTo(x, y);
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        Thread.Sleep(TimeSpan.FromSeconds(PressSeconds));
        Xdotool("mouseup", "1");
        Thread.Sleep(100);
    }

    /// <summary>Presses at the first point, moves to the second in steps over about half a second, releases.</summary>
    public void Drag(float x1, float y1, float x2, float y2)
    {
        MoveTo(x1, y1);
        Thread.Sleep(100);
        Xdotool("mousedown", "1");
        Thread.Sleep(TimeSpan.FromSeconds(PressSeconds));
        const int steps = 10;
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(x1 + (x2 - x1) * i / steps, y1 + (y2 - y1) * i / steps);
            Thread.Sleep(50);
        }
        Thread.Sleep(100);
        Xdotool("mouseup", "1");
        Thread.Sleep(100);
    }

    public void Key(string key)
    {
        Xdotool("keydown", key);
        Thread.Sleep(TimeSpan.FromSeconds(PressSeconds));
        Xdotool("keyup", key);
        Thread.Sleep(100);
    }

    /// <summary>Ends the program at once, as a crash or a kill would: nothing of its own shutdown runs.</summary>
    public void KillHard()
    {
        if (process.HasExited) return;
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        KillHard();
        process.Dispose();
        if (ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("xdotool could not be started");
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000)) p.Kill();
        return output;
    }
}
