/*
 * Loads MAX interstitials and rewarded ads ahead of need and picks the ad that answers a request.
 * Each format has a requested flag that the load sets and that stays set while the ad loads and
 * waits; a load failure, a display failure or the close clears it and schedules the next load. A
 * rewarded request that finds no rewarded ad ends in ShowInterstitial(true), where
 * isRewardedIntestitial carries the pending reward from the show to InterHidden. The notification
 * handlers work through Post, so they change these flags and counters on the main thread.
 */
using Forecourt.Engine.Core;
using Forecourt.Sdk.Ads;

namespace TavCode.AdsManager;

// MAX interstitial and rewarded ads, and the choice procedures that serve interstitial and
// rewarded requests across both networks.
public sealed partial class MaxAdsManager
{
    public void InitializeInterstitialAds()
    {
        if (Blocked || !AdsStaticVariable.IsAllInterAllow || !AdsStaticVariable.IsMaxInterAllow || !AdsStaticVariable.IsAdsEnabled) return;
        var ads = Sdk.Interstitials;
        ads.Loaded -= InterLoaded; ads.Loaded += InterLoaded;
        ads.LoadFailed -= InterLoadFailed; ads.LoadFailed += InterLoadFailed;
        ads.DisplayFailed -= InterDisplayFailed; ads.DisplayFailed += InterDisplayFailed;
        ads.Hidden -= InterHidden; ads.Hidden += InterHidden;
        ads.Displayed -= InterDisplayed; ads.Displayed += InterDisplayed;
        ads.RevenuePaid -= RevenuePaid; ads.RevenuePaid += RevenuePaid;
        AdCallController.DebugLogs(" #MAX Interstitial Ad is Loading");
        // The handlers are attached before the first load starts, so its outcome cannot arrive
        // unheard.
        LoadInterstitial();
    }

    public void LoadInterstitial()
    {
        // A set flag means a load is running or a loaded ad is still waiting. Code that wants a
        // fresh load must clear the flag first, or this returns without loading.
        if (Blocked || IsMaxInterstitialRequsted) return;
        IsMaxInterstitialRequsted = true;
        interRetryAt = 0;
        // InterHidden does not drop this mark when the ad closes; it falls here, when the reload
        // scheduled by the close runs about 1.5 s later.
        AdsIds.IsFullScreenAdOpened = false;
        AdCallController.DebugLogs(" #Max Interstitial loading...");
        Sdk.Interstitials.Load(AdsIds.MaxInterId);
    }

    // Worker-thread notifications: each posts its whole work to the main thread.
    private void InterLoaded(string unitId, MaxAdInfo info) => Post(() =>
    {
        AdCallController.DebugLogs(" #Max Interstitial loaded");
        // After a success the next failures wait 4, 8, then 16 s. Before any success the exponent
        // starts at 4, so the very first failure waits 16 s.
        reLoadInterDelay = 2;
        Dispatch("Max_Inter_Loaded");
    });

    private void InterLoadFailed(string unitId, MaxErrorInfo error) => Post(() =>
    {
        AdCallController.DebugLogs(" #Max Interstitial failed to load with error code: " + error);
        IsMaxInterstitialRequsted = false;
        // The wait is taken before the exponent is raised, so the mark and the scheduled reload
        // match: a failure at game time 50 with exponent 3 waits 8 s and marks 58, and the
        // following failure waits 16 s. The exponent keeps rising until a load succeeds.
        interRetryAt = World.Time.Time + BackOffSeconds(reLoadInterDelay);
        RunOnCoRoutine(loadInterstitial, BackOffSeconds(reLoadInterDelay));
        reLoadInterDelay++;
        Dispatch("Max_Inter_Fail");
    });

    private void InterDisplayFailed(string unitId, MaxErrorInfo error, MaxAdInfo info) => Post(() =>
    {
        AdCallController.DebugLogs(" #Max Interstitial failed to display with error code: " + error);
        // The ad never appeared, so a reward that hung on it is dropped rather than granted.
        isRewardedIntestitial = false;
        IsMaxInterstitialRequsted = false;
        RunOnCoRoutine(loadInterstitial, 1.5f);
    });

