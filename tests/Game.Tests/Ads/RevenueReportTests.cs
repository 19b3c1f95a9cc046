/*
 * Checks what a shown ad leaves in the analytics records and in the attribution journal, and that
 * ids and keys stay out of the log and the analytics files. A test starts a host with its revenue,
 * network name and viewer set in the configure callback, shows an ad through the static managers
 * and runs simulated time until the ad has been watched and closed. It then reads back the
 * records, the journal entries and the app events. The last test walks through several ad formats
 * instead and searches all the text they produced.
 */
using System.Text.Json.Nodes;
using Forecourt.Sdk;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Attribution;
using Forecourt.Sdk.Settings;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Ads;

[Collection(Frontend.FrontendCollection.Name)]
public sealed class RevenueReportTests
{
    /// <summary>
    /// One-second cards watched to the end finish well inside the 3 seconds the single-ad tests
    /// run, so the impression has been reported by the time they read the records.
    /// </summary>
    private static void WatchEverything(ServiceSettings s)
    {
        s.Presentation.Viewer = AdViewer.WatchToEnd;
        s.Presentation.RewardedSeconds = 1;
        s.Presentation.InterstitialSeconds = 1;
    }

    [Fact]
    public void An_admob_impression_reports_its_micros_in_single_precision_to_both_services()
    {
        using var ads = AdChoiceRig.Start(Loaded.AdmobRewarded, configure: s =>
        {
            WatchEverything(s);
            s.AdMob.For(AdFormat.Rewarded).Revenue = 1.234567;
        });
        MaxAdsManager.ShowRewardedAd();
        ads.Run(3f);

        // 1.234567 becomes 1,234,567 whole micros, which are divided as a float and then widened.
        // The result differs from the double 1.234567 by less than 0.0000001, enough to fail the
        // exact comparisons below, so the expected value must take the same route.
        var expected = (double)(1_234_567 / 1_000_000f);
        var revenue = ads.Sdk.Analytics.File.Records.Where(r => (string?)r["ad_unit_name"] == "Rewarded").ToArray();
        // The sequence comparison fixes the order of the three events as well as their number.
        Assert.Equal(["aa_ads_Revenue", "ad_impression", "paid_ad_impression"], revenue.Select(r => r.Name));
        Assert.All(revenue, r =>
        {
            Assert.Equal("admob", r["ad_platform"]);
            Assert.Equal("admob", r["ad_source"]);
            Assert.Equal("Rewarded", r["ad_format"]);
            Assert.Equal(expected, Convert.ToDouble(r["value"]));
            Assert.Equal("USD", r["currency"]);
        });
        // Single throws on no entry or on two, so this also proves that the impression was tracked
        // once.
        var impression = ads.Sdk.Journal.Of(AttributionService.ServiceName, "trackAdImpression").Single();
        Assert.Equal(expected, Convert.ToDouble(impression["ad_ecpm"])); // the revenue itself, not scaled
        Assert.Equal("Admob", impression["mediation_platform"]);
    }

    [Fact]
    public void A_max_impression_reports_two_events_and_a_thousandfold_ecpm_with_the_unit_masked()
    {
        using var ads = AdChoiceRig.Start(Loaded.MaxInter, configure: s =>
        {
            WatchEverything(s);
            s.Max.For(AdFormat.Interstitial).Revenue = 0.005;
            s.Max.For(AdFormat.Interstitial).NetworkName = "Mintegral";
        });
        MaxAdsManager.ShowInterstitial();
        ads.Run(3f);

        var revenue = ads.Sdk.Analytics.File.Records.Where(r => (string?)r["ad_platform"] == "AppLovin").ToArray();
        Assert.Equal(["ad_impression", "paid_ad_impression"], revenue.Select(r => r.Name));
        Assert.Equal("Mintegral", revenue[0]["ad_source"]);
        Assert.Equal(AdsIds.Mask(AdsIds.MaxInterId), revenue[0]["ad_unit_name"]);
        Assert.Equal(0.005, Convert.ToDouble(revenue[0]["value"]));
        var impression = ads.Sdk.Journal.Of(AttributionService.ServiceName, "trackAdImpression").Single();
        // 0.005 times 1000 is 5.0; nine decimals are compared because 0.005 has no exact binary
        // form.
        Assert.Equal(5.0, Convert.ToDouble(impression["ad_ecpm"]), 9);
        Assert.Equal("Max", impression["mediation_platform"]);
        Assert.Contains("ADS_INTER_Max Inter Called", ads.AppEvents);
    }

    [Fact]
    public void With_admob_paid_events_off_nothing_is_reported_but_the_block_event()
    {
        using var ads = AdChoiceRig.Start(Loaded.AdmobRewarded, new JsonObject { ["IsAdmobPaidEventAllow"] = false }, configure: WatchEverything);
        MaxAdsManager.ShowRewardedAd();
        ads.Run(3f);
        Assert.Contains("Admob_data_block", ads.AppEvents);
        Assert.DoesNotContain("aa_ads_Revenue", ads.AppEvents);
        Assert.Empty(ads.Sdk.Journal.Of(AttributionService.ServiceName, "trackAdImpression"));
    }

    [Fact]
    public void No_id_or_key_appears_in_the_clear_in_any_log_line_or_analytics_file()
    {
        using var ads = new AdsHost(s =>
        {
            WatchEverything(s);
            s.Max.For(AdFormat.Interstitial).NetworkName = "Unity Ads";
        });
        ads.BuildAdLayer();
        ads.Run(16f);
        AdCallController.ShowInter();
        ads.Run(8f);
        AdCallController.ShowRewardedVideo(() => { });
        ads.Run(8f);
        AdmobManager.ShowBigRectbanner();
        ads.World.App.NotifyPause(true);
        ads.World.App.NotifyPause(false);
        ads.Run(8f);
        ads.Sdk.Dispose(); // flush and close the files

        string[] secrets =
        [
            AdsIds.AdMobAppId, AdsIds.AdmobBannerId, AdsIds.AdmobBigBannerId, AdsIds.AdmobAppOpenId, AdsIds.AdmobInterId,
            AdsIds.AdmobRewardedId, AdsIds.AdmobStaticInterId, AdsIds.AdmobRewardedInterId, AdsIds.AdmobAppOpenAfterInterId,
            AdsIds.MaxSdkKey, AdsIds.MaxBannerId, AdsIds.MaxInterId, AdsIds.MaxRewardedId, AdsIds.SolarAppKey,
        ];
        var files = Directory.GetFiles(Path.Combine(ads.DataDirectory, SdkServices.AnalyticsFolder)).Select(File.ReadAllText).ToArray();
        // Without this the search below would also pass on files that hold no ad events.
        Assert.Contains(files, f => f.Contains("paid_ad_impression"));
        Assert.All(secrets, secret =>
        {
            // Contains is true for an empty search text, so an unset id is caught here rather than
            // showing up as a leak.
            Assert.False(string.IsNullOrEmpty(secret));
            Assert.DoesNotContain(ads.LogLines, l => l.Contains(secret));
            Assert.DoesNotContain(files, f => f.Contains(secret));
        });
    }
}
