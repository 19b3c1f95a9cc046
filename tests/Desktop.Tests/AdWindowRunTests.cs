using System.Text.Json;

namespace Forecourt.Desktop.Tests;

/// <summary>
/// The ads as a player meets them in the menu: Settings asks for an interstitial, its card is closed
/// with a click, a cash pack's rewarded card is watched and pays out, and after a stretch without
/// ads the ad break counts down and shows its interstitial. The services are set to fill every
/// load and to break after 15 s, so the road is the same on every run.
/// </summary>
public class AdWindowRunTests
{
    private const string Services = """
    {
      "remoteConfig": { "values": { "InterBreakTimeDelay": 15, "IsAdBreakEnable": true } },
      "adMob": { "formats": { "appOpen": { "fillRate": 0 }, "interstitial": { "fillRate": 1 }, "rewarded": { "fillRate": 1 }, "banner": { "fillRate": 1 } } },
      "max": { "formats": { "interstitial": { "fillRate": 1, "networkName": "Google AdMob" }, "rewarded": { "fillRate": 1 }, "banner": { "fillRate": 1 } } },
      "presentation": { "interstitialSeconds": 2, "rewardedSeconds": 2 },
      "seed": 3
    }
    """;

    // Window pixels at 1280 x 720: the daily reward's Close, the menu's Settings and Cash shop,
    // a card's Close button, the first cash pack's Watch. The menu's points lie on their buttons
    // both with the banner up (the menu then fits below it) and without it.
    // Exact frames of a 60th of a second: the script's times, the cards' count-downs and the ad
    // break all run on the frames, so a slow machine meets them in the same frames as a fast one.
    private static readonly string[] Script =
    [
        "0 step 0.016666668",
        "7 mouse at 640 590", "7.1 mouse down left", "7.2 mouse up left",        // the daily reward opens first: close it
        "8.5 mouse at 950 490", "8.6 mouse down left", "8.7 mouse up left",      // Settings: an interstitial after 2.5 s
        "14.5 mouse at 860 532", "14.6 mouse down left", "14.7 mouse up left",   // its card's Close
        "15.5 tap Escape",                                                       // back to the menu
        // Cash shop: another interstitial, once five seconds have passed since the last card closed
        "20.5 mouse at 950 425", "20.6 mouse down left", "20.7 mouse up left",
        "26.5 mouse at 860 532", "26.6 mouse down left", "26.7 mouse up left",
        "27.5 mouse at 270 520", "27.6 mouse down left", "27.7 mouse up left",   // Watch: the rewarded card
        "34 mouse at 860 532", "34.1 mouse down left", "34.2 mouse up left",     // closed once the reward is earned
    ];

    [WindowFact]
    public void The_menu_road_shows_interstitials_grants_a_watched_reward_and_breaks_for_an_ad()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("services.json"), Services);
        File.WriteAllLines(dir.File("ads.txt"), Script);
        var data = dir.File("data");
        var r = DesktopProcess.RunInWindowWithAds("--services", dir.File("services.json"), "--ad-debug-logs", "--frames", "3600",
            "--script", dir.File("ads.txt"), "--screenshot", dir.File("break.png"), "--data-dir", data);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[ERROR]", r.Stderr, StringComparison.Ordinal);
        AssertInOrder(r.Stderr,
            "CALL : HideBanner",            // the settings panel puts the banner away
            "Event :ad_call_inter",          // Settings asked for an interstitial
            "CALL : ShowBanner",             // back on the menu, the banner is up again
            "Event :ad_call_inter",          // the cash shop asked for one
            "Event :ad_call_video",          // Watch
            "Event :ad_reward_completed",    // the grant runs inside the network's reward notice
            "#Max Rewarded ad received reward",
            "AdBreak Showing");             // the break, after its five-second count-down
        // The last frame: the break's interstitial card is up over the shop.
        var card = Forecourt.Engine.Rendering.PngFile.Read(dir.File("break.png")).GetPixel(990, 160); // the card's light margin, right of its title
        Assert.True(card.R > 0.9f && card.G > 0.9f && card.B > 0.85f, $"no ad card on the last frame: {card}");
        Assert.Contains("Reward Granted On Video", r.Stderr, StringComparison.Ordinal);

        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement.GetProperty("entries");
        Assert.Equal(150, prefs.GetProperty("Cash").GetProperty("v").GetInt32());
        Assert.Equal(1, prefs.GetProperty("RewardedAdsCount").GetProperty("v").GetInt32());

        var analytics = File.ReadAllLines(Path.Combine(data, "analytics", "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        string Name(JsonElement e) => e.GetProperty("name").GetString()!;
        var maxImpressions = analytics.Count(e => Name(e) == "paid_ad_impression" && e.GetProperty("parameters").GetProperty("ad_platform").GetString() == "AppLovin");
        Assert.True(maxImpressions >= 4, $"{maxImpressions} paid MAX impressions: two menu interstitials, the rewarded card and the break's");
        Assert.Contains(analytics, e => Name(e) == "aa_ads_Revenue");
        Assert.Contains(analytics, e => Name(e) == "GD_SCREEN_CashShop");
        Assert.Contains(analytics, e => Name(e) == "GD_BTN_Watch");
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "analytics", "attribution.jsonl")), l => l.Contains("\"trackAdImpression\""));
    }

    private static void AssertInOrder(string log, params string[] lines)
    {
        var at = 0;
        foreach (var line in lines)
        {
            var found = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"'{line}' missing after position {at} of the log:\n{log}");
            at = found + line.Length;
        }
    }
}
