/*
 * Drives an AnalyticsSink through its life cycle: a dependency check runs on a worker thread, sets
 * readiness and calls back, and after a successful check LogEvent appends one JSON object per line
 * to the sink's file. Tests that need to log go through ReadySink, which waits for that check, and
 * then read the file back with Lines to compare parsed values or raw JSON text. The remaining
 * tests pin what happens off that path: logging before readiness, bad arguments, concurrent
 * callers and a folder that cannot be written.
 */
using System.Globalization;
using System.Text.Json;
using Slate.Services;
using Slate.Testing;
using Slate.Tests.Storage;

namespace Slate.Tests.Services;

public class AnalyticsSinkTests
{
    /// <summary>
    /// The zero delay keeps the check from slowing tests that only need its result. The instance is
    /// shared, so variations are made using a with expression, which copies it and leaves this one
    /// unchanged.
    /// </summary>
    private static readonly AnalyticsSinkOptions Instant = new() { CheckDelaySeconds = 0 };

    /// <summary>
    /// Polls for at most ten seconds, so a hung check fails the test instead of blocking the run.
    /// IsCompleted is also true for a faulted or cancelled task and nothing is rethrown here, so
    /// callers must assert the outcome themselves.
    /// </summary>
    private static void Finish(Task check) =>
        Assert.True(SpinWait.SpinUntil(() => check.IsCompleted, TimeSpan.FromSeconds(10)), "the dependency check never completed");

    /// <summary>
    /// LogEvent throws until the check has succeeded, hence the wait and the readiness assertion
    /// before the sink is handed out. The caller keeps ownership of the fixture and must not
    /// dispose it while the sink is in use.
    /// </summary>
    private static AnalyticsSink ReadySink(StorageFixture fx)
    {
        var sink = new AnalyticsSink(fx.Folder, Instant, fx.Book);
        Finish(sink.CheckDependencies(_ => { }));
        Assert.True(sink.IsReady);
        return sink;
    }

    /// <summary>
    /// Parses each physical line on its own, so a raw line break inside a record would break the
    /// parse or change the count. Clone detaches the element from its JsonDocument, letting it
    /// outlive the lambda. A missing file throws.
    /// </summary>
    private static JsonElement[] Lines(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_dependency_check_reports_on_a_worker_thread_after_setting_readiness(bool fail)
    {
        using var fx = new StorageFixture();
        // The 0.3 second delay holds the check open long enough for the Unchecked assertion below
        // to run before the status changes.
        var sink = new AnalyticsSink(fx.Folder, new AnalyticsSinkOptions { FailDependencyCheck = fail, CheckDelaySeconds = 0.3 }, fx.Book);
        int caller = Environment.CurrentManagedThreadId;
        // Starts out equal to the caller's thread, so a callback that never ran would fail the
        // NotEqual assertion; the null in reported catches the same case.
        int callbackThread = caller;
        bool? reported = null;
        bool readyInside = false;

        Task check = sink.CheckDependencies(ok =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            // Readiness is sampled inside the callback because reading it after Finish could not
            // show that it was set before the callback ran.
            readyInside = sink.IsReady;
            reported = ok;
        });
        Assert.Equal(AnalyticsDependencyStatus.Unchecked, sink.Status);
        Finish(check);

        Assert.NotEqual(caller, callbackThread);
        Assert.Equal(!fail, reported);
        Assert.Equal(!fail, readyInside);
        Assert.Equal(fail ? AnalyticsDependencyStatus.Unavailable : AnalyticsDependencyStatus.Available, sink.Status);
    }

