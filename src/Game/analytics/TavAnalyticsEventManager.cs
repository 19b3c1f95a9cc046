using Forecourt.Engine;

namespace TavCode.Analytics;

/// <summary>
/// The analytics facade. The analytics services are not connected yet: events are only echoed to
/// the log, so callers can be wired now.
/// </summary>
public sealed class TavAnalyticsEventManager : Component
{
    private static TavAnalyticsEventManager? instance;

    public static TavAnalyticsEventManager? Instance => SceneInstance.Find(ref instance);

    public void ProgressionEvent(int id, int levelNumber) => Echo($"Progression {id} {levelNumber}");
    public void VideoEvent(string placement) => Echo("ADS_REWARDED_" + placement);
    public void InterstitialEvent(string placement) => Echo("ADS_INTER_" + placement);
    public void CustomScreenEvent(string placement) => Echo("GD_SCREEN_" + placement);
    public void CustomBtnEvent(string placement) => Echo("GD_BTN_" + placement);

    private void Echo(string text) => World.Log.Info(text);
}
