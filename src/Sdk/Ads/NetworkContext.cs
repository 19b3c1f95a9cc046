/*
 * Decides how each ad load and show turns out, and carries the settings and services that the ad
 * channels share. Scripted answers come first; otherwise the result depends on reachability, the
 * configured rates and one random generator. The static and countdown helpers then turn a show
 * outcome and a format into what the ad card needs.
 */
using Forecourt.Sdk.Diagnostics;
using Forecourt.Sdk.Presentation;
using Forecourt.Sdk.Settings;
using Forecourt.Sdk.Threading;

namespace Forecourt.Sdk.Ads;

/// <summary>What a network stand-in shares with the rest of the services.</summary>
internal sealed class NetworkContext
{
    /// <summary>
    /// Shared by load and show decisions; Roll locks it because a Random instance is not
    /// thread-safe.
    /// </summary>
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
        // With a seed, the same order of calls draws the same rolls; an extra draw shifts the
        // later ones.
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

    /// <summary>
    /// How the next load of <paramref name="format"/> goes: the scripted answer, else offline is a
    /// network error, else a roll against the fill rate; with the format's latency, revenue and network.
    /// </summary>
    public LoadPlan NextLoad(AdFormat format, bool alwaysFill = false)
    {
        var s = Settings.For(format);
        var scripted = Script.NextLoad(format);
        // With a fill rate of 0.8, a roll of 0.79 fills and 0.80 does not; a rate of 1 always
        // fills, as rolls stay below 1. Being offline wins over alwaysFill, and neither case draws
        // a number.
        var outcome = scripted?.Outcome
            ?? (!Reachable() ? LoadOutcome.NetworkError
            : alwaysFill || Roll() < s.FillRate ? LoadOutcome.Fill : LoadOutcome.NoFill);
        // Each value falls back by itself, so a script may set only the revenue and keep the
        // configured latency and network.
        return new LoadPlan(outcome,
            scripted?.Latency ?? TimeSpan.FromSeconds(s.LoadLatencySeconds),
            scripted?.ErrorMessage,
            scripted?.Revenue ?? s.Revenue,
            scripted?.NetworkName ?? s.NetworkName);
    }

    /// <summary>The scripted outcome of the next show, else a roll against the display failure rate, else the configured viewer.</summary>
    public ShowOutcome NextShow(AdFormat format)
    {
        // A scripted answer skips the roll, so the failure rate can't override it.
        if (Script.NextShow(format) is { } scripted) return scripted;
        if (Roll() < Settings.For(format).DisplayFailRate) return ShowOutcome.FailToOpen;
        return Presentation.Viewer switch
        {
            AdViewer.WatchToEnd => ShowOutcome.WatchToEnd,
            AdViewer.CloseEarly => ShowOutcome.CloseEarly,
            _ => ShowOutcome.WaitForClick,
        };
    }

    /// <summary>
    /// Formats not named here, banners included, get the interstitial duration.
    /// </summary>
    public double CountdownSeconds(AdFormat format) => format switch
    {
        AdFormat.Rewarded or AdFormat.RewardedInterstitial => Presentation.RewardedSeconds,
        AdFormat.AppOpen => Presentation.AppOpenSeconds,
        _ => Presentation.InterstitialSeconds,
    };

    /// <summary>
    /// WaitForClick and FailToOpen both fall through to Click, though MaxFullScreenAds returns on
    /// FailToOpen before it builds a card.
    /// </summary>
    public static AdViewer ViewerFor(ShowOutcome outcome) => outcome switch
    {
        ShowOutcome.WatchToEnd or ShowOutcome.RewardAfterClose => AdViewer.WatchToEnd,
        ShowOutcome.CloseEarly => AdViewer.CloseEarly,
        _ => AdViewer.Click,
    };

    internal readonly record struct LoadPlan(LoadOutcome Outcome, TimeSpan Latency, string? ErrorMessage, double Revenue, string NetworkName)
    {
        /// <summary>
        /// True for Fill alone, so every other outcome takes the failure path in a caller that
        /// tests it.
        /// </summary>
        public bool Filled => Outcome == LoadOutcome.Fill;
    }

    private double Roll()
    {
        lock (random) return random.NextDouble();
    }
}
