using Forecourt.Engine.Core;
using Forecourt.Sdk.Diagnostics;
using Forecourt.Sdk.RemoteConfig;
using Forecourt.Sdk.Threading;
using TorvexGame.Ads;

namespace TavCode.AdsManager;

// The start-up flow of the remote configuration: dependency check, analytics collection,
// defaults, fetch, activate. Every continuation runs on the main thread. A failed fetch starts
// the whole flow again; nothing else repeats it.
public sealed partial class AdCallController
{
    /// <summary>True once the dependency check succeeded; from then on the ad switches read the service.</summary>
    public static bool FirebaseInitialized;

    /// <summary>The last result of the dependency check (7: unavailable for an unspecified reason).</summary>
    public int dependencyStatus = (int)DependencyStatus.UnavailableOther;

    /// <summary>
    /// Writes whatever the debug-log switch says, unlike DebugLogs, which is silent while that
    /// switch is off.
    /// </summary>
    private void Print(string line) => World.Log.Info(line);

    /// <summary>The only entry point of the flow; the start routine calls it once, a failed fetch again.</summary>
    public void FirebaseInit()
    {
        AdServices.RemoteConfig.CheckAndFixDependenciesAsync().ContinueOnMainThread(task =>
        {
            // The controller can be destroyed while the check is pending; leaving here keeps a
            // dead object from continuing the flow.
            if (!this.Exists()) return;
            // Reading Result of a failed or cancelled task would throw, so such a task is mapped
            // to UnavailableOther and takes the error branch below.
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            dependencyStatus = (int)status;
            if (status == DependencyStatus.Available)
            {
                if (!EnableDisableDebugsLogs.EnableDebugLogs) AdServices.RemoteConfig.LogLevel = ServiceLogLevel.Error;
                FirebaseInitialized = true;
                InitFirebaseData();
            }
            else
            {
                World.Log.Error("Could not resolve all Firebase dependencies: " + status);
                // On a restart the flag can still be true from the earlier pass; clearing it stops
                // AdsEvent and FirebaseRegisterEvent from logging app events again.
                FirebaseInitialized = false;
            }
        });
    }

    public void InitFirebaseData()
    {
        Print(" #Firebase Enabling data collection.");
        AdServices.Analytics.SetAnalyticsCollectionEnabled(true);
        Print("Set user properties.");
        AdServices.Analytics.SetUserProperty("sign_up_method", "Google");
        // Must be true before CheckInterNet runs below, because FirebaseRegisterEvent discards its
        // event otherwise. Setting it here also covers a direct call to this public method.
        FirebaseInitialized = true;
        // The fetch starts in the continuation so that the defaults are registered first. The
        // task's outcome is not examined, so a failure to set them does not hold back the fetch.
        AdServices.RemoteConfig.SetDefaultsAsync(RemoteKeys.RegisteredDefaults).ContinueOnMainThread(_ =>
        {
            if (this.Exists()) FetchDataAsync();
        });
        // Waits for neither the defaults nor the fetch, and runs again on each restart of the
        // flow.
        CheckInterNet();
    }

    /// <summary>
    /// Reports the internet state the game shows: the device's network and, where a connectivity
    /// checker runs, its probes (whose panel says NO INTERNET). Before its first probe has
    /// answered nothing is reported; the checker reports then.
    /// </summary>
    public void CheckInterNet()
    {
        var checker = World.Scenes.FindFirst<InternetChecker>();
        if (checker is not null && checker.ProbeOnline is null) return;
        var online = AdsStaticVariable.IsReachable && (checker?.ProbeOnline ?? true);
        FirebaseRegisterEvent(online ? "Internet_Available" : "Internet_Notavailable");
    }

