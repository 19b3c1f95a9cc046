/*
 * Runs the small banner and the medium rectangle, two static views whose state is kept in
 * requested and loaded flags. LoadRequestBanner and RequestBigBanner create a view, attach its
 * handlers, start the load and raise the requested flag, which turns further loads away until it
 * is cleared. The small banner's load and failure handlers both go back through ShowBanner, which
 * picks AdMob or MAX from the loaded flag. The rectangle has no fallback: ShowBigRect and
 * HideBigRect restart its load when needed, and IsBigRectBannerHideCall decides whether a late
 * arrival stays visible.
 */
using Forecourt.Sdk.Ads;

namespace TavCode.AdsManager;

// The two banner slots. The small banner is an adaptive AdMob banner across the top; while it is
// not loaded (or AdMob banners are switched off) the MAX banner takes its place. The medium
// rectangle is AdMob only, shown by the panels that want it and under the loading-ad screen.
public sealed partial class AdmobManager
{
    /// <summary>
    /// Send_Revenu compares unit names with these two constants to find the banner's own paid-event
    /// switch, and the same text goes out in the revenue report.
    /// </summary>
    internal const string BannerUnitName = "Banner";
    internal const string BigBannerUnitName = "Big Banner";

    /// <summary>
    /// Exponent of the next reload wait: 3, 4, 5 and 6 give 8, 16, 32 and 64 seconds, then it wraps
    /// to 3. A load or an impression sets it to 4, so the first wait after a working banner is 16
    /// seconds.
    /// </summary>
    public int reLoadBannerDelay = 3;

    // Real time of the small banner's scheduled reload (the inspector shows the wait).
    internal double bannerReloadAt;

    public static AdMobBannerView? bannerView;
    /// <summary>
    /// Stays up while a view is loading or loaded. The failure handler clears it, which is what
    /// lets a scheduled reload through.
    /// </summary>
    public static bool isAdmobBannerRequested;
    public static bool isAdmobBannerLoaded;
    /// <summary>
    /// Counts ShowBanner calls that found no AdMob banner. The failure handler calls ShowBanner
    /// too, so failed loads add to it.
    /// </summary>
    public static int maxBannerShowCounter;
    public static AdMobBannerView? bigBannerView;
    public static bool isBigBannerRequested;
    public static bool isBigBannerLoaded;

    /// <summary>The last explicit request for the medium rectangle was a hide.</summary>
    public static bool IsBigRectBannerHideCall;

    /// <summary>
    /// A position without an arm of its own lands in the center instead of throwing.
    /// </summary>
    internal static AdPosition ToSdkPosition(BannerPosition position) => position switch
    {
        BannerPosition.Bottom => AdPosition.Bottom,
        BannerPosition.Top => AdPosition.Top,
        BannerPosition.TopLeft => AdPosition.TopLeft,
        BannerPosition.TopRight => AdPosition.TopRight,
        BannerPosition.BottomLeft => AdPosition.BottomLeft,
        BannerPosition.BottomRight => AdPosition.BottomRight,
        _ => AdPosition.Center,
    };

    /// <summary>
    /// Shows the small AdMob banner when it is loaded, else the MAX banner; the seventh request
    /// without an AdMob banner (and every sixth after it) schedules a new AdMob load with back-off.
    /// </summary>
    public static void ShowBanner()
    {
        if (Blocked || !AdsStaticVariable.IsBannerAllow || !AdsStaticVariable.IsAdsEnabled) return;
        if (AdsStaticVariable.IsAdmobBannerAllow)
        {
            // Both banners go down first, so the one chosen below does not share the screen with
            // the other.
            HideBanner();
            AdCallController.DebugLogs(" #ADmob Showing Banner...");
            if (bannerView is not null && isAdmobBannerLoaded)
            {
                bannerView.Show();
                MaxAdsManager.Instance.HideBanner();
                return;
            }
            maxBannerShowCounter++;
            // Six calls pass without action; the seventh makes the count 7, which restarts it at
            // 1, so the next reload is scheduled six calls later, on the thirteenth.
            if (maxBannerShowCounter > 6)
            {
                maxBannerShowCounter = 1;
                var manager = Instance;
                // The wait uses the exponent before it is raised: 2^3 = 8 seconds now, 16 the next
                // time. The cap keeps a larger inspector value at 64 seconds.
                var delay = MathF.Pow(2, Math.Min(6, manager.reLoadBannerDelay));
                manager.bannerReloadAt = manager.World.Time.RealTime + delay;
                // LoadRequestBanner tests its gates and the requested flag again when the wait
                // ends, so a load already in progress is not doubled.
                manager.RunOnCoRoutine(manager.loadRequestBanner, delay);
                manager.reLoadBannerDelay++;
                if (manager.reLoadBannerDelay > 6) manager.reLoadBannerDelay = 3;
            }
        }
        MaxAdsManager.Instance.ShowBanner();
    }

