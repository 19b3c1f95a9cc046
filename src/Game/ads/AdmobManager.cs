/*
 * Brings up the AdMob SDK and holds the state that the banner, full-screen and app-open operations
 * share. OnCreated claims the single instance and copies the unit ids, then OnStarted begins a
 * delayed start that a call to Initializer may overtake. When the SDK reports completion,
 * LoadAdmobAds is posted to the main thread and staggers the first loads. Slots, ids and flags are
 * static and outlive the component, so a new manager carries on with the ads and requests an
 * earlier one left. The four slots hold what differs between the full-screen formats.
 */
using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Engine.Routines;
using Forecourt.Sdk.Ads;
using TavCode.AdBreak;
using TavCode.MethodDispatcher;
using TorvexGame.Ads;
using TorvexGame.Frontend;

namespace TavCode.AdsManager;

/// <summary>
/// The AdMob network: starts the SDK (after the consent flow, or after ten seconds), keeps one
/// loaded ad of each full-screen format, shows them on request, grants rewards through
/// <see cref="AdCallController.ActionVideo"/>, reloads after each show and reports revenue. The
/// banner and app-open operations share this start-up.
/// </summary>
public sealed partial class AdmobManager : Component
{
    public const string ObjectName = "AdmobManager";
    private const float DelayedStartSeconds = 10f;

    /// <summary>
    /// Read once, in OnCreated; changing it later leaves the ids as they are.
    /// </summary>
    public bool isTestAds;

    /// <summary>
    /// May still point at a destroyed component, which is why Registered tests Exists before
    /// handing it out.
    /// </summary>
    private static AdmobManager? instance;

    /// <summary>
    /// OnCreated fills these fields from AdsIds. Under isTestAds the ad unit ids are then replaced
    /// by the SDK's samples, while AppId keeps its configured value.
    /// </summary>
    public static string AppId = "";
    public static string BannerID = "";
    public static string BigBannerId = "";
    public static string InterstitialID = "";
    public static string StaticInterstitialID = "";
    public static string RewardedAdID = "";
    public static string RewardedInterID = "";
    public static string AppOpenID = "";
    public static BannerSize SmallBannerSize = BannerSize.Adaptive;
    public static BannerPosition SmallBannerPosition = BannerPosition.Top;
    public static BannerPosition BigBannerPosition = BannerPosition.BottomLeft;

    /// <summary>The interstitial or static interstitial being shown stands in for a rewarded ad: its close grants the reward.</summary>
    public static bool IsRewardedInterstitial;
    /// <summary>
    /// Raised when the SDK reports completion, not when Initialize is called, so two Initializer
    /// calls before that point both reach the SDK.
    /// </summary>
    public static bool AdmobInitialzed;
    /// <summary>
    /// Raised by the timer even if the SDK has already started by then. LoadAdmobAds reads it to
    /// decide whether to show an app-open ad at start-up.
    /// </summary>
    public static bool IsSdkInitWithDelay;

    /// <summary>
    /// UnitId is a lambda because a static initialiser builds this slot before OnCreated copies the
    /// ids; a plain string would keep the initial value. The slots must stay above FullScreenSlots,
    /// since static initialisers run in text order and a list built earlier would hold nulls. This
    /// slot sets no blocked, unreachable or remote message, so a refused load is silent. UnitName
    /// goes into revenue reports exactly as spelled, so changing it starts a new name there.
    /// </summary>
    internal static readonly AdmobFullScreenSlot Inter = new()
    {
        Label = "Interstitial",
        Format = AdFormat.Interstitial,
        IsInterstitialKind = true,
        UnitId = () => InterstitialID,
        BlockFlag = static () => false,
        RemoteGates = static () => AdsStaticVariable.IsAllInterAllow && AdsStaticVariable.IsAdsEnabled && AdsStaticVariable.IsAdmobInterAllow,
        LoadingMessage = " #AD Loading Interstitial",
        LoadedEvent = "Admob_Inter_Loaded",
        LoadedMessage = static _ => " #AD InterstitiaLoaded event received.",
        FailedEvent = "Admob_Inter_Fail",
        FailedMessage = " #AD Interstitial Failed To Load",
        PaidMessage = " #<QuillGames> Interstitial ad paid {0} {1}.",
        UnitName = "Interstitail",
        ImpressionMessage = " #<QuillGames> Interstitial Impression event received.",
        ClickedMessage = " #<QuillGames> Interstitial ad was clicked.",
        OpenedMessage = " #<QuillGames> Interstitial Opened event received",
        ClosedMessage = " #<QuillGames> Interstitial ad full screen content closed.",
        ReloadAfterClose = 1.5f,
        FailedToOpenLine = " #AD Interstitial failed to open ",
    };

