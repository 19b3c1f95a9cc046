using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Engine.Routines;
using Forecourt.Engine.UI;
using TavCode.AdsManager;
using TorvexGame.Ads;
using TorvexGame.Frontend;

namespace TavCode.AdBreak;

/// <summary>
/// Every <see cref="IntervalSeconds"/> seconds of real time without a full-screen ad,
/// announces a short ad break with a five-second count-down and then shows an interstitial.
/// Every full-screen ad event of the network managers calls <see cref="ResetAdBreaks"/>, which
/// restarts the count from zero, so a break only fills a long stretch without ads.
/// </summary>
public sealed class AdBreakManager : Component
{
    public const string CountDownFormat = "Short ad break in {0} seconds!";
    private static readonly System.Text.CompositeFormat CountDown = System.Text.CompositeFormat.Parse(CountDownFormat);

    // The count-downs are written into their labels' own characters: no string a second.
    private readonly char[] countDownChars = new char[64];
    private const int CountDownSeconds = 5;
    private const int FullScreenSeconds = 7;

    public bool isTesting;
    public int delayBeforeCountDown = 40; // the interval while testing; otherwise the remote one applies
    public bool isGiveReward;
    public SceneObject? mainPanel;
    public SceneObject? timerUiPopup;
    public Text? countDownText;
    /// <summary>
    /// Off, the ad is asked for straight after the count-down. On, the game is frozen under a
    /// full-screen notice first, and isCountDownShow decides whether a seven-second counter or the
    /// player's tap ends it.
    /// </summary>
    public bool isUseFullScreen;
    public SceneObject? fullScreenUI;
    public Text? timeCounterText;
    public bool isCountDownShow;
    public bool isRunning;
    public bool isPause;
    public int currentTime;

    private int? oneOffSeconds;
    private Routine? adBreakRoutine;
    private WaitRealSeconds waitForSecondsRealtime = new(1f);

    private static AdBreakManager? instance;

    /// <summary>The existing manager, or null: it is never made on demand, so callers check.</summary>
    public static AdBreakManager? Instance => SceneInstance.Find(ref instance);

    /// <summary>
    /// The interval in force: the remote value read at every tick, so a fetch that lands after the
    /// loop started applies at once; while testing, the field set in the scene.
    /// </summary>
    public int IntervalSeconds => isTesting ? delayBeforeCountDown : UsableInterval(AdsStaticVariable.InterBreakTimeDelay);

    private float refusedInterval = float.NaN;

    // A remote interval under a second (a slip of the pen, a negative number) would bring a break
    // after every second of play: the shipped interval stands in for it, said once per value.
    private int UsableInterval(float remote)
    {
        if (remote >= 1f) return (int)remote;
        var fallback = (int)(float)RemoteKeys.InterBreakTimeDelay.BeforeReady;
        if (!remote.Equals(refusedInterval))
        {
            refusedInterval = remote;
            World.Log.Warning($"The remote ad-break interval ({remote.ToString(System.Globalization.CultureInfo.InvariantCulture)} s) is under a second; breaks come every {fallback} s instead.");
        }
        return fallback;
    }

    /// <summary>The remote on/off switch in force (always on while testing).</summary>
    public bool IsEnabled => isTesting || AdsStaticVariable.IsAdBreakEnable;

    /// <summary>What the running count goes up to: a one-off wait after a pause, else the interval.</summary>
    public int WaitSeconds => oneOffSeconds ?? IntervalSeconds;

    /// <summary>Seconds left before the next count-down starts (the inspector shows it).</summary>
    public int SecondsUntilCountDown => Math.Max(0, WaitSeconds - currentTime);

    /// <summary>The remaining seconds of the count-down on screen, or 0 when none is showing.</summary>
    public int CountDownShowing { get; private set; }

    /// <summary>What the network managers call on every full-screen ad event.</summary>
    public static void ResetIfPresent() => Instance?.ResetAdBreaks();

    protected override void OnCreated()
    {
        if (!SingleInstance.Claim(ref instance, this)) SingleInstance.Remove(this, withObject: true);
    }

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    protected override void OnStarted()
    {
        Print("<color=yellow> <'> AdBreak Allow : <'> </color>" + AdsStaticVariable.IsAdBreakEnable);
        waitForSecondsRealtime = new WaitRealSeconds(1f);
        if (IsEnabled)
        {
            currentTime = 0;
            StartAdBreaks();
        }
    }

    private void StartAdBreaks()
    {
        if (isRunning) return;
        isRunning = true;
        adBreakRoutine = StartRoutine(AdBreakLoop());
        Print("<color=yellow> <'> AdBreak :  AdBreak Start <'> </color>");
    }

