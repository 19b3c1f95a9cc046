using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Engine.Routines;
using Forecourt.Engine.Services;
using Forecourt.Engine.UI;
using TavCode.AdsManager;
using TavCode.MethodDispatcher;
using TorvexGame.Ads;
using TorvexGame.Frontend;

/// <summary>
/// The panel shown for 2.5 s before every full-screen ad the facade requests (with the
/// medium-rectangle banner up while it shows), the short "ad not available" notice, and the
/// periodic no-internet popup. A screen always exists: <see cref="Instance"/> makes a bare one
/// (no panels) when the scene has none.
/// </summary>
public sealed class LoadingAdScreen : Component
{
    public const string ObjectName = "LoadingAdScreen";
    public const string LoadingText = " Loading... ";
    public const string BackToActionText = " Back To Action ";

    public Text? showTxt;
    public SceneObject? beforeShowAdPanel;
    public SceneObject? noInternetOnRewardClick;
    public SceneObject? noInternetPopup;
    public SceneObject? maxTestEnableBtn;
    public bool isShowDebugs;

    // Ready before the first request even when it comes in the frame the screen is made.
    private WaitRealSeconds waitFor1Seconds = new(1f);
    private WaitRealSeconds waitFor2Seconds = new(2.5f);
    private WaitRealSeconds waitFor3Seconds = new(3f);
    private Routine? checkRoutine;

    private static LoadingAdScreen? instance;

    public static LoadingAdScreen Instance => SceneInstance.FindOrCreate(ref instance, ObjectName);

    /// <summary>The registered screen without making one (the inspector reads it).</summary>
    internal static LoadingAdScreen? Registered => instance.Exists() ? instance : null;

    /// <summary>True while the loading panel is up.</summary>
    public bool IsPanelShown => beforeShowAdPanel.Exists() && beforeShowAdPanel!.ActiveSelf;

    protected override void OnCreated()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            SingleInstance.Remove(this);
            return;
        }
        HideLoadingAdScreen();
        noInternetOnRewardClick?.SetActive(false);
        maxTestEnableBtn?.SetActive(MaxAdsManager.Registered is { isTestEnable: true });
        if (EnableDisableDebugsLogs.EnableDebugLogs) isShowDebugs = true;
    }

    protected override void OnDestroyed()
    {
        HoldGame(false);
        SceneInstance.Forget(ref instance, this);
    }

    protected override void OnDisabled() => HoldGame(false);

    /// <summary>The panel covers the screen like the card it announces: the game stands still and the cursor is free under it.</summary>
    private void HoldGame(bool held)
    {
        World.Time.Hold(this, held);
        World.Input.HoldCursorFree(this, held);
    }

    protected override void OnStarted()
    {
        waitFor1Seconds = MainThreadDispatcher.GetWaitForRealTimeSeconds(1f);
        waitFor2Seconds = MainThreadDispatcher.GetWaitForRealTimeSeconds(2.5f);
        waitFor3Seconds = MainThreadDispatcher.GetWaitForRealTimeSeconds(3f);
        Invoke(CheckInternetRoutineStart, 10f);
    }

    public void CheckInternetRoutineStart()
    {
        if (!AdsStaticVariable.InternetCheckPopup) return;
        StopRoutine(checkRoutine);
        checkRoutine = StartRoutine(CheckInternet());
    }

    private IEnumerator CheckInternet()
    {
        yield return null;
        var every5Seconds = MainThreadDispatcher.GetWaitForSeconds(5f);
        while (true)
        {
            if (noInternetPopup.Exists()) noInternetPopup!.SetActive(World.App.InternetReachability == NetworkReachability.NotReachable);
            yield return every5Seconds;
        }
    }

    /// <summary>Shows the panel, runs <paramref name="callback"/> 2.5 s (real time) later, and takes the panel down 4 s after that.</summary>
    public void ShowLoadingAdScreen(Action? callback)
    {
        if (isShowDebugs) World.Log.Info(" *_Loading Activate");
        if (showTxt.Exists()) showTxt!.Content = LoadingText;
        AdmobManager.ShowRectBannerByLoadingAdScreen();
        StartRoutine(LoadingSequence(callback));
    }

    private IEnumerator LoadingSequence(Action? callback)
    {
        beforeShowAdPanel?.SetActive(true);
        HoldGame(beforeShowAdPanel.Exists());
        yield return waitFor2Seconds;
        // From here the ad's own card holds the game, or nothing does and the player is back.
        HoldGame(false);
        try { callback?.Invoke(); }
        catch (Exception ex) { World.Log.Error($"The request behind the loading-ad screen failed: {ex.Message}"); }
        yield return waitFor1Seconds;
        if (showTxt.Exists()) showTxt!.Content = BackToActionText;
        yield return waitFor3Seconds;
        HideLoadingAdScreen();
    }

    public void HideLoadingAdScreen()
    {
        if (beforeShowAdPanel.Exists()) beforeShowAdPanel!.SetActive(false);
        HoldGame(false);
        AdmobManager.HideRectBannerByLoadingAdScreen();
    }

    /// <summary>The "ad not available" notice, for three seconds of real time.</summary>
    public void AdNotAvaiableEnable()
    {
        noInternetOnRewardClick?.SetActive(true);
        StartRoutine(HideNoticeLater());
    }

    private IEnumerator HideNoticeLater()
    {
        yield return waitFor3Seconds;
        noInternetOnRewardClick?.SetActive(false);
    }

    public void ApplovineMax_EnableDebugger() => MaxAdsManager.ShowMediationDebugger();
}
