/*
 * Follows a rewarded request from AdCallController.ShowRewardedVideo to the player's callback:
 * which ad is served, whether the callback runs, what becomes of it when no reward is earned, and
 * how long a further request is locked out. Tests pick the loaded ads with Loaded, decide the
 * viewer's behaviour by a scripted outcome or by the settings, and run simulated time past the
 * loading screen. They then compare a grant counter with the journal, the presenter and the design
 * events. The pending callback sits in the static CustomActionVideo, so it outlives the request
 * that set it.
 */
using System.Text.Json.Nodes;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Settings;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Ads;

[Collection(Frontend.FrontendCollection.Name)]
public sealed class RewardedFlowTests
{
    /// <summary>
    /// Seconds of simulated time allowed before an ad or the notice must be up. The run lengths
    /// below build on it, so a longer loading phase in the game would fail the checks made 0.1 or
    /// 0.2 seconds after it.
    /// </summary>
    private const float LoadingScreen = 2.5f;

    /// <summary>
    /// Sets just the card length; how the viewer behaves comes from the script queues of the test.
    /// </summary>
    private static void RewardedCards(ServiceSettings s) => s.Presentation.RewardedSeconds = 2;

    /// <summary>
    /// The last value is how many times the callback must run: 1 where the ad earned the reward, 0
    /// where it was closed early, failed to open or was not there.
    /// </summary>
    public static TheoryData<Loaded, ShowOutcome, int> Outcomes => new()
    {
        { Loaded.MaxRewarded, ShowOutcome.WatchToEnd, 1 },
        { Loaded.MaxRewarded, ShowOutcome.CloseEarly, 0 },
        { Loaded.MaxRewarded, ShowOutcome.FailToOpen, 0 },
        { Loaded.MaxRewarded, ShowOutcome.RewardAfterClose, 1 }, // the reward reported after the card closed still counts, once
        { Loaded.AdmobRewarded, ShowOutcome.RewardAfterClose, 1 },
        { Loaded.AdmobRewarded, ShowOutcome.WatchToEnd, 1 },
        { Loaded.AdmobRewarded, ShowOutcome.CloseEarly, 0 },
        { Loaded.AdmobRewardedInter, ShowOutcome.WatchToEnd, 1 },
        { Loaded.AdmobRewardedInter, ShowOutcome.FailToOpen, 0 },
        { Loaded.AdmobInter, ShowOutcome.WatchToEnd, 1 },   // an interstitial standing in: granted on close
        { Loaded.AdmobStatic, ShowOutcome.FailToOpen, 0 },  // ... and not when it fails to open
        { Loaded.None, ShowOutcome.WatchToEnd, 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_reward_runs_once_and_only_when_earned(Loaded loaded, ShowOutcome outcome, int expected)
    {
        using var ads = AdChoiceRig.Start(loaded, configure: RewardedCards);
        // The row says what is loaded, not which format will be asked to show, so the outcome is
        // queued for every format on both networks. Whichever ad the chain picks then finds it.
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            ads.Sdk.Max.Script.EnqueueShow(format, outcome);
            ads.Sdk.AdMob.Script.EnqueueShow(format, outcome);
        }
        var mainThread = Environment.CurrentManagedThreadId;
        var granted = 0;
        var grantedOnMain = true;
        AdCallController.ShowRewardedVideo(() =>
        {
            granted++;
            // The &= keeps a false once it is set, so a single callback on another thread fails
            // the test even if a later one is on the main thread.
            grantedOnMain &= Environment.CurrentManagedThreadId == mainThread;
        });
        Assert.Contains("ad_call_video", ads.DesignEvents);
        ads.Run(LoadingScreen + 6f);

        Assert.Equal(expected, granted);
        Assert.True(grantedOnMain);
        Assert.Equal(expected == 1, ads.DesignEvents.Contains("ad_reward_completed"));
        Assert.Null(ads.Sdk.Presenter.Current);
        // After a grant the field must be null again; otherwise a later ad could run the same
        // action a second time.
        Assert.Equal(expected == 0 ? 1 : 0, AdCallController.CustomActionVideo is null ? 0 : 1); // an unearned action stays pending
        if (loaded == Loaded.MaxRewarded) Assert.Equal(expected, ads.World.Prefs.GetInt(MaxAdsManager.RewardedAdsCountKey));
    }

    [Theory]
    [InlineData(Loaded.MaxInter)]
    [InlineData(Loaded.AdmobInter)]
    [InlineData(Loaded.AdmobStatic)]
    public void A_rewarded_request_that_found_nothing_is_not_paid_by_the_next_ordinary_interstitial(Loaded later)
    {
        using var ads = AdChoiceRig.Start(Loaded.None);
        var granted = 0;
        AdCallController.ShowRewardedVideo(() => granted++);
        ads.Run(LoadingScreen + 4f);
        Assert.Equal("none", AdChoiceRig.Served(ads));

        // Raised only after the rewarded request has come up empty. Both networks could now fill,
        // but just the one under test is told to load.
        foreach (var network in new[] { ads.Sdk.Settings.AdMob, ads.Sdk.Settings.Max }) network.For(AdFormat.Interstitial).FillRate = 1;
        if (later == Loaded.MaxInter) MaxAdsManager.Instance.LoadInterstitial();
        else if (later == Loaded.AdmobInter) AdmobManager.Instance.LoadAdmobInterstitial();
        else AdmobManager.Instance.LoadAdmobStaticInterstitial();
        ads.Run(1f);
        MaxAdsManager.ShowInterstitial(); // an ordinary one, at a menu's panel change
        ads.Run(0.2f);
        Assert.NotNull(ads.Sdk.Presenter.Current);
        // The click is the condition itself, so it is repeated until the presenter accepts it or
        // 10 seconds have passed.
        Assert.True(ads.RunUntil(() => ads.Sdk.Presenter.ClickClose(), 10f));
        ads.Run(1f);
        // The first request's action was left pending, and closing an interstitial does grant when
        // it stands in for a rewarded ad. This one was asked for as an ordinary interstitial, so
        // its close must leave that action alone.
        Assert.Equal(0, granted);
    }

    [Fact]
    public void A_second_request_inside_the_lock_is_ignored_even_when_the_first_rewards()
    {
        using var ads = AdChoiceRig.Start(Loaded.MaxRewarded, configure: RewardedCards);
        ads.Sdk.Max.Script.EnqueueShow(AdFormat.Rewarded, ShowOutcome.WatchToEnd);
        var first = 0;
        var second = 0;
        AdCallController.ShowRewardedVideo(() => first++);
        ads.Run(1f);
        AdCallController.ShowRewardedVideo(() => second++);
        ads.Run(LoadingScreen + 5f);

        Assert.Equal(1, first);
        Assert.Equal(0, second);
        // The ignored request leaves no ad_call_video event either, so it is turned away before
        // anything is reported.
        Assert.Single(ads.DesignEvents, e => e == "ad_call_video");
    }

    [Fact]
    public void The_lock_does_not_expire_while_the_game_is_stopped()
    {
        using var ads = AdChoiceRig.Start(Loaded.None);
        var controller = AdCallController.Instance;
        AdCallController.ShowRewardedVideo(() => { });
        Assert.True(controller.isCalledAd);
        // The lock counts scaled time: 5 seconds at scale 0 do not use up any of it, while 2.1
        // seconds at scale 1 are enough to release it.
        ads.World.Time.TimeScale = 0f;
        ads.Run(5f);
        Assert.True(controller.isCalledAd);
        ads.World.Time.TimeScale = 1f;
        ads.Run(2.1f);
        Assert.False(controller.isCalledAd);
    }

    [Fact]
    public void A_request_with_nothing_ready_shows_the_notice_and_keeps_the_action_for_later()
    {
        using var ads = AdChoiceRig.Start(Loaded.None);
        var granted = 0;
        AdCallController.ShowRewardedVideo(() => granted++);
        ads.Run(LoadingScreen + 0.2f);
        var notice = ads.World.Scenes.FindByName("AdNotAvailable")!;
        Assert.True(notice.ActiveSelf);
        ads.Run(3f);
        Assert.False(notice.ActiveSelf);
        Assert.Equal(0, granted);
        Assert.NotNull(AdCallController.CustomActionVideo);
    }

    [Fact]
    public void Shuffled_rewarded_requests_go_to_the_rewarded_interstitial_first_then_the_max_chain()
    {
        using var ads = AdChoiceRig.Start(Loaded.MaxRewarded | Loaded.AdmobRewardedInter,
            new JsonObject { ["IsShuffleRewardVideoInter"] = true }, configure: s => s.Presentation.Viewer = AdViewer.WatchToEnd);
        AdCallController.ShowRewardedVideo(() => { });
        ads.Run(LoadingScreen + 0.1f);
        Assert.Equal("admob:RewardedInterstitial", AdChoiceRig.Served(ads));
        // Long enough for the first card to be watched and closed and for the lock to expire; a
        // request made sooner would be ignored.
        ads.Run(12f);
        // Served must read the second request alone, so the entries of the first are dropped.
        ads.Sdk.Journal.Clear();
        AdCallController.ShowRewardedVideo(() => { });
        ads.Run(LoadingScreen + 0.1f);
        Assert.Equal("max:Rewarded", AdChoiceRig.Served(ads));
    }

    [Fact]
    public void A_thousand_requests_against_half_failing_loads_grant_every_earned_reward_exactly_once()
    {
        using var ads = new AdsHost(s =>
        {
            foreach (var network in new[] { s.AdMob, s.Max })
                foreach (var format in Enum.GetValues<AdFormat>()) network.For(format).FillRate = 0.5;
            s.Presentation.Viewer = AdViewer.WatchToEnd;
            s.Presentation.RewardedSeconds = 0.5;
            s.Presentation.InterstitialSeconds = 0.5;
            s.Presentation.AppOpenSeconds = 0.5;
        });
        ads.BuildAdLayer();
        ads.Run(12f, 0.1f);

        const int requests = 1000;
        var grants = new int[requests];
        var mainThread = Environment.CurrentManagedThreadId;
        var offMain = 0;
        for (var i = 0; i < requests; i++)
        {
            // A for loop has one variable shared by all its passes. Without this copy a late
            // callback would add to the slot of whichever request is current by then.
            var n = i;
            AdCallController.ShowRewardedVideo(() =>
            {
                grants[n]++;
                if (Environment.CurrentManagedThreadId != mainThread) offMain++;
            });
            ads.Run(LoadingScreen + 2f, 0.1f); // the card (if any) is watched and closed; the lock has expired
        }
        ads.Run(5f, 0.1f);

        // Earned rewards are counted from the networks' side: reward callbacks, plus closed
        // interstitials, because the loop asks for no ordinary interstitial and each one shown
        // stands in for a rewarded ad. The pattern's "or" binds tighter than &&, so the service
        // and format tests apply to both "hidden" and "closed".
        var earned = ads.Sdk.Journal.Entries.Count(e => e.Name is "receivedReward" or "userEarnedReward")
            + ads.Sdk.Journal.Entries.Count(e => e.Name is "hidden" or "closed" && e.Service is MaxStandIn.ServiceName or AdMobStandIn.ServiceName
                && (AdFormat)e["format"]! is AdFormat.Interstitial);
        var granted = grants.Sum();
        Assert.All(grants, g => Assert.InRange(g, 0, 1));
        // Together with the 0 to 1 range above, equal totals mean that no reward was lost and none
        // was paid twice.
        Assert.Equal(earned, granted);
        Assert.Equal(0, offMain);
        Assert.Equal(grants.Count(g => g == 1), ads.DesignEvents.Count(e => e == "ad_reward_completed"));
        // More than 250 grants are required, so the equalities above cannot pass on a run where
        // hardly any ad was served.
        Assert.True(granted > requests / 4, $"{granted} of {requests} granted");
        Console.WriteLine($"rewarded requests: {requests}, rewards earned: {earned}, granted: {granted}, none twice");
    }
}
