namespace Slate.Services;

/// <summary>One paid advert impression for attribution: which mediation platform reported it, what it paid and where.</summary>
public sealed record AdRevenueRecord(string Source)
{
    public double Revenue { get; init; }
    /// <summary>ISO 4217 code of <see cref="Revenue"/>.</summary>
    public string Currency { get; init; } = "USD";
    public string? Network { get; init; }
    public string? AdUnit { get; init; }
    public string? Placement { get; init; }
}

/// <summary>
/// The desktop's attribution service: it sends nothing anywhere and appends each tracked ad-revenue record as
/// one JSON line to <c>Attribution/adrevenue.jsonl</c> in the data folder. It needs no start-up. Any thread may
/// track revenue. A record the service would reject (no source, a revenue that is negative or not a number,
/// a currency that is not a three-letter code) is logged and dropped, as the real service drops it.
/// </summary>
public sealed class AttributionSink
{
    public const string RelativePath = "Attribution/adrevenue.jsonl";

    private readonly JsonLinesFile file;
    private readonly LogBook? log;

    public AttributionSink(Engine engine)
        : this((engine ?? throw new ArgumentNullException(nameof(engine))).Folder, engine.LogBook) { }

    /// <param name="log">Where lines written from worker threads go; the log of the engine on this thread when null.</param>
    public AttributionSink(Storage.DataFolder folder, LogBook? log = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        this.log = log ?? Log.Current;
        file = new JsonLinesFile(folder.Combine(RelativePath), this.log);
    }

    public string FilePath => file.Path;

    /// <summary>Appends the record; false when it was rejected or could not be written (both are logged).</summary>
    public bool TrackAdRevenue(AdRevenueRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        string? problem = Validate(record);
        if (problem is not null)
        {
            string text = "Ad revenue not tracked: " + problem;
            if (log is not null) log.Write(LogLevel.Error, text);
            else Log.Error(text);
            return false;
        }

        string stamp = JsonLinesFile.Timestamp(DateTime.UtcNow);
        return file.Append(json =>
        {
            json.WriteString("t", stamp);
            JsonLinesFile.WriteString(json, "source", record.Source);
            json.WriteNumber("revenue", record.Revenue);
            JsonLinesFile.WriteString(json, "currency", record.Currency);
            JsonLinesFile.WriteString(json, "network", record.Network);
            JsonLinesFile.WriteString(json, "ad_unit", record.AdUnit);
            JsonLinesFile.WriteString(json, "placement", record.Placement);
        });
    }

    private static string? Validate(AdRevenueRecord record)
    {
        if (string.IsNullOrWhiteSpace(record.Source)) return "the record has no source.";
        if (!double.IsFinite(record.Revenue) || record.Revenue < 0) return "the revenue " + record.Revenue + " is not an amount.";
        string? currency = record.Currency;
        if (currency is null || currency.Length != 3 || !currency.All(char.IsAsciiLetterUpper))
            return "the currency \"" + currency + "\" is not a three-letter code.";
        return null;
    }
}
