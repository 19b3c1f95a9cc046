/*
 * Keeps one banner record per ad unit id and drives it from creation through load, display and
 * payment. Create puts a slot on the presenter and schedules a single load, whose result lands on
 * the main thread and is dropped if that record has since been replaced or removed. Show and the
 * load result both end in the same payment check, since either can be the step that brings the
 * banner on screen. Show, Hide and the setters only journal the call when the unit has no banner,
 * so Create has to come first.
 */
using Forecourt.Engine.Maths;
using Forecourt.Sdk.Diagnostics;
using Forecourt.Sdk.Presentation;
using Forecourt.Sdk.Threading;

namespace Forecourt.Sdk.Ads;

/// <summary>
/// MAX banners, keyed by ad unit id: a created banner loads by itself and stays hidden until
/// shown; its first display after a load pays. Notifications come on a worker thread; calls
/// belong on the main thread.
/// </summary>
public sealed class MaxBannerAds
{
    private readonly MaxStandIn network;
    private readonly NetworkContext context;
    /// <summary>
    /// Ordinal keys make ids that differ only in case separate banners. No lock guards the table,
    /// so load results are brought to the main thread before they read it.
    /// </summary>
    private readonly Dictionary<string, Banner> banners = new(StringComparer.Ordinal);

    internal MaxBannerAds(MaxStandIn network, NetworkContext context)
    {
        this.network = network;
        this.context = context;
    }

    public event Action<string, MaxAdInfo>? Loaded;
    public event Action<string, MaxErrorInfo>? LoadFailed;
    public event Action<string, MaxAdInfo>? Clicked;
    public event Action<string, MaxAdInfo>? RevenuePaid;
    public event Action<string, MaxAdInfo>? Expanded;
    public event Action<string, MaxAdInfo>? Collapsed;

    /// <summary>The banner's slot on screen, or null when none was created for the unit.</summary>
    public BannerSlot? SlotOf(string unitId) => banners.TryGetValue(unitId, out var b) ? b.Slot : null;

    /// <summary>Extra parameters set on a banner, for tests to read back.</summary>
    public IReadOnlyDictionary<string, string> ExtraParametersOf(string unitId) =>
        banners.TryGetValue(unitId, out var b) ? b.Extra : new Dictionary<string, string>();

    public void Create(string unitId, AdPosition position)
    {
        context.Secrets.Register(unitId);
        context.Journal.Record(MaxStandIn.ServiceName, "createBanner", ("unitId", unitId), ("position", position));
        // Removes the unit's earlier banner first, without a destroy entry in the journal;
        // otherwise its slot would stay with the presenter after the table entry is overwritten.
        Destroy(unitId, record: false);
        var slot = context.Presenter.AddBanner(MaxStandIn.NetworkName, AdFormat.Banner, SecretMasker.Mask(unitId), AdSize.Banner, position);
        var banner = new Banner(slot);
        banners[unitId] = banner;
        // Before initialisation the banner stays registered but no load is scheduled and Info
        // stays null, so a later Show makes the slot visible without paying. Only another Create
        // starts a load.
        if (!network.IsInitialized)
        {
            Fail(unitId, new MaxErrorInfo(MaxErrorInfo.NotInitialized, "The SDK is not initialised."));
            return;
        }
        var plan = context.NextLoad(AdFormat.Banner);
        // A blank unit id turns even a filled plan into no fill, keeping the plan's latency.
        if (string.IsNullOrWhiteSpace(unitId)) plan = plan with { Outcome = LoadOutcome.NoFill };
        var info = new MaxAdInfo(unitId, "BANNER", plan.NetworkName, plan.Revenue);
        banner.Info = info;
        // The slot changes on the main thread; the notification then goes out on a worker.
        context.Scheduler.Schedule(CallbackThread.Main, plan.Latency, () =>
        {
            // Compares the record itself, not just the id: if Create runs twice for a unit before
            // the first load lands, the first result finds the second banner here and is ignored.
            if (!banners.TryGetValue(unitId, out var current) || current != banner) return;
            if (!plan.Filled)
            {
                Fail(unitId, LoadError(plan));
                return;
            }
            slot.IsLoaded = true;
            network.Raise("bannerLoaded", () => Loaded?.Invoke(unitId, info), ("unitId", unitId));
            PayIfShowing(unitId, banner, info);
        });
    }

