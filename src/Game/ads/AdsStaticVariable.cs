using Forecourt.Engine;
using TavCode.AdsManager;

/// <summary>
/// The remote ad switches, one read-only property per remote key. Until the remote-config
/// service is ready (<see cref="AdCallController.FirebaseInitialized"/>) each returns its built-in
/// "before ready" value; afterwards every read asks the service, so an activated fetch takes
/// effect at the very next decision. Nothing is cached.
/// </summary>
public static class AdsStaticVariable
{
    /// <summary>Raised by the network managers each time a full-screen ad closes; the hook for game code.</summary>
    public static Action? OnFullScreenAdClose;

    public static bool IsAdsEnabled => Bool("IsAdsEnabled", true);
    public static bool IsAllInterAllow => Bool("InterAllow", true);
    public static bool IsAdmobInterAllow => Bool("AdmobInterAllow", true);
    public static bool IsMaxInterAllow => Bool("MaxInterAllow", true);
    public static bool IsShufflingInter => Bool("IsShufflingInter", true);
    public static bool IsShufflingRewardedVideoInter => Bool("IsShuffleRewardVideoInter", true);
    public static bool IsRewardOnInter => Bool("IsRewardOnInter", true);
    public static bool IsMaxRewardedAllow => Bool("IsMaxRewardedAllow", true);
    public static bool IsAdmobRewardedAllow => Bool("IsAdmobRewardedAllow", true);
    public static bool IsAdmobRewardedInterAllow => Bool("IsAdmobRewardedInterAllow", true);
    public static bool IsBannerAllow => Bool("BannerAllow", true);
    public static bool IsAdmobBannerAllow => Bool("AdmobBannerAllow", true);
    public static bool IsMaxBannerAllow => Bool("MaxBannerAllow", true);
    public static bool IsBigBannerAllow => Bool("BigBannerAllow", true);
    public static bool IsAppOpenAllow => Bool("AppOpenAllow", true);
    public static bool IsAppOpenAfterInter => Bool("AppOpenAfterInter", true);
    public static bool IsMaxAppOpenAllow => Bool("MaxAppOpenAllow", true);
    public static bool IsAdmobPaidEventAllow => Bool("IsAdmobPaidEventAllow", true);
    public static bool IsBannerPaidEventAllow => Bool("IsBannerPaidEventAllow", true);
    public static bool IsBigBannerPaidEventAllow => Bool("IsBigBannerPaidEventAllow", true);
    public static bool IsAdBreakEnable => Bool("IsAdBreakEnable", false);
    public static float InterBreakTimeDelay => Number("InterBreakTimeDelay", 40f);
    public static float InterDelay => Number("InterDelay", 10f);
    public static bool InternetCheckPopup => Bool("InternetCheckPopup", true);
    public static bool IsEnableRewardBtn => Bool("EnableRewardBtn", true);
    public static bool MenuScreen2Inter => Bool("MenuScreen2Inter", true);
    public static bool MenuScreen3Inter => Bool("MenuScreen3Inter", true);
    public static bool MenuScreen4Inter => Bool("MenuScreen4Inter", true);
    public static bool MenuScreen5Inter => Bool("MenuScreen5Inter", true);
    public static bool MenuScreen6Inter => Bool("MenuScreen6Inter", true);
    public static bool MenuScreen7Inter => Bool("MenuScreen7Inter", true);
    public static bool MenuScreen8Inter => Bool("MenuScreen8Inter", true);
    public static bool MenuScreen9Inter => Bool("MenuScreen9Inter", true);

    /// <summary>The per-screen interstitial switch of menu panel <paramref name="index"/> (2 to 9); false for any other index.</summary>
    public static bool MenuScreenNInter(int index) => index switch
    {
        2 => MenuScreen2Inter,
        3 => MenuScreen3Inter,
        4 => MenuScreen4Inter,
        5 => MenuScreen5Inter,
        6 => MenuScreen6Inter,
        7 => MenuScreen7Inter,
        8 => MenuScreen8Inter,
        9 => MenuScreen9Inter,
        _ => false,
    };

    /// <summary>Reachable, interstitials allowed, at least one network allowed, ads on: tested in this order.</summary>
    public static bool CanShowInter =>
        IsReachable && IsAllInterAllow && (IsAdmobInterAllow || IsMaxInterAllow) && IsAdsEnabled;

    /// <summary>The device reports some network (anything but not reachable).</summary>
    public static bool IsReachable =>
        World.CurrentOrNull is { } world && world.App.InternetReachability != NetworkReachability.NotReachable;

    private static bool Bool(string key, bool beforeReady) =>
        AdCallController.FirebaseInitialized ? AdServices.RemoteConfig.GetValue(key).BooleanValue : beforeReady;

    private static float Number(string key, float beforeReady) =>
        AdCallController.FirebaseInitialized ? (float)AdServices.RemoteConfig.GetValue(key).DoubleValue : beforeReady;
}
