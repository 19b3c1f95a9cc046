/*
 * Journals each attribution request, appends matching lines to an analytics file, and plays a
 * configured result back to the game. PreInitialize and the tracking methods write at once and do
 * not look at the initialized flag, so they work before initialisation too. The first Initialize
 * call sets that flag and the log level, then schedules two worker-thread jobs: one reports the
 * init code, the other the attribution result. ToDictionary turns the configured JSON into the
 * plain values that the journal, the file and the callback share.
 */
using System.Text.Json.Nodes;
using Forecourt.Sdk.Analytics;
using Forecourt.Sdk.Diagnostics;
using Forecourt.Sdk.Settings;
using Forecourt.Sdk.Threading;

namespace Forecourt.Sdk.Attribution;

/// <summary>
/// Install attribution: pre-initialise and initialise with the app key, then the init-completed
/// and attribution callbacks after their configured delays, on a worker thread; timed events, ad
/// impressions and custom events are lines of <see cref="File"/>. The app key is masked wherever
/// it is written.
/// </summary>
public sealed class AttributionService
{
    public const string ServiceName = "attribution";

    private readonly object gate = new();
    private readonly AttributionSettings settings;
    private readonly ServiceScheduler scheduler;
    private readonly ServiceJournal journal;
    private readonly SecretMasker secrets;
    private bool initialized;

    internal AttributionService(AttributionSettings settings, AnalyticsFile file, ServiceScheduler scheduler,
        ServiceJournal journal, SecretMasker secrets, ServiceLog log)
    {
        this.settings = settings;
        File = file;
        this.scheduler = scheduler;
        this.journal = journal;
        this.secrets = secrets;
        Log = log;
    }

    public ServiceLog Log { get; }
    public AnalyticsFile File { get; }

    /// <summary>
    /// Turns true as soon as the first Initialize call passes its check, before the delayed init
    /// callback has run.
    /// </summary>
    public bool IsInitialized
    {
        get { lock (gate) return initialized; }
    }

    public void PreInitialize(string appKey)
    {
        // The key is registered first because masking only covers values already registered; the
        // file line below would otherwise carry it unmasked. The journal keeps it as given.
        secrets.Register(appKey);
        journal.Record(ServiceName, "preInitialize", ("appKey", appKey));
        File.Append(scheduler.UtcNow, "pre_init", [new("app_key", appKey)]);
    }

    public void Initialize(string appKey, AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        secrets.Register(appKey);
        journal.Record(ServiceName, "initialize", ("appKey", appKey), ("debug", config.DebugMode), ("log", config.LogEnabled));
        // Check and set share one lock, so of two racing calls just one goes on to schedule
        // callbacks. A repeated call is already journalled above, but its key and config have no
        // further effect.
        lock (gate)
        {
            if (initialized)
            {
                Log.Warning("initialised twice; the second call is ignored");
                return;
            }
            initialized = true;
        }
        if (string.IsNullOrWhiteSpace(appKey)) Log.Warning("initialised without an app key");
        Log.MinimumLevel = config.LogEnabled ? ServiceLogLevel.Verbose : ServiceLogLevel.Info;
        File.Append(scheduler.UtcNow, "init", [new("app_key", appKey), new("debug", config.DebugMode)]);

        // Codes and data are taken from the settings now, while the callbacks are looked up on the
        // config when each job runs, so one assigned during the delay is still called.
        var initCode = settings.InitCode;
        scheduler.Schedule(CallbackThread.Worker, TimeSpan.FromSeconds(settings.InitDelaySeconds), () =>
        {
            journal.Record(ServiceName, "initCallback", ("code", initCode));
            config.InitCompletedCallback?.Invoke(initCode);
        });
        var code = settings.AttributionCode;
        var data = ToDictionary(settings.Attribution);
        // Scheduled independently of the init job: with delays of 2 s for init and 1 s for
        // attribution, this one is due first. The entry and the line are written even when no
        // callback is set.
        scheduler.Schedule(CallbackThread.Worker, TimeSpan.FromSeconds(settings.AttributionDelaySeconds), () =>
        {
            journal.Record(ServiceName, "attributionCallback", ("code", code), ("data", data));
            File.Append(scheduler.UtcNow, "attribution", [new("code", code), new("data", data)]);
            config.AttributionCallback?.Invoke(code, data);
        });
    }

    public void StartTimedEvent(string name)
    {
        journal.Record(ServiceName, "startTimedEvent", ("name", name));
        File.Append(scheduler.UtcNow, name, [new("kind", "timed_start")]);
    }

    public void TrackAdImpression(ImpressionAttributes impression)
    {
        ArgumentNullException.ThrowIfNull(impression);
        journal.Record(ServiceName, "trackAdImpression", ("ad_platform", impression.ad_platform),
            ("mediation_platform", impression.mediation_platform), ("ad_id", impression.ad_id), ("ad_ecpm", impression.ad_ecpm));
        // The file line carries all nine fields, while the journal entry above holds just four of
        // them.
        File.Append(scheduler.UtcNow, "ad_impression", [
            new("ad_platform", impression.ad_platform),
            new("mediation_platform", impression.mediation_platform),
            new("ad_appid", impression.ad_appid),
            new("ad_id", impression.ad_id),
            new("ad_type", impression.ad_type),
            new("ad_ecpm", impression.ad_ecpm),
            new("currency_type", impression.currency_type),
            new("is_rendered", impression.is_rendered),
            new("customProperties", impression.customProperties),
        ]);
    }

    public void TrackCustomEvent(string name, IReadOnlyDictionary<string, object?>? values)
    {
        journal.Record(ServiceName, "trackCustomEvent", ("name", name), ("values", values));
        // Null values become an empty parameter list here; the journal entry keeps the null.
        File.Append(scheduler.UtcNow, name, values is null ? [] : values);
    }

    /// <summary>
    /// A missing object stays null rather than becoming empty, so the callback can tell no
    /// attribution from an empty one.
    /// </summary>
    private static Dictionary<string, object?>? ToDictionary(JsonObject? o)
    {
        if (o is null) return null;
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in o)
        {
            // A JSON null arrives as a null node, so it is parsed from the text "null" and
            // {"a":null} keeps its key "a". The document is disposed at the end of each pass, so
            // the stored value must not depend on it.
            using var doc = System.Text.Json.JsonDocument.Parse(v?.ToJsonString() ?? "null");
            d[k] = AnalyticsFile.FromJson(doc.RootElement);
        }
        return d;
    }
}