    public void Destroy(string unitId) => Destroy(unitId, record: true);

    public void Show(string unitId)
    {
        context.Journal.Record(MaxStandIn.ServiceName, "showBanner", ("unitId", unitId));
        if (!banners.TryGetValue(unitId, out var b)) return;
        b.Slot.IsVisible = true;
        // Info is null only when Create stopped before planning a load; it is already set while a
        // load is pending, so PayIfShowing must still check the slot.
        if (b.Info is { } info) PayIfShowing(unitId, b, info);
    }

    public void Hide(string unitId)
    {
        context.Journal.Record(MaxStandIn.ServiceName, "hideBanner", ("unitId", unitId));
        if (banners.TryGetValue(unitId, out var b)) b.Slot.IsVisible = false;
    }

    public void SetExtraParameter(string unitId, string key, string value)
    {
        context.Journal.Record(MaxStandIn.ServiceName, "setBannerExtraParameter", ("unitId", unitId), ("key", key), ("value", value));
        // Parameters live on the banner record, so destroying or re-creating the banner loses
        // them.
        if (banners.TryGetValue(unitId, out var b)) b.Extra[key] = value;
    }

    public void SetBackgroundColor(string unitId, Color color)
    {
        context.Journal.Record(MaxStandIn.ServiceName, "setBannerBackgroundColor", ("unitId", unitId), ("color", color));
        if (banners.TryGetValue(unitId, out var b)) b.Slot.Background = color;
    }

    /// <summary>A click on the banner: clicked, then expanded and collapsed.</summary>
    public void SimulateClick(string unitId)
    {
        // Builds the info from the configured banner settings rather than the loaded ad, so the
        // three events go out even for a unit with no banner.
        var settings = context.Settings.For(AdFormat.Banner);
        var info = new MaxAdInfo(unitId, "BANNER", settings.NetworkName, settings.Revenue);
        network.Raise("bannerClicked", () => Clicked?.Invoke(unitId, info), ("unitId", unitId));
        network.Raise("bannerExpanded", () => Expanded?.Invoke(unitId, info), ("unitId", unitId));
        network.Raise("bannerCollapsed", () => Collapsed?.Invoke(unitId, info), ("unitId", unitId));
    }

    private void Destroy(string unitId, bool record)
    {
        if (record) context.Journal.Record(MaxStandIn.ServiceName, "destroyBanner", ("unitId", unitId));
        // Dropping the entry also cancels a pending load in effect, because its callback no longer
        // finds the banner.
        if (!banners.Remove(unitId, out var b)) return;
        context.Presenter.RemoveBanner(b.Slot);
    }

    /// <summary>
    /// Any outcome other than a network error is reported as no fill; a message carried by the plan
    /// wins over the default text.
    /// </summary>
    internal static MaxErrorInfo LoadError(NetworkContext.LoadPlan plan) => plan.Outcome == LoadOutcome.NetworkError
        ? new MaxErrorInfo(MaxErrorInfo.NoNetwork, plan.ErrorMessage ?? "No network connection.")
        : new MaxErrorInfo(MaxErrorInfo.NoFill, plan.ErrorMessage ?? "No fill.");

    private void Fail(string unitId, MaxErrorInfo error) =>
        network.Raise("bannerLoadFailed", () => LoadFailed?.Invoke(unitId, error), ("unitId", unitId), ("code", error.Code));

    private void PayIfShowing(string unitId, Banner banner, MaxAdInfo info)
    {
        if (!banner.Slot.IsShowing || banner.Paid) return;
        // Set before raising, so hiding and showing the banner again does not pay twice; a new
        // Create starts with a fresh record and can pay once more.
        banner.Paid = true;
        network.Raise("bannerRevenuePaid", () => RevenuePaid?.Invoke(unitId, info), ("unitId", unitId), ("revenue", info.Revenue));
    }

    /// <summary>
    /// State of one Create call. It has to keep reference equality, which the load callback relies
    /// on to recognise its own banner.
    /// </summary>
    private sealed class Banner(BannerSlot slot)
    {
        public BannerSlot Slot { get; } = slot;
        public bool Paid { get; set; }
        public MaxAdInfo? Info { get; set; }
        public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);
    }
}
