/*
 * Checks the JSON lines that the social, analytics and attribution SDK classes append to an event
 * log, and how the attribution key is chosen and kept out of output. xUnit builds a new instance
 * for each test case, so the clock, the diagnostics and the in-memory event log start fresh each
 * time. A typical test drives one SDK object over that log, then parses the kept lines and
 * compares property names and values. The social SDK finishes its initialisation in Tick, so those
 * tests must call Tick before they look for callbacks.
 */
using System.Globalization;
using System.Text.Json;
using Mendland.Engine.Services;

namespace Mendland.Engine.Tests.Services;

public sealed class AnalyticsTests
{
    private const string Key = AttributionSettings.DefaultApiKey;

    /// <summary>
    /// Time stands still unless a test moves it, which is why a line's stamp can be compared with
    /// ManualTime.Start exactly.
    /// </summary>
    private readonly ManualTime _time = new();
    private readonly DiagnosticsLog _diagnostics = DiagnosticsLog.InMemory();
    private readonly EventLog _events;

    /// <summary>
    /// The log is made here because a field initialiser cannot refer to another instance field such
    /// as _time.
    /// </summary>
    public AnalyticsTests() => _events = EventLog.InMemory(_time);

    /// <summary>
    /// The returned element reads from its document, so the document must not be disposed while the
    /// element is in use.
    /// </summary>
    private static JsonElement Parse(string line) => JsonDocument.Parse(line).RootElement;

