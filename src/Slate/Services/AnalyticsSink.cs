using System.Globalization;
using System.Text.Json;

namespace Slate.Services;

public enum AnalyticsDependencyStatus
{
    /// <summary>No dependency check has completed yet.</summary>
    Unchecked,
    Available,
    /// <summary>The check failed; the sink never becomes ready.</summary>
    Unavailable,
}

public sealed record AnalyticsSinkOptions
{
    /// <summary>Makes the dependency check report that analytics is unavailable.</summary>
    public bool FailDependencyCheck { get; init; }

    /// <summary>Wall-clock delay of the dependency check on its worker thread.</summary>
    public double CheckDelaySeconds { get; init; } = 0.2;
}

/// <summary>One named event parameter: a string, an integer, a floating-point number or a list of strings.</summary>
public readonly struct AnalyticsParameter
{
    private readonly object? value;

    public AnalyticsParameter(string name, string? value) : this(name, (object?)value) { }
    public AnalyticsParameter(string name, long value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, float value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, double value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, IEnumerable<string?> values) : this(name, (object)values.ToArray()) { }

    private AnalyticsParameter(string name, object? value)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        Name = name;
        this.value = value;
    }

    public string Name { get; }
    public object? Value => value;

    /// <summary>
    /// Takes a value of a supported kind: string, integer types, float, double, decimal, bool, a sequence of strings,
    /// or null; anything else is refused.
    /// </summary>
    public static AnalyticsParameter FromObject(string name, object? value) => value switch
    {
        null => new AnalyticsParameter(name, (string?)null),
        string s => new AnalyticsParameter(name, s),
        int or long or short or byte or sbyte or ushort or uint => new AnalyticsParameter(name, Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        float f => new AnalyticsParameter(name, f),
        double d => new AnalyticsParameter(name, d),
        decimal m => new AnalyticsParameter(name, (double)m),
        bool b => new AnalyticsParameter(name, (object)b),
        IEnumerable<string?> list => new AnalyticsParameter(name, list),
        _ => throw new ArgumentException($"Parameter {name} has a value of type {value.GetType().Name}, which analytics does not take.", nameof(value)),
    };

    internal void Write(Utf8JsonWriter json)
    {
        switch (value)
        {
            case null: json.WriteNull(JsonLinesFile.Clean(Name)); break;
            case string s: JsonLinesFile.WriteString(json, Name, s); break;
            case long l: json.WriteNumber(JsonLinesFile.Clean(Name), l); break;
            case float f: JsonLinesFile.WriteNumber(json, Name, f); break;
            case double d: JsonLinesFile.WriteNumber(json, Name, d); break;
            case bool b: json.WriteBoolean(JsonLinesFile.Clean(Name), b); break;
            case string?[] list:
                json.WriteStartArray(JsonLinesFile.Clean(Name));
                foreach (string? item in list)
                {
                    if (item is null) json.WriteNullValue();
                    else json.WriteStringValue(JsonLinesFile.Clean(item));
                }
                json.WriteEndArray();
                break;
        }
    }
}

/// <summary>
/// The desktop's analytics service: it sends nothing anywhere and appends each event as one JSON line,
/// <c>{"t":"&lt;UTC&gt;","event":"name","params":{...}}</c>, to <c>Analytics/events.jsonl</c> in the data folder.
/// Like the real SDK it must first pass an asynchronous dependency check, whose callback runs on a worker
/// thread (it is not handed to the main thread); until the check reports success, and for good after it
/// failed, <c>LogEvent</c> throws <see cref="InvalidOperationException"/>, so callers queue events until then.
/// Any thread may log events.
/// </summary>
public sealed class AnalyticsSink
{
    public const string RelativePath = "Analytics/events.jsonl";

    private readonly AnalyticsSinkOptions options;
    private readonly JsonLinesFile file;
    private readonly LogBook? log;
    private volatile AnalyticsDependencyStatus status;

    public AnalyticsSink(Engine engine, AnalyticsSinkOptions? options = null)
        : this((engine ?? throw new ArgumentNullException(nameof(engine))).Folder, options, engine.LogBook) { }

