/*
 * Checks which network's banner is on screen, and when a banner is loaded again. A test builds its
 * own AdsHost through Started, moves simulated time on with Run, calls the static facades
 * AdCallController or AdmobManager, and then reads the result. Showing gives the visible state,
 * while the SDK journal tells which calls reached a network and at what time. The facades keep
 * static state such as the request counter, so the tests belong to the shared frontend collection.
 */
using System.Text.Json.Nodes;
using Forecourt.Engine.Services;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Settings;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Ads;

[Collection(Frontend.FrontendCollection.Name)]
public sealed class BannerTests
{
    /// <summary>
    /// Gives the visible banners as "network:format", sorted so that a comparison does not depend
    /// on the presenter's order. A banner that is loaded but hidden is left out, and the array is
    /// empty when nothing is up.
    /// </summary>
    private static string[] Showing(AdsHost ads) =>
        ads.Sdk.Presenter.Banners.Where(b => b.IsShowing).Select(b => $"{b.Network}:{b.Format}").Order().ToArray();

    /// <summary>
    /// Remote values go in first and configure runs after them, so configure has the last word.
    /// Both act before BuildAdLayer starts the ad code. No time has run on return, and the caller
    /// disposes the host.
    /// </summary>
    private static AdsHost Started(JsonObject? remote = null, Action<ServiceSettings>? configure = null)
    {
        var ads = new AdsHost(s =>
        {
            if (remote is not null) s.RemoteConfig.Values = remote;
            configure?.Invoke(s);
        });
        ads.BuildAdLayer();
        return ads;
    }

    [Fact]
    public void The_loaded_small_admob_banner_is_up_and_the_max_banner_steps_aside()
    {
        using var ads = Started();
        ads.Run(16f); // the facade asks for the first banner 15 s after its start
        Assert.Equal(["AdMob:Banner"], Showing(ads));
        AdCallController.HideBanner();
        Assert.Empty(Showing(ads));
        AdCallController.ShowBanner();
        Assert.Equal(["AdMob:Banner"], Showing(ads));
    }

    [Fact]
    public void Without_an_admob_banner_the_max_banner_takes_its_place()
    {
        // A fill rate of 0 leaves AdMob without a banner to show, which is what opens the place
        // for MAX.
        using var ads = Started(configure: s => s.AdMob.For(AdFormat.Banner).FillRate = 0);
        ads.Run(16f);
        Assert.Equal(["MAX:Banner"], Showing(ads));
        Assert.Equal("true", ads.Sdk.Max.Banners.ExtraParametersOf(AdsIds.MaxBannerId)["adaptive_banner"]);
    }

    [Fact]
    public void With_admob_banners_off_only_the_max_banner_is_shown_and_never_hidden_first()
    {
        using var ads = Started(new JsonObject { ["AdmobBannerAllow"] = false });
        ads.Run(16f);
        // Drops the start-up's calls, so the journal holds just what the next ShowBanner causes.
        // The exact list below then also proves that no hide call came before the show.
        ads.Sdk.Journal.Clear();
        AdCallController.ShowBanner();
        Assert.Equal(["MAX:Banner"], Showing(ads));
        Assert.Equal(["showBanner"], ads.Calls(MaxStandIn.ServiceName));
        Assert.Empty(ads.Sdk.Journal.Of(AdMobStandIn.ServiceName, "createBanner"));
    }

    [Fact]
    public void The_seventh_request_without_an_admob_banner_schedules_a_load_with_back_off()
    {
        // With MAX banners off and no AdMob fill, requests find no banner at all, so they keep
        // counting towards the next load.
        using var ads = Started(new JsonObject { ["MaxBannerAllow"] = false }, s => s.AdMob.For(AdFormat.Banner).FillRate = 0);
        ads.Run(16f); // the failed first load and the facade's first request have counted already
        var before = ads.Sdk.Journal.Of(AdMobStandIn.ServiceName, "createBanner").Count;
        var counter = AdmobManager.maxBannerShowCounter;
        // The upper bound of 5 makes sure the loop below sends at least one request of its own.
        Assert.InRange(counter, 1, 5);
        // Brings the counter to 6 from wherever the start left it: from 2, i runs 2, 3, 4, 5 and
        // four requests are sent.
        for (var i = counter; i < 6; i++) AdmobManager.ShowBanner();
        // A wait much longer than the back-off shows that the requests up to the sixth scheduled
        // nothing.
        ads.Run(20f);
        Assert.Equal(before, ads.Sdk.Journal.Of(AdMobStandIn.ServiceName, "createBanner").Count);

        AdmobManager.ShowBanner(); // the seventh
        // The seventh request starts a new round, and the counter restarts at 1, not 0.
        Assert.Equal(1, AdmobManager.maxBannerShowCounter);
        // The two runs bracket the back-off of about 8 s: no load yet at 7.8 s, exactly one more
        // at 8.2 s.
        ads.Run(7.8f);
        Assert.Equal(before, ads.Sdk.Journal.Of(AdMobStandIn.ServiceName, "createBanner").Count);
        ads.Run(0.4f);
        Assert.Equal(before + 1, ads.Sdk.Journal.Of(AdMobStandIn.ServiceName, "createBanner").Count);
    }

