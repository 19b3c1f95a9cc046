/*
 * Builds the text of a diagnostic overlay from the live state of the ad, remote-config and
 * analytics services. Update tests the toggle binding and, while the overlay is up, calls Refresh
 * on a real-time schedule. SetShown registers the panel as an overlay drawer or takes it away
 * again, and disabling the component goes through it too. Refresh empties the panel, then each Add
 * method appends its own section, so their call order is the order of the rows. The small static
 * helpers at the end turn states, waits and values into short texts.
 */
using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Sdk;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Presentation;
using Forecourt.Sdk.RemoteConfig;
using TavCode.AdBreak;
using TavCode.AdsManager;

namespace TorvexGame.Ads;

/// <summary>
/// The publisher's inspector: F3 shows and hides an overlay with every remote switch (its value
/// before the service is ready, its registered default, the fetched value and the one in force),
/// each network's state per format, the re-entry lock, the ad-break count-down and the last
/// analytics events. It only reads. Hidden, it costs one key test a frame; shown, it rebuilds its
/// text twice a second and draws without allocating.
/// </summary>
public sealed class AdDashboard : Component, IUpdatable
{
    public const string ObjectName = "AdDashboard";
    /// <summary>The default key; the player's binding counts.</summary>
    public const KeyCode ToggleKey = KeyCode.F3;
    private const double RefreshSeconds = 0.5;

    private readonly DashboardPanel panel = new();
    /// <summary>
    /// Real time, not game time, so the text goes on refreshing while the game stands still.
    /// </summary>
    private double nextRefresh;

    /// <summary>
    /// Changes in SetShown alone, and is true while the panel is registered with the renderer.
    /// </summary>
    public bool IsShown { get; private set; }

    /// <summary>The text of the panel as last built (tests read it).</summary>
    internal DashboardPanel Panel => panel;

    public void Update()
    {
        // Tested before the early return below, since a hidden overlay must still react to the
        // key.
        if (TorvexGame.Controls.ControlBindings.For(World).Pressed(TorvexGame.Controls.GameAction.Inspector, World.Input)) SetShown(!IsShown);
        if (!IsShown || World.Time.RealTime < nextRefresh) return;
        nextRefresh = World.Time.RealTime + RefreshSeconds;
        Refresh();
    }

    public void SetShown(bool shown)
    {
        // Without this check a second SetShown(true) would register the same panel twice.
        if (shown == IsShown) return;
        IsShown = shown;
        if (shown)
        {
            // Filled before it is registered, so the first drawn frame has current text; moving
            // nextRefresh on keeps Update from rebuilding it again in the same frame.
            Refresh();
            nextRefresh = World.Time.RealTime + RefreshSeconds;
            World.Rendering.AddOverlayDrawer(panel);
        }
        else World.Rendering.RemoveOverlayDrawer(panel);
    }

    /// <summary>
    /// Takes the drawer out of the renderer with the component; after being enabled again the
    /// overlay starts hidden.
    /// </summary>
    protected override void OnDisabled() => SetShown(false);

    private void Refresh()
    {
        panel.Clear();
        // Without installed services the panel holds this one line, and none of the sections below
        // is built.
        if (!SdkServices.IsInstalled(World))
        {
            panel.Right("No outside services are installed.", DashboardPanel.Muted);
            return;
        }
        var services = SdkServices.For(World);
        AddSwitches(services);
        AddNetworks(services);
        AddFacade();
        AddAdBreak();
        AddEvents(services);
    }

    private void AddSwitches(SdkServices services)
    {
        var ready = AdCallController.FirebaseInitialized;
        panel.Left(["REMOTE SWITCHES", "before", "default", "fetched", "in force"], DashboardPanel.Heading);
        panel.Left([ready ? "service ready" : "service not ready: before-ready values apply", "", "", "", ""], ready ? DashboardPanel.Good : DashboardPanel.Warn);
        foreach (var key in RemoteKeys.All)
        {
            var value = services.RemoteConfig.GetValue(key.Key);
            // A value from any other source than the remote one shows as "-". The two branches
            // have no common type but object, so this picks Text(object), which unpacks the boxed
            // number or switch.
            var fetched = value.Source == ValueSource.RemoteValue ? Text(key.IsNumber ? value.DoubleValue : value.BooleanValue) : "-";
            var registered = key.Registered is { } r ? Text(r) : "-";
            panel.Left([key.Property, Text(key.BeforeReady), registered, fetched, Text(key.InForce())], DashboardPanel.Plain);
        }
    }