    /// <param name="log">Where lines written from worker threads go; the log of the engine on this thread when null.</param>
    public AnalyticsSink(Storage.DataFolder folder, AnalyticsSinkOptions? options = null, LogBook? log = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        this.options = options ?? new AnalyticsSinkOptions();
        if (!(this.options.CheckDelaySeconds >= 0) || double.IsInfinity(this.options.CheckDelaySeconds))
            throw new ArgumentOutOfRangeException(nameof(options), this.options.CheckDelaySeconds, "CheckDelaySeconds must be a finite number of seconds, zero or more.");
        this.log = log ?? Log.Current;
        file = new JsonLinesFile(folder.Combine(RelativePath), this.log);
    }

    public string FilePath => file.Path;

    public AnalyticsDependencyStatus Status => status;

    public bool IsReady => status == AnalyticsDependencyStatus.Available;

    /// <summary>
    /// Checks the service's dependencies in the background. <paramref name="onDone"/> runs on a worker thread with
    /// true when analytics is available (the sink is ready before it runs) and false otherwise. The returned task
    /// ends after the callback.
    /// </summary>
    public Task CheckDependencies(Action<bool> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        bool available = !options.FailDependencyCheck;
        TimeSpan delay = TimeSpan.FromSeconds(options.CheckDelaySeconds);
        return Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            status = available ? AnalyticsDependencyStatus.Available : AnalyticsDependencyStatus.Unavailable;
            try
            {
                onDone(available);
            }
            catch (Exception e)
            {
                string text = "Analytics dependency callback: " + e;
                if (log is not null) log.Write(LogLevel.Error, text);
                else Log.Error(text);
            }
        });
    }

    public void LogEvent(string name) => Write(name, ReadOnlySpan<AnalyticsParameter>.Empty);

    public void LogEvent(string name, string parameterName, int value) => Write(name, [new AnalyticsParameter(parameterName, value)]);

    public void LogEvent(string name, string parameterName, long value) => Write(name, [new AnalyticsParameter(parameterName, value)]);

    public void LogEvent(string name, string parameterName, string? value) => Write(name, [new AnalyticsParameter(parameterName, value)]);

    public void LogEvent(string name, string parameterName, float value) => Write(name, [new AnalyticsParameter(parameterName, value)]);

    public void LogEvent(string name, string parameterName, double value) => Write(name, [new AnalyticsParameter(parameterName, value)]);

    /// <summary>Logs one parameter whose value is a list of strings (a JSON array).</summary>
    public void LogEvent(string name, string parameterName, IEnumerable<string?> values) =>
        Write(name, [new AnalyticsParameter(parameterName, values ?? throw new ArgumentNullException(nameof(values)))]);

    /// <summary>Logs the parameters in the order given; a repeated name keeps its first place and takes the last value.</summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Write(name, parameters ?? throw new ArgumentNullException(nameof(parameters)));

    /// <summary>Logs named values in their enumeration order; see <see cref="AnalyticsParameter.FromObject"/> for the kinds taken.</summary>
    public void LogEvent(string name, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        Write(name, parameters.Select(p => AnalyticsParameter.FromObject(p.Key, p.Value)).ToArray());
    }

    private void Write(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An event needs a name.", nameof(name));
        foreach (AnalyticsParameter p in parameters)
            if (p.Name is null) throw new ArgumentException("A parameter needs a name.", nameof(parameters));
        switch (status)
        {
            case AnalyticsDependencyStatus.Unchecked:
                throw new InvalidOperationException("Analytics is not ready: its dependency check has not completed.");
            case AnalyticsDependencyStatus.Unavailable:
                throw new InvalidOperationException("Analytics is unavailable: its dependency check failed.");
        }

        AnalyticsParameter[] merged = Merge(parameters);
        string stamp = JsonLinesFile.Timestamp(DateTime.UtcNow);
        file.Append(json =>
        {
            json.WriteString("t", stamp);
            JsonLinesFile.WriteString(json, "event", name);
            json.WriteStartObject("params");
            foreach (AnalyticsParameter p in merged) p.Write(json);
            json.WriteEndObject();
        });
    }

    private static AnalyticsParameter[] Merge(ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var merged = new List<AnalyticsParameter>(parameters.Length);
        foreach (AnalyticsParameter p in parameters)
        {
            int at = merged.FindIndex(m => string.Equals(m.Name, p.Name, StringComparison.Ordinal));
            if (at >= 0) merged[at] = p;
            else merged.Add(p);
        }
        return merged.ToArray();
    }
}
