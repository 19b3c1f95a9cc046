using System.Runtime.CompilerServices;
using Forecourt.Engine.Core;
using Forecourt.Engine.Services;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Analytics;
using Forecourt.Sdk.Attribution;
using Forecourt.Sdk.Consent;
using Forecourt.Sdk.Diagnostics;
using Forecourt.Sdk.Presentation;
using Forecourt.Sdk.RemoteConfig;
using Forecourt.Sdk.Settings;
using Forecourt.Sdk.Threading;

namespace Forecourt.Sdk;

/// <summary>
/// The entry point to the stand-ins of one world: remote configuration, app analytics, game
/// analytics, attribution, the two ad networks and consent, with their shared scheduler,
/// main-thread queue, journal, secret masker and presenter. <see cref="For"/> gives the game the
/// services of a world (installing the live ones from the settings files on first use); tests
/// install scripted ones with <see cref="CreateScripted"/> and <see cref="Install"/>.
/// </summary>
public sealed class SdkServices : IDisposable
{
    public const string AnalyticsFolder = "analytics";

    private static readonly ConditionalWeakTable<World, SdkServices> installed = new();
    private readonly Action<bool> onPause;
    private World? world;
    private SceneObject? host;
    private int disposed;

    private SdkServices(World world, ServiceSettings settings, ServiceScheduler scheduler, string? dataDirectory)
    {
        Settings = settings;
        Scheduler = scheduler;
        Journal = new ServiceJournal(() => scheduler.Elapsed);
        Presenter = new AdPresenter(scheduler);
        var sink = world.Log;
        ServiceLog Log(string name) => new(name, sink, Secrets);
        var sdkLog = Log("sdk");
        scheduler.Fault = ex => sdkLog.Error($"a service callback failed: {ex}");
        AnalyticsDirectory = dataDirectory is null ? null : Path.Combine(dataDirectory, AnalyticsFolder);
        string? FileOf(string service) => AnalyticsDirectory is null ? null : Path.Combine(AnalyticsDirectory, service + ".jsonl");
        bool Reachable() => world.App.InternetReachability != NetworkReachability.NotReachable;

        var analyticsLog = Log(AnalyticsService.ServiceName);
        Analytics = new AnalyticsService(new AnalyticsFile(AnalyticsService.ServiceName, FileOf(AnalyticsService.ServiceName), Secrets, analyticsLog, dataDirectory),
            Journal, () => scheduler.UtcNow, analyticsLog);
        RemoteConfig = new RemoteConfigService(settings, scheduler, Journal, Log(RemoteConfigService.ServiceName), Reachable, analyticsLog);
        var gaLog = Log(GameAnalyticsService.ServiceName);
        GameAnalytics = new GameAnalyticsService(new AnalyticsFile(GameAnalyticsService.ServiceName, FileOf(GameAnalyticsService.ServiceName), Secrets, gaLog, dataDirectory),
            Journal, () => scheduler.UtcNow, gaLog);
        var attributionLog = Log(AttributionService.ServiceName);
        Attribution = new AttributionService(settings.Attribution,
            new AnalyticsFile(AttributionService.ServiceName, FileOf(AttributionService.ServiceName), Secrets, attributionLog, dataDirectory),
            scheduler, Journal, Secrets, attributionLog);
        AdMob = new AdMobStandIn(new NetworkContext(AdMobStandIn.ServiceName, settings.AdMob, settings.Presentation, scheduler,
            Journal, Secrets, Presenter, Log(AdMobStandIn.ServiceName), Reachable, settings.Seed));
        Max = new MaxStandIn(new NetworkContext(MaxStandIn.ServiceName, settings.Max, settings.Presentation, scheduler,
            Journal, Secrets, Presenter, Log(MaxStandIn.ServiceName), Reachable, settings.Seed is { } s ? s + 1 : null));
        Consent = new ConsentService(settings.Consent, settings.Presentation, scheduler, Journal, Presenter, Log(ConsentService.ServiceName));
        onPause = paused => AdMob.NotifyAppState(paused ? AppState.Background : AppState.Foreground);
    }

    public ServiceSettings Settings { get; }
    public ServiceScheduler Scheduler { get; }

    /// <summary>The scripted scheduler when the services were made for a test, else null.</summary>
    public ScriptedScheduler? Script => Scheduler as ScriptedScheduler;

    public MainThreadQueue MainThread => Scheduler.MainThread;
    public ServiceJournal Journal { get; }
    public SecretMasker Secrets { get; } = new();
    public AdPresenter Presenter { get; }

    /// <summary>The component that draws the presenter's cards and banners; null once the services have ended.</summary>
    public ServiceOverlay? Overlay { get; private set; }

    /// <summary>Where the analytics files are written, or null when they are kept in memory only.</summary>
    public string? AnalyticsDirectory { get; }

