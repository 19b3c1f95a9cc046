/*
 * Exercises the static ad facade, AdCallController, and what its requests set off in the loading
 * screen, the two network managers and the analytics events. AdChoiceRig.Start supplies a layer
 * past start-up with chosen ads loaded; tests about start-up or blocked ads build an AdsHost
 * themselves. A request normally takes a lock of about two seconds, shows the loading panel, and
 * puts the ad on screen 2.5 s later, so many tests run 2.6 s before asking what was served. Served
 * accepts at most one show, so the journal is cleared between two requests in one test.
 */
using System.Text.Json.Nodes;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Services;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Settings;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Ads;

[Collection(Frontend.FrontendCollection.Name)]
public sealed class AdCallControllerTests
{
    [Fact]
    public void An_offline_interstitial_request_does_nothing_at_all()
    {
        using var ads = AdChoiceRig.Start(Loaded.MaxInter);
        ads.World.App.InternetReachability = NetworkReachability.NotReachable;
        // Start-up has already logged lines and sent events, so only what comes after these counts
        // is judged.
        var lines = ads.LogLines.Length;
        var events = ads.DesignEvents.Count;
        AdCallController.ShowInter();
        ads.Run(3f);

        Assert.False(AdCallController.Instance.isCalledAd);
        Assert.Equal(events, ads.DesignEvents.Count);
        Assert.DoesNotContain(ads.LogLines.Skip(lines), l => l.Contains("ShowInter"));
        Assert.Equal("none", AdChoiceRig.Served(ads));
    }

    /// <summary>
    /// The lock is taken at once and must be free again after 2.1 s, even though no panel, ad or
    /// event follows.
    /// </summary>
    [Fact]
    public void The_shuffle_with_interstitials_off_only_takes_the_lock()
    {
        using var ads = AdChoiceRig.Start(Loaded.MaxInter, new JsonObject { ["InterAllow"] = false });
        var events = ads.DesignEvents.Count;
        AdCallController.ShowShuffleMaxInterAdmobStatic();
        Assert.True(AdCallController.Instance.isCalledAd);
        ads.Run(1f);
        Assert.False(LoadingAdScreen.Instance.IsPanelShown);
        ads.Run(1.1f);
        Assert.False(AdCallController.Instance.isCalledAd);
        Assert.Equal(events, ads.DesignEvents.Count);
    }

    [Fact]
    public void Shuffled_interstitials_alternate_the_static_unit_and_the_max_first_chain()
    {
        // With shuffling on, the first request goes to the AdMob static unit and the second to
        // MAX.
        using var ads = AdChoiceRig.Start(Loaded.MaxInter | Loaded.AdmobStatic, new JsonObject { ["IsShufflingInter"] = true },
            configure: s => s.Presentation.Viewer = AdViewer.WatchToEnd);
        AdCallController.ShowInter();
        ads.Run(2.6f);
        Assert.Equal("admob:Static", AdChoiceRig.Served(ads));
        ads.Run(13f); // closed, and past the gap kept after a full-screen card
        // Forgets the first show, otherwise Served would find two and fail.
        ads.Sdk.Journal.Clear();
        AdCallController.ShowInter();
        ads.Run(2.6f);
        Assert.Equal("max:Interstitial", AdChoiceRig.Served(ads));
        // One event per request, whichever network served it.
        Assert.Equal(2, ads.DesignEvents.Count(e => e == "ad_call_shuffle_inter"));
    }

    [Fact]
    public void No_interstitial_comes_within_the_gap_after_a_full_screen_card_but_a_rewarded_video_asked_for_does()
    {
        using var ads = AdChoiceRig.Start(Loaded.MaxInter | Loaded.MaxRewarded | Loaded.AdmobInter);
        AdCallController.ShowInter();
        ads.Run(2.6f);
        Assert.Equal("max:Interstitial", AdChoiceRig.Served(ads));
        // Tries to close the card on each step until the click is accepted, for at most 10 s.
        Assert.True(ads.RunUntil(() => ads.Sdk.Presenter.ClickClose(), 10f));
        ads.Run(2.5f); // past the facade's lock, inside the gap
        ads.Sdk.Journal.Clear();
        AdCallController.ShowInter();
        ads.Run(3f);
        Assert.Equal("none", AdChoiceRig.Served(ads));
        Assert.False(LoadingAdScreen.Instance.IsPanelShown); // not even the notice
        Assert.Contains(ads.LogLines, l => l.Contains(" Interstitial held back: a full-screen ad closed "));

        var granted = 0;
        // The gap applies to interstitials only: a video the player asked for is served at the
        // usual 2.5 s.
        AdCallController.ShowRewardedVideo(() => granted++);
        ads.Run(2.6f);
        Assert.Equal("max:Rewarded", AdChoiceRig.Served(ads));
    }