    private void InterDisplayed(string unitId, MaxAdInfo info) => Post(() =>
        AdCallController.DebugLogs(" #Max Interstitial Displayed"));

    private void InterHidden(string unitId, MaxAdInfo info) => Post(() =>
    {
        ResetAdBreaks();
        AdsStaticVariable.OnFullScreenAdClose?.Invoke();
        AdCallController.DebugLogs(" #Max Interstitial dismissed");
        IsMaxInterstitialRequsted = false;
        RunOnCoRoutine(loadInterstitial, 1.5f);
        if (isRewardedIntestitial)
        {
            isRewardedIntestitial = false;
            AdCallController.ActionVideo(true);
        }
        // The comparison is exact and case-sensitive, so a network name spelled differently from
        // the entries in GoogleNetworkNames does lead to the app-open call.
        if (!GoogleNetworkNames.Contains(info.NetworkName)) AdCallController.CallAppOpenAfterInter?.Invoke();
    });

    private void RevenuePaid(string unitId, MaxAdInfo info) => Post(() => ReportRevenue(unitId, info));

    public void InitializeRewardedAds()
    {
        if (!AdsStaticVariable.IsMaxRewardedAllow)
        {
            AdCallController.DebugLogs(AdmobManager.Rewarded.RemoteMessage!);
            return;
        }
        var ads = Sdk.Rewarded;
        ads.Loaded -= RewardLoaded; ads.Loaded += RewardLoaded;
        ads.LoadFailed -= RewardLoadFailed; ads.LoadFailed += RewardLoadFailed;
        ads.DisplayFailed -= RewardDisplayFailed; ads.DisplayFailed += RewardDisplayFailed;
        ads.Displayed -= RewardDisplayed; ads.Displayed += RewardDisplayed;
        ads.Clicked -= RewardClicked; ads.Clicked += RewardClicked;
        ads.Hidden -= RewardHidden; ads.Hidden += RewardHidden;
        ads.ReceivedReward -= RewardReceived; ads.ReceivedReward += RewardReceived;
        ads.RevenuePaid -= RevenuePaid; ads.RevenuePaid += RevenuePaid;
        // The block on ads is tested inside LoadRewardedAd, so while ads are blocked this attaches
        // the handlers but starts no load.
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        if (Blocked) return;
        // Tested again here because the scheduled reloads call this method directly, and the
        // switch may have changed since InitializeRewardedAds ran.
        if (!AdsStaticVariable.IsMaxRewardedAllow)
        {
            AdCallController.DebugLogs(AdmobManager.Rewarded.RemoteMessage!);
            return;
        }
        if (IsMaxRewardedRequsted) return;
        IsMaxRewardedRequsted = true;
        rewardRetryAt = 0;
        AdsIds.IsFullScreenAdOpened = false;
        AdCallController.DebugLogs(" #Max Rewarded ad loading...");
        Sdk.Rewarded.Load(AdsIds.MaxRewardedId);
    }

    private void RewardLoaded(string unitId, MaxAdInfo info) => Post(() =>
    {
        Dispatch("Max_Reward_Loaded");
        AdCallController.DebugLogs(" #Max Rewarded ad loaded");
        reLoadRewardDelay = 2;
    });

    private void RewardLoadFailed(string unitId, MaxErrorInfo error) => Post(() =>
    {
        Dispatch("Max_Reward_Fail");
        IsMaxRewardedRequsted = false;
        AdCallController.DebugLogs(" #Max Rewarded ad failed to load with error code: " + error);
        // Same scheme as the interstitial but with its own exponent, so failures of one format do
        // not lengthen the waits of the other.
        rewardRetryAt = World.Time.Time + BackOffSeconds(reLoadRewardDelay);
        RunOnCoRoutine(loadRewardedAd, BackOffSeconds(reLoadRewardDelay));
        reLoadRewardDelay++;
    });

    private void RewardDisplayed(string unitId, MaxAdInfo info) => Post(ResetAdBreaks);

