using Forecourt.Engine.Core;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Analytics;
using Forecourt.Sdk.Attribution;
using TavCode.MethodDispatcher;
using TavCode.SolarEnginAnalytic;
using TorvexGame.Ads;

namespace TavCode.AdsManager;

// The full-screen formats: one lifecycle for the four (idle, requested, loaded, shown, closed and
// reloaded), with the differences in their slots.
public sealed partial class AdmobManager
{
    public void LoadAdmobInterstitial() => Load(Inter);
    public void LoadAdmobStaticInterstitial() => Load(StaticInter);
    public void LoadAdmobRewardedInterstitial() => Load(RewardedInter);
    public void CreateAndLoadRewardedAd() => Load(Rewarded);

    /// <summary>
    /// Matches by reference, with the last arm standing for the rewarded slot, so a new slot
    /// without an arm here would reload the rewarded ad.
    /// </summary>
    private Action ReloadOf(AdmobFullScreenSlot slot) =>
        slot == Inter ? LoadAdmobInterstitial
        : slot == StaticInter ? LoadAdmobStaticInterstitial
        : slot == RewardedInter ? LoadAdmobRewardedInterstitial
        : CreateAndLoadRewardedAd;

    private void Load(AdmobFullScreenSlot slot)
    {
        // For a slot with this set, the loading line appears even when a gate below stops the
        // load, and appears again when the load starts.
        if (slot.LoadingMessageOnEntry) AdCallController.DebugLogs(slot.LoadingMessage);
        // The first gate to refuse ends the call, and a slot whose message for that gate is null
        // is refused silently.
        if (Blocked || slot.BlockFlag())
        {
            if (slot.BlockedMessage is { } blocked) AdCallController.DebugLogs(blocked);
            return;
        }
        if (!Reachable)
        {
            if (slot.UnreachableMessage is { } unreachable) AdCallController.DebugLogs(unreachable);
            return;
        }
        if (!slot.RemoteGates())
        {
            if (slot.RemoteMessage is { } remote) AdCallController.DebugLogs(remote);
            return;
        }
        // Covers an ad that is loading, waiting or showing, so repeated calls from readiness
        // checks and timers do not discard a good ad.
        if (slot.Requested) return;
        // The close and failed-open handlers lower Requested but leave Ad in place, so the used ad
        // is released here.
        if (slot.Ad is not null)
        {
            slot.Ad.Destroy();
            slot.Ad = null;
        }
        AdCallController.DebugLogs(slot.LoadingMessage);
        var request = new AdRequest();
        // Raised before Sdk.Load so that a failure reported from inside that call can lower it;
        // set afterwards, it would stay up and block later loads.
        slot.Requested = true;
        // The show methods raise this flag, and the next load to pass the gates lowers it, such as
        // the reload after a close.
        AdsIds.IsFullScreenAdOpened = false;
        Sdk.Load(slot.Format, slot.UnitId(), request, (ad, error) => OnLoaded(slot, ad, error));
    }

    private void OnLoaded(AdmobFullScreenSlot slot, AdMobFullScreenAd? ad, AdError? error)
    {
        // An ad that arrives together with an error counts as a failure and is not stored. On
        // success Requested stays up, because it now guards the waiting ad.
        if (ad is not null && error is null)
        {
            Dispatch(slot.LoadedEvent);
            AdCallController.DebugLogs(slot.LoadedMessage(ad));
            slot.Ad = ad;
            RegisterHandlers(slot, ad);
            return;
        }
        Dispatch(slot.FailedEvent);
        var text = slot.FailedMessage + error?.Message;
        if (slot.FailedIsError) World.CurrentOrNull?.Log.Error(text);
        else AdCallController.DebugLogs(text);
        // No retry starts here; with the flag down, a later readiness check or show request can
        // start one.
        slot.Requested = false;
    }