    /// <summary>
    /// Shares the SDK format with Inter but has its own unit id, block flag and state, so both can
    /// be loaded at once. RemoteGates does not read IsAdmobInterAllow, so switching that off stops
    /// Inter and not this slot. The blocked and remote messages are the same text, so the log does
    /// not tell those two gates apart.
    /// </summary>
    internal static readonly AdmobFullScreenSlot StaticInter = new()
    {
        Label = "Static interstitial",
        Format = AdFormat.Interstitial,
        IsInterstitialKind = true,
        UnitId = () => StaticInterstitialID,
        BlockFlag = static () => AdsIds.IsAdmobStaticInterBlock,
        RemoteGates = static () => AdsStaticVariable.IsAllInterAllow && AdsStaticVariable.IsAdsEnabled,
        BlockedMessage = " #AD Loading static Interstitial blocked",
        RemoteMessage = " #AD Loading static Interstitial blocked",
        LoadingMessage = " #AD Loading static Interstitial",
        LoadingMessageOnEntry = true,
        LoadedEvent = "Static_Inter_Loaded",
        LoadedMessage = static _ => " #<QuillGames> Static Interstitial Loaded event received.",
        FailedEvent = "Static_Inter_Fail",
        FailedMessage = " #<QuillGames> Static Interstitial Failed To Load",
        PaidMessage = " #<QuillGames> Static Interstitial ad paid {0} {1}.",
        UnitName = "StaticInterstitial",
        ImpressionMessage = " #<QuillGames> Static Interstitial Impression event received.",
        ClickedMessage = " #<QuillGames> Static Interstitial ad was clicked.",
        OpenedMessage = " #<QuillGames> Static Interstitial Opened event received",
        ClosedMessage = " #<QuillGames> Static Interstitial ad full screen content closed.",
        ReloadAfterClose = 1.5f,
        FailedToOpenLine = " #AD Interstitial failed to open ",
    };

    /// <summary>
    /// The count of &gt; signs in the log tells which gate refused a load: one for the block flag,
    /// two for reachability, three for the remote switch. IsInterstitialKind gives this slot the
    /// interstitial handling of a failed open, with the time scale set to 1 and a reload without
    /// delay. Its reward comes from the callback in ShowRewardedInterstitial.
    /// </summary>
    internal static readonly AdmobFullScreenSlot RewardedInter = new()
    {
        Label = "Rewarded interstitial",
        Format = AdFormat.RewardedInterstitial,
        IsInterstitialKind = true,
        UnitId = () => RewardedInterID,
        BlockFlag = static () => AdsIds.IsAdmobRewardedInterBlock,
        RemoteGates = static () => AdsStaticVariable.IsAdmobRewardedInterAllow,
        BlockedMessage = " > Load Rewarded Interstitial blocked",
        UnreachableMessage = " >> Load Rewarded Interstitial blocked",
        RemoteMessage = " >>> Load Rewarded Interstitial blocked",
        LoadingMessage = " #AD Loading Interstitial",
        LoadedEvent = "rewarded_Inter_Loaded",
        LoadedMessage = static _ => " #<QuillGames> Rewarded Interstitial Loaded event received.",
        FailedEvent = "rewarded_Inter_Fail",
        FailedMessage = " #<QuillGames> Rewarded Interstitial Failed To Load",
        PaidMessage = " #<QuillGames> Rewarded Interstitial ad paid {0} {1}.",
        UnitName = "RewardedInterstitial",
        ImpressionMessage = " #<QuillGames> Rewarded Interstitial Impression event received.",
        ClickedMessage = " #<QuillGames> Rewarded Interstitial ad was clicked.",
        OpenedMessage = " #<QuillGames> Rewarded Interstitial Opened event received",
        ClosedMessage = " #<QuillGames> Rewarded Interstitial ad full screen content closed.",
        ReloadAfterClose = 1f,
        FailedToOpenLine = " #<QuillGames> Rewarded Interstitial failed to open ",
    };

