/*
 * Keeps a single MAX banner going. OnSdkInitialized registers the handlers and a second later
 * calls InitializeBannerAds, and a failed load schedules InitializeBannerAds again.
 * IsMaxBannerRequested guards creation, so a failure has to clear it before the retry can pass.
 * The handlers go through Post, which moves their state changes to the main thread. Both load
 * outcomes call AdmobManager.ShowBanner, while ShowBanner and HideBanner here act on the MAX
 * banner alone.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Sdk.Ads;

namespace TavCode.AdsManager;

// The MAX banner: created hidden at the top centre, shown in place of the small AdMob banner, and
// re-created after a failed load with a back-off of 16, 32, 64 s (then 16 again).
public sealed partial class MaxAdsManager
{
    /// <summary>The MAX banner has been created and has not failed.</summary>
    public static bool IsMaxBannerRequested;

    /// <summary>
    /// Exponent of the next back-off. The failure handler keeps it within 4 to 6, and a successful
    /// load puts it back to 4.
    /// </summary>
    public int reLoadBannerDelay = 4;

    /// <summary>
    /// Removing each handler before adding it keeps one subscription per event if this runs again
    /// on the same manager; otherwise one notification would be handled twice.
    /// </summary>
    public void MaxBannersCallBacksRegistering()
    {
        var banners = Sdk.Banners;
        banners.Loaded -= BannerLoaded; banners.Loaded += BannerLoaded;
        banners.LoadFailed -= BannerLoadFailed; banners.LoadFailed += BannerLoadFailed;
        banners.RevenuePaid -= BannerRevenuePaid; banners.RevenuePaid += BannerRevenuePaid;
        banners.Expanded -= BannerExpanded; banners.Expanded += BannerExpanded;
        banners.Collapsed -= BannerCollapsed; banners.Collapsed += BannerCollapsed;
    }

    public void InitializeBannerAds()
    {
        if (Blocked || !AdsStaticVariable.IsBannerAllow || !AdsStaticVariable.IsAdsEnabled || !AdsStaticVariable.IsMaxBannerAllow || IsMaxBannerRequested) return;
        var banners = Sdk.Banners;
        // A retry uses the same unit id, so whatever the failed attempt left is destroyed before
        // the banner is created again.
        banners.Destroy(AdsIds.MaxBannerId);
        banners.Create(AdsIds.MaxBannerId, AdsIds.MaxBannerPosition);
        banners.SetExtraParameter(AdsIds.MaxBannerId, "adaptive_banner", "true");
        banners.SetBackgroundColor(AdsIds.MaxBannerId, Color.Black);
        IsMaxBannerRequested = true;
        bannerRetryAt = 0;
    }

    public void ShowBanner()
    {
        if (Blocked || !Reachable || !AdsStaticVariable.IsBannerAllow || !AdsStaticVariable.IsAdsEnabled
            || !AdsStaticVariable.IsMaxBannerAllow || !maxInitialized) return;
        Sdk.Banners.Show(AdsIds.MaxBannerId);
        AdCallController.DebugLogs(" #MAX ShowMaxBanner");
    }

    /// <summary>
    /// Unlike ShowBanner this checks no switches, so a visible banner can still be taken down after
    /// banners are turned off.
    /// </summary>
    public void HideBanner()
    {
        Sdk.Banners.Hide(AdsIds.MaxBannerId);
        AdCallController.DebugLogs(" #MAX _HideMaxBanner");
    }

    private void BannerLoaded(string unitId, MaxAdInfo info) => Post(() =>
    {
        Dispatch("Max_Baner_Loaded");
        reLoadBannerDelay = 4;
        AdmobManager.ShowBanner();
        AdCallController.DebugLogs(" #Max Max banner is loaded");
    });

    private void BannerLoadFailed(string unitId, MaxErrorInfo error) => Post(() =>
    {
        Dispatch("Max_Baner_Fail");
        IsMaxBannerRequested = false;
        // The mark and the schedule both read the exponent before it is raised, so they agree: a
        // failure at game time 100 with exponent 5 waits 32 s and marks 132. A failure at exponent
        // 6 raises it to 7, which wraps to 4.
        bannerRetryAt = World.Time.Time + BackOffSeconds(Math.Min(6, reLoadBannerDelay));
        RunOnCoRoutine(initializeBannerAds, BackOffSeconds(Math.Min(6, reLoadBannerDelay)));
        reLoadBannerDelay++;
        if (reLoadBannerDelay > 6) reLoadBannerDelay = 4;
        AdmobManager.ShowBanner();
        AdCallController.DebugLogs(" #Max Max banner is failed");
    });

    private void BannerRevenuePaid(string unitId, MaxAdInfo info) => Post(() =>
    {
        if (AdsStaticVariable.IsBannerPaidEventAllow) ReportRevenue(unitId, info);
        else AdCallController.DebugLogs(" Max Banner Paid Event Blocked: ");
    });

    private void BannerExpanded(string unitId, MaxAdInfo info) => Post(() =>
        AdCallController.DebugLogs(" #Max Max banner ExpandedEvent"));

    private void BannerCollapsed(string unitId, MaxAdInfo info) => Post(() =>
        AdCallController.DebugLogs(" #Max Max banner CollapsedEvent"));
}
