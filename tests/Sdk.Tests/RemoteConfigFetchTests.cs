/*
 * Runs the remote configuration service on a scripted clock and checks what a fetch leaves behind
 * in its task, its information record, the readable values and the log. Start builds a rig with a
 * half-second latency and a few default values; Fetch begins a fetch and steps the clock by that
 * latency, so the outcome can be asserted as soon as it returns. Fetched values stay out of sight
 * until ActivateAsync, so a test that reads them has to activate first. Documents come from a
 * local server, a temporary file or the settings themselves. Warnings counts the service's own log
 * lines, which pins how noisy each outcome may be.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Services;
using Forecourt.Sdk.RemoteConfig;
using Forecourt.Sdk.Settings;
using Forecourt.Sdk.Threading;

namespace Forecourt.Sdk.Tests;

public class RemoteConfigFetchTests
{
    /// <summary>
    /// The values are picked to be told apart from Document's: true against false, 35 against 35.5,
    /// and InterDelay, which Document leaves out, so a read shows which source answered.
    /// </summary>
    private static readonly Dictionary<string, object> Defaults = new()
    {
        ["IsAdsEnabled"] = true,
        ["InterBreakTimeDelay"] = 35,
        ["InterDelay"] = 10,
    };

    /// <summary>
    /// The returned rig already holds the defaults and belongs to the caller, who must dispose it
    /// because that also shuts its world down.
    /// </summary>
    private static Rig Start(Action<RemoteConfigSettings>? set = null)
    {
        var settings = Rig.Settings();
        settings.RemoteConfig.FetchLatencySeconds = 0.5;
        // Runs after the latency is set, so a test may replace it, and before the rig exists, so
        // the services are created with the changed settings.
        set?.Invoke(settings.RemoteConfig);
        var rig = new Rig(settings);
        rig.Sdk.RemoteConfig.SetDefaultsAsync(Defaults);
        return rig;
    }

    /// <summary>
    /// Without a cache argument the expiration is zero, which makes every such call a fresh fetch.
    /// The step length is read from the rig's settings rather than fixed at 0.5, so the helper also
    /// fits rigs that were not built by Start.
    /// </summary>
    private static ServiceTask Fetch(Rig rig, TimeSpan? cache = null)
    {
        var task = rig.Sdk.RemoteConfig.FetchAsync(cache ?? TimeSpan.Zero);
        rig.Step(rig.Sdk.Settings.RemoteConfig.FetchLatencySeconds);
        return task;
    }

    /// <summary>
    /// Counts by level and prefix together: warnings of other services and errors of this one are
    /// left out, so a test that cares about errors must look for them itself.
    /// </summary>
    private static int Warnings(Rig rig) =>
        rig.Host.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[remote-config]", StringComparison.Ordinal));

    /// <summary>
    /// Label and Count have no default, so reading them proves that remote values need none.
    /// InterDelay is missing on purpose, to fall back to its default of 10.
    /// </summary>
    private const string Document = """{ "IsAdsEnabled": false, "InterBreakTimeDelay": 35.5, "Label": "hi", "Count": 12 }""";

    /// <summary>
    /// The same document must give the same results from each of the three sources. Server and file
    /// are set up in every case, but the settings name only the one under test.
    /// </summary>
    [Theory]
    [InlineData("http")]
    [InlineData("file")]
    [InlineData("inline")]
    public void FetchedValuesTakeEffectAtActivateAndMissingKeysAnswerStatically(string source)
    {
        using var dir = new TempDir();
        using var server = new DocumentServer(Encoding.UTF8.GetBytes(Document));
        File.WriteAllText(dir.File("remote.json"), Document);
        using var rig = Start(rc =>
        {
            if (source == "http") rc.Address = server.Address;
            else if (source == "file") rc.Address = dir.File("remote.json");
            else rc.Values = JsonNode.Parse(Document)!.AsObject();
        });
        var config = rig.Sdk.RemoteConfig;

        var task = config.FetchAsync(TimeSpan.Zero);
        // 0.4 s is short of the 0.5 s latency; the further 0.1 s below reaches it exactly.
        rig.Step(0.4);
        Assert.False(task.IsCompleted); // the latency holds the answer back
        rig.Step(0.1);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, config.Info.LastFetchStatus);
        // The clock has not moved since the fetch ended, so the recorded time must equal the
        // present scripted time exactly, with no tolerance.
        Assert.Equal(rig.Sdk.Scheduler.UtcNow, config.Info.FetchTime);

        Assert.True(config.GetValue("IsAdsEnabled").BooleanValue); // not active yet: the default answers
        Assert.Equal(ValueSource.DefaultValue, config.GetValue("IsAdsEnabled").Source);
        var activated = config.ActivateAsync();
        // A step of zero moves no time: activation has no latency of its own, and its result is
        // there afterwards.
        rig.Step(0);
        Assert.True(activated.Result);

        Assert.False(config.GetValue("IsAdsEnabled").BooleanValue);
        Assert.Equal(ValueSource.RemoteValue, config.GetValue("IsAdsEnabled").Source);
        Assert.Equal(35.5, config.GetValue("InterBreakTimeDelay").DoubleValue);
        Assert.Equal(12, config.GetValue("Count").LongValue);
        Assert.Equal("hi", config.GetValue("Label").StringValue);
        Assert.Equal(10, config.GetValue("InterDelay").LongValue); // absent remotely: the default

        // This key is in neither Defaults nor Document, so the third source answers with the empty
        // value of each type: false, 0 and an empty text. The warning count at the end shows that
        // reading an unknown key is not logged.
        var missing = config.GetValue("MaxAppOpenAllow");
        Assert.Equal(ValueSource.StaticValue, missing.Source);
        Assert.False(missing.BooleanValue);
        Assert.Equal(0d, missing.DoubleValue);
        Assert.Equal("", missing.StringValue);
        Assert.Equal(0, Warnings(rig));
    }

    // The bodies are made in the test, not carried in the case data: the test runner copies case
    // data into every case's identity, and 10 MB of it took gigabytes of the runner's memory.
    private static byte[] BadDocument(string name) => name switch
    {
        "truncated" => Encoding.UTF8.GetBytes("""{ "IsAdsEnabled": fal"""),
        "an array" => Encoding.UTF8.GetBytes("[true, false]"),
        "10 MB" => Encoding.UTF8.GetBytes("{\"Pad\": \"" + new string('x', 10 << 20) + "\"}"),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Each case fails at a different check: the text does not parse, it parses but its root is an
    /// array, or it is well formed but too long. The last holds 10 &lt;&lt; 20 = 10,485,760 letters
    /// plus a few characters of JSON around them, measured against the built-in size limit because
    /// the test sets none.
    /// </summary>
    [Theory]
    [InlineData("truncated", "not valid JSON")]
    [InlineData("an array", "not an object")]
    [InlineData("10 MB", "more than the limit")]
    public void ABadDocumentIsAFailedFetchWithOneLogLine(string name, string reason)
    {
        using var server = new DocumentServer(BadDocument(name));
        using var rig = Start(rc => rc.Address = server.Address);

        var task = Fetch(rig);

        // A failed fetch still completes its task successfully; the failure shows in the
        // information record only, so callers cannot rely on the task status.
        Assert.True(task.IsCompletedSuccessfully, name);
        Assert.Equal(LastFetchStatus.Failure, rig.Sdk.RemoteConfig.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, rig.Sdk.RemoteConfig.Info.LastFetchFailureReason);
        Assert.Equal(1, Warnings(rig));
        Assert.True(rig.Host.LogSink.Contains(reason), $"{name}: no line says '{reason}'");
        // Activating after a failure must not disturb what is readable: the default true stays and
        // is still reported as a default.
        rig.Sdk.RemoteConfig.ActivateAsync();
        Assert.True(rig.Sdk.RemoteConfig.GetValue("IsAdsEnabled").BooleanValue);
        Assert.Equal(ValueSource.DefaultValue, rig.Sdk.RemoteConfig.GetValue("IsAdsEnabled").Source);
    }

    /// <summary>
    /// Two checks are at work. The object and the array are dropped as whole keys, which makes the
    /// 2 in the log line. "maybe" and "12" are text and so are kept, and are only judged when read
    /// as a type: "12" converts to 12, while "maybe" is no boolean and gives way to the default.
    /// </summary>
    [Fact]
    public void ValuesOfTheWrongTypeAreSkippedKeyByKey()
    {
        using var rig = Start(rc => rc.Values = JsonNode.Parse("""
            { "IsAdsEnabled": "maybe", "InterBreakTimeDelay": { "x": 1 }, "InterDelay": "12", "Extra": [1, 2] }
            """)!.AsObject());
        var config = rig.Sdk.RemoteConfig;

        Fetch(rig);
        config.ActivateAsync();

        Assert.Equal(LastFetchStatus.Success, config.Info.LastFetchStatus);
        Assert.True(rig.Host.LogSink.Contains("2 keys with a value that is not a boolean, number or text were ignored"));
        Assert.True(config.GetValue("IsAdsEnabled").BooleanValue); // "maybe" is passed over for the default
        Assert.True(config.GetValue("IsAdsEnabled").BooleanValue);
        Assert.Equal(35, config.GetValue("InterBreakTimeDelay").DoubleValue);
        Assert.Equal(12, config.GetValue("InterDelay").LongValue); // a number written as text still reads
        Assert.Equal(2, Warnings(rig)); // the ignored keys, and "maybe" once however often it is read
    }

    /// <summary>
    /// The latency runs on the scripted clock but the timeout on the real one, so Fetch itself has
    /// to block for about 0.3 s before it returns with a finished task.
    /// </summary>
    [Fact]
    public void AnAddressThatNeverAnswersTimesOut()
    {
        using var silent = new SilentServer();
        using var rig = Start(rc =>
        {
            rc.Address = silent.Address;
            rc.TimeoutSeconds = 0.3;
        });

        var watch = Stopwatch.StartNew();
        var task = Fetch(rig);
        watch.Stop();

        Assert.True(task.IsCompleted);
        // The lower bound sits a little under 0.3 s to allow for timer precision, and the upper
        // one is wide enough for a slow machine while still catching a hang.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.25, 5);
        Assert.Equal(FetchFailureReason.Error, rig.Sdk.RemoteConfig.Info.LastFetchFailureReason);
        Assert.True(rig.Host.LogSink.Contains("no answer within 0.3 s"));
        Assert.Equal(1, Warnings(rig));
    }

    // A failure of a kind the fetch does not know by name must still end it, on the failure path.
    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/config.json")]
    public void ARedirectToAnotherSchemeIsAFailedFetchThatFinishes(string location)
    {
        using var server = new RedirectServer(location);
        using var rig = Start(rc => rc.Address = server.Address);

        var task = Fetch(rig);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Failure, rig.Sdk.RemoteConfig.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, rig.Sdk.RemoteConfig.Info.LastFetchFailureReason);
        Assert.Equal(1, Warnings(rig));
        // The single warning must be the whole report: an exception that got out of the fetch and
        // was logged as an error would fail here.
        Assert.DoesNotContain(rig.Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AFileAddressFromASettingsFileIsReadOnlyInsideTheProgramsOrTheDataDirectory()
    {
        using var data = new TempDir();
        using var elsewhere = new TempDir();
        File.WriteAllText(elsewhere.File("remote.json"), Document);
        File.WriteAllText(data.File("remote.json"), Document);
        // The link's own path lies inside the data directory but its target does not, so a check
        // of the path text alone would let it through.
        File.CreateSymbolicLink(data.File("link.json"), elsewhere.File("remote.json"));
        var fetched = new Dictionary<string, LastFetchStatus>();
        foreach (var (name, address) in new[] { ("outside", elsewhere.File("remote.json")), ("inside", "remote.json"), ("link out", "link.json") })
        {
            // Serializing the address adds the quotes and escapes backslashes, so a temporary path
            // stays valid JSON. The relative names are resolved against the directory of this
            // settings file.
            File.WriteAllText(data.File("services.json"), $$"""{ "remoteConfig": { "address": {{System.Text.Json.JsonSerializer.Serialize(address)}}, "fetchLatencySeconds": 0.5 } }""");
            // No shipped file is given, so everything the small file does not name keeps its
            // built-in value. The last argument names the data directory that file addresses are
            // checked against.
            var settings = ServiceSettingsLoader.Load(null, data.File("services.json"), _ => { }, data.Path);
            // These settings do not come from Rig.Settings, so the fixed seed has to be set here.
            settings.Seed = 3;
            using var rig = new Rig(settings);
            Fetch(rig);
            fetched[name] = rig.Sdk.RemoteConfig.Info.LastFetchStatus;
            if (name != "inside") Assert.True(rig.Host.LogSink.Contains("the only places a settings file may name"), name);
        }

        Assert.Equal(LastFetchStatus.Failure, fetched["outside"]);
        Assert.Equal(LastFetchStatus.Success, fetched["inside"]);
        Assert.Equal(LastFetchStatus.Failure, fetched["link out"]);
    }

    /// <summary>
    /// The server's request count is the evidence. Two fetches with zero expiration send two
    /// requests; the third accepts an answer up to an hour old, and the last one is only half a
    /// scripted second old, so the count stays at 2 and the status stays Success.
    /// </summary>
    [Fact]
    public void AFetchWithinTheCacheExpirationSendsNoRequest()
    {
        using var server = new DocumentServer(Encoding.UTF8.GetBytes(Document));
        using var rig = Start(rc => rc.Address = server.Address);

        Fetch(rig);
        Fetch(rig);
        Assert.Equal(2, server.Requests); // zero expiration: always fresh
        var cached = Fetch(rig, TimeSpan.FromHours(1));

        Assert.True(cached.IsCompletedSuccessfully);
        Assert.Equal(2, server.Requests);
        Assert.Equal(LastFetchStatus.Success, rig.Sdk.RemoteConfig.Info.LastFetchStatus);
    }

    /// <summary>
    /// The columns are the configured outcome, then the expected task status, fetch status and
    /// failure reason. Error, Throttled and Pending all end the task normally and differ only in
    /// the record; Faulted and Canceled show in the task as well and are recorded as plain errors.
    /// </summary>
    [Theory]
    [InlineData(FetchOutcome.Error, ServiceTaskStatus.RanToCompletion, LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData(FetchOutcome.Throttled, ServiceTaskStatus.RanToCompletion, LastFetchStatus.Failure, FetchFailureReason.Throttled)]
    [InlineData(FetchOutcome.Pending, ServiceTaskStatus.RanToCompletion, LastFetchStatus.Pending, FetchFailureReason.Invalid)]
    [InlineData(FetchOutcome.Faulted, ServiceTaskStatus.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData(FetchOutcome.Canceled, ServiceTaskStatus.Canceled, LastFetchStatus.Failure, FetchFailureReason.Error)]
    public void ConfiguredOutcomesShowInTheTaskAndTheInformationRecord(FetchOutcome outcome, ServiceTaskStatus task,
        LastFetchStatus status, FetchFailureReason reason)
    {
        using var rig = Start(rc =>
        {
            rc.FetchOutcome = outcome;
            rc.ThrottleSeconds = 90;
        });

        var fetch = Fetch(rig);

        Assert.Equal(task, fetch.Status);
        Assert.Equal(status, rig.Sdk.RemoteConfig.Info.LastFetchStatus);
        Assert.Equal(reason, rig.Sdk.RemoteConfig.Info.LastFetchFailureReason);
        // The throttle ends 90 s after the fetch finished, and the clock still stands at that
        // moment.
        if (outcome == FetchOutcome.Throttled)
            Assert.Equal(rig.Sdk.Scheduler.UtcNow.AddSeconds(90), rig.Sdk.RemoteConfig.Info.ThrottledEndTime);
        if (outcome == FetchOutcome.Faulted) Assert.NotNull(fetch.Exception);
    }

    [Fact]
    public void FetchesBeyondTheLimitAreThrottledUntilTheWindowEnds()
    {
        using var rig = Start(rc =>
        {
            rc.ThrottleAfterFetches = 2;
            rc.ThrottleSeconds = 60;
        });
        var config = rig.Sdk.RemoteConfig;
        // Has to be taken before the first Fetch, which moves the clock: the window opens when the
        // first fetch completes, 0.5 s from now.
        var windowStart = rig.Sdk.Scheduler.UtcNow.AddSeconds(0.5);

        Fetch(rig);
        Fetch(rig);
        Assert.Equal(LastFetchStatus.Success, config.Info.LastFetchStatus);
        // Completes at 1.5 s as the third fetch in a window that allows two. The end time counts
        // from the window's start, 0.5 + 60 = 60.5 s, and not from this refusal.
        Fetch(rig);
        Assert.Equal(FetchFailureReason.Throttled, config.Info.LastFetchFailureReason);
        Assert.Equal(windowStart.AddSeconds(60), config.Info.ThrottledEndTime);

        // Takes the clock from 1.5 s to 61.5 s, past the end at 60.5 s, so the next fetch is
        // accepted again.
        rig.Step(60);
        Fetch(rig);
        Assert.Equal(LastFetchStatus.Success, config.Info.LastFetchStatus);
    }

    [Fact]
    public void WithoutANetworkTheFetchFailsWithoutARequest()
    {
        using var server = new DocumentServer(Encoding.UTF8.GetBytes(Document));
        using var rig = Start(rc => rc.Address = server.Address);
        // Must follow Start, because the rig's constructor marks the network as reachable.
        rig.World.App.InternetReachability = NetworkReachability.NotReachable;

        Fetch(rig);

        Assert.Equal(FetchFailureReason.Error, rig.Sdk.RemoteConfig.Info.LastFetchFailureReason);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void TheDependencyCheckContinuesOnTheMainThreadAtThePump()
    {
        var settings = Rig.Settings();
        settings.RemoteConfig.DependencyStatus = DependencyStatus.UnavailableMissing;
        using var rig = new Rig(settings);
        int? continuedOn = null;
        DependencyStatus? seen = null;

        var check = rig.Sdk.RemoteConfig.CheckAndFixDependenciesAsync();
        check.ContinueOnMainThread(t =>
        {
            continuedOn = Environment.CurrentManagedThreadId;
            seen = t.Result;
        });
        // Advance and Pump are called apart here, so that the state between them can be checked:
        // the task is done, but its continuation has not run.
        rig.Sdk.Script!.Advance(TimeSpan.FromSeconds(settings.RemoteConfig.DependencyLatencySeconds));
        Assert.True(check.IsCompleted);
        Assert.Null(continuedOn); // finished on the worker; the continuation waits for the pump
        rig.Sdk.Pump();

        Assert.Equal(Environment.CurrentManagedThreadId, continuedOn);
        Assert.Equal(DependencyStatus.UnavailableMissing, seen);
    }
}
