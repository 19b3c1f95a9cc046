/*
 * Covers the two analytics components, TavAnalyticsEventManager for named events and
 * GameAnalyticsEvents for level reports, and what they send to the app's analytics (AppEvents) and
 * to game analytics (DesignEvents and its file). Services starts a host with game analytics
 * initialised, and Facade puts the event manager into a scene. Progression events reach AppEvents
 * only once the static AdCallController.FirebaseInitialized is set, while the video, interstitial,
 * screen and button events do not wait for it.
 */
using Forecourt.Engine.Core;
using Forecourt.Game.Tests.Ads;
using Forecourt.Sdk.Analytics;
using TavCode.AdsManager;
using TavCode.Analytics;

namespace Forecourt.Game.Tests.Analytics;

[Collection(Frontend.FrontendCollection.Name)]
public sealed class AnalyticsFacadeTests
{
    // The ad facade initialises game analytics at its start; these tests have no ad facade.
    private static AdsHost Services()
    {
        var ads = new AdsHost();
        ads.Sdk.GameAnalytics.Initialize();
        return ads;
    }

    private static TavAnalyticsEventManager Facade(AdsHost ads)
    {
        TavAnalyticsEventManager? facade = null;
        // The build callback hands the component out, so LoadScene must have run it before
        // returning for the result to be non-null.
        ads.Host.LoadScene(_ => facade = new SceneObject(TavAnalyticsEventManager.ObjectName).AddComponent<TavAnalyticsEventManager>());
        return facade!;
    }

    [Fact]
    public void Progression_before_the_service_is_ready_goes_to_game_analytics_only()
    {
        using var ads = Services();
        Facade(ads).ProgressionEvent(1, 7);

        Assert.Empty(ads.AppEvents);
        var records = ads.Sdk.GameAnalytics.File.Records;
        // One call leaves two records, the progression event first and then the design event. The
        // id picks the name and the level is appended: id 1 with level 7 gives GD_LVL_Start7.
        Assert.Equal(2, records.Count);
        Assert.Equal("GD_LVL_Start7", records[1].Name);
        Assert.Equal("7", records[0].Name); // the progression event, named by its first progression
        Assert.Equal((long)ProgressionStatus.Start, Convert.ToInt64(records[0]["status"]));
    }

    [Theory]
    [InlineData(2, "GD_LVL_Complete3")]
    [InlineData(5, "GD_LVL_Retry3")]
    [InlineData(9, "3")] // an unknown id has no name: the level number alone
    public void Progression_names_follow_the_id_once_the_service_is_ready(int id, string name)
    {
        using var ads = Services();
        // Set by hand in place of a real service start; it opens the way to AppEvents for the
        // progression event below.
        AdCallController.FirebaseInitialized = true;
        Facade(ads).ProgressionEvent(id, 3);
        Assert.Equal([name], ads.AppEvents);
        Assert.Contains(name, ads.DesignEvents);
    }

    [Fact]
    public void Video_interstitial_screen_and_button_events_go_to_both_services_whatever_the_readiness()
    {
        using var ads = Services();
        var facade = Facade(ads);
        facade.FB_VideoEvent("rewarded_ad_show");
        facade.InterstitialEvent("Max Inter Called");
        facade.CustomScreenEvent("MainMenu");
        facade.CustomBtnEvent("Play");

        Assert.Equal(["ADS_REWARDED_rewarded_ad_show", "ADS_INTER_Max Inter Called", "GD_SCREEN_MainMenu", "GD_BTN_Play"], ads.AppEvents);
        // The rewarded video event is missing here: it goes to AppEvents alone, so this list is
        // one shorter than the one above.
        Assert.Equal(["ADS_INTER_Max Inter Called", "GD_SCREEN_MainMenu", "GD_BTN_Play"], ads.DesignEvents);
        Assert.Contains("FB_GD_BTN_Play", ads.LogLines); // echoed while the debug-log switch is on
    }

    [Fact]
    public void Level_reports_carry_the_mission_number_which_grows_on_completion()
    {
        using var ads = Services();
        GameAnalyticsEvents? levels = null;
        ads.Host.LoadScene(_ => levels = new SceneObject(GameAnalyticsEvents.ObjectName).AddComponent<GameAnalyticsEvents>());
        Assert.Equal(1, ads.World.Prefs.GetInt(GameAnalyticsEvents.MissionKey)); // a fresh install starts at 1
        levels!.OnLevelStarted();
        levels.OnLevelComplete();
        levels.OnLevelFail();
        levels.OnLevelRestart();

        // Completion raises the stored mission number from 1 to 2, while _gameLevel keeps the 1 it
        // began with. The fail and restart reports that follow still carry a score of 1.
        Assert.Equal(2, ads.World.Prefs.GetInt(GameAnalyticsEvents.MissionKey));
        Assert.Equal(1, levels._gameLevel);
        var records = ads.Sdk.GameAnalytics.File.Records;
        Assert.Equal(["lvl Start", "lvl Completed", "lvl Fail", "Restart btn"], records.Select(r => r.Name));
        // Start, completion and failure have status 1, 2 and 3; the restart button carries 0.
        Assert.Equal([1L, 2L, 3L, 0L], records.Select(r => Convert.ToInt64(r["status"])));
        Assert.All(records, r => Assert.Equal(1L, Convert.ToInt64(r["score"])));
    }

    [Fact]
    public void A_second_facade_replaces_the_first()
    {
        using var ads = Services();
        var first = Facade(ads);
        var second = Facade(ads);
        // Gives the removal of the first facade time to take effect before it is checked.
        ads.Run(0.1f);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Same(second, TavAnalyticsEventManager.Instance);
    }

    [Fact]
    public void A_shift_at_the_forecourt_reports_its_screen_and_level_start()
    {
        using var ads = Services();
        // The ad layer comes before the scene because this test creates no facade by hand, and the
        // shift's reports need one to go through.
        ads.BuildAdLayer();
        ads.Host.LoadScene(TorvexGame.Scenes.GamePlayScene.Build);
        ads.Run(0.5f);
        Assert.Contains("GD_SCREEN_GamePlay", ads.AppEvents);
        Assert.Contains("GD_LVL_Start" + PlayerPrefsHolder.SelectedLvl, ads.DesignEvents);
        Assert.Contains("lvl Start", ads.DesignEvents);
    }
}
