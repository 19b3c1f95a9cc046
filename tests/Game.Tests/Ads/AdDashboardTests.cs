/*
 * Checks the ad dashboard, an overlay that shows the remote switches on the left and the live
 * state of the ad layer on the right. One test toggles it by key and looks at the texts drawn; the
 * others show it with SetShown and read the rows of its Panel directly. The right-hand text is
 * rebuilt twice a second, so tests run at least 0.6 s after a change before reading it.
 */
using System.Text.Json.Nodes;
using TavCode.AdsManager;
using TorvexGame.Ads;

namespace Forecourt.Game.Tests.Ads;

[Collection(Frontend.FrontendCollection.Name)]
public sealed class AdDashboardTests
{
    private static string[] Texts(AdsHost ads) => ads.Host.Recorder.OverlayTexts.ToArray();

    [Fact]
    public void F3_shows_and_hides_it_and_hidden_it_draws_nothing()
    {
        using var ads = AdChoiceRig.Start(Loaded.None);
        ads.Run(0.2f);
        Assert.DoesNotContain("REMOTE SWITCHES", Texts(ads));
        var drawers = ads.World.Rendering.CollectOverlayDrawers().Count;

        ads.Host.Tap(AdDashboard.ToggleKey);
        ads.Run(0.1f);
        Assert.Contains("REMOTE SWITCHES", Texts(ads));
        // Being hidden means having no overlay drawer registered at all, not one that draws
        // nothing.
        Assert.Equal(drawers + 1, ads.World.Rendering.CollectOverlayDrawers().Count);

        ads.Host.Tap(AdDashboard.ToggleKey);
        ads.Run(0.1f);
        Assert.DoesNotContain("REMOTE SWITCHES", Texts(ads));
        Assert.Equal(drawers, ads.World.Rendering.CollectOverlayDrawers().Count);
    }

    [Fact]
    public void Each_switch_shows_its_before_ready_registered_fetched_and_current_value()
    {
        using var ads = AdChoiceRig.Start(Loaded.None, new JsonObject { ["InterBreakTimeDelay"] = 90 });
        var inspector = ads.World.Scenes.FindFirst<AdDashboard>()!;
        inspector.SetShown(true);
        // The switch name in the first cell is the key, so two rows with the same first cell would
        // make this throw.
        var rows = inspector.Panel.LeftRows.ToDictionary(r => r.Cells[0], r => r.Cells);
        // Cells are name, value before ready, registered default, fetched value and current value,
        // with "-" for none. The fetched 90 wins over the registered 35; IsRewardOnInter has
        // nothing fetched and uses its registered value; IsMaxAppOpenAllow has neither and reads
        // off.
        Assert.Equal(["InterBreakTimeDelay", "40", "35", "90", "90"], rows["InterBreakTimeDelay"]);
        Assert.Equal(["IsRewardOnInter", "on", "off", "-", "off"], rows["IsRewardOnInter"]);
        Assert.Equal(["IsMaxAppOpenAllow", "on", "-", "-", "off"], rows["IsMaxAppOpenAllow"]);
        Assert.Equal(35, rows.Count); // the heading, the readiness line and the 33 switches
    }

    [Fact]
    public void The_ad_break_line_shows_the_interval_the_timer_counts_to()
    {
        // the manager starts before the fetched 90 s arrive, and a pause leaves a one-off 15 s wait
        using var ads = AdChoiceRig.Start(Loaded.MaxInter, new JsonObject { ["InterBreakTimeDelay"] = 90 });
        var inspector = ads.World.Scenes.FindFirst<AdDashboard>()!;
        var manager = TavCode.AdBreak.AdBreakManager.Instance!;
        inspector.SetShown(true);
        // The line directly below the AD BREAK heading.
        string Line() => inspector.Panel.RightRows.Select(r => r.Text.Trim()).SkipWhile(l => l != "AD BREAK").ElementAt(1);

        Assert.Equal("stopped  (every 90 s)", Line());
        manager.ResetAdBreaks();
        // The pause falls in the 86th second, leaving 4 of 90, which is raised to the 15 s
        // minimum.
        ads.Run(85.05f);
        manager.PauseAdBreaks();
        manager.ContinueAdBreaks();
        ads.Run(0.6f);
        Assert.Equal("15 s to the count-down  (every 90 s)", Line());
        ads.Run(15f + 5f + 3f); // the one-off wait, the count-down and the break's ad
        // After the break the wait is back to the full interval; a one-off wait that stuck would
        // leave at most 15 s and fail the range below.
        Assert.EndsWith("(every 90 s)", Line());
        Assert.InRange(manager.SecondsUntilCountDown, 80, 90);
    }

    [Fact]
    public void It_follows_the_networks_the_lock_and_the_ad_break_live()
    {
        using var ads = AdChoiceRig.Start(Loaded.AdmobRewarded);
        var inspector = ads.World.Scenes.FindFirst<AdDashboard>()!;
        inspector.SetShown(true);
        // Collects the lines indented by two spaces after a heading, up to the first that is not.
        // The heading is matched by its start, so text following it on the same line does no harm.
        string[] Section(string heading)
        {
            var lines = inspector.Panel.RightRows.Select(r => r.Text).ToList();
            var at = lines.FindIndex(l => l.StartsWith(heading));
            return [.. lines.Skip(at + 1).TakeWhile(l => l.StartsWith("  ")).Select(l => l.Trim())];
        }

        Assert.Contains("Rewarded: ready", Section("ADMOB"));
        Assert.Contains("Interstitial: idle", Section("ADMOB"));
        Assert.Contains(Section("MAX"), l => l.StartsWith("Interstitial: idle, retry in ")); // its failed start-up load backs off

        AdCallController.ShowRewardedVideo(() => { });
        TavCode.AdBreak.AdBreakManager.Instance!.ResetAdBreaks();
        ads.Run(0.6f);
        // 0.6 s into a lock of about two seconds, so the remaining time begins with 1.
        Assert.StartsWith("Re-entry lock: held, 1.", Section("FACADE")[0]);
        Assert.Contains("Pending reward: waiting", Section("FACADE"));
        Assert.Contains("game ad_call_video", Section("LAST ANALYTICS EVENTS"));
        // Still the full 35: the first second is not over yet.
        Assert.Equal(["35 s to the count-down  (every 35 s)"], Section("AD BREAK"));

        // 2.6 s after the request the lock has run out, and the video has only just come up.
        ads.Run(2f);
        Assert.Equal("Re-entry lock: free", Section("FACADE")[0]);
        Assert.Matches(@"^3\d s to the count-down  \(every 35 s\)$", Section("AD BREAK").Single());
        ads.Run(0.6f); // the text is rebuilt twice a second
        Assert.Contains("Rewarded: showing", Section("ADMOB"));
    }
}
