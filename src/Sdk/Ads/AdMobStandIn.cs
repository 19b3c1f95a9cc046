using Forecourt.Sdk.Diagnostics;
using Forecourt.Sdk.Threading;

namespace Forecourt.Sdk.Ads;

/// <summary>
/// The AdMob network: initialisation with the app id, full-screen loads (interstitial, rewarded,
/// rewarded interstitial, app open), banner views, app-state notifications and a main-thread
/// executor. Load results and ad events come after the configured latency, on a worker thread
/// unless <see cref="RaiseAdEventsOnMainThread"/> is set, in which case they arrive through the
/// main-thread queue. Show calls belong on the main thread.
/// </summary>
public sealed class AdMobStandIn
{
    public const string ServiceName = "admob";
    public const string NetworkName = "AdMob";

    /// <summary>The network's own sample units: they always fill and their cards say "test ad".</summary>
    public static readonly IReadOnlyDictionary<AdFormat, string> SampleUnitIds = new Dictionary<AdFormat, string>
    {
        [AdFormat.Interstitial] = "ca-app-pub-0000000000000000/1000000001",
        [AdFormat.Rewarded] = "ca-app-pub-0000000000000000/1000000002",
        [AdFormat.RewardedInterstitial] = "ca-app-pub-0000000000000000/1000000003",
        [AdFormat.AppOpen] = "ca-app-pub-0000000000000000/1000000004",
        [AdFormat.Banner] = "ca-app-pub-0000000000000000/1000000005",
        [AdFormat.MediumRectangle] = "ca-app-pub-0000000000000000/1000000006",
    };

    private readonly NetworkContext context;
    private readonly object initGate = new();
    private readonly List<Action> waitingForInit = new();
    private int initState; // 0 not started, 1 starting, 2 complete
    private volatile bool mainThreadEvents;

    internal AdMobStandIn(NetworkContext context) => this.context = context;

    public ServiceLog Log => context.Log;

    /// <summary>Scripted outcomes of the next loads and shows, ahead of the configured rates.</summary>
    public AdScript Script => context.Script;

    public bool IsInitialized
    {
        get { lock (initGate) return initState == 2; }
    }

    /// <summary>Where load results and ad events are raised: the main thread when set, else a worker thread.</summary>
    public bool RaiseAdEventsOnMainThread
    {
        get => mainThreadEvents;
        set
        {
            mainThreadEvents = value;
            context.Journal.Record(ServiceName, "raiseAdEventsOnMainThread", ("value", value));
        }
    }

    public bool PauseOnBackground { get; private set; }

    public AdRequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>Raised (on a worker thread) when the app goes to the background or comes back.</summary>
    public event Action<AppState>? AppStateChanged;

    internal CallbackThread EventThread => mainThreadEvents ? CallbackThread.Main : CallbackThread.Worker;

    public void SetRequestConfiguration(AdRequestConfiguration configuration)
    {
        RequestConfiguration = configuration ?? new AdRequestConfiguration();
        context.Journal.Record(ServiceName, "setRequestConfiguration", ("testDevices", RequestConfiguration.TestDeviceIds.Count));
    }

    public void SetAppPauseOnBackground(bool pause)
    {
        PauseOnBackground = pause;
        context.Journal.Record(ServiceName, "setAppPauseOnBackground", ("value", pause));
    }

    /// <summary>
    /// Starts the SDK; <paramref name="onComplete"/> runs after the start-up latency, on the event
    /// thread. Every call gets its completion: one made while starting runs with the first, one
    /// made after it runs at once (on the event thread).
    /// </summary>
    public void Initialize(string appId, Action? onComplete)
    {
        context.Secrets.Register(appId);
        context.Journal.Record(ServiceName, "initialize", ("appId", appId));
        lock (initGate)
        {
            switch (initState)
            {
                case 1:
                    if (onComplete is not null) waitingForInit.Add(onComplete);
                    return;
                case 2:
                    Raise("initializationAlreadyComplete", () => onComplete?.Invoke());
                    return;
            }
            initState = 1;
            if (onComplete is not null) waitingForInit.Add(onComplete);
        }
        if (string.IsNullOrWhiteSpace(appId)) context.Log.Warning("initialised without an application id");
        context.Log.Info($"initialising with app id {appId}");
        context.Scheduler.Schedule(EventThread, TimeSpan.FromSeconds(context.Settings.InitLatencySeconds), () =>
        {
            Action[] waiting;
            lock (initGate)
            {
                initState = 2;
                waiting = [.. waitingForInit];
                waitingForInit.Clear();
            }
            context.Journal.Record(ServiceName, "initializationComplete");
            foreach (var done in waiting) done();
        });
    }

