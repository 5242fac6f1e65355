/*
 * Checks that AttributionSink turns each accepted ad revenue record into one JSON line and refuses
 * invalid ones by returning false and logging an error. One test builds the sink from a headless
 * engine and compares the written text field by field, leaving out the varying timestamp; the
 * other uses a storage fixture, whose book collects the log.
 */
using System.Text.Json;
using Slate.Services;
using Slate.Testing;
using Slate.Tests.Storage;

namespace Slate.Tests.Services;

public class AttributionSinkTests
{
    private static JsonElement[] Lines(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToArray();

    [Fact]
    public void Each_record_becomes_one_line_in_the_data_folder()
    {
        using var host = HeadlessHost.Create();
        var sink = new AttributionSink(host.Engine);
        Assert.Equal(Path.Combine(host.DataFolder, "Attribution", "adrevenue.jsonl"), sink.FilePath);

        Assert.True(sink.TrackAdRevenue(new AdRevenueRecord("house_mediation")
        {
            Revenue = 0.0153,
            Network = "Corkboard Media",
            AdUnit = "rewarded-unit",
            Placement = "revive \"now\"\n日本",
        }));
        // Zero is the lowest revenue accepted, next to the -0.01 refused below. The optional
        // fields are left unset to show that they are written as null rather than omitted.
        Assert.True(sink.TrackAdRevenue(new AdRevenueRecord("house_mediation") { Revenue = 0 }));

        JsonElement[] lines = Lines(sink.FilePath);
        Assert.Equal(2, lines.Length);
        // Raw text is compared, so this pins field order, number format and the unescaped 日本 as
        // well as the values. Currency was never set on the record, so USD is its default.
        Assert.Equal(
            "\"source\":\"house_mediation\",\"revenue\":0.0153,\"currency\":\"USD\",\"network\":\"Corkboard Media\",\"ad_unit\":\"rewarded-unit\",\"placement\":\"revive \\\"now\\\"\\n日本\"",
            RawWithoutTime(lines[0]));
        Assert.Equal(
            "\"source\":\"house_mediation\",\"revenue\":0,\"currency\":\"USD\",\"network\":null,\"ad_unit\":null,\"placement\":null",
            RawWithoutTime(lines[1]));
        Assert.EndsWith("Z", lines[0].GetProperty("t").GetString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Drops t, which differs on each run, and joins the rest in document order. Values keep their
    /// text exactly as written, since GetRawText does not reformat them.
    /// </summary>
    private static string RawWithoutTime(JsonElement line) =>
        string.Join(",", line.EnumerateObject().Where(p => p.Name != "t").Select(p => JsonSerializer.Serialize(p.Name) + ":" + p.Value.GetRawText()));

    /// <summary>
    /// Each row breaks a single rule: empty source, negative, NaN or infinite revenue, a lower-case
    /// currency, and one longer than three letters.
    /// </summary>
    [Theory]
    [InlineData("", 0.01, "USD")]
    [InlineData("house", -0.01, "USD")]
    [InlineData("house", double.NaN, "USD")]
    [InlineData("house", double.PositiveInfinity, "USD")]
    [InlineData("house", 0.01, "usd")]
    [InlineData("house", 0.01, "DOLLARS")]
    public void Records_the_service_would_reject_are_logged_and_dropped(string source, double revenue, string currency)
    {
        using var fx = new StorageFixture();
        var sink = new AttributionSink(fx.Folder, fx.Book);
        // Refusal is signalled by the return value and a log entry, not an exception, and the file
        // must not even be created.
        Assert.False(sink.TrackAdRevenue(new AdRevenueRecord(source) { Revenue = revenue, Currency = currency }));
        Assert.True(fx.Book.Contains("Ad revenue not tracked", LogLevel.Error));
        Assert.False(File.Exists(sink.FilePath));
    }
}
