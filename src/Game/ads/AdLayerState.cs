using TavCode.AdsManager;
using TavCode.MethodDispatcher;

namespace TorvexGame.Ads;

/// <summary>
/// Puts the class-wide state of the ad layer back to its launch values, as a new run of the game
/// starts with: readiness, lock-free request flags, no held ads or banners, no pending reward, an
/// empty dispatcher queue. Tests that run several games in one process call it between them.
/// </summary>
internal static class AdLayerState
{
    public static void Reset()
    {
        AdCallController.FirebaseInitialized = false;
        AdCallController.CustomActionVideo = null;
        AdCallController.CallAppOpenAfterInter = null;
        AdsStaticVariable.OnFullScreenAdClose = null;
        AdsIds.IsFullScreenAdOpened = false;

        foreach (var slot in AdmobManager.FullScreenSlots)
        {
            slot.Ad = null;
            slot.Requested = false;
        }
        AdmobManager.IsRewardedInterstitial = false;
        AdmobManager.AdmobInitialzed = false;
        AdmobManager.IsSdkInitWithDelay = false;
        AdmobManager.bannerView = null;
        AdmobManager.isAdmobBannerRequested = false;
        AdmobManager.isAdmobBannerLoaded = false;
        AdmobManager.maxBannerShowCounter = 0;
        AdmobManager.bigBannerView = null;
        AdmobManager.isBigBannerRequested = false;
        AdmobManager.isBigBannerLoaded = false;
        AdmobManager.IsBigRectBannerHideCall = false;
        AdmobManager.isAppOpenRequested = false;
        AdmobManager.IsAppOpenShowed = false;

        MaxAdsManager.maxInitialized = false;
        MaxAdsManager.IsMaxInterstitialRequsted = false;
        MaxAdsManager.IsMaxRewardedRequsted = false;
        MaxAdsManager.IsMaxBannerRequested = false;

        AppOpenAfterInter.isAppOpenRequested = false;
        AppOpenAfterInter.isAppOpenShowed = false;
        AppOpenAfterInter.IsAppOpenCalled = false;

        InternetChecker.Prober = new HttpHeadProber();
        MainThreadDispatcher.ClearQueue();
        AdScheduling.ClearPool();
    }
}
