using Forecourt.Engine.Core;
using Forecourt.Sdk;
using Forecourt.Sdk.Analytics;
using TavCode.AdsManager;
using TorvexGame.Frontend;

namespace TavCode.Analytics;

/// <summary>
/// Reports progression, rewarded-video, interstitial, screen and button events to the two
/// analytics services: one operation per service and kind, and one per kind that sends to both
/// (the app-analytics service first). Only the app-analytics progression event waits for the
/// service to be ready; the others go out whatever the readiness flag says. In a world without
/// the outside services (a headless test of something else) nothing is sent; the echo still is.
/// </summary>
public sealed class TavAnalyticsEventManager : Component
{
    public const string ObjectName = "TavAnalyticsEventManager";

    public bool _isShowDebugs;

    private static TavAnalyticsEventManager? instance;

    /// <summary>The registered facade, else the first one in the loaded scenes; null when there is none (callers skip).</summary>
    public static TavAnalyticsEventManager? Instance => SceneInstance.Find(ref instance);

    /// <summary>The name of progression <paramref name="id"/> (1 start ... 5 retry); empty for any other id.</summary>
    public static string ProgressionName(int id) => id switch
    {
        1 => "GD_LVL_Start",
        2 => "GD_LVL_Complete",
        3 => "GD_LVL_Fail",
        4 => "GD_LVL_Tie",
        5 => "GD_LVL_Retry",
        _ => "",
    };

    protected override void OnCreated()
    {
        _isShowDebugs = EnableDisableDebugsLogs.EnableDebugLogs;
        SceneInstance.TakeOver(ref instance, this);
    }

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    public void FB_ProgressionEvent(int id, int levelNumber)
    {
        var name = ProgressionName(id) + levelNumber;
        if (AdCallController.FirebaseInitialized) Services?.Analytics.LogEvent(name);
        Echo("FB_ProgressionEvent :" + name);
    }

    public void GA_ProgressionEvent(int id, int levelNumber)
    {
        var name = ProgressionName(id) + levelNumber;
        Services?.GameAnalytics.NewProgressionEvent((ProgressionStatus)id, levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Services?.GameAnalytics.NewDesignEvent(name);
        Echo("GA_ProgressionEvent :" + name);
    }

    public void FB_VideoEvent(string placement) => Firebase("ADS_REWARDED_" + placement);
    public void GA_VideoEvent(string placement) => GameAnalytics("ADS_REWARDED_" + placement);
    public void FB_InterstitialEvent(string placement) => Firebase("ADS_INTER_" + placement);
    public void GA_InterstitialEvent(string placement) => GameAnalytics("ADS_INTER_" + placement);
    public void FB_CustomScreenEvent(string placement) => Firebase("GD_SCREEN_" + placement);
    public void GA_CustomScreenEvent(string placement) => GameAnalytics("GD_SCREEN_" + placement);
    public void FB_CustomBtnEvent(string placement) => Firebase("GD_BTN_" + placement);
    public void GA_CustomBtnEvent(string placement) => GameAnalytics("GD_BTN_" + placement);

    public void ProgressionEvent(int id, int levelNumber)
    {
        FB_ProgressionEvent(id, levelNumber);
        GA_ProgressionEvent(id, levelNumber);
    }

    public void VideoEvent(string placement)
    {
        FB_VideoEvent(placement);
        GA_VideoEvent(placement);
    }

    public void InterstitialEvent(string placement)
    {
        FB_InterstitialEvent(placement);
        GA_InterstitialEvent(placement);
    }

    public void CustomScreenEvent(string placement)
    {
        FB_CustomScreenEvent(placement);
        GA_CustomScreenEvent(placement);
    }

    public void CustomBtnEvent(string placement)
    {
        FB_CustomBtnEvent(placement);
        GA_CustomBtnEvent(placement);
    }

    private void Firebase(string name)
    {
        Services?.Analytics.LogEvent(name);
        Echo("FB_" + name);
    }

    private void GameAnalytics(string name)
    {
        Services?.GameAnalytics.NewDesignEvent(name);
        Echo("GA_" + name);
    }

    private SdkServices? Services => SdkServices.IsInstalled(World) ? SdkServices.For(World) : null;

    private void Echo(string line)
    {
        if (_isShowDebugs) World.Log.Info(line);
    }
}