    /// <summary>
    /// With IsInterstitialKind false, a close does not touch the pending interstitial reward, and a
    /// failed open leaves the time scale alone and reloads after a second. FailedIsError sends load
    /// failures to the world's error log instead of the debug lines. ShowRewardedAdmob uses
    /// RemoteMessage as non-null, so it must stay set.
    /// </summary>
    internal static readonly AdmobFullScreenSlot Rewarded = new()
    {
        Label = "Rewarded",
        Format = AdFormat.Rewarded,
        IsInterstitialKind = false,
        UnitId = () => RewardedAdID,
        BlockFlag = static () => false,
        RemoteGates = static () => AdsStaticVariable.IsAdmobRewardedAllow,
        RemoteMessage = " <color=red> <Quill - Debug> Rewarded Video block from firebase id. </color>",
        LoadingMessage = "Loading the rewarded ad.",
        LoadedEvent = "Admob_Reward_Loaded",
        LoadedMessage = static ad => "Rewarded ad loaded with response : " + ad.ResponseInfo,
        FailedEvent = "Admob_Reward_Fail",
        FailedMessage = "Rewarded ad failed to load an ad with error : ",
        FailedIsError = true,
        PaidMessage = "Rewarded ad paid {0} {1}.",
        UnitName = "Rewarded",
        ImpressionMessage = "Rewarded ad recorded an impression.",
        ClickedMessage = "Rewarded ad was clicked.",
        OpenedMessage = "Rewarded ad full screen content opened.",
        ClosedMessage = "Rewarded ad full screen content closed.",
        ReloadAfterClose = 1f,
        FailedToOpenLine = "Rewarded ad failed to open full screen content with error : ",
    };

    /// <summary>The four full-screen formats, in the order the inspector lists them.</summary>
    internal static IReadOnlyList<AdmobFullScreenSlot> FullScreenSlots { get; } = [Inter, StaticInter, RewardedInter, Rewarded];

    /// <summary>
    /// These properties read and write the slots and store nothing themselves. Ad and Requested
    /// belong together: clearing an ad while its Requested stays true makes Load return at its
    /// guard, and no new ad comes.
    /// </summary>
    public static AdMobFullScreenAd? interstitial { get => Inter.Ad; set => Inter.Ad = value; }
    public static AdMobFullScreenAd? staticInterstitialAdObject { get => StaticInter.Ad; set => StaticInter.Ad = value; }
    public static AdMobFullScreenAd? rewardedInterstitialAdObject { get => RewardedInter.Ad; set => RewardedInter.Ad = value; }
    public static AdMobFullScreenAd? RewardedAd { get => Rewarded.Ad; set => Rewarded.Ad = value; }
    public static bool IsAdmobInterstitialRequested { get => Inter.Requested; set => Inter.Requested = value; }
    public static bool isAdmobStaticInterstitialRequested { get => StaticInter.Requested; set => StaticInter.Requested = value; }
    public static bool isAdmobRewardedInterstitialRequested { get => RewardedInter.Requested; set => RewardedInter.Requested = value; }
    public static bool IsAdmobRewardedRequested { get => Rewarded.Requested; set => Rewarded.Requested = value; }

    /// <summary>The registered manager; a new object carrying one when there is none.</summary>
    public static AdmobManager Instance => SceneInstance.FindOrCreate(ref instance, ObjectName);

    /// <summary>
    /// For callers that must not bring a manager into being, as reading Instance would.
    /// </summary>
    internal static AdmobManager? Registered => instance.Exists() ? instance : null;

    /// <summary>
    /// This and Reachable are read afresh at each use, so a change during play counts from the next
    /// load or show. Full-screen loads need Reachable but their show methods do not test it, so an
    /// ad loaded earlier can be shown offline.
    /// </summary>
    private static bool Blocked => AdCallController.IsAdsBlocked;
    private static bool Reachable => AdsStaticVariable.IsReachable;
    private static AdMobStandIn Sdk => AdServices.AdMob;

    protected override void OnCreated()
    {
        // A second manager removes itself and returns before touching the static ids or the SDK,
        // so the first one's setup stands.
        if (!SingleInstance.Claim(ref instance, this))
        {
            SingleInstance.Remove(this);
            return;
        }
        // From the manager's creation on, not only from the SDK's start: loads asked for before it
        // (a readiness check, the loading screen's rectangle, a return-to-app load) answer on the
        // main thread too, where the slots' state and any retry's routine belong.
        Sdk.RaiseAdEventsOnMainThread = true;
        AppId = AdsIds.AdMobAppId;
        BannerID = AdsIds.AdmobBannerId;
        SmallBannerSize = AdsIds.AdmobBannerSize;
        SmallBannerPosition = AdsIds.AdmobBannerPosition;
        BigBannerId = AdsIds.AdmobBigBannerId;
        BigBannerPosition = AdsIds.AdmobBigBannerPosition;
        AppOpenID = AdsIds.AdmobAppOpenId;
        StaticInterstitialID = AdsIds.AdmobStaticInterId;
        InterstitialID = AdsIds.AdmobInterId;
        RewardedAdID = AdsIds.AdmobRewardedId;
        RewardedInterID = AdsIds.AdmobRewardedInterId;
        // Must follow the copies above, because it overwrites them. Both interstitial slots get
        // the same sample id, yet remain separate ads with separate flags.
        if (isTestAds)
        {
            var samples = AdMobStandIn.SampleUnitIds;
            BannerID = samples[AdFormat.Banner];
            BigBannerId = samples[AdFormat.MediumRectangle];
            AppOpenID = samples[AdFormat.AppOpen];
            InterstitialID = samples[AdFormat.Interstitial];
            StaticInterstitialID = samples[AdFormat.Interstitial];
            RewardedAdID = samples[AdFormat.Rewarded];
            RewardedInterID = samples[AdFormat.RewardedInterstitial];
        }
    }

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    protected override void OnStarted() => StartRoutine(DelayedStart());