    public RemoteConfigService RemoteConfig { get; }
    public AnalyticsService Analytics { get; }
    public GameAnalyticsService GameAnalytics { get; }
    public AttributionService Attribution { get; }
    public AdMobStandIn AdMob { get; }
    public ConsentService Consent { get; }
    public MaxStandIn Max { get; }

    /// <summary>The services of the world running on this thread.</summary>
    public static SdkServices Current => For(World.Current);

    /// <summary>The services installed in <paramref name="world"/>; the live ones are installed on first use.</summary>
    public static SdkServices For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        lock (installed)
        {
            if (installed.TryGetValue(world, out var s)) return s;
        }
        return Install(world, CreateLive(world));
    }

    public static bool IsInstalled(World world)
    {
        lock (installed) return installed.TryGetValue(world, out _);
    }

    /// <summary>
    /// The services a running game uses: the shipped settings overlaid with <paramref name="settingsFile"/>
    /// (or the data directory's services.json), real time, worker threads, analytics files in the data directory.
    /// </summary>
    public static SdkServices CreateLive(World world, string? settingsFile = null) =>
        new(world, LiveSettings(world, settingsFile), new RealTimeScheduler(), world.Options.DataDirectory);

    /// <summary>
    /// The live settings on a clock that moves with the game's frames (a <see cref="ScriptedScheduler"/>
    /// following them) and with the stand-ins' rolls seeded: for a recorded or exactly scripted
    /// game, whose ad answers then come at the same frames every time it is played.
    /// </summary>
    public static SdkServices CreateLiveOnFrames(World world, int seed, string? settingsFile = null)
    {
        var settings = LiveSettings(world, settingsFile);
        settings.Seed = seed;
        return new SdkServices(world, settings, new ScriptedScheduler(world.Clock.Now.ToUniversalTime()), world.Options.DataDirectory);
    }

    private static ServiceSettings LiveSettings(World world, string? settingsFile)
    {
        var dataDirectory = world.Options.DataDirectory;
        var overridePath = settingsFile ?? (dataDirectory is null ? null : ServiceSettingsLoader.DataDirectoryOverride(dataDirectory));
        return ServiceSettingsLoader.Load(ServiceSettingsLoader.ShippedPath, overridePath, m => world.Log.Warning(m), dataDirectory);
    }

    /// <summary>
    /// Services for a test: a <see cref="ScriptedScheduler"/> the test moves, the given settings
    /// (default: the built-in ones, seeded), analytics files only when <paramref name="dataDirectory"/> is given.
    /// </summary>
    public static SdkServices CreateScripted(World world, ServiceSettings? settings = null, string? dataDirectory = null)
    {
        settings ??= new ServiceSettings { Seed = 1 };
        return new SdkServices(world, settings.Validate(), new ScriptedScheduler(), dataDirectory);
    }

    /// <summary>
    /// Makes <paramref name="services"/> the services of <paramref name="world"/> (replacing any
    /// before them) and adds the object that pumps and draws them each frame, kept across scene loads.
    /// </summary>
    public static SdkServices Install(World world, SdkServices services)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(services);
        SdkServices? old;
        lock (installed)
        {
            installed.TryGetValue(world, out old);
            installed.AddOrUpdate(world, services);
        }
        if (old is not null && old != services) old.Dispose();
        services.world = world;
        world.App.PauseChanged += services.onPause;
        var previous = World.CurrentOrNull;
        world.MakeCurrent();
        try
        {
            var host = SceneObject.CreateUi("SdkServices");
            var overlay = host.AddComponent<ServiceOverlay>();
            overlay.Services = services;
            host.KeepAcrossLoads();
            services.host = host;
            services.Overlay = overlay;
        }
        finally
        {
            previous?.MakeCurrent();
        }
        return services;
    }

    /// <summary>Main thread, once a frame: runs the card countdowns, then every due main-thread callback.</summary>
    public void Pump()
    {
        Presenter.Tick();
        MainThread.Pump();
    }

    /// <summary>For tests: moves the scripted clock (running due worker callbacks), then pumps.</summary>
    public void Step(TimeSpan by)
    {
        (Script ?? throw new InvalidOperationException("Only scripted services can be stepped.")).Advance(by);
        Pump();
    }

    /// <summary>
    /// Ends the services: pending callbacks are dropped (a worker callback already running gets a
    /// second to finish), files are closed, the object is removed, and the world forgets them.
    /// Nothing of theirs runs afterwards. The world's shutdown calls it for the installed services.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        Scheduler.Stop(TimeSpan.FromSeconds(1));
        if (world is not null)
        {
            world.App.PauseChanged -= onPause;
            lock (installed)
                if (installed.TryGetValue(world, out var current) && current == this) installed.Remove(world);
        }
        world = null;
        var leaving = host;
        host = null;
        Overlay = null;
        if (leaving is { IsDestroyed: false }) leaving.Destroy();
        RemoteConfig.Dispose();
        Analytics.File.Dispose();
        GameAnalytics.File.Dispose();
        Attribution.File.Dispose();
        (Scheduler as IDisposable)?.Dispose();
    }
}
