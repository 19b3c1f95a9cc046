using Forecourt.Engine.Core;
using Forecourt.Sdk.Ads;
using TavCode.MethodDispatcher;
using TorvexGame.Ads;

namespace TavCode.AdsManager;

// The return-to-app ad: shown when the app comes back to the foreground (the window regains
// focus or is restored), and once five seconds after start-up when the consent flow started the
// SDK. One ad is held; it expires four hours after it loaded (on the world's wall clock).
public sealed partial class AdmobManager
{
    public AdMobFullScreenAd? appOpenAd;
    public int reLoadAppOpenDelay = 3;
    public TimeSpan appopenTimeout = TimeSpan.FromHours(4);
    public DateTime appOpenExpireTime;

    // Real time of the next try after a failed load (the inspector shows the wait).
    internal double appOpenRetryAt;

    /// <summary>A load is outstanding or an ad is held.</summary>
    public static bool isAppOpenRequested;

    /// <summary>An app-open ad is on screen.</summary>
    public static bool IsAppOpenShowed;

    /// <summary>An ad is held, the SDK can show it and it has not expired.</summary>
    public bool IsAppOpenAdAvailable => appOpenAd is not null && appOpenAd.CanShowAd() && World.Clock.Now < appOpenExpireTime;

    protected override void OnEnabled() => World.App.PauseChanged += OnPauseChanged;

    protected override void OnDisabled() => World.App.PauseChanged -= OnPauseChanged;

    private void OnPauseChanged(bool paused)
    {
        if (!paused) ShowAppOpenAd();
    }

    // The network that raises app-state notifications, kept because they come on its own thread,
    // where the world's services cannot be looked up.
    private AdMobStandIn? appStateSource;

    /// <summary>The SDK's app-state notification; it comes on another thread, so all of it runs on the main thread.</summary>
    public void OnAppStateChanged(AppState state)
    {
        appStateSource?.RunOnMainThread(() =>
        {
            if (!this.Exists()) return;
            AdCallController.DebugLogs("App State is " + state);
            if (state == AppState.Foreground) ShowAppOpenAd();
        });
    }

    public void LoadAdAppOpen()
    {
        if (Blocked || !Reachable) return;
        if (!AdsStaticVariable.IsAppOpenAllow || !AdsStaticVariable.IsAdsEnabled)
        {
            AdCallController.DebugLogs(" AppOpen Block firebase");
            return;
        }
        if (isAppOpenRequested) return;
        appOpenAd?.Destroy();
        appOpenAd = null;
        AdCallController.DebugLogs(" AppOpen Loading...");
        isAppOpenRequested = true;
        Sdk.Load(AdFormat.AppOpen, AppOpenID, new AdRequest(), OnAppOpenLoaded);
    }

    private void OnAppOpenLoaded(AdMobFullScreenAd? ad, AdError? error)
    {
        if (!this.Exists()) return;
        if (ad is not null && error is null)
        {
            AdCallController.DebugLogs(" AppOpen loaded. Please background the app and return.");
            Dispatch("Admob_ApOpen_Loaded");
            appOpenAd = ad;
            appOpenExpireTime = World.Clock.Now + appopenTimeout;
            RegisterAppOpenHandlers(ad);
            return;
        }
        Dispatch("Admob_ApOpen_Fail");
        isAppOpenRequested = false;
        AdCallController.DebugLogs(" AppOpen failed to load with error: " + error?.Message);
        var delay = NextAppOpenRetryDelay(ref reLoadAppOpenDelay);
        appOpenRetryAt = World.Time.RealTime + delay;
        RunOnCoRoutine(loadAdAppOpen, delay);
    }

    /// <summary>20 s, except every sixth retry (the counter reaching 6) waits 50 s; the counter is never reset by a success.</summary>
    internal static float NextAppOpenRetryDelay(ref int counter)
    {
        var delay = 20f;
        if (counter >= 6)
        {
            counter = 0;
            delay = 50f;
        }
        counter++;
        return delay;
    }

    private void RegisterAppOpenHandlers(AdMobFullScreenAd ad)
    {
        ad.Opened += () =>
        {
            AdCallController.DebugLogs(" AppOpen opened.");
            IsAppOpenShowed = true;
            HideBigRectBanner();
            HideBanner();
        };
        ad.Closed += () =>
        {
            AdCallController.DebugLogs("AppOpen closed.");
            MainThreadDispatcher.ExecuteOnMainThread(() =>
            {
                isAppOpenRequested = false;
                IsAppOpenShowed = false;
                ShowBanner();
                if (this.Exists()) RunOnCoRoutine(loadAdAppOpen, 1f);
            });
            AdsStaticVariable.OnFullScreenAdClose?.Invoke();
        };
        ad.FailedToOpen += error =>
        {
            IsAppOpenShowed = false;
            AdCallController.DebugLogs("AppOpen failed to show with error: " + error.Message);
            ShowBanner();
            if (this.Exists()) RunOnCoRoutine(loadAdAppOpen, 1f);
        };
        ad.ImpressionRecorded += () => AdCallController.DebugLogs("AppOpen recorded an impression.");
        ad.Clicked += () => AdCallController.DebugLogs("AppOpen recorded a click.");
        ad.Paid += value =>
        {
            AdCallController.DebugLogs(string.Format("AppOpen paid {0} {1}.", value.Value, value.CurrencyCode));
            Send_Revenu(value, "AppOpen");
        };
    }

    public void ShowAppOpenAd()
    {
        if (Blocked) return;
        if (!AdsStaticVariable.IsAppOpenAllow || !AdsStaticVariable.IsAdsEnabled)
        {
            AdCallController.DebugLogs("AppOpen firebase block");
            return;
        }
        if (AdsIds.IsFullScreenAdOpened)
        {
            AdCallController.DebugLogs(" AppOpen Block >>> Inter Present");
            return;
        }
        if (IsAppOpenShowed)
        {
            AdCallController.DebugLogs(" AppOpen Already Showed");
            return;
        }
        if (appOpenAd is not null && CardSpacing.TooSoon("AppOpen")) return;
        if (appOpenAd is null)
        {
            LoadAdAppOpen();
            return;
        }
        AdCallController.DebugLogs(" AppOpen is Showing");
        if (!IsAppOpenAdAvailable) return;
        appOpenAd.Show();
        HideBanner();
        AdCallController.DebugLogs(" Show Call AppOpen");
    }
}
