/*
 * Runs the ad-break timer against a simulated ad layer and checks the whole cycle in simulated
 * seconds. A cycle is the interval (35 s in most tests), a five-second count-down pop-up, then
 * either an interstitial behind its loading screen or a full-screen notice first. Most tests call
 * ResetAdBreaks to put the count at zero, so the times they run for are measured from that call.
 * The run lengths sit a fraction of a second to either side of the expected moment.
 */
using System.Text.Json.Nodes;
using Forecourt.Sdk.Settings;
using TavCode.AdBreak;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Ads;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the managers
/// are reached through static members.
/// </summary>
[Collection(Frontend.FrontendCollection.Name)]
public sealed class AdBreakTests
{
    /// <summary>
    /// The remote interval of 35 s differs from the shipped 40 s, so a test can tell which one is
    /// in use. The viewer watches ads to the end, and so they close without a click.
    /// </summary>
    private static AdsHost Start(Loaded loaded = Loaded.MaxInter) =>
        AdChoiceRig.Start(loaded, new JsonObject { ["InterBreakTimeDelay"] = 35 }, configure: s =>
        {
            s.Presentation.Viewer = AdViewer.WatchToEnd;
            s.Presentation.RewardedSeconds = 2;
        });

    private static AdBreakManager Manager => AdBreakManager.Instance!;