    [Fact]
    public void Logging_before_readiness_or_after_a_failed_check_throws_and_writes_nothing()
    {
        using var fx = new StorageFixture();
        // Both refusals are covered by one sink: "early" comes before any check, "late" after a
        // check that completed but failed.
        var sink = new AnalyticsSink(fx.Folder, Instant with { FailDependencyCheck = true }, fx.Book);
        Assert.Throws<InvalidOperationException>(() => sink.LogEvent("early"));
        Finish(sink.CheckDependencies(_ => { }));
        Assert.Throws<InvalidOperationException>(() => sink.LogEvent("late", "n", 1));
        Assert.False(File.Exists(sink.FilePath));
    }

    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData("two\nlines\r\nand a tab\t")]
    [InlineData("back\\slash and </script>")]
    [InlineData("école 日本語 🎒")]
    [InlineData("\u0000\u001f\u007f\u2028")]
    public void Names_and_values_are_escaped_into_one_well_formed_line(string text)
    {
        using var fx = new StorageFixture();
        AnalyticsSink sink = ReadySink(fx);
        // The same text serves as event name, parameter key and value, so each of the three
        // positions must be escaped; the next call adds an array element.
        sink.LogEvent(text, text, text);
        sink.LogEvent("list", "items", new[] { text, "plain" });

        JsonElement[] lines = Lines(sink.FilePath);
        Assert.Equal(2, lines.Length);
        Assert.Equal(text, lines[0].GetProperty("event").GetString());
        Assert.Equal(text, lines[0].GetProperty("params").GetProperty(text).GetString());
        Assert.Equal(new[] { text, "plain" }, lines[1].GetProperty("params").GetProperty("items").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void Unpaired_surrogates_become_replacement_characters_instead_of_failing()
    {
        using var fx = new StorageFixture();
        AnalyticsSink sink = ReadySink(fx);
        // Covers a lone high surrogate mid-string, a lone low one at the end and a lone high one
        // at the end. Each must turn into exactly one U+FFFD, in the name, key and value alike.
        sink.LogEvent("bad\uD800name", "p\uDC00", "v\uD83D");
        JsonElement line = Lines(sink.FilePath).Single();
        Assert.Equal("bad\uFFFDname", line.GetProperty("event").GetString());
        Assert.Equal("v\uFFFD", line.GetProperty("params").GetProperty("p\uFFFD").GetString());
    }

    [Fact]
    public void Every_overload_writes_its_parameters_with_their_json_kinds()
    {
        using var fx = new StorageFixture();
        AnalyticsSink sink = ReadySink(fx);
        // Timestamps carry only milliseconds, so an event logged in the same millisecond could
        // parse as slightly earlier than an exact start time; the one-second margin absorbs that.
        DateTime before = DateTime.UtcNow.AddSeconds(-1);

        sink.LogEvent("revive");
        sink.LogEvent("lose_data", "collected_note", 5);
        sink.LogEvent("use_item", "item", "Soda");
        sink.LogEvent("play_timer_w", "time", 12.5f);
        // Guards against widening the float: 0.1f converted to double would print as
        // 0.10000000149011612, while the raw text expected below is 0.1.
        sink.LogEvent("precise", "value", 0.1f);
        sink.LogEvent("ratio", "value", 1.0 / 3.0);
        // JSON has no number for NaN, so it is expected as the string "NaN".
        sink.LogEvent("odd", "value", double.NaN);
        // The repeated ad_platform key checks duplicates: the last value wins but stays in the
        // first one's position, giving "replaced" ahead of value and currency.
        sink.LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", "house"),
            new AnalyticsParameter("value", 0.0123),
            new AnalyticsParameter("currency", "USD"),
            new AnalyticsParameter("ad_platform", "replaced"));
        // The keys are deliberately out of alphabetical order, as the output must follow insertion
        // order: z, a, m, b.
        sink.LogEvent("dict", new Dictionary<string, object> { ["z"] = 1, ["a"] = "x", ["m"] = new List<string> { "p", "q" }, ["b"] = true });

        JsonElement[] lines = Lines(sink.FilePath);
        Assert.Equal(9, lines.Length);
        foreach (JsonElement line in lines)
        {
            // The quoted 'Z' is matched as a plain literal and conveys no time zone, so
            // AssumeUniversal supplies it and AdjustToUniversal stops a conversion to local time.
            DateTime t = DateTime.ParseExact(line.GetProperty("t").GetString()!, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'",
                CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            Assert.InRange(t, before, DateTime.UtcNow.AddSeconds(1));
        }
        Assert.Equal("{}", lines[0].GetProperty("params").GetRawText());
        Assert.Equal("5", lines[1].GetProperty("params").GetProperty("collected_note").GetRawText());
        Assert.Equal("\"Soda\"", lines[2].GetProperty("params").GetProperty("item").GetRawText());
        Assert.Equal("12.5", lines[3].GetProperty("params").GetProperty("time").GetRawText());
        Assert.Equal("0.1", lines[4].GetProperty("params").GetProperty("value").GetRawText());
        Assert.Equal(1.0 / 3.0, lines[5].GetProperty("params").GetProperty("value").GetDouble());
        Assert.Equal("NaN", lines[6].GetProperty("params").GetProperty("value").GetString());
        Assert.Equal("{\"ad_platform\":\"replaced\",\"value\":0.0123,\"currency\":\"USD\"}", lines[7].GetProperty("params").GetRawText());
        Assert.Equal("{\"z\":1,\"a\":\"x\",\"m\":[\"p\",\"q\"],\"b\":true}", lines[8].GetProperty("params").GetRawText());
    }

    [Fact]
    public void Bad_arguments_are_refused_clearly()
    {
        using var fx = new StorageFixture();
        // The sink is ready, so the refusals below come from the arguments and not from readiness.
        // Assert.Throws matches the exact type, so a derived ArgumentNullException would not pass,
        // and the absent file shows that nothing was written first.
        AnalyticsSink sink = ReadySink(fx);
        Assert.Throws<ArgumentException>(() => sink.LogEvent(""));
        Assert.Throws<ArgumentException>(() => sink.LogEvent("e", "", 1));
        Assert.Throws<ArgumentException>(() => sink.LogEvent("e", new Dictionary<string, object> { ["when"] = DateTime.UtcNow }));
        Assert.Throws<ArgumentException>(() => sink.LogEvent("e", default(AnalyticsParameter)));
        Assert.False(File.Exists(sink.FilePath));
    }

    [Fact]
    public void Events_from_many_threads_each_land_whole_exactly_once()
    {
        using var fx = new StorageFixture();
        AnalyticsSink sink = ReadySink(fx);
        const int threads = 8, perThread = 150;
        // Each lambda captures its own t, so the pair (thread, i) identifies one event among 8 ×
        // 150 = 1200. The 300-character pad lengthens the lines, giving interleaved writes more
        // chance to show up as broken JSON.
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++) sink.LogEvent("e", new AnalyticsParameter("thread", t), new AnalyticsParameter("i", i), new AnalyticsParameter("pad", new string('x', 300)));
        })).ToArray();
        foreach (Thread w in workers) w.Start();
        foreach (Thread w in workers) w.Join();

        var seen = Lines(sink.FilePath)
            .Select(l => (l.GetProperty("params").GetProperty("thread").GetInt32(), l.GetProperty("params").GetProperty("i").GetInt32()))
            .ToList();
        // The total exposes lost events, and the distinct count exposes one event written twice in
        // place of another.
        Assert.Equal(threads * perThread, seen.Count);
        Assert.Equal(threads * perThread, seen.Distinct().Count());
    }

    [Fact]
    public void A_failing_write_is_logged_once_and_never_thrown()
    {
        using var fx = new StorageFixture();
        // A plain file occupying the folder's name makes every write fail without relying on
        // permissions. Three events are then logged, yet only one error may mention events.jsonl.
        File.WriteAllText(Path.Combine(fx.Folder.Path, "Analytics"), "a file where the folder should be");
        AnalyticsSink sink = ReadySink(fx);
        for (int i = 0; i < 3; i++) sink.LogEvent("e", "i", i);
        Assert.Single(fx.Book.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("events.jsonl", StringComparison.Ordinal));
    }

    [Fact]
    public void With_an_engine_it_writes_in_the_data_folder_and_worker_errors_reach_the_engine_log()
    {
        using var host = HeadlessHost.Create();
        var sink = new AnalyticsSink(host.Engine, Instant);
        Assert.Equal(Path.Combine(host.DataFolder, "Analytics", "events.jsonl"), sink.FilePath);
        // The callback throws on the worker, where no caller would see it, so the message has to
        // turn up in the engine log. The event logged afterwards shows that the sink stays ready
        // despite the exception.
        Finish(sink.CheckDependencies(_ => throw new InvalidOperationException("handler broke")));
        Assert.True(host.Log.Contains("handler broke", LogLevel.Error), "an exception in the worker callback was lost");

        sink.LogEvent("game_mode_0_1");
        Assert.Equal("game_mode_0_1", Lines(sink.FilePath).Single().GetProperty("event").GetString());
    }
}
