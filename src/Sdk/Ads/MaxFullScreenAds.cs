/*
 * Runs the load and show cycle of one full-screen ad format. Load asks the context for a plan and,
 * after the planned latency, either stores the ad under its unit id or reports a failure. Show
 * takes the stored ad out, asks the context for an outcome and hands a card to the presenter,
 * whose callbacks later raise the reward and hidden events. Events go out through scheduled worker
 * callbacks, so a caller gets its answer after Load or Show has queued it, not as a return value.
 */
using Forecourt.Sdk.Diagnostics;
using Forecourt.Sdk.Presentation;
using Forecourt.Sdk.Threading;

namespace Forecourt.Sdk.Ads;

/// <summary>
/// One MAX full-screen channel (interstitials or rewarded ads), keyed by ad unit id: load, ready,
/// show, and the notifications, all raised on a worker thread. A loaded ad is held per unit until
/// it is shown. <see cref="ReceivedReward"/> is raised by the rewarded channel only.
/// </summary>
public sealed class MaxFullScreenAds
{
    private readonly object gate = new();
    private readonly MaxStandIn network;
    private readonly NetworkContext context;
    /// <summary>
    /// Loaded ads by unit id, at most one each. Load callbacks write it on a worker while Show and
    /// IsReady use it from the caller's thread, so access goes through gate.
    /// </summary>
    private readonly Dictionary<string, MaxAdInfo> ready = new(StringComparer.Ordinal);

    internal MaxFullScreenAds(MaxStandIn network, NetworkContext context, AdFormat format)
    {
        this.network = network;
        this.context = context;
        Format = format;
    }

    public AdFormat Format { get; }

    public event Action<string, MaxAdInfo>? Loaded;
    public event Action<string, MaxErrorInfo>? LoadFailed;
    public event Action<string, MaxAdInfo>? Displayed;
    public event Action<string, MaxErrorInfo, MaxAdInfo>? DisplayFailed;
    public event Action<string, MaxAdInfo>? Clicked;
    public event Action<string, MaxAdInfo>? Hidden;
    public event Action<string, MaxAdInfo>? RevenuePaid;
    public event Action<string, MaxReward, MaxAdInfo>? ReceivedReward;

    public void Load(string unitId)
    {
        // The id is registered as a secret before the journal call below, which passes it on
        // unmasked.
        context.Secrets.Register(unitId);
        context.Journal.Record(MaxStandIn.ServiceName, "load", ("format", Format), ("unitId", unitId));
        // Returning here leaves NextLoad uncalled, so a load before initialisation uses up neither
        // a scripted answer nor a random roll.
        if (!network.IsInitialized)
        {
            Fail(unitId, new MaxErrorInfo(MaxErrorInfo.NotInitialized, "The SDK is not initialised."), TimeSpan.Zero);
            return;
        }
        var plan = context.NextLoad(Format);
        // A null or blank id becomes NoFill even when the plan was a fill, which keeps a null key
        // from reaching the dictionary in the callback below.
        if (string.IsNullOrWhiteSpace(unitId)) plan = plan with { Outcome = LoadOutcome.NoFill };
        var info = new MaxAdInfo(unitId, MaxStandIn.FormatLabel(Format), plan.NetworkName, plan.Revenue);
        if (!plan.Filled)
        {
            Fail(unitId, MaxBannerAds.LoadError(plan), plan.Latency);
            return;
        }
        context.Scheduler.Schedule(CallbackThread.Worker, plan.Latency, () =>
        {
            // The ad is stored before Loaded is raised, so a handler can show it at once. A second
            // load of the same unit replaces the held ad. The lock ends before handlers run, so
            // they don't hold up other threads that need gate.
            lock (gate) ready[unitId] = info;
            context.Journal.Record(MaxStandIn.ServiceName, "loaded", ("format", Format), ("unitId", unitId), ("network", info.NetworkName));
            Loaded?.Invoke(unitId, info);
        });
    }

    public bool IsReady(string unitId)
    {
        lock (gate) return ready.ContainsKey(unitId);
    }