    [Fact]
    public void Before_the_remote_switches_are_ready_the_loop_does_not_start()
    {
        // The remote service needs 60 s to come up, so the 60 s run below ends with the switches
        // still not ready and the shipped 40 s in force.
        using var ads = new AdsHost(s => s.RemoteConfig.DependencyLatencySeconds = 60);
        ads.BuildAdLayer();
        ads.Run(60f);
        Assert.False(Manager.isRunning);
        Assert.Equal(40, Manager.IntervalSeconds);
        Assert.Contains(" <'> AdBreak Allow : <'> False", ads.LogLines);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 35.7 gives 35. Values below 1, such as 0.5, fall back to 40.
    /// </summary>
    [Theory]
    [InlineData(-5, 40)]
    [InlineData(0, 40)]
    [InlineData(0.5, 40)]
    [InlineData(1, 1)]
    [InlineData(35.7, 35)]
    public void A_remote_interval_under_a_second_gives_way_to_the_shipped_one_with_a_warning(double remote, int used)
    {
        using var ads = AdChoiceRig.Start(Loaded.MaxInter, new JsonObject { ["InterBreakTimeDelay"] = remote }, configure: s => s.Presentation.Viewer = AdViewer.WatchToEnd);
        Assert.Equal(used, Manager.IntervalSeconds);
        // The second read is deliberate: the warning count below must still be one.
        Assert.Equal(used, Manager.IntervalSeconds);
        var warnings = ads.LogLines.Count(l => l.Contains("The remote ad-break interval", StringComparison.Ordinal));
        Assert.Equal(remote < 1 ? 1 : 0, warnings);
    }

    [Fact]
    public void The_count_down_starts_after_the_interval_and_its_interstitial_follows_five_seconds_later()
    {
        using var ads = Start();
        Manager.ResetAdBreaks();
        Assert.Equal(35, Manager.IntervalSeconds);
        var texts = new List<string>();
        for (var t = 0f; t < 41f; t += AdsHost.Frame)
        {
            ads.Run(AdsHost.Frame);
            var text = Manager.countDownText!.Content;
            // Keeps a text only when it differs from the last one, so the many frames showing the
            // same number count once.
            if (text.Length > 0 && (texts.Count == 0 || texts[^1] != text)) texts.Add(text);
            if (t < 34.9f) Assert.False(Manager.timerUiPopup!.ActiveSelf, $"popup at {t:0.00} s");
            if (t is > 35.1f and < 39.9f) Assert.True(Manager.timerUiPopup!.ActiveSelf, $"no popup at {t:0.00} s");
        }
        // The number is the fifth word of the count-down text; changing the format's wording moves
        // it.
        Assert.Equal([5, 4, 3, 2, 1], texts.Select(x => int.Parse(x.Split(' ')[4])));
        Assert.Equal(string.Format(null, System.Text.CompositeFormat.Parse(AdBreakManager.CountDownFormat), 5), texts[0]);
        Assert.True(LoadingAdScreen.Instance.IsPanelShown, "the break's interstitial is asked for through the facade");
        Assert.False(Manager.timerUiPopup!.ActiveSelf);
        // The request came at about 40 s and the loading screen holds the ad back 2.5 s, so it is
        // on screen by the end of this run.
        ads.Run(2.6f);
        Assert.Equal("max:Interstitial", AdChoiceRig.Served(ads));
    }

    [Fact]
    public void A_stopped_game_does_not_stop_the_count()
    {
        using var ads = Start();
        Manager.ResetAdBreaks();
        ads.World.Time.TimeScale = 0f;
        // Just past the 35 s interval: the count has to advance although scaled game time stands
        // still.
        ads.Run(35.2f);
        Assert.True(Manager.timerUiPopup!.ActiveSelf);
    }

    [Fact]
    public void Every_full_screen_ad_restarts_the_interval()
    {
        using var ads = Start(Loaded.MaxInter | Loaded.MaxRewarded);
        Manager.ResetAdBreaks();
        ads.Run(30f);
        AdCallController.ShowRewardedVideo(() => { });
        ads.Run(10f); // 2.5 s of loading screen, the rewarded card resets on display and on dismissal
        Assert.False(Manager.timerUiPopup!.ActiveSelf);
        // Without a restart the pop-up would have come at 35 s. The card is shown after 2.5 s and
        // lasts 2 s, so some 5 s of the new interval have passed by now; the range leaves slack
        // for that.
        Assert.InRange(Manager.SecondsUntilCountDown, 27, 35);
        ads.Run(Manager.SecondsUntilCountDown - 1f);
        Assert.False(Manager.timerUiPopup.ActiveSelf);
        ads.Run(1.2f);
        Assert.True(Manager.timerUiPopup.ActiveSelf);
    }

    /// <summary>
    /// The wait is the larger of 15 and what remains of 35. After 26 s, 27 are counted and 8
    /// remain, giving 15; after 14 s, 15 are counted and 20 remain, giving 20.
    /// </summary>
    [Theory]
    [InlineData(26, 15)] // 8 s left: the break comes 15 s later
    [InlineData(14, 20)] // 20 s left: 20 s later
    public void Continuing_after_a_pause_schedules_the_rest_or_at_least_fifteen_seconds(int before, int expectedDelay)
    {
        using var ads = Start();
        Manager.ResetAdBreaks();
        // The extra 0.05 s puts the pause inside the next second instead of on its edge.
        ads.Run(before + 0.05f);
        Manager.PauseAdBreaks();
        var counted = before + 1; // the second under way when the pause came still counts
        ads.Run(20f);
        Assert.Equal(counted, Manager.currentTime);
        Manager.ContinueAdBreaks();
        Assert.Equal(expectedDelay, Manager.WaitSeconds);
        Assert.Equal(35, Manager.IntervalSeconds); // the one-off wait leaves the interval alone
        ads.Run(expectedDelay - 0.2f);
        Assert.False(Manager.timerUiPopup!.ActiveSelf);
        ads.Run(0.4f);
        Assert.True(Manager.timerUiPopup.ActiveSelf);
    }

    [Fact]
    public void The_full_screen_notice_counts_seven_then_shows_the_ad_and_lets_the_game_run_again()
    {
        using var ads = Start();
        Manager.isUseFullScreen = true;
        Manager.isCountDownShow = true;
        Manager.ResetAdBreaks();
        // 35 s of interval plus 5 s of count-down bring up the notice, which stops game time. Its
        // own count from 7 must therefore run on real time, and ends at about 47 s.
        ads.Run(40.1f);
        Assert.Equal(0f, ads.World.Time.TimeScale);
        Assert.True(Manager.fullScreenUI!.ActiveSelf);
        Assert.Equal(" 7", Manager.timeCounterText!.Content);
        ads.Run(6f);
        Assert.Equal(" 1", Manager.timeCounterText.Content);
        ads.Run(1f);
        Assert.Equal(1f, ads.World.Time.TimeScale);
        Assert.False(Manager.fullScreenUI.ActiveSelf);
        Assert.True(LoadingAdScreen.Instance.IsPanelShown);
    }

    [Fact]
    public void Without_its_count_the_full_screen_notice_holds_the_game_until_the_tap()
    {
        using var ads = Start();
        Manager.isUseFullScreen = true;
        Manager.isCountDownShow = false;
        Manager.ResetAdBreaks();
        // Five seconds after the notice appeared nothing has moved on: without the count only the
        // tap releases the game and asks for the ad.
        ads.Run(45f);
        Assert.Equal(0f, ads.World.Time.TimeScale);
        Assert.True(Manager.fullScreenUI!.ActiveSelf);
        Assert.Equal("none", AdChoiceRig.Served(ads));

        Manager.TapToContinue();
        Assert.Equal(1f, ads.World.Time.TimeScale);
        Assert.False(Manager.fullScreenUI.ActiveSelf);
        ads.Run(2.6f);
        Assert.Equal("max:Interstitial", AdChoiceRig.Served(ads));
    }

    [Fact]
    public void A_reward_break_stores_an_empty_action_and_goes_through_the_stand_in_choice()
    {
        using var ads = Start(Loaded.AdmobInter);
        Manager.isGiveReward = true;
        Manager.ResetAdBreaks();
        // The ad is already served 0.2 s after the 40 s mark, so this path does not wait out the
        // 2.5 s loading screen.
        ads.Run(40.2f);
        Assert.Equal("admob:Interstitial", AdChoiceRig.Served(ads));
        Assert.True(AdmobManager.IsRewardedInterstitial);
        Assert.NotNull(AdCallController.CustomActionVideo);
    }
}