    /// <summary>
    /// Properties come out in the order they stand in the text, so comparing this array checks
    /// their order as well as their names.
    /// </summary>
    private static string[] PropertyNames(JsonElement element) => element.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// The first column picks a call in the test's switch, the other two are the sdk and event
    /// values its line must carry.
    /// </summary>
    public static TheoryData<string, string, string> Reports => new()
    {
        { "activate", "social", "activate_app" },
        { "initialize social", "social", "initialize" },
        { "initialize analytics", "analytics", "initialize" },
        { "connect", "attribution", "connect" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Every_line_starts_with_the_time_the_sdk_and_the_event(string report, string sdk, string eventName)
    {
        switch (report)
        {
            case "activate": new SocialSdk(_events, _diagnostics).ActivateApp(); break;
            // The callback is optional, and the "initialize" line is written by the call itself,
            // before any tick.
            case "initialize social": new SocialSdk(_events, _diagnostics).Initialize(null); break;
            case "initialize analytics": new AnalyticsSdk(_events).Initialize(); break;
            // Any label without a case of its own lands here, so a new row in Reports needs a new
            // case or it will run Connect.
            default: new AttributionSdk(_events).GetInstance(Key).Connect(); break;
        }

        JsonElement line = Parse(Assert.Single(_events.Lines));
        Assert.Equal(["time", "sdk", "event"], PropertyNames(line));
        // RoundtripKind keeps a UTC stamp as UTC. Without it, Parse would convert the stamp to
        // local time and the Kind check below would fail.
        var time = DateTime.Parse(line.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.Equal(ManualTime.Start.UtcDateTime, time);
        Assert.Equal(sdk, line.GetProperty("sdk").GetString());
        Assert.Equal(eventName, line.GetProperty("event").GetString());
    }

    [Fact]
    public void An_app_event_keeps_its_name_value_and_parameters_in_insertion_order()
    {
        var social = new SocialSdk(_events, _diagnostics);

        // The names are deliberately out of alphabetical order: a writer that sorted them would
        // put "A" first and fail the comparison below.
        social.LogAppEvent("LevelStageComplete", 0f, [new("Level_number", 3), new("MiniGame Complete", 2), new("A", -1)]);
        // A missing value and an empty parameter list must still be written, as JSON null and an
        // empty object, so that app events keep the same properties.
        social.LogAppEvent("Level_Fail", null, []);

        JsonElement stage = Parse(_events.Lines[0]);
        Assert.Equal(["time", "sdk", "event", "name", "value", "parameters"], PropertyNames(stage));
        Assert.Equal("app_event", stage.GetProperty("event").GetString());
        Assert.Equal("LevelStageComplete", stage.GetProperty("name").GetString());
        Assert.Equal(0.0, stage.GetProperty("value").GetDouble());
        JsonElement parameters = stage.GetProperty("parameters");
        Assert.Equal(["Level_number", "MiniGame Complete", "A"], PropertyNames(parameters));
        Assert.Equal([3, 2, -1], parameters.EnumerateObject().Select(p => p.Value.GetInt32()).ToArray());

        JsonElement fail = Parse(_events.Lines[1]);
        Assert.Equal(JsonValueKind.Null, fail.GetProperty("value").ValueKind);
        Assert.Empty(PropertyNames(fail.GetProperty("parameters")));
    }

    [Fact]
    public void A_bad_app_event_is_refused_and_writes_nothing()
    {
        var social = new SocialSdk(_events, _diagnostics);

        // Assert.Throws accepts only the exact exception type, so NaN must give
        // ArgumentOutOfRangeException while a repeated parameter name, an empty parameter name and
        // an empty event name give plain ArgumentException.
        Assert.Throws<ArgumentException>(() => social.LogAppEvent("E", 0f, [new("Level_number", 1), new("Level_number", 2)]));
        Assert.Throws<ArgumentException>(() => social.LogAppEvent("E", 0f, [new("", 1)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => social.LogAppEvent("E", float.NaN, []));
        Assert.Throws<ArgumentException>(() => social.LogAppEvent("", 0f, []));

        // Checked after all four refusals: the arguments have to be validated before anything is
        // appended.
        Assert.Empty(_events.Lines);
    }

    [Theory]
    [InlineData(ProgressionStatus.Start, "Start")]
    [InlineData(ProgressionStatus.Complete, "Complete")]
    [InlineData(ProgressionStatus.Fail, "Fail")]
    public void A_progression_event_names_its_status_and_progression(ProgressionStatus status, string text)
    {
        new AnalyticsSdk(_events).AddProgressionEvent(status, "12");

        JsonElement line = Parse(Assert.Single(_events.Lines));
        Assert.Equal("analytics", line.GetProperty("sdk").GetString());
        Assert.Equal("progression", line.GetProperty("event").GetString());
        Assert.Equal(text, line.GetProperty("status").GetString());
        Assert.Equal("12", line.GetProperty("progression").GetString());
    }

    [Fact]
    public void The_social_sdk_completes_its_initialisation_one_tick_later_and_calls_back_once()
    {
        var social = new SocialSdk(_events, _diagnostics);
        var calls = new List<string>();

        // The callback logs an event of its own, so the order of lines shows when it ran:
        // "initialize" at the call, "initialized" in the tick, then "activate_app" from the
        // callback.
        social.Initialize(() =>
        {
            calls.Add("first");
            social.ActivateApp();
        });

        Assert.False(social.IsInitialized);
        Assert.Empty(calls);

        social.Tick();
        Assert.True(social.IsInitialized);
        Assert.Equal(["first"], calls);

        // A second tick must neither run the callback again nor write another "initialized" line.
        social.Tick();
        Assert.Equal(["first"], calls);
        Assert.Equal(["initialize", "initialized", "activate_app"], _events.Lines.Select(l => Parse(l).GetProperty("event").GetString()));
    }

    [Fact]
    public void An_initialisation_asked_for_inside_a_callback_completes_at_the_following_tick()
    {
        var social = new SocialSdk(_events, _diagnostics);
        var calls = new List<string>();
        // The inner request arrives while the first tick is running callbacks. That tick may run
        // only what was waiting when it began, so "inner" has to wait for the next one.
        social.Initialize(() =>
        {
            calls.Add("outer");
            social.Initialize(() => calls.Add("inner"));
        });

        social.Tick();
        Assert.Equal(["outer"], calls);
        social.Tick();
        Assert.Equal(["outer", "inner"], calls);
    }

    [Fact]
    public void A_failing_callback_is_reported_and_the_others_still_run()
    {
        var social = new SocialSdk(_events, _diagnostics);
        bool secondRan = false;
        // The failing callback is registered first, so secondRan becomes true only if Tick carries
        // on after the exception.
        social.Initialize(() => throw new InvalidOperationException("boom"));
        social.Initialize(() => secondRan = true);

        social.Tick();

        Assert.True(secondRan);
        Assert.Contains("boom", Assert.Single(_diagnostics.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void The_attribution_sdk_gives_one_client_per_key_and_counts_connections()
    {
        var attribution = new AttributionSdk(_events);
        const string otherKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

        AttributionClient client = attribution.GetInstance(Key);
        client.Connect();
        attribution.GetInstance(Key).Connect();
        attribution.GetInstance(otherKey).Connect();

        Assert.Same(client, attribution.GetInstance(Key));
        Assert.NotSame(client, attribution.GetInstance(otherKey));
        // Two of the three connections went through the same key and so count on the same client,
        // while the SDK's own count covers both keys: 2 + 1 = 3.
        Assert.Equal(2, client.ConnectCount);
        Assert.Equal(3, attribution.ConnectCount);
        Assert.Equal(3, _events.Lines.Count);
    }

    [Fact]
    public void The_attribution_key_never_appears_in_events_logs_files_or_errors()
    {
        using var folder = new TempFolder();
        var services = HostServices.ForDataFolder(folder.Path, seed: 1);
        string key = services.AttributionSettings.ApiKey;
        AttributionClient client = services.Attribution.GetInstance(key);
        client.Connect();
        client.Connect();
        services.Diagnostics.Report("something else");
        services.Debug.Log("ReturnPlayerControl");

        // A lower-case key is refused, and the error it causes is a likely place for a key to be
        // echoed.
        string badKey = key.ToLowerInvariant();
        var error = Assert.Throws<ArgumentException>(() => services.Attribution.GetInstance(badKey));

        // Joining client and AttributionSettings to the text calls their ToString, so their
        // printed forms are searched along with the files, the kept lines and the error.
        string everything = folder.AllText() + string.Concat(services.Events.Lines) + string.Concat(services.Diagnostics.Lines)
            + error.Message + client + services.AttributionSettings;
        // Proves that the events were really collected; otherwise the next check could pass on
        // text that holds nothing.
        Assert.Contains("connect", everything, StringComparison.Ordinal);
        // Case is ignored so that the lowered form of the key is caught too.
        Assert.DoesNotContain(key, everything, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Columns are the environment value, the build value, the key expected and whether a report is
    /// expected. A null or empty value is passed over silently, a malformed one is reported and
    /// passed over. For example, the 31-character key gives the default and a report, and the key
    /// ending in "-" gives way to the build's key with a report.
    /// </summary>
    public static TheoryData<string?, string?, string, bool> KeySources => new()
    {
        { null, null, Key, false },
        { "", null, Key, false },
        { "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", null, "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", false },
        { null, "ZYXWVUTSRQPONMLKJIHGFEDCBA987654", "ZYXWVUTSRQPONMLKJIHGFEDCBA987654", false },
        { "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", "ZYXWVUTSRQPONMLKJIHGFEDCBA987654", "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", false },
        { "abcdefghijklmnopqrstuvwxyz012345", null, Key, true },
        { "ABCDEFGHIJKLMNOPQRSTUVWXYZ01234", null, Key, true },
        { "ABCDEFGHIJKLMNOPQRSTUVWXYZ01234-", "ZYXWVUTSRQPONMLKJIHGFEDCBA987654", "ZYXWVUTSRQPONMLKJIHGFEDCBA987654", true },
        { null, "short", Key, true },
    };

    [Theory]
    [MemberData(nameof(KeySources))]
    public void The_attribution_key_comes_from_the_environment_then_the_build_then_the_default(
        string? environmentValue, string? buildValue, string expected, bool reported)
    {
        // The lookup answers only to the one variable name, so settings that read another name
        // would see null and fail the rows with an environment value.
        var settings = AttributionSettings.FromEnvironment(
            name => name == AttributionSettings.EnvironmentVariable ? environmentValue : null, buildValue, _diagnostics);

        Assert.Equal(expected, settings.ApiKey);
        Assert.Equal(reported, _diagnostics.Lines.Count > 0);
        foreach (string line in _diagnostics.Lines)
        {
            // In the rows that report, the refused value is the environment's if there is one,
            // otherwise the build's. The rows where both are null report nothing, so the loop body
            // does not run for them.
            Assert.DoesNotContain(environmentValue ?? buildValue!, line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_events_file_receives_the_same_lines_and_later_runs_append_to_it()
    {
        using var folder = new TempFolder();
        var first = EventLog.ForDataFolder(folder.Path, _diagnostics, _time);
        first.Append("social", "activate_app");
        // Opened after the first log has written, as a later run would be. Each log keeps only its
        // own lines in memory, so the file must equal the first log's lines followed by the
        // second's.
        var second = EventLog.ForDataFolder(folder.Path, _diagnostics, _time);
        new AnalyticsSdk(second).AddProgressionEvent(ProgressionStatus.Start, "1");

        string[] fileLines = File.ReadAllLines(folder.File(EventLog.FileName));
        Assert.Equal(first.Lines.Concat(second.Lines), fileLines);
        Assert.Empty(_diagnostics.Lines);
    }
}
