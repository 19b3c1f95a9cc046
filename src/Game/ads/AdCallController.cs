using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Engine.Routines;
using Forecourt.Engine.Templates;
using TorvexGame.Ads;
using TorvexGame.Frontend;

namespace TavCode.AdsManager;

/// <summary>
/// The one object game code asks for ads. It starts the ad layer (network managers, the
/// remote-configuration flow, the analytics service, the first banner), applies the remote gates
/// and a two-second re-entry lock, alternates networks when the remote switches say so, and hands
/// each request to the network managers. It owns the rewarded completion: the action passed to
/// <see cref="ShowRewardedVideo"/> is stored and run once, when a network reports the reward.
/// </summary>
public sealed partial class AdCallController : Component
{
    public const string ObjectName = "AdCallController";
    private const float LockSeconds = 2f;
    private const float FirstBannerDelay = 15f;

    public bool isAdsBlocked;
    public bool isOnlyAdmob;
    public ObjectTemplate? admobManagerPrefab;
    public ObjectTemplate? maxManagerPrefab;
    public ObjectTemplate? adLoadingPrefab;
    public ObjectTemplate? solarEngineObject;

    /// <summary>The re-entry lock: taken by an accepted request, free again 2 s of game time later.</summary>
    public bool isCalledAd;
    public bool isStaticInterShow;
    public bool isRewardedInterShuffle;

    /// <summary>The completion action of the pending rewarded request.</summary>
    public static Action? CustomActionVideo;

    /// <summary>Raised by the MAX manager after an interstitial from a non-Google network closes.</summary>
    public static Action? CallAppOpenAfterInter;

    private static AdCallController? instance;

    // Game time the lock frees itself (the inspector shows what is left).
    /// <summary>Seconds the re-entry lock still holds (the inspector shows them).</summary>
    internal float lockSecondsLeft;
    private Routine? lockRoutine;

    /// <summary>The controller; a new object carrying one when there is none.</summary>
    public static AdCallController Instance => SceneInstance.FindOrCreate(ref instance, ObjectName);

    /// <summary>The registered controller without making one (for readers such as the inspector).</summary>
    internal static AdCallController? Registered => instance.Exists() ? instance : null;

    public static bool IsAdsBlocked => Instance.isAdsBlocked;
    public static bool IsOnlyAdmob => Instance.isOnlyAdmob;