    private void RewardDisplayFailed(string unitId, MaxErrorInfo error, MaxAdInfo info) => Post(() =>
    {
        AdCallController.DebugLogs(" #Max Rewarded ad failed to display with error code: ");
        IsMaxRewardedRequsted = false;
        RunOnCoRoutine(loadRewardedAd, 0.5f);
    });

    private void RewardClicked(string unitId, MaxAdInfo info) { }

    /// <summary>
    /// The close only prepares the next ad and informs listeners. The reward of a MAX rewarded ad
    /// comes from RewardReceived, so an ad closed without that notification pays nothing.
    /// </summary>
    private void RewardHidden(string unitId, MaxAdInfo info) => Post(() =>
    {
        AdCallController.DebugLogs(" #Max Rewarded ad dismissed");
        IsMaxRewardedRequsted = false;
        RunOnCoRoutine(loadRewardedAd, 0.5f);
        AdsStaticVariable.OnFullScreenAdClose?.Invoke();
        ResetAdBreaks();
    });

    private void RewardReceived(string unitId, MaxReward reward, MaxAdInfo info) => Post(() =>
    {
        // Counted before the reward is granted, so code run by ActionVideo already reads a total
        // that includes this ad.
        if (World.CurrentOrNull is { } world) world.Prefs.SetInt(RewardedAdsCountKey, world.Prefs.GetInt(RewardedAdsCountKey, 0) + 1);
        AdCallController.ActionVideo(true);
        AdCallController.DebugLogs(" #Max Rewarded ad received reward");
    });

    /// <summary>Interstitial request: MAX when ready and allowed, else the AdMob interstitial, else the AdMob static one.</summary>
    public static void ShowInterstitial() => ChooseInterstitial(forReward: false, standsIn: false);

    /// <summary>
    /// Interstitial request that can stand in for a rewarded ad: with <paramref name="isInterShowForReward"/>
    /// the interstitial's close grants the pending reward, and interstitials switched off remotely
    /// grant it at once without an ad.
    /// </summary>
    public static void ShowInterstitial(bool isInterShowForReward) => ChooseInterstitial(isInterShowForReward, standsIn: true);

    // One choice for both requests. The stand-in variant (standsIn) differs: it can grant the reward
    // without an ad, names its placements apart, tells the player when nothing is ready, and resets
    // the ad breaks after its report on either branch.
    private static void ChooseInterstitial(bool forReward, bool standsIn)
    {
        if (Blocked) return;
        AdCallController.DebugLogs(" #Interstitial Block => " + AdsStaticVariable.IsAllInterAllow);
        if (!AdsStaticVariable.IsAllInterAllow || !AdsStaticVariable.IsAdsEnabled)
        {
            if (standsIn && forReward)
            {
                AdCallController.ActionVideo(true);
                // Registered does not create a manager, unlike Instance; without a manager there
                // is no flag to clear.
                if (Registered is { } m) m.isRewardedIntestitial = false;
            }
            return;
        }
        AdCallController.DebugLogs(" #Interstitial Ads are playing");
        // The flag stands only for the MAX interstitial shown for it: any other path clears it,
        // so no later interstitial pays out an old reward.
        Instance.isRewardedIntestitial = false;
        // Read once, so the choice of network, the MAX reload and the ad-break resets in this
        // request all follow the same answer.
        var onlyAdmob = AdCallController.IsOnlyAdmob;
        string placement;
        if (onlyAdmob) AdCallController.DebugLogs(" Max Blocked => Use Only Admob");
        if (!onlyAdmob && Sdk.Interstitials.IsReady(AdsIds.MaxInterId) && AdsStaticVariable.IsMaxInterAllow)
        {
            ResetAdBreaks();
            AdsIds.IsFullScreenAdOpened = true;
            // Set before the show so that InterHidden finds it at the close. The AdMob branches do
            // not use this flag; they pass the pending reward as an argument.
            Instance.isRewardedIntestitial = standsIn && forReward;
            Sdk.Interstitials.Show(AdsIds.MaxInterId);
            placement = standsIn ? "Max Interstitial Ad Called" : "Max Inter Called";
        }
        else if (AdmobManager.IsInterstitialReady())
        {
            // AdMob is serving because MAX was not ready or not allowed, so a new MAX load is
            // scheduled for a later request. In only-AdMob mode MAX is left alone.
            if (!onlyAdmob) KickMaxReload();
            ResetAdBreaks();
            AdmobManager.ShowInterstitial(standsIn && forReward);
            placement = standsIn ? "Admob Interstitial Ad Called" : "Admob Inter Called";
        }
        else if (AdmobManager.IsStaticInterstitialReady())
        {
            if (!onlyAdmob) KickMaxReload();
            ResetAdBreaks();
            AdmobManager.ShowStaticInterstitial(standsIn && forReward);
            placement = "Admob Static Inter Called";
        }
        else
        {
            if (standsIn && forReward) AdNotAvailableNotice();
            // A plain request in only-AdMob mode that finds nothing leaves the ad breaks as they
            // were; the other combinations reset them even though no ad appeared.
            if (standsIn || !onlyAdmob) ResetAdBreaks();
            return;
        }
        ReportInterstitialShown(placement);
        if (standsIn || !onlyAdmob) ResetAdBreaks();
    }

