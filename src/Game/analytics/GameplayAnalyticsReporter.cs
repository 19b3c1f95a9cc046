using Forecourt.Engine.Core;
using Forecourt.Sdk;
using TavCode.Analytics;

namespace TorvexGame.Analytics;

/// <summary>
/// Reports the forecourt to the analytics services when a shift starts there: the screen, and
/// the level start of the selected level to both services (with the stored mission number to
/// game analytics), except in the station-run mode, whose days report themselves. A world
/// without the outside services reports nothing.
/// </summary>
public sealed class GameplayAnalyticsReporter : Component
{
    public const string ScreenName = "GamePlay";
    private const int LevelStart = 1;

    protected override void OnStarted()
    {
        if (!SdkServices.IsInstalled(World) || TavAnalyticsEventManager.Instance is not { } analytics) return;
        analytics.CustomScreenEvent(ScreenName);
        // A working day reports its own start, numbered by the day.
        if (TorvexGame.Scenes.Gameplay.CareerFittings.IsCareer) return;
        analytics.ProgressionEvent(LevelStart, PlayerPrefsHolder.SelectedLvl);
        GameAnalyticsEvents.Instance.OnLevelStarted();
    }
}