    /// <summary>Hides both small banners. A network manager that was never made has nothing to hide, and is not made for it.</summary>
    public static void HideBanner()
    {
        AdCallController.DebugLogs(" #AD _Hide Admob Banner");
        bannerView?.Hide();
        MaxAdsManager.Registered?.HideBanner();
    }

    public void LoadRequestBanner()
    {
        if (!Reachable || Blocked || !AdsStaticVariable.IsBannerAllow || !AdsStaticVariable.IsAdsEnabled) return;
        if (!AdsStaticVariable.IsAdmobBannerAllow)
        {
            AdCallController.DebugLogs("Banner firebase id is false;");
            return;
        }
        if (isAdmobBannerRequested) return;
        var position = ToSdkPosition(SmallBannerPosition);
        // A failed view still sits in bannerView; it is destroyed here because the field is about
        // to lose the reference to it.
        bannerView?.Destroy();
        var size = AdSize.LandscapeAnchoredAdaptive(AdSize.FullWidth);
        var view = Sdk.CreateBanner(BannerID, size, position);
        bannerView = view;
        // Handlers go on before LoadAd, so a quick result is not missed.
        RegisterSmallBannerHandlers(view);
        AdCallController.DebugLogs(" #Ad_Banners loading.. ");
        view.LoadAd(new AdRequest());
        isAdmobBannerRequested = true;
    }

    private void RegisterSmallBannerHandlers(AdMobBannerView view)
    {
        view.Loaded += () =>
        {
            Dispatch("Admob_Baner_Loaded");
            AdCallController.DebugLogs(" #AD Handle Banner AdLoaded event received.");
            reLoadBannerDelay = 4;
            // Must be set before ShowBanner, which reads it to put this view in place of the MAX
            // banner.
            isAdmobBannerLoaded = true;
            ShowBanner();
        };
        view.FailedToLoad += error =>
        {
            Dispatch("Admob_Baner_Fail");
            AdCallController.DebugLogs(" #AD Banner Failed event received " + error.Message);
            // Both flags go down before ShowBanner: the first makes it fall back to MAX, the
            // second lets a later load pass its guard. No reload starts here directly; the call
            // adds to the count that leads to one.
            isAdmobBannerLoaded = false;
            isAdmobBannerRequested = false;
            ShowBanner();
        };
        view.Paid += value =>
        {
            Send_Revenu(value, BannerUnitName);
            AdCallController.DebugLogs(string.Format("Banner view paid {0} {1}.", value.Value, value.CurrencyCode));
        };
        view.ImpressionRecorded += () =>
        {
            AdCallController.DebugLogs(" #AD Handle Banner Ad Record Impression");
            reLoadBannerDelay = 4;
            Dispatch("Admob_Baner_impression");
        };
        view.Clicked += () => AdCallController.DebugLogs("Banner view was clicked.");
        view.Opened += () => AdCallController.DebugLogs(" #AD Banner Ad Opened event received");
        view.Closed += () => AdCallController.DebugLogs(" #AD Banner Ad Closed event received");
    }

    public static void ShowBigRectbanner() => ShowBigRect(clearHideCall: true);

    /// <summary>As <see cref="ShowBigRectbanner"/>, but a panel's earlier hide stays in force for a view that loads later.</summary>
    public static void ShowRectBannerByLoadingAdScreen() => ShowBigRect(clearHideCall: false);