    public void FetchDataAsync()
    {
        Print("Fetching data...");
        AdServices.RemoteConfig.FetchAsync(TimeSpan.Zero).ContinueOnMainThread(task =>
        {
            if (!this.Exists() || !task.IsCompleted || task.Exception is not null) return;
            // A fetch task that completes can still report a failed fetch: success only on success.
            if (AdServices.RemoteConfig.Info.LastFetchStatus == LastFetchStatus.Success) Print("Remote fetch success!");
            FetchComplete(task);
        });
    }

    public void FetchComplete(ServiceTask fetchTask)
    {
        if (fetchTask.IsCanceled) Print("Fetch canceled.");
        else if (fetchTask.IsFaulted) Print("Fetch encountered an error.");
        else if (fetchTask.IsCompleted && AdServices.RemoteConfig.Info.LastFetchStatus == LastFetchStatus.Success) Print("Fetch completed successfully!");

        var info = AdServices.RemoteConfig.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                AdServices.RemoteConfig.ActivateAsync().ContinueOnMainThread(_ =>
                {
                    if (!this.Exists()) return;
                    Print(string.Format("Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                    GetRemoteData();
                });
                break;
            case LastFetchStatus.Failure:
                FirebaseInit();
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Print("Fetch throttled until " + info.ThrottledEndTime);
                        break;
                    case FetchFailureReason.Error:
                        Print("Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Print("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>Diagnostic: with the debug-log switch on, one line per switch and a test event.</summary>
    public void GetRemoteData()
    {
        // DebugLogs makes the same test itself, but leaving here also saves reading the switches
        // and keeps the test event from being sent.
        if (!EnableDisableDebugsLogs.EnableDebugLogs) return;
        DebugLogs(AdsStaticVariable.IsAdsEnabled + " <= AdsEnabled");
        DebugLogs(AdsStaticVariable.IsAdBreakEnable + " <= IsAdBreakEnable");
        DebugLogs(AdsStaticVariable.InterBreakTimeDelay + " <= InterBreakTimeDelay");
        DebugLogs(AdsStaticVariable.InternetCheckPopup + " <= InternetCheckPopup");
        // Runs from 2 to 9 inclusive, giving eight lines, MenuScreen2Inter to MenuScreen9Inter.
        for (var n = 2; n <= 9; n++) DebugLogs(AdsStaticVariable.MenuScreenNInter(n) + $" <= MenuScreen{n}Inter");
        DebugLogs(AdsStaticVariable.IsAdmobPaidEventAllow + " <= IsAdmobPaidEventAllow");
        DebugLogs(AdsStaticVariable.IsBannerPaidEventAllow + " <= _IsBannerPaidEventAllow");
        DebugLogs(AdsStaticVariable.IsBigBannerPaidEventAllow + " <= IsBigBannerPaidEventAllow");
        DebugLogs(AdsStaticVariable.IsShufflingRewardedVideoInter + " <= _IsShuffleRewardVideoInter");
        DebugLogs(AdsStaticVariable.IsMaxRewardedAllow + " <= IsMaxRewardedAllow");
        DebugLogs(AdsStaticVariable.IsShufflingInter + " <= _IsShufflingInter Allow");
        DebugLogs(AdsStaticVariable.IsAllInterAllow + " <= _IsInterstitialAd #_RemoteConfig");
        DebugLogs(AdsStaticVariable.IsMaxInterAllow + " <= _IsInterstitialMaxAd #_RemoteConfig");
        DebugLogs(AdsStaticVariable.IsAdmobInterAllow + " <= _IsInterstitialAdmobAd #_RemoteConfig");
        DebugLogs(AdsStaticVariable.IsBannerAllow + " <= IsBannerAllow #_RemoteConfig");
        DebugLogs(AdsStaticVariable.IsBigBannerAllow + " <= #IsBigBannerAllow #_RemoteConfig");
        DebugLogs(AdsStaticVariable.IsMaxBannerAllow + " <= #_IsMaxBannerAd #_RemoteConfig");
        DebugLogs(AdsStaticVariable.IsAppOpenAllow + " <= _isAppOpen #_RemoteConfig");
        FirebaseRegisterEvent("Test_Firebase");
    }
}
