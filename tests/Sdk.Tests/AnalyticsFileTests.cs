/*
 * Checks what the analytics services write to disk and to the log. Events go through the Rig's
 * services into one file per service, are read back with AnalyticsFile.ReadAll and compared with
 * the records kept in memory. The tests also cover dropping and holding events, and that ids and
 * keys reach files and log lines only in masked form. Where files matter, a temporary directory is
 * created before the rig, so that it is disposed after it.
 */
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Analytics;
using Forecourt.Sdk.Attribution;
using Forecourt.Sdk.Diagnostics;

namespace Forecourt.Sdk.Tests;

public class AnalyticsFileTests
{
    /// <summary>
    /// Reads the file while the rig still has it open, which works only if each record is written
    /// out in full when it is sent.
    /// </summary>
    [Fact]
    public void EveryEventIsALineOnDiskAsSoonAsItIsSentAndReadsBackAsKeptInMemory()
    {
        using var dir = new TempDir();
        using var rig = new Rig(dataDirectory: dir.Path);
        var analytics = rig.Sdk.Analytics;
        var path = analytics.File.Path!;

        // A user property is stored as a record of its own, so it counts as the first of the two
        // lines read below.
        analytics.SetUserProperty("sign_up_method", "Google");
        analytics.LogEvent("GD_SCREEN_MainMenu");
        Assert.Equal(2, AnalyticsFile.ReadAll(path).Count); // flushed per line, the file still open
        analytics.LogEvent("ad_impression", new EventParameter("ad_platform", "admob"), new EventParameter("value", 1.234567),
            new EventParameter("count", 3L));
        rig.Sdk.GameAnalytics.Initialize();
        rig.Sdk.GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, "7", 7);

        // CopyLast fills the array with the newest records, oldest first, and returns how many it
        // copied; the user property falls outside the two.
        var last = new AnalyticsRecord?[2];
        Assert.Equal(2, analytics.File.CopyLast(last));
        Assert.Equal(["GD_SCREEN_MainMenu", "ad_impression"], last.Select(r => r!.Name));
        var back = AnalyticsFile.ReadAll(path);
        Assert.Equal(analytics.File.Records.Select(r => r.Name), back.Select(r => r.Name));
        Assert.Equal(["user_property", "GD_SCREEN_MainMenu", "ad_impression"], back.Select(r => r.Name));
        var impression = back[2];
        Assert.Equal("analytics", impression.Service);
        Assert.Equal("admob", impression["ad_platform"]);
        // The value types must survive the round trip: 1.234567 comes back as a double and 3 as a
        // long.
        Assert.Equal(1.234567, impression["value"]);
        Assert.Equal(3L, impression["count"]);
        Assert.Equal(rig.Sdk.Scheduler.UtcNow, impression.Time);
        var progression = Assert.Single(AnalyticsFile.ReadAll(Path.Combine(dir.Path, "analytics", "game-analytics.jsonl")));
        // The progression status is written as its number, so Start reads back as 1. The int score
        // 7 returns as the long 7.
        Assert.Equal(("7", 1L, 7L), (progression.Name, progression["status"], progression["score"]));
    }

    /// <summary>
    /// Two kinds of missing event are told apart: with collection off an event is lost and counted,
    /// while one sent before GameAnalytics is initialised is kept back and written later.
    /// </summary>
    [Fact]
    public void CollectionOffDropsEventsAndGameAnalyticsHoldsEventsUntilInitialised()
    {
        using var rig = new Rig();
        rig.Sdk.Analytics.SetAnalyticsCollectionEnabled(false);
        rig.Sdk.Analytics.LogEvent("dropped");
        rig.Sdk.Analytics.SetAnalyticsCollectionEnabled(true);
        rig.Sdk.Analytics.LogEvent("kept");
        rig.Sdk.GameAnalytics.NewDesignEvent("early");

        Assert.Equal(["kept"], rig.Sdk.Analytics.File.Names);
        Assert.Equal(1, rig.Sdk.Analytics.DroppedCount);
        Assert.Empty(rig.Sdk.GameAnalytics.File.Records);
        rig.Sdk.GameAnalytics.Initialize();
        rig.Sdk.GameAnalytics.NewDesignEvent("late");
        // The held event comes out ahead of the later one, so the order of sending is kept.
        Assert.Equal(["early", "late"], rig.Sdk.GameAnalytics.File.Names);
    }

    /// <summary>
    /// Sends each id through the calls that might write it, with logging at its most verbose, then
    /// searches everything that was written.
    /// </summary>
    [Fact]
    public void NoKeyOrUnitIdAppearsInTheClearInAnyFileOrLogLine()
    {
        const string appKey = "a148faa8d76b100a";
        const string sdkKey = "SDKkey_0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ_0123456789abcdefgh";
        const string maxUnit = "9f8e7d6c5b4a3921";
        const string admobApp = "ca-app-pub-1234567890123456~9876543210";
        const string admobUnit = "ca-app-pub-1234567890123456/1111111111";
        using var dir = new TempDir();
        var settings = Rig.Settings();
        settings.Max.For(AdFormat.Interstitial).FillRate = 0; // the failure path logs the unit too
        using var rig = new Rig(settings, dir.Path);
        rig.Sdk.Max.SetVerboseLogging(true);
        rig.Sdk.AdMob.Log.MinimumLevel = ServiceLogLevel.Verbose;
        var sdk = rig.Sdk;

        sdk.Attribution.PreInitialize(appKey);
        sdk.Attribution.Initialize(appKey, new AttributionConfig());
        sdk.Max.SetSdkKey(sdkKey);
        sdk.Max.InitializeSdk();
        sdk.AdMob.Initialize(admobApp, null);
        sdk.AdMob.Script.EnqueueLoad(AdFormat.Rewarded, LoadOutcome.NoFill);
        sdk.AdMob.Load(AdFormat.Rewarded, admobUnit, new AdRequest(), (_, _) => { });
        rig.Step(1);
        sdk.Max.Interstitials.Load(maxUnit);
        rig.Step(2);
        sdk.Analytics.LogEvent("ad_impression", new EventParameter("ad_unit_name", maxUnit));
        sdk.Attribution.TrackAdImpression(new ImpressionAttributes { ad_platform = "AppLovin", ad_id = maxUnit, ad_ecpm = 5 });
        // Disposed here, ahead of the end of the scope, so that the files are closed and complete
        // before they are read.
        sdk.Dispose();

        var written = string.Join("\n", Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories).Select(File.ReadAllText))
            + "\n" + string.Join("\n", rig.Host.LogSink.Entries.Select(e => e.Message));
        // Without these two checks the test would also pass if nothing had been written at all.
        Assert.Contains("9f8e…", written);  // the ids were written, masked
        Assert.Contains("a1b2…", written);
        foreach (var secret in new[] { appKey, sdkKey, maxUnit, admobApp, admobUnit })
            Assert.DoesNotContain(secret, written);
    }

    /// <summary>
    /// Sixteen characters keep their first four, a five-character value is hidden entirely, and an
    /// empty value stays empty, so a missing id can be told from a hidden one.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef", "0123…")]
    [InlineData("short", "…")]
    [InlineData("", "")]
    public void MaskKeepsOnlyTheFirstFourCharactersOfLongValues(string value, string masked) =>
        Assert.Equal(masked, SecretMasker.Mask(value));
}
