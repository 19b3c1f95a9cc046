/*
 * Sends level progress events to the game analytics service, each with the number in _gameLevel,
 * and keeps the running level number in the preferences under MissionKey. OnCreated makes the
 * object survive scene loads and reads the number; until then _gameLevel is 0.
 */
using Forecourt.Engine.Core;
using Forecourt.Sdk.Analytics;
using TorvexGame.Ads;
using TorvexGame.Frontend;

namespace TavCode.Analytics;

/// <summary>Level start, completion, failure and restart, reported with the level number kept under "Mission".</summary>
public sealed class GameAnalyticsEvents : Component
{
    public const string ObjectName = "GameAnalyticsEvents";
    public const string MissionKey = "Mission";

    public int _gameLevel;

    private static GameAnalyticsEvents? instance;

    public static GameAnalyticsEvents Instance => SceneInstance.FindOrCreate(ref instance, ObjectName);

    protected override void OnCreated()
    {
        // The newest component wins: an older live one on another object in the same world is
        // destroyed before this one takes the static field.
        if (instance.Exists() && instance != this && instance!.SceneObject != SceneObject && instance.World == World)
            instance.Destroy();
        instance = this;
        SceneObject.KeepAcrossLoads();
        GetLevelNumber();
    }

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    public void OnLevelStarted() => AdServices.GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, "lvl Start", _gameLevel);

    /// <summary>
    /// Raises the stored number only; _gameLevel keeps the finished level until GetLevelNumber runs
    /// again.
    /// </summary>
    public void OnLevelComplete()
    {
        AdServices.GameAnalytics.NewProgressionEvent(ProgressionStatus.Complete, "lvl Completed", _gameLevel);
        UpgradeLevelNumber();
    }

    public void OnLevelFail() => AdServices.GameAnalytics.NewProgressionEvent(ProgressionStatus.Fail, "lvl Fail", _gameLevel);

    public void OnLevelRestart() => AdServices.GameAnalytics.NewProgressionEvent(ProgressionStatus.Undefined, "Restart btn", _gameLevel);

    public void GetLevelNumber()
    {
        // A missing or zero entry is raised to 1 first, so numbering starts at level 1.
        if (World.Prefs.GetInt(MissionKey, 0) == 0) UpgradeLevelNumber();
        _gameLevel = World.Prefs.GetInt(MissionKey, 0);
    }

    public void UpgradeLevelNumber() => World.Prefs.SetInt(MissionKey, World.Prefs.GetInt(MissionKey, 0) + 1);
}
