namespace Slate;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The engine's log: information and error lines. Lines go to the running engine's log book
/// (console, log file in the data folder, and an in-memory list tests can read); with no engine
/// running on this thread they go to the console only.
/// </summary>
public static class Log
{
    [ThreadStatic] private static LogBook? _current;

    /// <summary>The log book of the engine running on this thread, if any.</summary>
    public static LogBook? Current { get => _current; internal set => _current = value; }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);

    private static void Write(LogLevel level, string text)
    {
        LogBook? book = _current;
        if (book is null) LogBook.WriteConsole(level, text);
        else book.Write(level, text);
    }
}

/// <summary>Collects the lines of one engine; writes them to the console and, when given one, a log file.</summary>
public sealed class LogBook : IDisposable
{
    private readonly List<LogLine> lines = new();
    private readonly object gate = new();
    private StreamWriter? file;

    public bool EchoToConsole { get; set; } = true;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteConsole(LogLevel.Error, "Cannot open the log file " + path + ": " + e.Message);
        }
    }

    public IReadOnlyList<LogLine> Lines { get { lock (gate) return lines.ToArray(); } }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (gate) return lines.Exists(l => (level is null || l.Level == level) && l.Text.Contains(text, StringComparison.Ordinal));
    }

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            lines.Add(new LogLine(level, text));
            file?.WriteLine((level == LogLevel.Error ? "[error] " : "[info] ") + text);
        }
        if (EchoToConsole) WriteConsole(level, text);
    }

    internal static void WriteConsole(LogLevel level, string text)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + text);
        else Console.WriteLine("[info] " + text);
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