    private static void ShowBigRect(bool clearHideCall)
    {
        if (Blocked || AdsIds.IsAdmobRectBannerBlock || !Reachable) return;
        AdCallController.DebugLogs(" <color=yellow> Show Call Big Banner  </color> ");
        if (!AdsStaticVariable.IsBigBannerAllow || !AdsStaticVariable.IsAdsEnabled) return;
        AdCallController.DebugLogs(" <color=yellow> Show Call Big Banner Allowed </color> ");
        if (clearHideCall) IsBigRectBannerHideCall = false;
        if (bigBannerView is not null && isBigBannerLoaded)
        {
            AdCallController.DebugLogs(" <color=yellow> I'm in Showing big banner </color> ");
            bigBannerView.Show();
            return;
        }
        // Lowering the flag gets RequestBigBanner past its guard, so it destroys the current view,
        // if there is one, and starts a fresh load. There is no Show call for the new view; the
        // Loaded handler hides it if the hide flag is set.
        isBigBannerRequested = false;
        AdCallController.DebugLogs(" <color=yellow> Call To Request big banner </color> ");
        Instance.RequestBigBanner();
    }

    public static void HideBigRectBanner()
    {
        // Set even when there is no view or its ad is still loading, so the hide takes effect when
        // the ad arrives.
        IsBigRectBannerHideCall = true;
        HideBigRect();
    }

    /// <summary>
    /// Leaves IsBigRectBannerHideCall alone, so the loading screen's hide does not count as a
    /// panel's.
    /// </summary>
    public static void HideRectBannerByLoadingAdScreen() => HideBigRect();

    private static void HideBigRect()
    {
        if (bigBannerView is null) return;
        AdCallController.DebugLogs(" <color=yellow> I'm in Hide big banner </color> ");
        bigBannerView.Hide();
        // Stops at the requested flag while a view is loading or loaded. After a failed load the
        // flag is down, and this hide becomes the retry, since the failure handler starts none.
        Instance.RequestBigBanner();
    }

    public void RequestBigBanner()
    {
        if (Blocked || AdsIds.IsAdmobRectBannerBlock)
        {
            AdCallController.DebugLogs(" <color=yellow> IsAdmobRectBannerBlocked </color>");
            return;
        }
        if (!Reachable) return;
        if (!AdsStaticVariable.IsBigBannerAllow || !AdsStaticVariable.IsAdsEnabled)
        {
            AdCallController.DebugLogs(" <color=yellow> IsAdmobRectBannerBlocked </color>");
            return;
        }
        AdCallController.DebugLogs(" <color=yellow> Loading Call To big banner </color>");
        if (isBigBannerRequested) return;
        AdCallController.DebugLogs(" <color=yellow> #AD Loading... big banner </color>");
        bigBannerView?.Destroy();
        var position = ToSdkPosition(BigBannerPosition);
        var view = Sdk.CreateBanner(BigBannerId, AdSize.MediumRectangle, position);
        bigBannerView = view;
        RegisterBigBannerHandlers(view);
        view.LoadAd(new AdRequest());
        isBigBannerRequested = true;
    }

    private static void RegisterBigBannerHandlers(AdMobBannerView view)
    {
        view.Loaded += () =>
        {
            AdCallController.DebugLogs(" #AD Big BannerLoaded event received.");
            isBigBannerLoaded = true;
            // Loading can finish after a panel has hidden the slot; without this the rectangle
            // could appear where it is no longer wanted.
            if (IsBigRectBannerHideCall) view.Hide();
            Dispatch("Admob_MRect_Loaded");
        };
        view.FailedToLoad += error =>
        {
            Dispatch("Admob_MRect_Fail");
            AdCallController.DebugLogs(" #AD  Big Banner Failed To ReceiveAd event received with message: " + error.Message);
            isBigBannerRequested = false;
            isBigBannerLoaded = false;
        };
        view.Paid += value =>
        {
            AdCallController.DebugLogs(string.Format("Banner view paid {0} {1}.", value.Value, value.CurrencyCode));
            BigBanner_OnPaidEvent(value);
        };
        view.ImpressionRecorded += () => AdCallController.DebugLogs(" #AD Handle BigBanner Ad Recorded Impression");
        view.Clicked += () => AdCallController.DebugLogs(" #AD Banner view was clicked.");
        view.Opened += () => AdCallController.DebugLogs(" #AD  Big Banner Opened event received");
        view.Closed += () => AdCallController.DebugLogs(" #AD  Big Banner Closed event received");
    }

    public static void BigBanner_OnPaidEvent(AdValue value) => Send_Revenu(value, BigBannerUnitName);

    public static void Reward_OnPaid(AdValue value) => Send_Revenu(value, "Rewarded");
}
