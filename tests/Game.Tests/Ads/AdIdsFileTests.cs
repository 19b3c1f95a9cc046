/*
 * Checks how the JSON file of ad ids is read into the static AdsIds fields, and what is logged
 * when a value or the whole file is bad. Apply feeds in JSON text directly, while Load reads the
 * shipped file. The fields outlive a test, so tests that spoil them load the shipped file again as
 * their last step.
 */
using Forecourt.Engine;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Ads;

[Collection(Frontend.FrontendCollection.Name)]
public sealed class AdIdsFileTests
{
    /// <summary>
    /// A new log and sink for each call, so the entries returned belong to this JSON alone; the ids
    /// themselves end up in AdsIds.
    /// </summary>
    private static (bool Ok, MemoryLogSink Log) Apply(string json)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (AdIdsFile.Apply(json, "ids.json", log), sink);
    }

    [Fact]
    public void The_shipped_file_fills_every_id_in_its_form()
    {
        var log = new Log();
        Assert.True(AdIdsFile.Load(AdIdsFile.Locate(), log));
        Assert.Matches(@"^ca-app-pub-\d{16}~\d{10}$", AdsIds.AdMobAppId);
        Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", AdsIds.AdmobRewardedInterId);
        Assert.Equal(86, AdsIds.MaxSdkKey.Length);
        Assert.Matches("^[0-9a-f]{16}$", AdsIds.MaxRewardedId);
        Assert.Equal("", AdsIds.MaxAppOpenId);
        Assert.Equal(6, AdsIds.AdmobTestDeviceIds.Length);
        Assert.Equal(4, AdsIds.ConsentTestDeviceHashedIds.Length);
    }

    [Fact]
    public void A_value_of_the_wrong_form_is_left_empty_and_the_warning_names_the_field_not_the_value()
    {
        // Five digits where the form wants sixteen, and letters where it wants ten digits.
        const string leaked = "ca-app-pub-12345/oops";
        var (ok, log) = Apply($$"""{ "AdmobInterId": "{{leaked}}", "SolarAppKey": "0123456789abcdef" }""");
        Assert.False(ok);
        Assert.Equal("", AdsIds.AdmobInterId);
        // One bad value makes Apply return false, yet the well-formed field beside it is still
        // stored.
        Assert.Equal("0123456789abcdef", AdsIds.SolarAppKey);
        Assert.Contains(log.Entries, e => e.Message.Contains("'AdmobInterId'") && e.Message.Contains("form"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(leaked));
        AdIdsFile.Load(AdIdsFile.Locate(), new Log());
    }

    [Theory]
    [InlineData("{ \"AdMobAppId\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_malformed_file_leaves_every_id_empty_with_one_error(string json)
    {
        var (ok, log) = Apply(json);
        Assert.False(ok);
        Assert.Equal("", AdsIds.MaxSdkKey);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        AdIdsFile.Load(AdIdsFile.Locate(), new Log());
    }
}
