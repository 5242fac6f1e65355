namespace HallPass.Tests.Core.DataStorages;

/// <summary>
/// Collects the log lines written while no engine runs on the test's thread (they go to the console).
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly TextWriter previousOut = Console.Out;
    private readonly TextWriter previousError = Console.Error;
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public LogCapture()
    {
        Console.SetOut(output);
        Console.SetError(errors);
    }

    public string[] ErrorLines => Lines(errors, "[error] ");
    public string[] InfoLines => Lines(output, "[info] ");

    public void Dispose()
    {
        Console.SetOut(previousOut);
        Console.SetError(previousError);
    }

    private static string[] Lines(StringWriter writer, string prefix) =>
        writer.ToString().Split('\n').Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
}
