using Forecourt.Sdk.Diagnostics;
using Forecourt.Sdk.Presentation;

namespace Forecourt.Sdk.Ads;

/// <summary>
/// One loaded AdMob full-screen ad. It shows once: opening raises opened, impression and paid;
/// a rewarded kind hands its reward to the show's callback when the countdown is over; closing
/// raises closed. Events come on the network's event thread.
/// </summary>
public sealed class AdMobFullScreenAd
{
    private static int responses;
    private readonly AdMobStandIn network;
    private readonly NetworkContext context;
    private readonly double revenue;
    private bool shown;
    private bool destroyed;

    internal AdMobFullScreenAd(AdMobStandIn network, NetworkContext context, AdFormat format, string unitId, double revenue)
    {
        this.network = network;
        this.context = context;
        this.revenue = revenue;
        Format = format;
        UnitId = unitId;
        ResponseInfo = $"response {Interlocked.Increment(ref responses)} from the AdMob stand-in for {SecretMasker.Mask(unitId)}";
    }

    public AdFormat Format { get; }
    public string UnitId { get; }

    /// <summary>A description of the response that served this ad.</summary>
    public string ResponseInfo { get; }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<AdError>? FailedToOpen;

    public bool IsRewardedKind => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    /// <summary>Loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => !shown && !destroyed;

    /// <summary>Shows an interstitial or app-open ad.</summary>
    public void Show() => Show(null);

    /// <summary>Shows the ad; for a rewarded kind, <paramref name="onUserEarnedReward"/> runs when the reward is earned.</summary>
    public void Show(Action<AdReward>? onUserEarnedReward)
    {
        context.Journal.Record(AdMobStandIn.ServiceName, "show", ("format", Format), ("unitId", UnitId));
        if (!CanShowAd())
        {
            Fail(new AdError(AdError.AlreadyUsed, destroyed ? "The ad was destroyed." : "The ad has already been shown."));
            return;
        }
        shown = true;
        var outcome = context.NextShow(Format);
        if (outcome == ShowOutcome.FailToOpen)
        {
            Fail(new AdError(AdError.InternalError, "The ad failed to open."));
            return;
        }
        var reward = new AdReward("coins", 1);
        var card = new AdCard(AdCardKind.FullScreenAd, AdMobStandIn.NetworkName, Format, SecretMasker.Mask(UnitId),
            context.CountdownSeconds(Format), IsRewardedKind, NetworkContext.ViewerFor(outcome), [])
        {
            IsTestAd = AdMobStandIn.IsSample(UnitId),
            RewardAfterClose = outcome == ShowOutcome.RewardAfterClose,
            OnReward = IsRewardedKind && onUserEarnedReward is not null
                ? () => network.Raise("userEarnedReward", () => onUserEarnedReward(reward), ("format", Format), ("unitId", UnitId))
                : null,
            OnClosed = card => network.Raise("closed", () => Closed?.Invoke(), ("format", Format), ("unitId", UnitId), ("earned", card.RewardEarned)),
        };
        if (!context.Presenter.TryOpen(card))
        {
            Fail(new AdError(AdError.AnotherAdShowing, "Another full-screen ad is showing."));
            return;
        }
        var value = AdMobStandIn.PaidValue(revenue);
        network.Raise("opened", () => Opened?.Invoke(), ("format", Format), ("unitId", UnitId));
        network.Raise("impression", () => ImpressionRecorded?.Invoke(), ("format", Format), ("unitId", UnitId));
        network.Raise("paid", () => Paid?.Invoke(value), ("format", Format), ("unitId", UnitId), ("micros", value.Value));
    }

    /// <summary>Releases the ad; it can no longer be shown.</summary>
    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        context.Journal.Record(AdMobStandIn.ServiceName, "destroy", ("format", Format), ("unitId", UnitId));
    }

    /// <summary>A click on the ad (the card has no click target; tests use this).</summary>
    public void SimulateClick() => network.Raise("clicked", () => Clicked?.Invoke(), ("format", Format), ("unitId", UnitId));

    private void Fail(AdError error)
    {
        context.Log.Verbose($"{Format} {UnitId} failed to open: {error.Message}");
        network.Raise("failedToOpen", () => FailedToOpen?.Invoke(error), ("format", Format), ("unitId", UnitId), ("code", error.Code));
    }
}
