/*
 * Plays the ad layer against scripted networks that misbehave and checks both what the player is
 * granted and what gets logged. Each test sets fill rates, latencies or the viewer before the
 * layer is built, asks for rewarded videos through AdCallController, and moves time with Run. The
 * services' journal serves as the independent record against which log lines and grants are
 * compared.
 */
using Forecourt.Engine.Diagnostics;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Settings;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Ads;

/// <summary>Networks that never fill, answer half a minute late, or whose notifications reach game code that throws.</summary>
[Collection(Frontend.FrontendCollection.Name)]
public sealed class BadServiceTests
{
    /// <summary>
    /// Counts log entries of every level whose message contains the fragment, so the fragment must
    /// be specific enough to match one kind of message.
    /// </summary>
    private static int Lines(AdsHost ads, string fragment) => ads.LogLines.Count(l => l.Contains(fragment));

    [Fact]
    public void Networks_that_fail_every_load_grant_nothing_and_log_each_failure_once()
    {
        using var ads = new AdsHost(s =>
        {
            foreach (var network in new[] { s.AdMob, s.Max })
                foreach (var format in Enum.GetValues<AdFormat>()) network.For(format).FillRate = 0;
        });
        ads.BuildAdLayer();
        var granted = 0;
        var frames = ads.World.Time.FrameCount;
        for (var i = 0; i < 20; i++)
        {
            AdCallController.ShowRewardedVideo(() => granted++);
            ads.Run(6f);
        }

        Assert.Equal(0, granted);
        Assert.Null(ads.Sdk.Presenter.Current);
        // Six seconds at 30 frames a second is 180 frames, so twenty rounds must advance the world
        // by at least 3600.
        Assert.True(ads.World.Time.FrameCount - frames >= 20 * 180, "the game kept running");
        // The expected number comes from the journal, because how many loads are tried depends on
        // the layer's retries; each recorded failure must match exactly one log line.
        Assert.Equal(ads.Sdk.Journal.Of(MaxStandIn.ServiceName, "loadFailed").Count(e => (AdFormat)e["format"]! == AdFormat.Rewarded),
            Lines(ads, " #Max Rewarded ad failed to load with error code: "));
        Assert.Equal(ads.Sdk.Journal.Of(AdMobStandIn.ServiceName, "loadFailed").Count(e => (AdFormat)e["format"]! == AdFormat.Rewarded),
            ads.Host.LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Rewarded ad failed to load an ad with error : ")));
        // The equalities above would also hold at zero failures, so this demands that loading was
        // really retried.
        Assert.True(Lines(ads, " #Max Rewarded ad failed to load") >= 3);
    }

    [Fact]
    public void Loads_that_answer_after_thirty_seconds_leave_requests_unserved_until_then()
    {
        using var ads = new AdsHost(s =>
        {
            foreach (var network in new[] { s.AdMob, s.Max })
                foreach (var format in Enum.GetValues<AdFormat>()) network.For(format).LoadLatencySeconds = 30;
            s.Presentation.Viewer = AdViewer.WatchToEnd;
            s.Presentation.RewardedSeconds = 1;
        });
        ads.BuildAdLayer();
        // The request comes at 14 s and is watched until 19 s, well short of the 30 s that each
        // load takes.
        ads.Run(14f);
        var granted = 0;
        AdCallController.ShowRewardedVideo(() => granted++);
        ads.Run(5f);
        Assert.Equal(0, granted);
        // App-open ads are left out of the check; no other format may have been shown while the
        // loads were pending.
        Assert.DoesNotContain(ads.Sdk.Journal.Entries, e => e.Name == "show" && (AdFormat)e["format"]! != AdFormat.AppOpen);

        ads.Run(40f); // everything has loaded by now
        // An ad break may be on screen now (the game stood still under the start-up's card, so its
        // count no longer ends with the loads); the player asks once it is over.
        Assert.True(ads.RunUntil(() => ads.Sdk.Presenter.Current is null && !LoadingAdScreen.Instance.IsPanelShown, 20f));
        ads.Run(2.5f);
        Assert.True(ads.Sdk.Max.Rewarded.IsReady(AdsIds.MaxRewardedId));
        AdCallController.ShowRewardedVideo(() => granted++);
        ads.Run(6f);
        Assert.Equal(1, granted);
    }

    [Fact]
    public void Game_code_that_throws_at_every_close_is_logged_each_time_and_the_ads_go_on()
    {
        using var ads = AdChoiceRig.Start(Loaded.MaxRewarded | Loaded.AdmobRewarded, configure: s =>
        {
            s.Presentation.Viewer = AdViewer.WatchToEnd;
            s.Presentation.RewardedSeconds = 1;
        });
        ads.ExpectCallbackFaults = true; // the AdMob close reaches the hook inside the network's own callback
        ads.Sdk.Settings.Max.For(AdFormat.Rewarded).FillRate = 1;
        ads.Sdk.Settings.AdMob.For(AdFormat.Rewarded).FillRate = 1;
        var closes = 0;
        // The count goes up before the throw, so it records each close even though the hook never
        // completes.
        AdsStaticVariable.OnFullScreenAdClose = () =>
        {
            closes++;
            throw new InvalidOperationException("hook broke");
        };
        // Scripts only the first MAX show to end early; later shows follow the viewer set above,
        // which watches to the end.
        ads.Sdk.Max.Script.EnqueueShow(AdFormat.Rewarded, ShowOutcome.CloseEarly);
        var granted = 0;
        for (var i = 0; i < 4; i++)
        {
            AdCallController.ShowRewardedVideo(() => granted++);
            ads.Run(6f);
        }

        Assert.Equal(4, closes);
        Assert.Equal(3, granted); // the first card was closed early: nothing earned, nothing granted
        Assert.Equal(4, ads.Host.LogSink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("hook broke")));
        // Rewards are recorded in two places, the count MaxAdsManager stores in the preferences
        // and the journal's userEarnedReward entries. Their sum must be 3 however the shows were
        // split between the networks.
        Assert.Equal(3, ads.World.Prefs.GetInt(MaxAdsManager.RewardedAdsCountKey) + ads.Sdk.Journal.Entries.Count(e => e.Name == "userEarnedReward"));
    }
}