    private void AddNetworks(SdkServices services)
    {
        // Two clocks, because retry times are kept on different ones: AdMob's on real time, MAX's
        // on game time. Subtracting the wrong clock would give a false wait; a MAX wait stands
        // still while game time does.
        var now = World.Time.Time;
        var real = World.Time.RealTime;
        panel.Right("ADMOB  " + (AdmobManager.AdmobInitialzed ? "initialised" : "not started"), DashboardPanel.Heading);
        foreach (var format in AdmobManager.FullScreenSlots) panel.Right("  " + format.Label + ": " + format.State, DashboardPanel.Plain);
        var admob = AdmobManager.Registered;
        // With no ad held, an outstanding request reads "loading"; after a failed load the request
        // flag is cleared and the retry time set, so it reads for example "idle, retry in 20.0 s".
        // A held ad that has expired, or that the SDK cannot show, reads "held, not showable".
        var appOpen = admob is null ? "-" : admob.appOpenAd is null ? (AdmobManager.isAppOpenRequested ? "loading" : "idle" + Wait(admob.appOpenRetryAt - real))
            : AdmobManager.IsAppOpenShowed ? "showing" : admob.IsAppOpenAdAvailable ? "ready" : "held, not showable";
        panel.Right("  App open: " + appOpen, DashboardPanel.Plain);
        panel.Right("  Small banner: " + BannerState(AdmobManager.bannerView, AdmobManager.isAdmobBannerRequested)
            + (admob is null ? "" : Wait(admob.bannerReloadAt - real)), DashboardPanel.Plain);
        panel.Right("  Medium rectangle: " + BannerState(AdmobManager.bigBannerView, AdmobManager.isBigBannerRequested)
            + (AdmobManager.IsBigRectBannerHideCall ? ", hidden by a panel" : ""), DashboardPanel.Plain);

        var max = MaxAdsManager.Registered;
        panel.Right("MAX  " + (MaxAdsManager.maxInitialized ? "initialised" : AdCallController.Registered is { isOnlyAdmob: true } ? "off (only AdMob)" : "not started"), DashboardPanel.Heading);
        var card = services.Presenter.Current;
        panel.Right("  Interstitial: " + MaxState(services.Max.Interstitials, AdsIds.MaxInterId, MaxAdsManager.IsMaxInterstitialRequsted, card, AdFormat.Interstitial)
            + (max is null ? "" : Wait(max.interRetryAt - now)), DashboardPanel.Plain);
        panel.Right("  Rewarded: " + MaxState(services.Max.Rewarded, AdsIds.MaxRewardedId, MaxAdsManager.IsMaxRewardedRequsted, card, AdFormat.Rewarded)
            + (max is null ? "" : Wait(max.rewardRetryAt - now)), DashboardPanel.Plain);
        var slot = services.Max.Banners.SlotOf(AdsIds.MaxBannerId);
        panel.Right("  Banner: " + (slot is null ? "none" : slot.IsShowing ? "showing" : slot.IsLoaded ? "loaded, hidden" : "loading")
            + (max is null ? "" : Wait(max.bannerRetryAt - now)), DashboardPanel.Plain);
    }

    private void AddFacade()
    {
        var facade = AdCallController.Registered;
        panel.Right("FACADE", DashboardPanel.Heading);
        if (facade is null)
        {
            panel.Right("  no ad facade", DashboardPanel.Muted);
            return;
        }
        // Printed only while the lock is held; Seconds turns a negative remainder into 0.0.
        var left = facade.lockSecondsLeft;
        panel.Right("  Re-entry lock: " + (facade.isCalledAd ? "held, " + Seconds(left) + " s" + (World.Time.StandsStill ? " (game stopped)" : "") : "free"),
            facade.isCalledAd ? DashboardPanel.Warn : DashboardPanel.Plain);
        panel.Right("  Pending reward: " + (AdCallController.CustomActionVideo is null ? "none" : "waiting"), DashboardPanel.Plain);
        panel.Right("  Full-screen ad open: " + Text(AdsIds.IsFullScreenAdOpened) + "   blocked: " + Text(facade.isAdsBlocked), DashboardPanel.Plain);
    }

