using Forecourt.Engine.Core;
using Forecourt.Engine.Services;
using TavCode.AdsManager;
using TorvexGame.Ads;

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

    public static bool IsAdsEnabled => ReadBool(RemoteKeys.IsAdsEnabled);
    public static bool IsAllInterAllow => ReadBool(RemoteKeys.InterAllow);
    public static bool IsAdmobInterAllow => ReadBool(RemoteKeys.AdmobInterAllow);
    public static bool IsMaxInterAllow => ReadBool(RemoteKeys.MaxInterAllow);
    public static bool IsShufflingInter => ReadBool(RemoteKeys.IsShufflingInter);
    public static bool IsShufflingRewardedVideoInter => ReadBool(RemoteKeys.IsShuffleRewardVideoInter);
    public static bool IsRewardOnInter => ReadBool(RemoteKeys.IsRewardOnInter);
    public static bool IsMaxRewardedAllow => ReadBool(RemoteKeys.IsMaxRewardedAllow);
    public static bool IsAdmobRewardedAllow => ReadBool(RemoteKeys.IsAdmobRewardedAllow);
    public static bool IsAdmobRewardedInterAllow => ReadBool(RemoteKeys.IsAdmobRewardedInterAllow);
    public static bool IsBannerAllow => ReadBool(RemoteKeys.BannerAllow);
    public static bool IsAdmobBannerAllow => ReadBool(RemoteKeys.AdmobBannerAllow);
    public static bool IsMaxBannerAllow => ReadBool(RemoteKeys.MaxBannerAllow);
    public static bool IsBigBannerAllow => ReadBool(RemoteKeys.BigBannerAllow);
    public static bool IsAppOpenAllow => ReadBool(RemoteKeys.AppOpenAllow);
    public static bool IsAppOpenAfterInter => ReadBool(RemoteKeys.AppOpenAfterInter);
    public static bool IsMaxAppOpenAllow => ReadBool(RemoteKeys.MaxAppOpenAllow);
    public static bool IsAdmobPaidEventAllow => ReadBool(RemoteKeys.IsAdmobPaidEventAllow);
    public static bool IsBannerPaidEventAllow => ReadBool(RemoteKeys.IsBannerPaidEventAllow);
    public static bool IsBigBannerPaidEventAllow => ReadBool(RemoteKeys.IsBigBannerPaidEventAllow);
    public static bool IsAdBreakEnable => ReadBool(RemoteKeys.IsAdBreakEnable);
    public static float InterBreakTimeDelay => ReadNumber(RemoteKeys.InterBreakTimeDelay);
    public static float InterDelay => ReadNumber(RemoteKeys.InterDelay);
    public static bool InternetCheckPopup => ReadBool(RemoteKeys.InternetCheckPopup);
    public static bool IsEnableRewardBtn => ReadBool(RemoteKeys.EnableRewardBtn);
    public static bool MenuScreen2Inter => ReadBool(RemoteKeys.MenuScreenInter[0]);
    public static bool MenuScreen3Inter => ReadBool(RemoteKeys.MenuScreenInter[1]);
    public static bool MenuScreen4Inter => ReadBool(RemoteKeys.MenuScreenInter[2]);
    public static bool MenuScreen5Inter => ReadBool(RemoteKeys.MenuScreenInter[3]);
    public static bool MenuScreen6Inter => ReadBool(RemoteKeys.MenuScreenInter[4]);
    public static bool MenuScreen7Inter => ReadBool(RemoteKeys.MenuScreenInter[5]);
    public static bool MenuScreen8Inter => ReadBool(RemoteKeys.MenuScreenInter[6]);
    public static bool MenuScreen9Inter => ReadBool(RemoteKeys.MenuScreenInter[7]);

    /// <summary>The per-screen interstitial switch of menu panel <paramref name="index"/> (2 to 9); false for any other index.</summary>
    public static bool MenuScreenNInter(int index) => index is >= 2 and <= 9 && ReadBool(RemoteKeys.MenuScreenInter[index - 2]);

    /// <summary>Reachable, interstitials allowed, at least one network allowed, ads on: tested in this order.</summary>
    public static bool CanShowInter =>
        IsReachable && IsAllInterAllow && (IsAdmobInterAllow || IsMaxInterAllow) && IsAdsEnabled;

    /// <summary>The device reports some network (anything but not reachable).</summary>
    public static bool IsReachable =>
        World.CurrentOrNull is { } world && world.App.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>The switch's value: its before-ready value until the service is ready, then the service's answer.</summary>
    public static bool ReadBool(RemoteKey key) =>
        AdCallController.FirebaseInitialized ? AdServices.RemoteConfig.GetValue(key.Key).BooleanValue : (bool)key.BeforeReady;

    /// <summary>A number switch, read as a double and narrowed to a float.</summary>
    public static float ReadNumber(RemoteKey key) =>
        AdCallController.FirebaseInitialized ? (float)AdServices.RemoteConfig.GetValue(key.Key).DoubleValue : (float)key.BeforeReady;
}