    private static void KickMaxReload()
    {
        // LoadInterstitial returns at once while this flag is set, so without clearing it the load
        // scheduled for 1 s later would do nothing.
        IsMaxInterstitialRequsted = false;
        var manager = Instance;
        manager.RunOnCoRoutine(manager.loadInterstitial, 1f);
    }

    /// <summary>Rewarded request: MAX first, then the AdMob rewarded ad, the AdMob rewarded interstitial, then an interstitial in its place.</summary>
    public static void ShowRewardedAd()
    {
        if (Blocked) return;
        AdCallController.DebugLogs(" <QuillGames> Rewarded Ad Showing...");
        if (!Reachable)
        {
            AdNotAvailableNotice();
            return;
        }
        // The override needs ads enabled because ShowInterstitial(true) grants the reward at once
        // when they are disabled. With ads disabled the request goes on to the rewarded ads below
        // instead.
        if (AdsStaticVariable.IsRewardOnInter && AdsStaticVariable.IsAdsEnabled)
        {
            AdCallController.DebugLogs(" #AD Rewarded Ad Replace... >>>> Inter Override by Remote");
            ShowInterstitial(true);
            return;
        }
        if (AdCallController.IsOnlyAdmob)
        {
            AdCallController.DebugLogs(" Max Blocked => Use Only Admob");
            ShowAdmobRewardedChain();
            return;
        }
        if (Sdk.Rewarded.IsReady(AdsIds.MaxRewardedId) && AdsStaticVariable.IsMaxRewardedAllow)
        {
            AdsIds.IsFullScreenAdOpened = true;
            AdCallController.DebugLogs(" #MAX Rewarded rewarded");
            Sdk.Rewarded.Show(AdsIds.MaxRewardedId);
        }
        else ShowAdmobRewardedChain();
        // Reached after the MAX show and after the AdMob chain that replaces it; the override and
        // only-AdMob paths have already returned.
        ReportRewardedShown();
    }

    /// <summary>
    /// Tries the AdMob formats in order and hands the reward to an interstitial when neither is
    /// ready. For example, if only a MAX interstitial is loaded and allowed outside only-AdMob
    /// mode, ShowInterstitial(true) sets isRewardedIntestitial, shows it, and InterHidden grants
    /// the reward. If no interstitial is ready either, the player gets the "ad not available"
    /// notice.
    /// </summary>
    private static void ShowAdmobRewardedChain()
    {
        if (AdmobManager.IsAdmobRewardedVideoReady())
        {
            AdCallController.DebugLogs(" #AD Rewarded rewarded");
            AdmobManager.ShowRewardedAdmob();
        }
        else if (AdmobManager.IsRewardedInterstitialReady())
        {
            AdCallController.DebugLogs(" #AD Rewarded rewarded");
            AdmobManager.ShowRewardedInterstitial();
        }
        else
        {
            AdCallController.DebugLogs(" #AD Rewarded interstetial");
            ShowInterstitial(true);
        }
    }
}
