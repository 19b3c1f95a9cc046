using Forecourt.Sdk.Diagnostics;
using Forecourt.Sdk.Presentation;
using Forecourt.Sdk.Threading;

namespace Forecourt.Sdk.Ads;

/// <summary>
/// An AdMob banner view (small adaptive banner or medium rectangle) at its position. It loads when
/// asked; once loaded it is drawn unless hidden, and its first display after each load raises an
/// impression and a paid event. Events come on the network's event thread; calls belong on the main thread.
/// </summary>
public sealed class AdMobBannerView
{
    private readonly AdMobStandIn network;
    private readonly NetworkContext context;
    private readonly BannerSlot slot;
    private int generation;
    private bool paidThisLoad;
    private double revenue;
    private bool destroyed;

    internal AdMobBannerView(AdMobStandIn network, NetworkContext context, AdFormat format, string unitId, AdSize size, AdPosition position)
    {
        this.network = network;
        this.context = context;
        Format = format;
        UnitId = unitId;
        slot = context.Presenter.AddBanner(AdMobStandIn.NetworkName, format, SecretMasker.Mask(unitId), size, position);
        slot.IsVisible = true;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public AdSize Size => slot.Size;
    public AdPosition Position => slot.Position;
    public bool IsLoaded => slot.IsLoaded;
    public bool IsVisible => slot.IsVisible;
    public bool IsDestroyed => destroyed;

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? Opened;
    public event Action? Closed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        context.Journal.Record(AdMobStandIn.ServiceName, "loadBanner", ("format", Format), ("unitId", UnitId));
        if (destroyed) return;
        var mine = ++generation;
        var plan = context.NextLoad(Format, AdMobStandIn.IsSample(UnitId));
        if (string.IsNullOrWhiteSpace(UnitId)) plan = plan with { Outcome = LoadOutcome.NoFill };
        // The result lands on the main thread first, so the slot (drawn there) only changes there.
        context.Scheduler.Schedule(CallbackThread.Main, plan.Latency, () =>
        {
            if (destroyed || mine != generation) return;
            if (plan.Filled)
            {
                slot.IsLoaded = true;
                revenue = plan.Revenue;
                paidThisLoad = false;
                network.Raise("bannerLoaded", () => Loaded?.Invoke(), ("format", Format), ("unitId", UnitId));
                PayIfShowing();
            }
            else
            {
                slot.IsLoaded = false;
                var error = AdMobStandIn.LoadError(plan, UnitId);
                network.Raise("bannerFailedToLoad", () => FailedToLoad?.Invoke(error), ("format", Format), ("unitId", UnitId), ("code", error.Code));
            }
        });
    }

    public void Show()
    {
        context.Journal.Record(AdMobStandIn.ServiceName, "showBanner", ("format", Format), ("unitId", UnitId));
        if (destroyed) return;
        slot.IsVisible = true;
        PayIfShowing();
    }

    public void Hide()
    {
        context.Journal.Record(AdMobStandIn.ServiceName, "hideBanner", ("format", Format), ("unitId", UnitId));
        slot.IsVisible = false;
    }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        context.Journal.Record(AdMobStandIn.ServiceName, "destroyBanner", ("format", Format), ("unitId", UnitId));
        context.Presenter.RemoveBanner(slot);
    }

    /// <summary>A click on the banner (raises clicked, opened and closed, as leaving for the advertiser and coming back would).</summary>
    public void SimulateClick()
    {
        network.Raise("bannerClicked", () => Clicked?.Invoke(), ("format", Format), ("unitId", UnitId));
        network.Raise("bannerOpened", () => Opened?.Invoke(), ("format", Format), ("unitId", UnitId));
        network.Raise("bannerClosed", () => Closed?.Invoke(), ("format", Format), ("unitId", UnitId));
    }

    private void PayIfShowing()
    {
        if (!slot.IsShowing || paidThisLoad) return;
        paidThisLoad = true;
        var value = AdMobStandIn.PaidValue(revenue);
        network.Raise("bannerImpression", () => ImpressionRecorded?.Invoke(), ("format", Format), ("unitId", UnitId));
        network.Raise("bannerPaid", () => Paid?.Invoke(value), ("format", Format), ("unitId", UnitId), ("micros", value.Value));
    }
}
