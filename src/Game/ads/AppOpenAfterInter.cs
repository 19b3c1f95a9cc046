/*
 * Runs a cycle of load, hold, show and reload for a single app-open ad. After the start delay,
 * StartUp subscribes ShowAppOpenAd to AdCallController.CallAppOpenAfterInter and schedules the
 * first load. OnLoaded either stores the ad with its expiry and attaches handlers, or schedules a
 * retry; the Closed handler clears the flags and schedules the next load. Three static flags carry
 * the state between these steps: a load requested, an ad on screen and a show issued. Loading and
 * showing each read the remote switches afresh, so one can be refused after the other was allowed.
 */
using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Engine.Routines;
using Forecourt.Sdk.Ads;
using TavCode.MethodDispatcher;
using TorvexGame.Ads;
using TorvexGame.Frontend;

namespace TavCode.AdsManager;

/// <summary>
/// The app-open ad that follows a MAX interstitial served by a non-Google network (the MAX
/// manager raises <see cref="AdCallController.CallAppOpenAfterInter"/>). One ad is held and
/// expires four hours after it loaded; failed loads retry after 20 s (every sixth after 50 s).
/// </summary>
public sealed class AppOpenAfterInter : Component
{
    public const string ObjectName = "AppOpenAfterInter";
    private const float StartDelaySeconds = 10f;

    public AdMobFullScreenAd? appOpenAd;
    /// <summary>
    /// Retry state handed by reference to AdmobManager.NextAppOpenRetryDelay after a failed load,
    /// so it has to live in a field between failures.
    /// </summary>
    public int reLoadAppOpenDelay = 3;
    public TimeSpan appopenTimeout = TimeSpan.FromHours(4);
    public DateTime appOpenExpireTime;

    private static AppOpenAfterInter? instance;
    /// <summary>
    /// Set when a load starts and left true after it succeeds, so it also covers the time an ad is
    /// held.
    /// </summary>
    public static bool isAppOpenRequested;
    public static bool isAppOpenShowed;

    /// <summary>A show was issued and has not yet closed or failed.</summary>
    public static bool IsAppOpenCalled;

    /// <summary>
    /// Becomes true once the start delay has passed; until then OnEnabled must not subscribe, or an
    /// interstitial could trigger a show too early.
    /// </summary>
    private bool listening;

    public static AppOpenAfterInter Instance => SceneInstance.FindOrCreate(ref instance, ObjectName);

    /// <summary>
    /// Looks up the live component without creating one, unlike Instance.
    /// </summary>
    internal static AppOpenAfterInter? Registered => instance.Exists() ? instance : null;

    private static bool Blocked => AdCallController.IsAdsBlocked;

    /// <summary>
    /// The expiry test is strict: an ad loaded at 10:00 with the four-hour timeout is available
    /// until just before 14:00, and no longer at 14:00 itself.
    /// </summary>
    public bool IsAppOpenAdAvailable => appOpenAd is not null && appOpenAd.CanShowAd() && World.Clock.Now < appOpenExpireTime;