    [Fact]
    public void The_loading_screen_runs_its_six_and_a_half_seconds_around_the_request()
    {
        using var ads = AdChoiceRig.Start(Loaded.MaxInter);
        var screen = LoadingAdScreen.Instance;
        AdCallController.ShowInter();
        Assert.True(screen.IsPanelShown);
        Assert.Equal(LoadingAdScreen.LoadingText, screen.showTxt!.Content);
        Assert.True(ads.Sdk.Journal.Of(AdMobStandIn.ServiceName, "createBanner").Count == 1, "the medium rectangle is asked for with the panel");

        // The steps add up from the request: nothing at 2.4 s, the ad by 2.6 s, the second text by
        // 3.6 s, the panel still up at 6.3 s and gone by 6.6 s.
        ads.Run(2.4f);
        Assert.Equal("none", AdChoiceRig.Served(ads));
        ads.Run(0.2f);
        Assert.Equal("max:Interstitial", AdChoiceRig.Served(ads));
        ads.Run(1f);
        Assert.Equal(LoadingAdScreen.BackToActionText, screen.showTxt.Content);
        ads.Run(2.7f);
        Assert.True(screen.IsPanelShown);
        ads.Run(0.3f);
        Assert.False(screen.IsPanelShown);
        Assert.Single(ads.DesignEvents, e => e == "ad_call_inter");
        Assert.Contains("ad_call_inter", ads.AppEvents);
    }

    [Fact]
    public void Admob_answers_on_the_main_thread_from_its_managers_creation_so_an_early_failed_load_keeps_its_retry()
    {
        // A fill rate of zero makes the app-open load fail, which is what should set the retry
        // time.
        using var ads = new AdsHost(s => s.AdMob.For(AdFormat.AppOpen).FillRate = 0);
        ads.BuildAdLayer();
        Assert.True(ads.Sdk.AdMob.RaiseAdEventsOnMainThread);
        Assert.False(AdmobManager.AdmobInitialzed); // the SDK has not started yet
        var manager = AdmobManager.Instance;
        manager.LoadAdAppOpen(); // as a return to the window before the start does
        Assert.True(ads.RunUntil(() => manager.appOpenRetryAt > 0, 3f), "the failed load's retry was lost");
        // The request flag has to be cleared by the failure too, or the load would still count as
        // under way.
        Assert.False(AdmobManager.isAppOpenRequested);
    }

    [Fact]
    public void Blocked_ads_make_no_managers_and_every_request_is_refused()
    {
        using var ads = new AdsHost();
        // The block is set while the layer is built, before any manager could be created.
        ads.BuildAdLayer(c => c.isAdsBlocked = true);
        ads.Run(12f);
        // Made, the controller asks for the screen to stay awake; this host cannot, and says so once.
        Assert.True(ads.World.App.KeepsScreenAwake);
        Assert.Single(ads.LogLines, l => l == "This host cannot keep the screen awake; the system's own sleep settings apply.");
        Assert.Null(AdmobManager.Registered);
        Assert.Null(MaxAdsManager.Registered);
        Assert.Null(ads.World.Scenes.FindFirst<LoadingAdScreen>(includeInactive: true));

        var granted = 0;
        AdCallController.ShowRewardedVideo(() => granted++);
        // Three seconds outlast the facade's lock, so the next request is refused because of the
        // block and not because of the lock.
        ads.Run(3f);
        AdCallController.ShowInter();
        ads.Run(3f);
        AdCallController.ShowBanner();
        AdCallController.HideBanner(); // as a screen without a banner does
        AdmobManager.HideBigRectBanner();
        ads.Run(1f);
        Assert.Null(AdmobManager.Registered);
        Assert.Null(MaxAdsManager.Registered);
        Assert.Empty(ads.Sdk.Journal.Of(MaxStandIn.ServiceName));
        // A refused video must not grant its reward.
        Assert.Equal(0, granted);
        Assert.Equal("none", AdChoiceRig.Served(ads));
        Assert.Empty(ads.Sdk.Journal.Of(AdMobStandIn.ServiceName, "load"));
        Assert.Empty(ads.Sdk.Journal.Of(AdMobStandIn.ServiceName, "createBanner"));
        Assert.Contains(ads.LogLines, l => l.Contains("CALL : ShowRewardedVideo")); // the facade still passes it on
    }

    [Fact]
    public void A_reward_action_that_throws_is_logged_once_and_never_run_again()
    {
        using var ads = AdChoiceRig.Start(Loaded.None);
        var runs = 0;
        // Sets the pending action directly, so no ad is needed to reach the reward step.
        AdCallController.CustomActionVideo = () =>
        {
            runs++;
            throw new InvalidOperationException("the shop is closed");
        };
        AdCallController.ActionVideo(true);
        // The second call finds no action left, because the first one used it up although it
        // threw. The completion event is still sent for both calls, hence two events against one
        // run.
        AdCallController.ActionVideo(true);
        ads.Run(0.2f);

        Assert.Equal(1, runs);
        Assert.Single(ads.Host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("the shop is closed"));
        Assert.Equal(2, ads.DesignEvents.Count(e => e == "ad_reward_completed"));
        Assert.Contains(ads.LogLines, l => l.EndsWith("Granted User Reward ON Ad End!"));
    }

    [Fact]
    public void Before_the_service_is_ready_only_the_design_event_goes_out()
    {
        // The service takes 60 s to come up and only 0.5 s is run, so the event is raised well
        // before it is ready.
        using var ads = new AdsHost(s => s.RemoteConfig.DependencyLatencySeconds = 60);
        ads.BuildAdLayer();
        ads.Run(0.5f);
        // The name is passed without its prefix; AdsEvent adds "ad_".
        AdCallController.Instance.AdsEvent("call_inter");
        Assert.Contains("ad_call_inter", ads.DesignEvents);
        Assert.DoesNotContain("ad_call_inter", ads.AppEvents);
    }
}