    /// <summary>Runs <paramref name="action"/> on the main thread (at the next pump).</summary>
    public void RunOnMainThread(Action action) => context.Scheduler.MainThread.Post(action);

    /// <summary>
    /// Loads one full-screen ad of <paramref name="format"/> for <paramref name="unitId"/>; the
    /// completion gets the ad or an error after the format's load latency.
    /// </summary>
    public void Load(AdFormat format, string unitId, AdRequest request, Action<AdMobFullScreenAd?, AdError?> completion)
    {
        if (format is AdFormat.Banner or AdFormat.MediumRectangle)
            throw new ArgumentException("Banners load through a banner view.", nameof(format));
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(completion);
        context.Secrets.Register(unitId);
        context.Journal.Record(ServiceName, "load", ("format", format), ("unitId", unitId));
        var plan = context.NextLoad(format, IsSample(unitId));
        if (string.IsNullOrWhiteSpace(unitId)) plan = plan with { Outcome = LoadOutcome.NoFill };
        context.Scheduler.Schedule(EventThread, plan.Latency, () =>
        {
            if (plan.Filled)
            {
                var ad = new AdMobFullScreenAd(this, context, format, unitId, plan.Revenue);
                context.Journal.Record(ServiceName, "loaded", ("format", format), ("unitId", unitId));
                completion(ad, null);
            }
            else
            {
                var error = LoadError(plan, unitId);
                context.Journal.Record(ServiceName, "loadFailed", ("format", format), ("unitId", unitId), ("code", error.Code));
                context.Log.Verbose($"{format} load for {unitId} failed: {error.Message}");
                completion(null, error);
            }
        });
    }

    /// <summary>Makes a banner view for <paramref name="unitId"/>; it loads when asked and is visible once loaded unless hidden.</summary>
    public AdMobBannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        context.Secrets.Register(unitId);
        var format = size == AdSize.MediumRectangle ? AdFormat.MediumRectangle : AdFormat.Banner;
        context.Journal.Record(ServiceName, "createBanner", ("format", format), ("unitId", unitId), ("position", position));
        return new AdMobBannerView(this, context, format, unitId, size, position);
    }

    /// <summary>The app went to the background or came back (the services call it on the world's pause notification).</summary>
    public void NotifyAppState(AppState state)
    {
        context.Journal.Record(ServiceName, "appState", ("state", state));
        context.Scheduler.Schedule(CallbackThread.Worker, TimeSpan.Zero, () => AppStateChanged?.Invoke(state));
    }

    internal void Raise(string name, Action action, params (string, object?)[] parameters)
    {
        context.Scheduler.Schedule(EventThread, TimeSpan.Zero, () =>
        {
            context.Journal.Record(ServiceName, name, parameters);
            action();
        });
    }

    internal static bool IsSample(string unitId) => SampleUnitIds.Values.Contains(unitId);

    internal static AdError LoadError(NetworkContext.LoadPlan plan, string unitId) => plan.Outcome switch
    {
        LoadOutcome.NetworkError => new AdError(AdError.NetworkError, plan.ErrorMessage ?? "Network error: the device is offline."),
        _ when string.IsNullOrWhiteSpace(unitId) => new AdError(AdError.InvalidRequest, "Invalid request: no ad unit id."),
        _ => new AdError(AdError.NoFill, plan.ErrorMessage ?? "No fill."),
    };

    internal static AdValue PaidValue(double revenueUsd) =>
        new((long)Math.Round(revenueUsd * 1_000_000), AdValuePrecision.Estimated, "USD");
}