    protected override void OnCreated()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            SingleInstance.Remove(this);
            return;
        }

        World.App.KeepScreenAwake();
        if (solarEngineObject is { IsUsable: true }) solarEngineObject.Spawn();
        else World.Log.Error(" [TAV] >> Missing Reference >> solarEngineObject not Assign ");

        if (!isAdsBlocked)
        {
            SpawnOrReport(admobManagerPrefab, " [TAV] >> Missing Reference >> admobManagerPrefab not Assign ");
            SpawnOrReport(maxManagerPrefab, " [TAV] >> Missing Reference >> maxManagerPrefab not Assign ");
            SpawnOrReport(adLoadingPrefab, " [TAV] >> Missing Reference >> adLoadingPrefab not Assign ");
        }
    }

    private void SpawnOrReport(ObjectTemplate? template, string missing)
    {
        if (template is { IsUsable: true }) template.Spawn();
        else World.Log.Error(missing);
    }

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    protected override void OnStarted() => StartRoutine(StartAdLayer());

    private IEnumerator StartAdLayer()
    {
        try
        {
            FirebaseInit();
            AdServices.GameAnalytics.Initialize();
        }
        catch (Exception ex)
        {
            DebugLogs(" Exception : " + ex.StackTrace + " ");
            DebugLogs(string.Format(" Exception : {0} ", ex.InnerException));
            DebugLogs(" Exception : " + ex.Message + " ");
        }
        yield return new WaitSeconds(FirstBannerDelay);
        ShowBanner();
    }

    private static bool Reachable => AdsStaticVariable.IsReachable;

    /// <summary>True when the lock is free; then takes it for two seconds of game time.</summary>
    private bool TryTakeLock()
    {
        if (isCalledAd) return false;
        isCalledAd = true;
        lockSecondsLeft = LockSeconds;
        StopRoutine(lockRoutine);
        lockRoutine = StartRoutine(RunDownLock());
        return true;
    }

    /// <summary>
    /// The lock runs on game time, so a pause keeps it; but under the ad layer's own notice and
    /// cards, which hold the game still, it runs on real time, or every request would find it
    /// still held for two seconds after its card closed.
    /// </summary>
    private IEnumerator RunDownLock()
    {
        while (lockSecondsLeft > 0f)
        {
            yield return null;
            var time = World.Time;
            lockSecondsLeft -= time.IsHeld && time.TimeScale > 0f ? time.UnscaledDelta : time.Delta;
        }
        EnableCallingVideoAd();
    }

    public void EnableCallingVideoAd()
    {
        isCalledAd = false;
        lockSecondsLeft = 0f;
    }

    private static void ViaLoadingScreen(Action callback) => LoadingAdScreen.Instance.ShowLoadingAdScreen(callback);

    /// <summary>Interstitial behind the loading-ad screen (MAX first, then the AdMob units).</summary>
    public static void ShowInter()
    {
        if (!Reachable) return;
        DebugLogs(" <color=black> <ADs-DebugLog>  CALL : ShowInter </color> >");
        if (!AdsStaticVariable.CanShowInter)
        {
            DebugLogs(" <color=black> <ADs-DebugLog>  CALL : ShowInter : not to show blocked from firebase </color> >");
            return;
        }
        DebugLogs(" <color=black> <ADs-DebugLog>  Inter Validate </color> >");
        if (CardSpacing.TooSoon("Interstitial")) return;
        if (AdsStaticVariable.IsShufflingInter)
        {
            DebugLogs(" <color=black> <ADs-DebugLog>  Inter Validate => Showing ShuffleINter </color> >");
            ShowShuffleMaxInterAdmobStatic();
            return;
        }
        var self = Instance;
        if (!self.TryTakeLock()) return;
        ViaLoadingScreen(MaxAdsManager.ShowInterstitial);
        self.AdsEvent("call_inter");
    }

    public static void ShowInterWithoutLoadingScreen()
    {
        var self = Instance;
        if (!Reachable || self.isCalledAd) return;
        self.TryTakeLock();
        DebugLogs(" <color=black> <ADs-DebugLog> CALL : ShowInterWithoutLoadingScreen </color> >");
        if (AdsStaticVariable.CanShowInter)
        {
            MaxAdsManager.ShowInterstitial();
            self.AdsEvent("call_inter");
        }
        else DebugLogs(" <color=black> <ADs-DebugLog>  CALL : ShowInterWithoutLoadingScreen : not to show blocked from firebase </color> >");
    }

    public static void ShowStaticInter()
    {
        var self = Instance;
        if (!Reachable || self.isCalledAd) return;
        self.TryTakeLock();
        DebugLogs(" <color=black> <ADs-DebugLog>  CALL : ShowStaticInter </color> >");
        if (AdsStaticVariable.CanShowInter && AdsStaticVariable.IsAdmobInterAllow)
        {
            ViaLoadingScreen(() => AdmobManager.ShowStaticInterstitial(false));
            self.AdsEvent("call_static_inter");
        }
        else DebugLogs(" <color=black> <ADs-DebugLog>  CALL : ShowStaticInter : not to show blocked from firebase </color> >");
    }

    /// <summary>Alternates the AdMob static interstitial (first) and the MAX-first chain; the state flips on every accepted call.</summary>
    public static void ShowShuffleMaxInterAdmobStatic()
    {
        var self = Instance;
        if (!Reachable || self.isCalledAd) return;
        self.TryTakeLock();
        DebugLogs(" <color=black> <ADs-DebugLog>  CALL : ShowShuffleMaxInterAdmobStatic </color> >");
        if (!AdsStaticVariable.CanShowInter) return;
        if (self.isStaticInterShow)
        {
            ViaLoadingScreen(MaxAdsManager.ShowInterstitial);
            self.isStaticInterShow = false;
        }
        else
        {
            self.isStaticInterShow = true;
            ViaLoadingScreen(() => AdmobManager.ShowStaticInterstitial(false));
        }
        self.AdsEvent("call_shuffle_inter");
    }

    /// <summary>
    /// Rewarded ad. <paramref name="result"/> runs at most once, when a network reports the reward
    /// (or an interstitial standing in for the rewarded ad closes). A call made while the lock is
    /// held is ignored entirely: its action is never stored.
    /// </summary>
    public static void ShowRewardedVideo(Action result)
    {
        DebugLogs(" <color=black> <ADs-DebugLog>  CALL : ShowRewardedVideo </color> >");
        if (AdsStaticVariable.IsShufflingRewardedVideoInter)
        {
            ShowShuffleRewardedVideoInter(result);
            return;
        }
        var self = Instance;
        if (!self.TryTakeLock()) return;
        CustomActionVideo = result;
        ViaLoadingScreen(MaxAdsManager.ShowRewardedAd);
        self.AdsEvent("call_video");
    }

    /// <summary>Alternates the AdMob rewarded interstitial (first) and the MAX-first rewarded chain.</summary>
    public static void ShowShuffleRewardedVideoInter(Action result)
    {
        DebugLogs(" <ADs-DebugLog>  ShowShuffleRewardedVideoInter ");
        var self = Instance;
        if (!self.TryTakeLock()) return;
        CustomActionVideo = result;
        if (self.isRewardedInterShuffle)
        {
            ViaLoadingScreen(MaxAdsManager.ShowRewardedAd);
            self.isRewardedInterShuffle = false;
        }
        else
        {
            ViaLoadingScreen(AdmobManager.ShowRewardedInterstitial);
            self.isRewardedInterShuffle = true;
        }
    }

    public static void ShowRewardedInter(Action result)
    {
        DebugLogs(" <ADs-DebugLog>  ShowAdToSitInTrafficCars");
        var self = Instance;
        if (!self.TryTakeLock()) return;
        CustomActionVideo = result;
        ViaLoadingScreen(AdmobManager.ShowRewardedInterstitial);
    }

    public static void ShowBanner()
    {
        if (!Reachable) return;
        DebugLogs(" <color=black> <ADs-DebugLog>  CALL : ShowBanner </color> >");
        AdmobManager.ShowBanner();
    }

    public static void HideBanner()
    {
        DebugLogs(" <color=black> <ADs-DebugLog>  CALL : HideBanner </color> >");
        AdmobManager.HideBanner();
    }

    /// <summary>
    /// Reward completion, called by the network managers: runs the pending action once. The
    /// action is taken before it runs, so one that throws, or that asks for the next rewarded ad,
    /// can never be granted twice.
    /// </summary>
    public static void ActionVideo(bool value)
    {
        var self = Instance;
        var action = CustomActionVideo;
        CustomActionVideo = null;
        if (action is not null)
        {
            try { action(); }
            catch (Exception ex) { self.World.Log.Error($"The reward action failed: {ex.Message}"); }
        }
        if (self.IsActiveAndEnabled) self.StartRoutine(GrantedLine());
        try { self.AdsEvent(value ? "reward_completed" : "reward_Failed"); }
        catch (Exception ex) { self.World.Log.Error(ex.Message); }
    }

    private static IEnumerator GrantedLine()
    {
        yield return null;
        DebugLogs("Granted User Reward ON Ad End!");
    }

    /// <summary>Reports an accepted call: a design event "ad_" + message, and the same app event once the service is ready.</summary>
    public void AdsEvent(string message)
    {
        var name = "ad_" + message;
        AdServices.GameAnalytics.NewDesignEvent(name);
        if (!FirebaseInitialized) return;
        AdServices.Analytics.LogEvent(name);
        World.Log.Info("Event :" + name);
    }

    /// <summary>A debug line of the ad layer, written only while the debug-log switch is on.</summary>
    public static void DebugLogs(string logs)
    {
        if (!EnableDisableDebugsLogs.EnableDebugLogs) return;
        World.CurrentOrNull?.Log.Info(" <color=yellow> <Debug-Logs> => </color> " + logs);
    }

    /// <summary>Posts <see cref="FirebaseRegisterEvent"/> to the main thread (the network managers' load results).</summary>
    internal static void PostFirebaseEvent(string eventString) =>
        TavCode.MethodDispatcher.MainThreadDispatcher.ExecuteOnMainThread(() => FirebaseRegisterEvent(eventString));

    /// <summary>An app-analytics event without parameters, once the service is ready.</summary>
    public static void FirebaseRegisterEvent(string eventString)
    {
        if (!FirebaseInitialized) return;
        if (EnableDisableDebugsLogs.EnableDebugLogs) World.CurrentOrNull?.Log.Info("<color=green> FIREBSE EVENT: </color> " + eventString);
        AdServices.Analytics.LogEvent(eventString);
    }
}