    private void RegisterHandlers(AdmobFullScreenSlot slot, AdMobFullScreenAd ad)
    {
        ad.Paid += value =>
        {
            AdCallController.DebugLogs(string.Format(slot.PaidMessage, value.Value, value.CurrencyCode));
            Send_Revenu(value, slot.UnitName);
        };
        ad.ImpressionRecorded += () => AdCallController.DebugLogs(slot.ImpressionMessage);
        ad.Clicked += () => AdCallController.DebugLogs(slot.ClickedMessage);
        ad.Opened += () =>
        {
            AdCallController.DebugLogs(slot.OpenedMessage);
            ResetAdBreaks();
        };
        ad.Closed += () =>
        {
            AdCallController.DebugLogs(slot.ClosedMessage);
            // Must be lowered before the reload runs, or Load would return at its guard.
            slot.Requested = false;
            // Pays for an interstitial shown in place of a rewarded ad. The flag goes down before
            // the grant, so one show pays once.
            if (slot.IsInterstitialKind && IsRewardedInterstitial)
            {
                IsRewardedInterstitial = false;
                AdCallController.ActionVideo(true);
            }
            // The ad can outlive the manager. A destroyed manager schedules no reload, while the
            // reset and the close callback below still run.
            if (this.Exists()) Invoke(ReloadOf(slot), slot.ReloadAfterClose);
            ResetAdBreaks();
            AdsStaticVariable.OnFullScreenAdClose?.Invoke();
        };
        ad.FailedToOpen += error =>
        {
            // The game's time scale goes to 1 whatever it was before, and the pending reward is
            // dropped because no ad was seen.
            if (slot.IsInterstitialKind && World.CurrentOrNull is { } world) world.Time.TimeScale = 1f;
            if (slot.IsInterstitialKind) IsRewardedInterstitial = false;
            if (EnableDisableDebugsLogs.EnableDebugLogs) World.CurrentOrNull?.Log.Error(slot.FailedToOpenLine + error.Message);
            slot.Requested = false;
            if (!this.Exists()) return;
            // Interstitial kinds reload as soon as the main thread runs the posted call; the
            // rewarded ad waits one second.
            if (slot.IsInterstitialKind) MainThreadDispatcher.ExecuteOnMainThread(ReloadOf(slot));
            else Invoke(CreateAndLoadRewardedAd, 1f);
        };
    }

    /// <summary>Loaded and showable; when not, a load of the interstitial is started.</summary>
    public static bool IsInterstitialReady()
    {
        if (Inter.IsReady) return true;
        // This is also how loading resumes after a failed load; while a request is in progress the
        // call ends at Load's Requested guard.
        Instance.LoadAdmobInterstitial();
        return false;
    }

    /// <summary>
    /// This check and the next one start no load; ShowStaticInterstitial and
    /// ShowRewardedInterstitial do that themselves when the answer is no.
    /// </summary>
    public static bool IsStaticInterstitialReady() => StaticInter.IsReady;

    public static bool IsRewardedInterstitialReady() => RewardedInter.IsReady;

    /// <summary>Loaded and showable; when not, a load of the rewarded ad is posted to the main thread.</summary>
    public static bool IsAdmobRewardedVideoReady()
    {
        if (Rewarded.IsReady) return true;
        var manager = Instance;
        MainThreadDispatcher.ExecuteOnMainThread(manager.CreateAndLoadRewardedAd);
        return false;
    }

    /// <summary>Shows the interstitial; with <paramref name="isRewarded"/> its close grants the pending reward.</summary>
    public static void ShowInterstitial(bool isRewarded)
    {
        if (Blocked || !AdsStaticVariable.IsAllInterAllow || !AdsStaticVariable.IsAdsEnabled || !AdsStaticVariable.IsAdmobInterAllow) return;
        // Set only for the show it was asked for; a request that shows nothing clears it.
        IsRewardedInterstitial = false;
        // The check has already asked for a load when it says no, so the method just returns,
        // without a notice to the player.
        if (!IsInterstitialReady()) return;
        IsRewardedInterstitial = isRewarded;
        AdsIds.IsFullScreenAdOpened = true;
        Inter.Ad!.Show();
    }

    public static void ShowStaticInterstitial(bool isRewarded)
    {
        if (Blocked || AdsIds.IsAdmobStaticInterBlock)
        {
            AdCallController.DebugLogs(" > Show static Interstitial blocked");
            return;
        }
        if (!AdsStaticVariable.IsAllInterAllow || !AdsStaticVariable.IsAdsEnabled)
        {
            AdCallController.DebugLogs(" >>>  Show static Interstitial blocked");
            return;
        }
        IsRewardedInterstitial = false;
        if (!IsStaticInterstitialReady())
        {
            // The notice appears just when a reward was expected. The load started after it serves
            // a later request, not this one.
            if (isRewarded) AdNotAvailableNotice();
            Instance.LoadAdmobStaticInterstitial();
            return;
        }
        IsRewardedInterstitial = isRewarded;
        AdsIds.IsFullScreenAdOpened = true;
        StaticInter.Ad!.Show();
        AdCallController.DebugLogs(" <color=green> #AD Showing Static Inter </color>");
    }