    private void AddAdBreak()
    {
        var adBreak = AdBreakManager.Instance;
        panel.Right("AD BREAK", DashboardPanel.Heading);
        if (adBreak is null)
        {
            panel.Right("  no ad-break manager", DashboardPanel.Muted);
            return;
        }
        // The first match wins: a stopped break hides the other states, and a running count-down
        // comes before the pause mark. Paused with 40 s left gives "paused, 40 s to the
        // count-down".
        var state = !adBreak.isRunning ? "stopped"
            : adBreak.CountDownShowing > 0 ? "count-down " + adBreak.CountDownShowing
            : (adBreak.isPause ? "paused, " : "") + adBreak.SecondsUntilCountDown + " s to the count-down";
        panel.Right("  " + state + "  (every " + adBreak.IntervalSeconds + " s" + (adBreak.IsEnabled ? "" : ", switched off") + ")", adBreak.CountDownShowing > 0 ? DashboardPanel.Warn : DashboardPanel.Plain);
    }

    private void AddEvents(SdkServices services)
    {
        panel.Right("LAST ANALYTICS EVENTS", DashboardPanel.Heading);
        var app = services.Analytics.File.Records;
        var design = services.GameAnalytics.File.Records;
        const int shown = 8;
        // Eight from the end of each list are enough, as the newest eight overall cannot hold more
        // than eight of one kind; this relies on each list being in time order. With 10 app and 3
        // game records, 8 + 3 = 11 are merged and the oldest 3 dropped below. OrderBy is stable,
        // so at equal times app events come first.
        var merged = app.Skip(Math.Max(0, app.Count - shown)).Select(r => (r.Time, "app  " + r.Name))
            .Concat(design.Skip(Math.Max(0, design.Count - shown)).Select(r => (r.Time, "game " + r.Name)))
            .OrderBy(x => x.Time).ToList();
        foreach (var (_, name) in merged.Skip(Math.Max(0, merged.Count - shown))) panel.Right("  " + name, DashboardPanel.Plain);
        if (merged.Count == 0) panel.Right("  none yet", DashboardPanel.Muted);
    }

    /// <summary>
    /// The card on screen is asked first, so an ad being shown reads "showing" whatever its load
    /// state. A null card fails the pattern and falls through to the load state.
    /// </summary>
    private static string MaxState(MaxFullScreenAds ads, string unit, bool requested, AdCard? card, AdFormat format) =>
        card is { Network: MaxStandIn.NetworkName } && card.Format == format ? "showing"
        : ads.IsReady(unit) ? "ready" : requested ? "loading" : "idle";

    /// <summary>
    /// A destroyed view counts as no view. A live view that is neither loaded nor requested reads
    /// "failed".
    /// </summary>
    private static string BannerState(AdMobBannerView? view, bool requested) =>
        view is null || view.IsDestroyed ? (requested ? "loading" : "none")
        : view.IsLoaded ? (view.IsVisible ? "showing" : "loaded, hidden") : requested ? "loading" : "failed";

    /// <summary>
    /// Empty once the time is reached, so a retry time left over from an earlier failure adds
    /// nothing to the row.
    /// </summary>
    private static string Wait(double seconds) => seconds > 0 ? ", retry in " + Seconds(seconds) + " s" : "";

    private static string Seconds(double s) => Math.Max(0, s).ToString("0.0", CultureInfo.InvariantCulture);

    private static string Text(bool value) => value ? "on" : "off";

    /// <summary>
    /// At most two decimals and no trailing zeros, with a point in every locale: 1.0 gives "1",
    /// 0.126 gives "0.13".
    /// </summary>
    private static string Text(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Each typed case calls the overload for its own type, so nothing recurses. A float is widened
    /// first, and the rounding hides the widening error: 0.1f still prints "0.1".
    /// </summary>
    private static string Text(object value) => value switch
    {
        bool b => Text(b),
        long l => l.ToString(CultureInfo.InvariantCulture),
        float f => Text((double)f),
        double d => Text(d),
        _ => value.ToString() ?? "",
    };
}
