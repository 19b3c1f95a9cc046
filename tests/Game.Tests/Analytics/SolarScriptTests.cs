/*
 * Tests SolarScript, which starts the attribution service, stores where the install came from and
 * reports paid impressions. Attributed starts a host whose attribution result is fixed in advance,
 * adds the script and runs past the moment the result arrives. The tests then read the saved
 * preferences, the log, the journal of service calls or the attribution file.
 */
using System.Text.Json.Nodes;
using Forecourt.Engine.Core;
using Forecourt.Engine.Scenes;
using Forecourt.Game.Tests.Ads;
using Forecourt.Sdk;
using Forecourt.Sdk.Attribution;
using TavCode.AdsManager;
using TavCode.SolarEnginAnalytic;

namespace Forecourt.Game.Tests.Analytics;

[Collection(Frontend.FrontendCollection.Name)]
public sealed class SolarScriptTests
{
    /// <summary>
    /// The result is due after 1 second and the host runs for 2, so the script has handled it on
    /// return. Code 0 with data is a success; another code, or null data, counts as failed or
    /// empty.
    /// </summary>
    private static AdsHost Attributed(int code, JsonObject? data)
    {
        var ads = new AdsHost(s =>
        {
            s.Attribution.AttributionCode = code;
            s.Attribution.Attribution = data;
            s.Attribution.AttributionDelaySeconds = 1;
        });
        ads.Host.LoadScene(_ => new SceneObject(SolarScript.ObjectName).AddComponent<SolarScript>());
        ads.Run(2f);
        return ads;
    }

    /// <summary>
    /// Names are lower-cased, and one containing "mintegral" is cut down to that word. This wins
    /// over "organic", as the third row shows, while "FaceBook Ads" merely becomes "facebook ads".
    /// </summary>
    [Theory]
    [InlineData("MINTEGRAL_Ads_Q3", "mintegral")]
    [InlineData("Organic", "organic")]
    [InlineData("Mintegral-Organic", "mintegral")]
    [InlineData("FaceBook Ads", "facebook ads")]
    public void The_install_source_is_stored_from_the_channel_name(string channel, string stored)
    {
        using var ads = Attributed(0, new JsonObject { ["channel_name"] = channel });
        Assert.Equal(stored, ads.World.Prefs.GetString(SolarScript.UserTypeKey));
        Assert.False(ads.World.Prefs.HasKey(SolarScript.AttributionSourceKey));
    }

    [Fact]
    public void An_attribution_without_a_channel_stores_unknown_under_its_own_key()
    {
        using var ads = Attributed(0, new JsonObject { ["campaign"] = "x" });
        // The fallback goes under a different key and keeps its capital letter, so UserTypeKey
        // exists only where a channel was named.
        Assert.Equal("Unknown", ads.World.Prefs.GetString(SolarScript.AttributionSourceKey));
        Assert.False(ads.World.Prefs.HasKey(SolarScript.UserTypeKey));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void A_failed_or_empty_attribution_stores_nothing(int code, bool withData)
    {
        using var ads = Attributed(code, withData ? new JsonObject { ["channel_name"] = "Organic" } : null);
        Assert.False(ads.World.Prefs.HasKey(SolarScript.UserTypeKey));
        Assert.False(ads.World.Prefs.HasKey(SolarScript.AttributionSourceKey));
        Assert.Contains("SolarEngine Attribution Failed or Empty", ads.LogLines);
    }

    [Fact]
    public void The_sdk_starts_once_with_the_app_key_and_the_app_start_event_follows_three_seconds_later()
    {
        using var ads = Attributed(0, null);
        // A second script joins the first in an additive scene; it must not initialise the service
        // again. With the 2 seconds already run, the first script is 5 seconds old when the calls
        // are read.
        ads.Host.LoadScene(_ => new SceneObject(SolarScript.ObjectName).AddComponent<SolarScript>(), mode: LoadSceneMode.Additive);
        ads.Run(3f);
        var calls = ads.Calls(AttributionService.ServiceName);
        Assert.Equal(1, calls.Count(c => c == "initialize"));
        Assert.Equal(AdsIds.SolarAppKey, ads.Sdk.Journal.Of(AttributionService.ServiceName, "preInitialize").Single()["appKey"]);
        Assert.Contains("startTimedEvent", calls);
        // The key does reach the service, as the journal has just shown, but it must not be
        // written to the attribution file.
        var file = File.ReadAllText(Path.Combine(ads.DataDirectory, SdkServices.AnalyticsFolder, "attribution.jsonl"));
        Assert.DoesNotContain(AdsIds.SolarAppKey, file);
    }

    [Fact]
    public void A_paid_impression_is_tracked_and_followed_by_its_custom_event()
    {
        using var ads = Attributed(0, null);
        SolarScript.ReportImpression(new ImpressionAttributes { ad_platform = "Admob", mediation_platform = "Admob", ad_id = "Rewarded", ad_ecpm = 1.25, currency_type = "USD" });
        // The call appends two records, so they are read from the end, past whatever the start-up
        // wrote. The 1.25 arrives unscaled.
        var records = ads.Sdk.Attribution.File.Records;
        Assert.Equal("ad_impression", records[^2].Name);
        Assert.Equal("trackAdImpression", records[^1].Name);
        Assert.Equal(1.25, Convert.ToDouble(records[^1]["ecpm"]));
        Assert.Equal("Admob", records[^1]["mediation_platform"]);
    }
}
