using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Diagnostics;
using TorvexGame.Ads;

namespace TavCode.AdsManager;

/// <summary>
/// Ad unit ids, SDK keys and the attribution app key (build settings read from
/// <c>config/ad-ids.json</c> by <see cref="AdIdsFile"/>), the banner layout, the per-network block
/// flags and the flag that says a full-screen ad is on screen. The ids are never logged or sent to
/// analytics as they stand: <see cref="Mask"/> them first.
/// </summary>
public static class AdsIds
{
    /// <summary>Set right before an interstitial, static interstitial, rewarded interstitial or rewarded ad is shown; cleared by every new load of those formats.</summary>
    public static bool IsFullScreenAdOpened;

    public static string AdMobAppId = "";
    public static string AdmobBannerId = "";
    public static BannerPosition AdmobBannerPosition = BannerPosition.Top;
    public static BannerSize AdmobBannerSize = BannerSize.Adaptive;
    public static bool IsAdmobRectBannerBlock;
    public static string AdmobBigBannerId = "";
    public static BannerPosition AdmobBigBannerPosition = BannerPosition.BottomLeft;
    public static string AdmobAppOpenId = "";
    public static string AdmobInterId = "";
    public static string AdmobRewardedId = "";
    public static bool IsAdmobStaticInterBlock;
    public static string AdmobStaticInterId = "";
    public static bool IsAdmobRewardedInterBlock;
    public static string AdmobRewardedInterId = "";
    public static string AdmobAppOpenAfterInterId = "";
    public static string MaxSdkKey = "";
    public static string MaxBannerId = "";
    public static AdPosition MaxBannerPosition = AdPosition.Top;
    public static string MaxInterId = "";
    public static string MaxRewardedId = "";
    public static string MaxAppOpenId = "";
    public static string SolarAppKey = "";

    /// <summary>Test devices of the AdMob request configuration (build settings).</summary>
    public static string[] AdmobTestDeviceIds = [];

    /// <summary>Hashed test devices of the consent flow's debug settings (build settings).</summary>
    public static string[] ConsentTestDeviceHashedIds = [];

    /// <summary>An id or key as it may appear in a log or an analytics file (the services mask the same way).</summary>
    public static string Mask(string? value) => SecretMasker.Mask(value);
}