    private IEnumerator DelayedStart()
    {
        AdCallController.DebugLogs(" <DebugLogs> " + MainThreadDispatcher.Instance.Name);
        yield return new WaitSeconds(DelayedStartSeconds);
        // Set before Initializer, so that a completion brought about by this call already sees it.
        IsSdkInitWithDelay = true;
        Initializer();
    }

    /// <summary>Starts the SDK; the consent flow calls it when consent is settled, the delayed start again after ten seconds.</summary>
    public void Initializer()
    {
        AdCallController.DebugLogs("ADMOB Initializing....");
        Sdk.SetRequestConfiguration(new AdRequestConfiguration { TestDeviceIds = [.. AdsIds.AdmobTestDeviceIds] });
        Sdk.SetAppPauseOnBackground(true);
        Sdk.RaiseAdEventsOnMainThread = true;
        // If the SDK completed at 4 seconds, the timer's call at 10 repeats the settings above and
        // stops here.
        if (!AdmobInitialzed) Sdk.Initialize(AppId, OnInitializationComplete);
    }

    private void OnInitializationComplete()
    {
        AdCallController.DebugLogs("ADMOB Initialization complete");
        AdmobInitialzed = true;
        // Once per run, however often the SDK reports completion.
        appStateSource = Sdk;
        // Removing a handler that is not subscribed does nothing, so the first completion passes
        // as well. Without this line a second completion would make OnAppStateChanged run twice
        // per change.
        appStateSource.AppStateChanged -= OnAppStateChanged;
        appStateSource.AppStateChanged += OnAppStateChanged;
        // Posted rather than called, so the loads start on the main thread whichever thread
        // reported completion. If completion comes twice, the requested flags turn away repeated
        // banner, interstitial and rewarded loads that are still pending or loaded.
        MainThreadDispatcher.ExecuteOnMainThread(LoadAdmobAds);
    }

    private void LoadAdmobAds()
    {
        // The manager can be destroyed between the post and this call, so its existence is tested
        // here.
        if (Blocked || !this.Exists()) return;
        LoadAdAppOpen();
        // Applies when completion beats the ten-second timer. Completion at 4 seconds asks for the
        // app-open ad at about 9; completion at 12 finds the flag up and schedules none.
        if (!IsSdkInitWithDelay) Invoke(ShowAppOpenAd, 5f);
        LoadRequestBanner();
        // The first loads are spread out: the banner at once, the interstitial after 5 seconds,
        // the rewarded ad after 7. The static and rewarded interstitials are not part of this; a
        // show request that finds one missing loads it.
        RunOnCoRoutine(loadAdmobInterstitial, 5f);
        RunOnCoRoutine(createAndLoadRewardedAd, 7f);
    }

    // The reloads come again after every show and every failure: their delegates are made once.
    private readonly Action loadRequestBanner, loadAdmobInterstitial, createAndLoadRewardedAd, loadAdAppOpen;

    public AdmobManager()
    {
        // Assigned in the constructor because a field initialiser cannot refer to an instance
        // method of the object being built.
        loadRequestBanner = LoadRequestBanner;
        loadAdmobInterstitial = LoadAdmobInterstitial;
        createAndLoadRewardedAd = CreateAndLoadRewardedAd;
        loadAdAppOpen = LoadAdAppOpen;
    }

    /// <summary>Runs <paramref name="action"/> after one frame and <paramref name="delayTime"/> seconds of real time.</summary>
    public void RunOnCoRoutine(Action? action, float delayTime)
    {
        // Real time keeps these waits running while the game's time scale is 0.
        AdScheduling.RunLater(this, action, delayTime, realTime: true);
    }

    private static void Dispatch(string eventName) => AdCallController.PostFirebaseEvent(eventName);

    /// <summary>
    /// The full-screen handlers call this on open and on close; the rewarded interstitial also
    /// calls it before its show and on its reward.
    /// </summary>
    private static void ResetAdBreaks() => AdBreakManager.ResetIfPresent();

    private static void AdNotAvailableNotice() => LoadingAdScreen.Instance.AdNotAvaiableEnable();
}