    public static void ShowRewardedInterstitial()
    {
        if (Blocked || AdsIds.IsAdmobRewardedInterBlock)
        {
            AdCallController.DebugLogs(" > Show Rewarded Interstitial blocked");
            return;
        }
        if (!AdsStaticVariable.IsAdmobRewardedInterAllow)
        {
            AdCallController.DebugLogs(" >> Show Rewarded Interstitial blocked");
            return;
        }
        if (!IsRewardedInterstitialReady())
        {
            AdNotAvailableNotice();
            Instance.LoadAdmobRewardedInterstitial();
            return;
        }
        ResetAdBreaks();
        AdsIds.IsFullScreenAdOpened = true;
        AdCallController.DebugLogs(" #AD Showing Rewarded Interstitial");
        // The reward is granted in this callback and not at the close, so this show leaves
        // IsRewardedInterstitial alone. An ad closed without the callback grants nothing.
        RewardedInter.Ad!.Show(reward =>
        {
            AdCallController.DebugLogs(string.Format("Rewarded interstitial ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
            AdCallController.ActionVideo(true);
            ResetAdBreaks();
        });
    }

    public static void ShowRewardedAdmob()
    {
        if (Blocked) return;
        if (!AdsStaticVariable.IsAdmobRewardedAllow)
        {
            AdCallController.DebugLogs(Rewarded.RemoteMessage!);
            return;
        }
        // The check itself posts the load, so a refusal needs no more than the notice.
        if (!IsAdmobRewardedVideoReady())
        {
            AdNotAvailableNotice();
            return;
        }
        AdsIds.IsFullScreenAdOpened = true;
        Rewarded.Ad!.Show(reward =>
        {
            AdCallController.DebugLogs(string.Format("Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
            AdCallController.ActionVideo(true);
        });
    }

    /// <summary>
    /// Reports a paid AdMob impression to app analytics (three events, when the service is ready)
    /// and to attribution, unless the remote switches hold revenue reports back.
    /// </summary>
    public static void Send_Revenu(AdValue impressionData, string unitName)
    {
        // The general switch covers all units, and the two banner switches then apply to their own
        // unit name. A "Big Banner" report must pass this test and the third, while "Rewarded"
        // needs just this one. A report held back leaves a block event in its place.
        if (!AdsStaticVariable.IsAdmobPaidEventAllow)
        {
            AdCallController.DebugLogs(" Admob Paid Event Blocked: ");
            AdCallController.FirebaseRegisterEvent("Admob_data_block");
            return;
        }
        if (unitName == BannerUnitName && !AdsStaticVariable.IsBannerPaidEventAllow)
        {
            AdCallController.DebugLogs(" Admob Banner Paid Event Blocked: ");
            AdCallController.FirebaseRegisterEvent("Banner_data_block");
            return;
        }
        if (unitName == BigBannerUnitName && !AdsStaticVariable.IsBigBannerPaidEventAllow)
        {
            AdCallController.DebugLogs(" Admob Rect Banner Paid Event Blocked: ");
            AdCallController.FirebaseRegisterEvent("BigBanner_data_block");
            return;
        }
        ReportRevenue(impressionData, unitName, ecpmScale: 1d);
    }

    /// <summary>
    /// The report itself. The revenue is the micros over a million in single precision; the
    /// attribution eCPM is that revenue times <paramref name="ecpmScale"/> (1 here, 1000 for the
    /// after-interstitial app-open report).
    /// </summary>
    internal static void ReportRevenue(AdValue impressionData, string unitName, double ecpmScale)
    {
        // For example, 2,500 micros give about 0.0025, so the eCPM is 0.0025 at scale 1 and 2.5 at
        // scale 1000. The float division rounds to about seven digits before the result widens to
        // double.
        double revenue = impressionData.Value / 1_000_000f;
        AdCallController.DebugLogs("Admob revenue: " + revenue);
        // Analytics events are skipped, not queued, while the service is not ready; the
        // attribution report below goes out either way.
        if (AdCallController.FirebaseInitialized)
        {
            EventParameter[] parameters =
            [
                new("ad_platform", "admob"),
                new("ad_source", "admob"),
                new("ad_unit_name", unitName),
                new("ad_format", unitName),
                new("value", revenue),
                new("currency", "USD"),
            ];
            // The three events share one parameter array, so a change to a parameter reaches all
            // of them.
            AdServices.Analytics.LogEvent("aa_ads_Revenue", parameters);
            AdServices.Analytics.LogEvent("ad_impression", parameters);
            AdServices.Analytics.LogEvent("paid_ad_impression", parameters);
        }
        SolarScript.ReportImpression(new ImpressionAttributes
        {
            ad_platform = "Admob",
            mediation_platform = "Admob",
            ad_appid = null,
            ad_id = unitName,
            ad_type = 0,
            ad_ecpm = revenue * ecpmScale,
            currency_type = "USD",
            is_rendered = false,
            customProperties = null,
        });
    }
}