    private IEnumerator AdBreakLoop()
    {
        if (!AdsStaticVariable.CanShowInter || AdCallController.IsAdsBlocked)
        {
            StopAdBreaks();
            yield break;
        }
        while (isRunning)
        {
            var paused = isPause;
            yield return waitForSecondsRealtime;
            if (paused) continue;

            currentTime += 1;
            if (currentTime < WaitSeconds) continue;
            currentTime = 0;
            oneOffSeconds = null;
            if (!IsEnabled) continue;

            for (var countdown = CountDownSeconds; isRunning && countdown > 0; countdown--)
            {
                mainPanel?.SetActive(true);
                timerUiPopup?.SetActive(true);
                CountDownShowing = countdown;
                ShowCountDown(countdown);
                yield return waitForSecondsRealtime;
            }
            CountDownShowing = 0;

            if (!isUseFullScreen)
            {
                if (!isRunning) continue;
                Print("<color=yellow> <'> AdBreak Showing <'> </color>");
                ShowBreakAd();
                ResetAdBreaks();
                continue;
            }

            if (!isRunning) continue;
            World.Time.TimeScale = 0f;
            timerUiPopup?.SetActive(false);
            fullScreenUI?.SetActive(true);
            if (!isCountDownShow) continue; // the game waits under the notice for TapToContinue

            for (var counter = FullScreenSeconds; isRunning && counter > 0; counter--)
            {
                ShowCounter(counter);
                yield return waitForSecondsRealtime;
            }
            if (!isRunning) continue;
            Print("<color=yellow> <'> AdBreak full Screen Showing <'> </color>");
            Print("<color=yellow> <'> AdBreak Showing <'> </color>");
            ShowBreakAd();
            World.Time.TimeScale = 1f;
            fullScreenUI?.SetActive(false);
            ResetAdBreaks();
        }
    }

    private void ShowBreakAd()
    {
        if (isGiveReward)
        {
            AdCallController.CustomActionVideo = static () => { };
            MaxAdsManager.ShowInterstitial(true);
        }
        else AdCallController.ShowInter();
    }

    public void ResetAdBreaks()
    {
        StopAdBreaks();
        oneOffSeconds = null;
        if (IsEnabled)
        {
            currentTime = 0;
            StartAdBreaks();
        }
        Print("<color=yellow> <'> AdBreak : ResetAdBreaks <'> </color>");
    }

    public void RestartAdBreakAt(float seconds)
    {
        StopAdBreaks();
        if (IsEnabled && !isRunning)
        {
            isRunning = true;
            oneOffSeconds = (int)seconds; // the interval itself stays as configured
            adBreakRoutine = StartRoutine(AdBreakLoop());
        }
        Print("<color=yellow> <'> AdBreak : ResetAdBreaks Half Time <'> </color>");
    }

    public void PauseAdBreaks()
    {
        Print("<color=yellow> <'> AdBreak :  PauseAdBreaks <'> </color>");
        isPause = true;
    }

    public void ContinueAdBreaks()
    {
        Print("<color=yellow> <'> AdBreak :  ContinueAdBreaks <'> </color>");
        var remaining = WaitSeconds - currentTime;
        isPause = false;
        RestartAdBreakAt(remaining <= 10 ? 15 : remaining);
        currentTime = 0;
    }

    public void StopAdBreaks()
    {
        Print("<color=yellow> <'> AdBreak :  Stop AdBreaks <'> </color>");
        isRunning = false;
        CountDownShowing = 0;
        StopRoutine(adBreakRoutine);
        adBreakRoutine = null;
        mainPanel?.SetActive(false);
        if (countDownText.Exists()) countDownText!.Content = "";
        timerUiPopup?.SetActive(false);
        if (isUseFullScreen)
        {
            if (timeCounterText.Exists()) timeCounterText!.Content = "";
            fullScreenUI?.SetActive(false);
        }
    }

    /// <summary>The player tapped the full-screen notice: the game runs again and the break's ad is asked for.</summary>
    public void TapToContinue()
    {
        World.Time.TimeScale = 1f;
        fullScreenUI?.SetActive(false);
        if (isGiveReward)
        {
            AdCallController.CustomActionVideo = static () => { };
            LoadingAdScreen.Instance.ShowLoadingAdScreen(() => MaxAdsManager.ShowInterstitial(true));
        }
        else AdCallController.ShowInter();
        ResetAdBreaks();
    }

    public void Test_StartAdBreakLogic()
    {
        if (isRunning) return;
        isRunning = true;
        adBreakRoutine = StartRoutine(AdBreakLoop());
        Print("<color=yellow> <'> AdBreak :  AdBreak Start test <'> </color>");
    }

    private void Print(string line) => World.Log.Info(line);

    private void ShowCountDown(int seconds)
    {
        if (countDownText.Exists() && countDownChars.AsSpan().TryWrite(null, CountDown, out var n, seconds))
            countDownText!.SetContent(countDownChars.AsSpan(0, n));
    }

    /// <summary>" {0}": a space and the seconds left.</summary>
    private void ShowCounter(int seconds)
    {
        if (!timeCounterText.Exists()) return;
        countDownChars[0] = ' ';
        if (seconds.TryFormat(countDownChars.AsSpan(1), out var n, default, System.Globalization.CultureInfo.CurrentCulture))
            timeCounterText!.SetContent(countDownChars.AsSpan(0, n + 1));
    }
}
