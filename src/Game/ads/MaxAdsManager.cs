using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Analytics;
using Forecourt.Sdk.Attribution;
using TavCode.AdBreak;
using TavCode.Analytics;
using TavCode.MethodDispatcher;
using TavCode.SolarEnginAnalytic;
using TorvexGame.Ads;
using TorvexGame.Frontend;

namespace TavCode.AdsManager;

/// <summary>
/// The MAX network and the two central choices of the ad layer: an interstitial request prefers
/// a MAX interstitial and falls back to the AdMob interstitial and then the static one; a rewarded
/// request prefers a MAX rewarded ad, then the AdMob rewarded ad, the AdMob rewarded interstitial
/// and finally an interstitial shown in its place. Failed loads back off exponentially. MAX calls
/// back on worker threads: every handler hands its whole work to the main thread.
/// </summary>
public sealed partial class MaxAdsManager : Component
{
    public const string ObjectName = "MaxAdsManager";

    /// <summary>Networks whose interstitials are not followed by the after-interstitial app-open ad.</summary>
    public static readonly IReadOnlyList<string> GoogleNetworkNames = ["AdMob", "Google AdMob", "admob", "Google Ad Manager", "Google Ad Manager Native"];

    public bool isTestEnable;
    public bool isRewardedIntestitial;
    public int reLoadInterDelay = 4;
    public int reLoadRewardDelay = 4;

    private static MaxAdsManager? instance;

    public static bool maxInitialized;
    public static bool IsMaxInterstitialRequsted;
    public static bool IsMaxRewardedRequsted;

    // Game time at which a failed load is tried again (0: none pending); the inspector shows the wait.
    internal double interRetryAt;
    internal double rewardRetryAt;
    internal double bannerRetryAt;

    /// <summary>Persisted count of rewarded ads that granted their reward.</summary>
    public const string RewardedAdsCountKey = "RewardedAdsCount";

    public static MaxAdsManager Instance => SceneInstance.FindOrCreate(ref instance, ObjectName);

    internal static MaxAdsManager? Registered => instance.Exists() ? instance : null;

    private static bool Blocked => AdCallController.IsAdsBlocked;
    private static bool Reachable => AdsStaticVariable.IsReachable;
    private static MaxStandIn Sdk => AdServices.Max;

    protected override void OnCreated()
    {
        if (!SingleInstance.Claim(ref instance, this)) SingleInstance.Remove(this);
    }

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    protected override void OnStarted() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        _ = MainThreadDispatcher.Instance; // every notification comes back through it
        yield return null;
        Max_Intitialize();
    }

    public void Max_Intitialize()
    {
        instance = this;
        if (maxInitialized) return;
        if (AdCallController.IsOnlyAdmob)
        {
            AdCallController.DebugLogs(" Max Blocked => Use Only Admob");
            return;
        }
        AdCallController.DebugLogs("Max Initializing");
        Sdk.Initialized -= SdkInitializedEvent;
        Sdk.Initialized += SdkInitializedEvent;
        Sdk.SetVerboseLogging(EnableDisableDebugsLogs.EnableDebugLogs);
        Sdk.SetSdkKey(AdsIds.MaxSdkKey);
        Sdk.InitializeSdk();
        AdCallController.DebugLogs("Max Initializing....");
    }

    // Called on a worker thread, like every notification of this network.
    private void SdkInitializedEvent(MaxSdkConfiguration configuration) => Post(OnSdkInitialized);

    // Notifications come on the service's threads; their work runs on the main thread.
    private void Post(Action work) => MainThreadDispatcher.ExecuteOnMainThread(this, work);

    private void OnSdkInitialized()
    {
        AdCallController.DebugLogs("Max Init Successfully");
        maxInitialized = true;
        if (isTestEnable) Sdk.ShowMediationDebugger();
        MaxBannersCallBacksRegistering();
        Invoke(InitializeBannerAds, 1f);
        Invoke(InitializeInterstitialAds, 3f);
        Invoke(InitializeRewardedAds, 7f);
    }

    public static void ShowMediationDebugger() => Sdk.ShowMediationDebugger();

    // The reloads come again after every show and every failure: their delegates are made once.
    private readonly Action initializeBannerAds, loadInterstitial, loadRewardedAd;

    public MaxAdsManager()
    {
        initializeBannerAds = InitializeBannerAds;
        loadInterstitial = LoadInterstitial;
        loadRewardedAd = LoadRewardedAd;
    }

    /// <summary>Runs <paramref name="action"/> after one frame and <paramref name="delayTime"/> seconds of game time.</summary>
    public void RunOnCoRoutine(Action? action, float delayTime)
    {
        AdScheduling.RunLater(this, action, delayTime, realTime: false);
    }

    /// <summary>The back-off of a failed load: 2 to the power of the exponent, in seconds.</summary>
    internal static float BackOffSeconds(int exponent) => MathF.Pow(2f, exponent);

    private static void Dispatch(string eventName) => AdCallController.PostFirebaseEvent(eventName);

    private static void ResetAdBreaks() => AdBreakManager.ResetIfPresent();

    private static void AdNotAvailableNotice() => LoadingAdScreen.Instance.AdNotAvaiableEnable();

    /// <summary>
    /// A paid MAX impression: app-analytics events (when the service is ready) and the attribution
    /// report with eCPM = revenue x 1000. The unit id goes out masked, like every id the game writes.
    /// </summary>
    internal static void ReportRevenue(string adUnitId, MaxAdInfo info)
    {
        var revenue = info.Revenue;
        AdCallController.DebugLogs(" #Max mediation Network: " + info.NetworkName);
        AdCallController.DebugLogs(" #Max revenue: " + revenue);
        if (AdCallController.FirebaseInitialized)
        {
            EventParameter[] parameters =
            [
                new("ad_platform", "AppLovin"),
                new("ad_source", info.NetworkName),
                new("ad_unit_name", AdsIds.Mask(info.AdUnitIdentifier)),
                new("ad_format", info.AdFormat),
                new("value", revenue),
                new("currency", "USD"),
            ];
            AdServices.Analytics.LogEvent("ad_impression", parameters);
            AdServices.Analytics.LogEvent("paid_ad_impression", parameters);
        }
        SolarScript.ReportImpression(new ImpressionAttributes
        {
            ad_platform = info.NetworkName,
            mediation_platform = "Max",
            ad_appid = null,
            ad_id = AdsIds.Mask(adUnitId),
            ad_type = 0,
            ad_ecpm = revenue * 1000,
            currency_type = "USD",
            is_rendered = false,
            customProperties = null,
        });
    }

    private static void ReportInterstitialShown(string placement)
    {
        if (TavAnalyticsEventManager.Instance is not { } analytics) return;
        analytics.FB_InterstitialEvent(placement);
        analytics.GA_InterstitialEvent(placement);
    }

    private static void ReportRewardedShown()
    {
        if (TavAnalyticsEventManager.Instance is not { } analytics) return;
        analytics.FB_VideoEvent("rewarded_ad_show");
        analytics.GA_VideoEvent("rewarded_ad_show");
    }
}