    /// <summary>Shows the held ad of <paramref name="unitId"/> as a card; without one, display fails.</summary>
    public void Show(string unitId)
    {
        context.Journal.Record(MaxStandIn.ServiceName, "show", ("format", Format), ("unitId", unitId));
        MaxAdInfo? info;
        lock (gate)
        {
            // Check and removal happen under one lock, so two calls can't show the same ad. The ad
            // is spent from here on: if display fails further down, the unit needs another Load.
            if (ready.Remove(unitId, out var held)) info = held;
            else info = null;
        }
        if (info is null)
        {
            var settings = context.Settings.For(Format);
            // With no held ad to describe, the event carries the configured network name and zero
            // revenue.
            DisplayFail(unitId, new MaxErrorInfo(MaxErrorInfo.NotReady, "No ad is ready."),
                new MaxAdInfo(unitId, MaxStandIn.FormatLabel(Format), settings.NetworkName, 0));
            return;
        }
        var outcome = context.NextShow(Format);
        if (outcome == ShowOutcome.FailToOpen)
        {
            DisplayFail(unitId, new MaxErrorInfo(MaxErrorInfo.DisplayFailed, "The ad failed to display."), info);
            return;
        }
        // Only the rewarded format gets a reward callback; for interstitials OnReward stays null.
        // An outcome of RewardAfterClose plays like WatchToEnd, since ViewerFor maps both to the
        // same viewer, and differs only by the flag set on the card.
        var rewarded = Format == AdFormat.Rewarded;
        var card = new AdCard(AdCardKind.FullScreenAd, MaxStandIn.NetworkName, Format, SecretMasker.Mask(unitId),
            context.CountdownSeconds(Format), rewarded, NetworkContext.ViewerFor(outcome), [$"served by {info.NetworkName}"])
        {
            RewardAfterClose = outcome == ShowOutcome.RewardAfterClose,
            OnReward = rewarded
                ? () => network.Raise("receivedReward", () => ReceivedReward?.Invoke(unitId, new MaxReward("coins", 1), info), ("format", Format), ("unitId", unitId))
                : null,
            OnClosed = c => network.Raise("hidden", () => Hidden?.Invoke(unitId, info), ("format", Format), ("unitId", unitId), ("earned", c.RewardEarned)),
        };
        // Displayed and RevenuePaid are raised only once the presenter has accepted the card, so a
        // refused card reports no revenue.
        if (!context.Presenter.TryOpen(card))
        {
            DisplayFail(unitId, new MaxErrorInfo(MaxErrorInfo.DisplayFailed, "Another full-screen ad is showing."), info);
            return;
        }
        network.Raise("displayed", () => Displayed?.Invoke(unitId, info), ("format", Format), ("unitId", unitId));
        network.Raise("revenuePaid", () => RevenuePaid?.Invoke(unitId, info), ("format", Format), ("unitId", unitId), ("revenue", info.Revenue));
    }

    /// <summary>A click on the open ad (the card has no click target; tests use this).</summary>
    public void SimulateClick(string unitId)
    {
        // Show has already removed the ad from ready, so its details are rebuilt from the format
        // settings. Revenue or a network name that came from a scripted load does not appear here.
        var settings = context.Settings.For(Format);
        var info = new MaxAdInfo(unitId, MaxStandIn.FormatLabel(Format), settings.NetworkName, settings.Revenue);
        network.Raise("clicked", () => Clicked?.Invoke(unitId, info), ("format", Format), ("unitId", unitId));
    }

    private void Fail(string unitId, MaxErrorInfo error, TimeSpan after)
    {
        context.Scheduler.Schedule(CallbackThread.Worker, after, () =>
        {
            // The journal entry is written inside the callback, so it is stamped when the failure
            // is delivered and not when Load was called.
            context.Journal.Record(MaxStandIn.ServiceName, "loadFailed", ("format", Format), ("unitId", unitId), ("code", error.Code));
            LoadFailed?.Invoke(unitId, error);
        });
    }

    private void DisplayFail(string unitId, MaxErrorInfo error, MaxAdInfo info)
    {
        // The log line is written at once on the caller's thread, while the journal entry and the
        // event follow on a worker.
        context.Log.Verbose($"{Format} {unitId} failed to display: {error.Message}");
        network.Raise("displayFailed", () => DisplayFailed?.Invoke(unitId, error, info), ("format", Format), ("unitId", unitId), ("code", error.Code));
    }
}
