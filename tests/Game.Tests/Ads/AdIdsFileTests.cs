/*
 * Checks how the ad id file is loaded into the static AdsIds fields, either from JSON text through
 * Apply or from a path through Load. The shipped file must fill its ids, a value of the wrong form
 * must leave only its own field empty, and a file that can't be parsed or read must give one error
 * and switch to the built-in test ids. Because those fields are shared by the whole process, each
 * test that loads bad input loads the shipped file again before it ends.
 */
using Forecourt.Engine.Diagnostics;
using TavCode.AdsManager;
using TorvexGame.Ads;

namespace Forecourt.Game.Tests.Ads;

[Collection(Frontend.FrontendCollection.Name)]
public sealed class AdIdsFileTests
{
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
        // Starts like an ad unit id but has five digits where the form needs sixteen, and letters
        // where it needs ten digits after the slash.
        const string leaked = "ca-app-pub-12345/oops";
        var (ok, log) = Apply($$"""{ "AdmobInterId": "{{leaked}}", "SolarAppKey": "0123456789abcdef" }""");
        Assert.False(ok);
        Assert.Equal("", AdsIds.AdmobInterId);
        Assert.Equal("0123456789abcdef", AdsIds.SolarAppKey);
        Assert.Contains(log.Entries, e => e.Message.Contains("'AdmobInterId'") && e.Message.Contains("form"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(leaked));
        // Puts the shipped ids back, since the fields just changed are static and later tests read
        // them.
        AdIdsFile.Load(AdIdsFile.Locate(), new Log());
    }

    [Theory]
    [InlineData("{ \"AdMobAppId\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{ \"AdMobAppId\": \"\\ud800\" }")] // a lone surrogate: parses, but is no text
    [InlineData("{ \"AdmobTestDeviceIds\": [\"\\udc00\"] }")]
    public void A_malformed_file_gives_one_error_and_the_built_in_test_ids(string json)
    {
        var (ok, log) = Apply(json);
        Assert.False(ok);
        Assert.True(AdIdsFile.UsingTestIds);
        Assert.Matches(@"^ca-app-pub-\d{16}~\d{10}$", AdsIds.AdMobAppId);
        Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", AdsIds.AdmobInterId);
        Assert.Matches("^[A-Za-z0-9_]{86}$", AdsIds.MaxSdkKey);
        Assert.Matches("^[0-9a-f]{16}$", AdsIds.SolarAppKey);
        // Single also fails on a second entry, so the fallback must be reported once and not once
        // per field.
        Assert.Contains("test ids", Assert.Single(log.Entries).Message);
        AdIdsFile.Load(AdIdsFile.Locate(), new Log());
        Assert.False(AdIdsFile.UsingTestIds);
    }

    // What stands at the file's name: nothing that is not a small regular file is read, and none hangs.
    [Theory]
    [InlineData("pipe", "not a regular file")]
    [InlineData("device", "not a regular file")]
    [InlineData("directory", "directory")]
    [InlineData("too large", "larger than")]
    [InlineData("missing", "not found")]
    [InlineData("invalid UTF-8", "not valid UTF-8")]
    public async Task A_file_that_cannot_be_read_gives_one_error_and_the_built_in_test_ids(string kind, string says)
    {
        var dir = Directory.CreateTempSubdirectory("forecourt-ids-").FullName;
        try
        {
            var path = Path.Combine(dir, AdIdsFile.FileName);
            switch (kind)
            {
                // The pipe must exist before the load starts, hence the wait. It has no writer, so
                // a plain blocking open for reading would never return.
                case "pipe": using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit(); break;
                // Replaces the path rather than creating anything in the directory; reading this
                // device to its end would never finish.
                case "device": path = "/dev/zero"; break;
                case "directory": Directory.CreateDirectory(path); break;
                case "too large": File.WriteAllText(path, "{ \"Pad\": \"" + new string('x', 100_000) + "\" }"); break;
                // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte (0x80
                // to 0xBF), so decoding must fail.
                case "invalid UTF-8": File.WriteAllBytes(path, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']); break;
            }
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);

            // Runs on a pool thread so that a load that blocks fails the test with a timeout after
            // ten seconds instead of hanging the run.
            var ok = await Task.Run(() => AdIdsFile.Load(kind == "missing" ? null : path, log)).WaitAsync(TimeSpan.FromSeconds(10));

            Assert.False(ok);
            Assert.True(AdIdsFile.UsingTestIds, kind);
            Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", AdsIds.AdmobRewardedId);
            Assert.Contains(says, Assert.Single(sink.Entries).Message);
        }
        finally
        {
            AdIdsFile.Load(AdIdsFile.Locate(), new Log());
            Directory.Delete(dir, recursive: true);
        }
    }
}
