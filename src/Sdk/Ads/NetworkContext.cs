namespace Forecourt.Sdk;

/// <summary>What a network stand-in shares with the rest of the services.</summary>
internal sealed class NetworkContext
{
    private readonly Random random;

    public NetworkContext(string service, AdNetworkSettings settings, PresentationSettings presentation,
        ServiceScheduler scheduler, ServiceJournal journal, SecretMasker secrets, AdPresenter presenter,
        ServiceLog log, Func<bool> reachable, int? seed)
    {
        Service = service;
        Settings = settings;
        Presentation = presentation;
        Scheduler = scheduler;
        Journal = journal;
        Secrets = secrets;
        Presenter = presenter;
        Log = log;
        Reachable = reachable;
        random = seed is { } s ? new Random(s) : new Random();
    }

    public string Service { get; }
    public AdNetworkSettings Settings { get; }
    public PresentationSettings Presentation { get; }
    public ServiceScheduler Scheduler { get; }
    public ServiceJournal Journal { get; }
    public SecretMasker Secrets { get; }
    public AdPresenter Presenter { get; }
    public ServiceLog Log { get; }
    public Func<bool> Reachable { get; }
    public AdScript Script { get; } = new();

    public TimeSpan LoadLatency(AdFormat format) => TimeSpan.FromSeconds(Settings.For(format).LoadLatencySeconds);

    /// <summary>The scripted outcome of the next load, else a roll against the fill rate.</summary>
    public LoadOutcome NextLoad(AdFormat format, bool alwaysFill = false)
    {
        if (Script.NextLoad(format) is { } scripted) return scripted;
        if (!Reachable()) return LoadOutcome.NetworkError;
        return alwaysFill || Roll() < Settings.For(format).FillRate ? LoadOutcome.Fill : LoadOutcome.NoFill;
    }

    /// <summary>The scripted outcome of the next show, else a roll against the display failure rate, else the configured viewer.</summary>
    public ShowOutcome NextShow(AdFormat format)
    {
        if (Script.NextShow(format) is { } scripted) return scripted;
        if (Roll() < Settings.For(format).DisplayFailRate) return ShowOutcome.FailToOpen;
        return Presentation.Viewer switch
        {
            AdViewer.WatchToEnd => ShowOutcome.WatchToEnd,
            AdViewer.CloseEarly => ShowOutcome.CloseEarly,
            _ => ShowOutcome.WaitForClick,
        };
    }

    public double CountdownSeconds(AdFormat format) => format switch
    {
        AdFormat.Rewarded or AdFormat.RewardedInterstitial => Presentation.RewardedSeconds,
        AdFormat.AppOpen => Presentation.AppOpenSeconds,
        _ => Presentation.InterstitialSeconds,
    };

    public static AdViewer ViewerFor(ShowOutcome outcome) => outcome switch
    {
        ShowOutcome.WatchToEnd => AdViewer.WatchToEnd,
        ShowOutcome.CloseEarly => AdViewer.CloseEarly,
        _ => AdViewer.Click,
    };

    private double Roll()
    {
        lock (random) return random.NextDouble();
    }
}
