using Forecourt.Engine.Storage;
using Forecourt.Sdk.Diagnostics;
using Forecourt.Sdk.Settings;
using Forecourt.Sdk.Threading;

namespace Forecourt.Sdk.RemoteConfig;

/// <summary>
/// Remote configuration: the dependency check, defaults, fetch (with a cache expiration and
/// throttling), activate, the information record and typed reads by key. Values come from a JSON
/// document (a file, an http(s) address or the settings' inline values). Fetches run on a worker
/// thread; every task's main-thread continuation goes through the main-thread queue. A malformed,
/// oversized or unreachable document is a failed fetch with one log line.
/// </summary>
public sealed class RemoteConfigService
{
    public const string ServiceName = "remote-config";

    private readonly object gate = new();
    private readonly RemoteConfigSettings settings;
    private readonly string baseDirectory;
    private readonly ServiceScheduler scheduler;
    private readonly ServiceJournal journal;
    private readonly Func<bool> reachable;
    private readonly ServiceLog[] familyLogs;
    private readonly HashSet<string> warnedMismatches = new(StringComparer.Ordinal);
    private readonly Lazy<HttpClient> http;
    private Dictionary<string, ConfigScalar> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, ConfigScalar> active = new(StringComparer.Ordinal);
    /// <summary>
    /// Loaded but not yet activated; null when nothing is waiting. A second successful fetch before
    /// activation overwrites it.
    /// </summary>
    private Dictionary<string, ConfigScalar>? fetched;
    private RemoteConfigInfo info = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, default, default);
    private DateTime? lastSuccessUtc;
    private DateTime throttledUntil;
    private DateTime windowStart;
    private int fetchesInWindow;

    internal RemoteConfigService(ServiceSettings settings, ServiceScheduler scheduler, ServiceJournal journal,
        ServiceLog log, Func<bool> reachable, params ServiceLog[] sameFamily)
    {
        this.settings = settings.RemoteConfig;
        baseDirectory = settings.BaseDirectory;
        this.scheduler = scheduler;
        this.journal = journal;
        this.reachable = reachable;
        Log = log;
        familyLogs = [log, .. sameFamily];
        // The client's own timeout is off because LoadDocument passes the configured one with each
        // download. Being lazy, it is not created for file or inline sources.
        http = new Lazy<HttpClient>(() => new HttpClient { Timeout = Timeout.InfiniteTimeSpan });
    }

    public ServiceLog Log { get; }

    /// <summary>The name of the default app the services belong to.</summary>
    public string DefaultAppName => "[DEFAULT]";

    /// <summary>Log level of this service family (remote configuration and app analytics).</summary>
    public ServiceLogLevel LogLevel
    {
        get => Log.MinimumLevel;
        set
        {
            foreach (var l in familyLogs) l.MinimumLevel = value;
        }
    }

    /// <summary>The information record of the last fetch.</summary>
    public RemoteConfigInfo Info
    {
        get { lock (gate) return info; }
    }

    /// <summary>Every key that has an active or a default value.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (gate) return active.Keys.Union(defaults.Keys).ToArray();
        }
    }

    /// <summary>Checks (and, where it can, fixes) the platform dependencies; the status comes after the configured latency.</summary>
    public ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        journal.Record(ServiceName, "checkDependencies");
        var task = new ServiceTask<DependencyStatus>(scheduler.MainThread);
        var status = settings.DependencyStatus;
        scheduler.Schedule(CallbackThread.Worker, Seconds(settings.DependencyLatencySeconds), () =>
        {
            if (status != DependencyStatus.Available) Log.Warning($"dependency check: {status}");
            journal.Record(ServiceName, "dependencyStatus", ("status", status));
            task.Complete(status);
        });
        return task;
    }

    /// <summary>Registers the values that answer until a fetch is activated (booleans, numbers, texts; others are ignored).</summary>
    public ServiceTask SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var table = new Dictionary<string, ConfigScalar>(StringComparer.Ordinal);
        var ignored = new List<string>();
        foreach (var (k, v) in values)
        {
            // A repeated key keeps its last supported value; an unsupported one leaves an earlier
            // entry in place.
            if (ConfigScalar.FromObject(v) is { } s) table[k] = s;
            else ignored.Add(k);
        }
        if (ignored.Count > 0) Log.Warning($"defaults of an unsupported type ignored: {string.Join(", ", ignored)}");
        // Replaces the whole set and takes effect at once, before the returned task completes.
        lock (gate) defaults = table;
        journal.Record(ServiceName, "setDefaults", ("count", table.Count));
        var task = new ServiceTask(scheduler.MainThread);
        scheduler.Schedule(CallbackThread.Worker, TimeSpan.Zero, task.Complete);
        return task;
    }

    /// <summary>
    /// Fetches the document unless the last successful fetch is younger than <paramref name="cacheExpiration"/>
    /// (zero always fetches). The outcome is in <see cref="Info"/>; the fetched values take effect at <see cref="ActivateAsync"/>.
    /// </summary>
    public ServiceTask FetchAsync(TimeSpan cacheExpiration)
    {
        journal.Record(ServiceName, "fetch", ("cacheExpirationSeconds", cacheExpiration.TotalSeconds));
        var task = new ServiceTask(scheduler.MainThread);
        var now = scheduler.UtcNow;
        lock (gate)
        {
            // With an expiration of 12 hours, a success 11 hours ago ends here, while one exactly
            // 12 hours ago fetches again. A cache hit does not reach RunFetch, so it neither
            // counts towards throttling nor records a fetchResult.
            if (cacheExpiration > TimeSpan.Zero && lastSuccessUtc is { } last && now - last < cacheExpiration)
            {
                // The record turns to Success even if a later fetch had failed, while FetchTime
                // and ThrottledEndTime keep their values.
                info = info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.Invalid };
                scheduler.Schedule(CallbackThread.Worker, TimeSpan.Zero, task.Complete);
                return task;
            }
        }
        // The network state is sampled at the time of the call, not after the latency on the
        // worker.
        var isReachable = reachable();
        scheduler.Schedule(CallbackThread.Worker, Seconds(settings.FetchLatencySeconds), () => RunFetch(task, isReachable));
        return task;
    }

    /// <summary>Makes the last fetched values active; true when there were fetched values not yet active.</summary>
    public ServiceTask<bool> ActivateAsync()
    {
        bool changed;
        lock (gate)
        {
            changed = fetched is not null;
            if (fetched is not null)
            {
                // The table is swapped, not merged: a key missing from the new document falls back
                // to its default.
                active = fetched;
                fetched = null;
            }
        }
        journal.Record(ServiceName, "activate", ("changed", changed));
        var task = new ServiceTask<bool>(scheduler.MainThread);
        scheduler.Schedule(CallbackThread.Worker, TimeSpan.Zero, () => task.Complete(changed));
        return task;
    }

    /// <summary>The value of <paramref name="key"/>: active, else default, else static.</summary>
    public RemoteConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var candidates = new List<(ValueSource, ConfigScalar)>(2);
        // Remote goes before default, which sets the precedence. The scalars are copied out under
        // the lock, so a later activation does not change the candidates handed over.
        lock (gate)
        {
            if (active.TryGetValue(key, out var a)) candidates.Add((ValueSource.RemoteValue, a));
            if (defaults.TryGetValue(key, out var d)) candidates.Add((ValueSource.DefaultValue, d));
        }
        return new RemoteConfigValue(key, [.. candidates], WarnMismatch);
    }

    private void RunFetch(ServiceTask task, bool isReachable)
    {
        var now = scheduler.UtcNow;
        var outcome = settings.FetchOutcome;
        lock (gate)
        {
            if (now < throttledUntil)
            {
                FailLocked(FetchFailureReason.Throttled);
                Log.Warning($"fetch throttled until {throttledUntil:O}");
                Finish(task, outcome, throttled: true);
                return;
            }
            if (settings.ThrottleAfterFetches > 0)
            {
                if (now - windowStart >= Seconds(settings.ThrottleSeconds) || windowStart == default)
                {
                    windowStart = now;
                    fetchesInWindow = 0;
                }
                if (++fetchesInWindow > settings.ThrottleAfterFetches)
                {
                    throttledUntil = windowStart + Seconds(settings.ThrottleSeconds);
                    FailLocked(FetchFailureReason.Throttled);
                    Log.Warning($"fetch throttled until {throttledUntil:O}: more than {settings.ThrottleAfterFetches} fetches in {settings.ThrottleSeconds:0.##} s");
                    Finish(task, outcome, throttled: true);
                    return;
                }
            }
        }
        switch (outcome)
        {
            case FetchOutcome.Throttled:
                lock (gate)
                {
                    throttledUntil = now + Seconds(settings.ThrottleSeconds);
                    FailLocked(FetchFailureReason.Throttled);
                }
                Log.Warning($"fetch throttled until {throttledUntil:O}");
                break;
            case FetchOutcome.Pending:
                lock (gate) info = info with { LastFetchStatus = LastFetchStatus.Pending };
                break;
            case FetchOutcome.Error or FetchOutcome.Faulted or FetchOutcome.Canceled:
                lock (gate) FailLocked(FetchFailureReason.Error);
                Log.Warning($"fetch failed: the service is set to answer {outcome}");
                break;
            default:
                if (!isReachable)
                {
                    lock (gate) FailLocked(FetchFailureReason.Error);
                    Log.Warning("fetch failed: the device has no network");
                    break;
                }
                try
                {
                    var values = LoadDocument(out var skipped);
                    lock (gate)
                    {
                        fetched = values;
                        lastSuccessUtc = now;
                        info = new RemoteConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, info.ThrottledEndTime, now);
                    }
                    if (skipped > 0) Log.Warning($"fetched {values.Count} values; {skipped} keys with a value that is not a boolean, number or text were ignored");
                    else Log.Verbose($"fetched {values.Count} values");
                }
                catch (RemoteDocumentException ex)
                {
                    lock (gate) FailLocked(FetchFailureReason.Error);
                    Log.Warning($"fetch from {Describe(settings.Address)} failed: {ex.Message}");
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // Whatever else goes wrong (a redirect to another scheme, a handler's own fault),
                    // the fetch still ends, on the failure path, so nothing waits on it forever.
                    lock (gate) FailLocked(FetchFailureReason.Error);
                    Log.Warning($"fetch from {Describe(settings.Address)} failed: {ex.GetType().Name}: {ex.Message}");
                }
                break;
        }
        Finish(task, outcome, throttled: false);
    }

    private void Finish(ServiceTask task, FetchOutcome outcome, bool throttled)
    {
        var i = Info;
        journal.Record(ServiceName, "fetchResult", ("status", i.LastFetchStatus), ("reason", i.LastFetchFailureReason), ("throttled", throttled));
        // Goes by the configured outcome alone, so a throttled fetch also faults or cancels its
        // task when the settings say so, and otherwise completes it.
        switch (outcome)
        {
            case FetchOutcome.Faulted: task.Fault(new InvalidOperationException("The remote configuration fetch failed.")); break;
            case FetchOutcome.Canceled: task.Cancel(); break;
            default: task.Complete(); break;
        }
    }

    /// <summary>
    /// The caller must hold gate. FetchTime is left alone, so it keeps the time of the last
    /// successful fetch.
    /// </summary>
    private void FailLocked(FetchFailureReason reason) =>
        info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason, ThrottledEndTime = throttledUntil };

    private Dictionary<string, ConfigScalar> LoadDocument(out int skipped)
    {
        var address = settings.Address.Trim();
        byte[] bytes;
        if (address.Length == 0)
            bytes = System.Text.Encoding.UTF8.GetBytes(settings.Values.ToJsonString());
        else if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            bytes = RemoteDocument.DownloadAsync(http.Value, uri, Seconds(settings.TimeoutSeconds), settings.MaxDocumentBytes).GetAwaiter().GetResult();
        else
            bytes = RemoteDocument.ReadFile(AllowedFile(Path.GetFullPath(address, baseDirectory)), settings.MaxDocumentBytes);
        if (bytes.Length > settings.MaxDocumentBytes)
            throw new RemoteDocumentException($"the document is {bytes.Length} bytes, more than the limit of {settings.MaxDocumentBytes}");
        return RemoteDocument.Parse(bytes, out skipped);
    }

    /// <summary>A file named by a settings file is read only from the folders the settings allow (links followed first).</summary>
    private string AllowedFile(string path)
    {
        if (settings.FileFolders is not { } folders) return path;
        var real = GuardedFile.ResolvedPath(path);
        foreach (var folder in folders)
            if (GuardedFile.IsInside(real, GuardedFile.ResolvedPath(folder))) return path;
        throw new RemoteDocumentException($"{path} lies outside the program's folder and the data directory, the only places a settings file may name");
    }

    private void WarnMismatch(string key, string message)
    {
        // Each pair of key and message is logged once per service, so a mismatched value read
        // every frame does not flood the log.
        lock (warnedMismatches)
            if (!warnedMismatches.Add(key + "\n" + message)) return;
        Log.Warning(message);
    }

    private static string Describe(string address) => address.Length == 0 ? "the inline values" : address;

    internal void Dispose()
    {
        // Reading Value without this check would create a client only to dispose it.
        if (http.IsValueCreated) http.Value.Dispose();
    }

    /// <summary>
    /// Negative settings count as zero, so a latency of -1 gives no delay.
    /// </summary>
    private static TimeSpan Seconds(double s) => TimeSpan.FromSeconds(Math.Max(0, s));
}