    [Fact]
    public void A_medium_rectangle_hidden_before_it_loads_stays_hidden_and_the_loading_screen_keeps_that_hide()
    {
        using var ads = Started();
        ads.Run(12f);
        AdmobManager.ShowBigRectbanner();
        // The hide comes before any time has run, so the view is still loading. The load must
        // finish without undoing it.
        AdmobManager.HideBigRectBanner();
        ads.Run(2f);
        Assert.True(AdmobManager.isBigBannerLoaded);
        Assert.DoesNotContain("AdMob:MediumRectangle", Showing(ads));

        AdmobManager.ShowRectBannerByLoadingAdScreen(); // a loaded view comes back...
        Assert.Contains("AdMob:MediumRectangle", Showing(ads));
        // The loading screen shows the view without clearing the panel's earlier hide request, so
        // the flag is still set while the rectangle is visible.
        Assert.True(AdmobManager.IsBigRectBannerHideCall);
        AdmobManager.HideRectBannerByLoadingAdScreen();
        Assert.DoesNotContain("AdMob:MediumRectangle", Showing(ads));
    }

    [Fact]
    public void A_medium_rectangle_shown_by_a_panel_is_visible_once_it_loads()
    {
        using var ads = Started();
        ads.Run(12f);
        AdmobManager.ShowBigRectbanner();
        // The same 2 s as in the test above, this time without a hide, so the finished load brings
        // the view up by itself.
        ads.Run(2f);
        Assert.Contains("AdMob:MediumRectangle", Showing(ads));
        Assert.Contains("Admob_MRect_Loaded", ads.AppEvents);
    }

    [Fact]
    public void Offline_no_banner_is_shown_or_loaded_but_hiding_still_hides()
    {
        using var ads = Started();
        ads.Run(16f);
        Assert.NotEmpty(Showing(ads));
        // The network goes away after a banner is up, so the hide has something to remove.
        ads.World.App.InternetReachability = NetworkReachability.NotReachable;
        AdCallController.HideBanner();
        Assert.Empty(Showing(ads));
        ads.Sdk.Journal.Clear();
        AdCallController.ShowBanner();
        AdmobManager.ShowBigRectbanner();
        // Leaves time for a late load or show to reach the journal before it is checked.
        ads.Run(3f);
        Assert.Empty(Showing(ads));
        Assert.DoesNotContain(ads.Sdk.Journal.Entries, e => e.Name is "showBanner" or "createBanner" or "loadBanner");
    }

    [Fact]
    public void A_failing_max_banner_is_made_again_after_16_32_64_then_16_seconds()
    {
        // Without the start-up's return-to-app card, under which the retries' game time would stand still.
        using var ads = Started(new JsonObject { ["AdmobBannerAllow"] = false, ["AppOpenAllow"] = false }, s =>
        {
            // Failing at once and without latency leaves the retry delay as the time between two
            // creations.
            s.Max.For(AdFormat.Banner).FillRate = 0;
            s.Max.For(AdFormat.Banner).LoadLatencySeconds = 0;
        });
        // The expected gaps add up to 128 s, which leaves 17 s for the start-up before the first
        // creation. A sixth creation would come 32 s after the fifth and falls outside the run.
        ads.Run(145f, 0.1f);
        var creates = ads.Sdk.Journal.Of(MaxStandIn.ServiceName, "createBanner").Select(e => e.At).ToArray();
        // Pairs each creation with the next, so five creations give four gaps. Rounding to whole
        // seconds absorbs the frame steps.
        var gaps = creates.Zip(creates.Skip(1), (a, b) => Math.Round((b - a).TotalSeconds)).ToArray();
        Assert.Equal([16d, 32d, 64d, 16d], gaps);
    }

    [Fact]
    public void Banner_revenue_switched_off_remotely_is_reported_as_blocked()
    {
        using var ads = Started(new JsonObject { ["IsBannerPaidEventAllow"] = false });
        ads.Run(16f);
        Assert.Contains("Banner_data_block", ads.AppEvents);
        // The block must show on both sides: the app event is sent, and no revenue record carries
        // the banner's unit name.
        Assert.DoesNotContain(ads.Sdk.Analytics.File.Records, r => r.Name == "aa_ads_Revenue" && (string?)r["ad_unit_name"] == "Banner");
    }
}