    protected override void OnCreated()
    {
        if (!SingleInstance.Claim(ref instance, this)) SingleInstance.Remove(this);
    }

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    protected override void OnStarted() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        instance = this;
        yield return new WaitRealSeconds(StartDelaySeconds);
        Listen();
        // These flags are static and outlive a component, so values left by an earlier one are
        // cleared before the first load is scheduled.
        isAppOpenRequested = false;
        isAppOpenShowed = false;
        AdCallController.ShowBanner();
        RunOnCoRoutine(loadAdAppOpen, 1f);
    }

    protected override void OnEnabled()
    {
        if (listening) Listen();
    }

    protected override void OnDisabled()
    {
        AdCallController.CallAppOpenAfterInter -= ShowAppOpenAd;
    }

    private void Listen()
    {
        listening = true;
        // Removing before adding keeps a single subscription, although both StartUp and OnEnabled
        // can come through here.
        AdCallController.CallAppOpenAfterInter -= ShowAppOpenAd;
        AdCallController.CallAppOpenAfterInter += ShowAppOpenAd;
    }

    // The reloads come again after every show and every failure: its delegate is made once.
    private readonly Action loadAdAppOpen;

    /// <summary>
    /// Assigned here because a field initializer cannot refer to an instance method.
    /// </summary>
    public AppOpenAfterInter() => loadAdAppOpen = LoadAdAppOpen;

    /// <summary>Runs <paramref name="action"/> after one frame and <paramref name="delayTime"/> seconds of real time, once the dispatcher and the AdMob manager exist.</summary>
    public void RunOnCoRoutine(Action? action, float delayTime)
    {
        // With no AdMob manager registered the action is dropped, not queued for later.
        if (AdmobManager.Registered is null) return;
        AdScheduling.RunLater(this, action, delayTime, realTime: true);
    }

    public void LoadAdAppOpen()
    {
        if (Blocked || !AdsStaticVariable.IsReachable || !AdsStaticVariable.IsAppOpenAfterInter) return;
        if (!AdsStaticVariable.IsAppOpenAllow || !AdsStaticVariable.IsAdsEnabled)
        {
            AdCallController.DebugLogs(" AppOpen after inter firebase block");
            return;
        }
        // Tested before Destroy, so a repeated call cannot throw away a pending or already loaded
        // ad.
        if (isAppOpenRequested) return;
        appOpenAd?.Destroy();
        appOpenAd = null;
        AdCallController.DebugLogs(" AppOpen Inter Loading...");
        isAppOpenRequested = true;
        AdServices.AdMob.Load(AdFormat.AppOpen, AdsIds.AdmobAppOpenAfterInterId, new AdRequest(), OnLoaded);
    }

    private void OnLoaded(AdMobFullScreenAd? ad, AdError? error)
    {
        // The load can finish after this component was destroyed; the result is then ignored and
        // no retry starts.
        if (!this.Exists()) return;
        if (ad is not null && error is null)
        {
            AdCallController.DebugLogs("  AppOpen Inter  loaded. Please background the app and return.");
            Dispatch("ApOpen_inter_Loaded");
            appOpenAd = ad;
            appOpenExpireTime = World.Clock.Now + appopenTimeout;
            RegisterHandlers(ad);
            return;
        }
        Dispatch("ApOpen_inter_Fail");
        // Must be cleared before the retry runs, or LoadAdAppOpen would return at its request
        // check.
        isAppOpenRequested = false;
        if (error is not null) AdCallController.DebugLogs("  AppOpen Inter  failed to load with error: " + error.Message);
        RunOnCoRoutine(loadAdAppOpen, AdmobManager.NextAppOpenRetryDelay(ref reLoadAppOpenDelay));
    }

    private void RegisterHandlers(AdMobFullScreenAd ad)
    {
        ad.Opened += () =>
        {
            AdCallController.DebugLogs(" AppOpen Inter  opened.");
            isAppOpenShowed = true;
            AdCallController.HideBanner();
            AdmobManager.HideBigRectBanner();
        };
        ad.Closed += () =>
        {
            AdCallController.DebugLogs(" AppOpen Inter  closed.");
            isAppOpenRequested = false;
            isAppOpenShowed = false;
            IsAppOpenCalled = false;
            // The banner work is handed to the main thread. By the time it runs the component may
            // be gone: the static banner calls still go ahead, but the reload needs a live
            // component.
            MainThreadDispatcher.ExecuteOnMainThread(() =>
            {
                AdCallController.ShowBanner();
                if (!AdmobManager.IsBigRectBannerHideCall) AdmobManager.ShowBigRectbanner();
                if (this.Exists()) RunOnCoRoutine(loadAdAppOpen, 1f);
            });
            // Invoked directly from the handler, not through the dispatcher, so subscribers cannot
            // count on the banners being back yet.
            AdsStaticVariable.OnFullScreenAdClose?.Invoke();
        };
        ad.FailedToOpen += error =>
        {
            isAppOpenShowed = false;
            IsAppOpenCalled = false;
            AdCallController.DebugLogs(" AppOpen Inter  failed to show with error: " + error.Message);
            AdCallController.ShowBanner();
            if (this.Exists()) RunOnCoRoutine(loadAdAppOpen, 1f);
        };
        ad.ImpressionRecorded += () => AdCallController.DebugLogs(" AppOpen Inter  recorded an impression.");
        ad.Clicked += () => AdCallController.DebugLogs(" AppOpen Inter  recorded a click.");
        ad.Paid += value =>
        {
            AdCallController.DebugLogs(string.Format(" AppOpen Inter  paid {0} {1}.", value.Value, value.CurrencyCode));
            SendRevenu(value, "AppOpen");
        };
    }

    /// <summary>Shows the held ad right after an interstitial; it does not look at the full-screen flag, as it is meant to follow one.</summary>
    public void ShowAppOpenAd()
    {
        if (Blocked) return;
        if (!AdsStaticVariable.IsAppOpenAllow || !AdsStaticVariable.IsAdsEnabled)
        {
            AdCallController.DebugLogs(" AppOpen Inter firebase block");
            return;
        }
        if (!AdsStaticVariable.IsAppOpenAfterInter) return;
        if (isAppOpenShowed)
        {
            AdCallController.DebugLogs(" AppOpen Inter Showed");
            return;
        }
        // With nothing held, this interstitial gets no follow-up: the load started here only
        // serves a later call.
        if (appOpenAd is null)
        {
            LoadAdAppOpen();
            return;
        }
        AdCallController.DebugLogs(" AppOpen Inter is Showing");
        if (!IsAppOpenAdAvailable || IsAppOpenCalled) return;
        // It is meant to follow an interstitial at once: two cards back to back are held apart.
        if (CardSpacing.TooSoon("AppOpen Inter")) return;
        // Set before Show, so that a failure reported during the call can clear it without being
        // overwritten.
        IsAppOpenCalled = true;
        appOpenAd.Show();
        AdCallController.HideBanner();
        AdCallController.DebugLogs(" Show Call AppOpen Inter ");
    }

    /// <summary>The AdMob revenue report without the banner switches; the attribution eCPM is revenue x 1000.</summary>
    public static void SendRevenu(AdValue value, string unitName)
    {
        if (!AdsStaticVariable.IsAdmobPaidEventAllow)
        {
            AdCallController.DebugLogs(" Admob Paid Event Blocked: ");
            AdCallController.FirebaseRegisterEvent("Admob_data_block");
            return;
        }
        // With this scale, a revenue of 0.002 is reported as an eCPM of 2.
        AdmobManager.ReportRevenue(value, unitName, ecpmScale: 1000d);
    }

    private static void Dispatch(string eventName) => AdCallController.PostFirebaseEvent(eventName);
}
