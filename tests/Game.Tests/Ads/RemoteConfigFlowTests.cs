/*
 * Checks how the ad switches get their values from remote config. The settings script the
 * dependency check and the fetch, StartController starts the flow, and the tests read
 * AdsStaticVariable, the log and the service's calls. A switch has up to three sources: a built-in
 * value before the service is ready, a registered default after that, and the fetched value once
 * activated. Several tests pick a switch whose sources differ, so that its value tells how far the
 * flow came.
 */
using System.Text.Json.Nodes;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Services;
using Forecourt.Sdk.RemoteConfig;
using Forecourt.Sdk.Settings;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Ads;

[Collection(Frontend.FrontendCollection.Name)]
public sealed class RemoteConfigFlowTests
{
    /// <summary>
    /// Puts a lone AdCallController in a scene in place of the whole ad layer. The callback has to
    /// run before LoadScene returns, as the controller is returned straight after, and no time has
    /// passed by then.
    /// </summary>
    private static AdCallController StartController(AdsHost ads)
    {
        AdCallController? controller = null;
        ads.Host.LoadScene(_ => controller = new SceneObject(AdCallController.ObjectName).AddComponent<AdCallController>());
        return controller!;
    }

    [Fact]
    public void A_successful_flow_makes_the_switches_read_the_fetched_document()
    {
        // Both values differ from the ones read without a fetch, so reading them back shows that
        // the document is in use.
        using var ads = new AdsHost(s => s.RemoteConfig.Values = new JsonObject { ["IsAdsEnabled"] = false, ["InterBreakTimeDelay"] = 12.9 });
        StartController(ads);

        // The flow spreads over several frames, so the test waits for its last log line, at most 5
        // s.
        Assert.True(ads.RunUntil(() => ads.LogLines.Any(l => l.StartsWith("Remote data loaded and ready")), 5f));
        Assert.True(AdCallController.FirebaseInitialized);
        Assert.False(AdsStaticVariable.IsAdsEnabled);
        Assert.Equal(12.9f, AdsStaticVariable.InterBreakTimeDelay);
        Assert.True(AdsStaticVariable.MenuScreen5Inter); // absent on the server: the registered default
        // The whole list is compared, so the order counts: defaults are registered before the
        // fetch, and activation comes after its result.
        Assert.Equal(["checkDependencies", "dependencyStatus", "setDefaults", "fetch", "fetchResult", "activate"],
            ads.Calls(RemoteConfigService.ServiceName));
        var lines = ads.LogLines;
        Assert.True(Array.IndexOf(lines, "Fetching data...") < Array.IndexOf(lines, "Remote fetch success!"));
        Assert.Contains("Fetch completed successfully!", lines);
        Assert.Contains("Internet_Available", ads.AppEvents);
        Assert.Contains("Test_Firebase", ads.AppEvents); // the debug-log switch is on in these tests
        Assert.Equal("Google", ads.Sdk.Analytics.UserProperties["sign_up_method"]);
        Assert.True(ads.Sdk.Analytics.CollectionEnabled);
    }

    [Fact]
    public void Before_ready_and_registered_values_differ_where_the_table_says()
    {
        // A fetch that stays pending holds the flow between ready and fetched, where the
        // registered defaults can be seen.
        using var ads = new AdsHost(s => s.RemoteConfig.FetchOutcome = FetchOutcome.Pending);
        // At launch, before the dependency check: the built-in values.
        Assert.Equal((true, true, true, false, 40f), FiveKeys());
        // This key has a built-in value of true but no registered default, so it turns false once
        // the service is ready.
        Assert.True(AdsStaticVariable.IsMaxAppOpenAllow);

        StartController(ads);
        Assert.True(ads.RunUntil(() => ads.LogLines.Contains("Latest Fetch call still pending."), 5f));
        // Ready, nothing fetched: the registered defaults; a key without a default reads false.
        Assert.Equal((false, false, false, true, 35f), FiveKeys());
        Assert.False(AdsStaticVariable.IsMaxAppOpenAllow);
    }

    /// <summary>
    /// Bundles five switches whose built-in and registered values differ, so one comparison covers
    /// them. For example, the break delay goes from 40 to 35 and the ad break from off to on.
    /// </summary>
    private static (bool, bool, bool, bool, float) FiveKeys() => (AdsStaticVariable.IsRewardOnInter, AdsStaticVariable.IsShufflingInter,
        AdsStaticVariable.IsShufflingRewardedVideoInter, AdsStaticVariable.IsAdBreakEnable, AdsStaticVariable.InterBreakTimeDelay);

    [Fact]
    public void A_failed_dependency_check_logs_one_error_and_leaves_the_built_in_values()
    {
        using var ads = new AdsHost(s =>
        {
            s.RemoteConfig.DependencyStatus = DependencyStatus.UnavailableMissing;
            // The server would turn the ad break on while the built-in value is off, so reading
            // false below proves that the document was not used.
            s.RemoteConfig.Values = new JsonObject { ["IsAdBreakEnable"] = true };
        });
        var controller = StartController(ads);
        ads.Run(3f);

        Assert.False(AdCallController.FirebaseInitialized);
        Assert.Equal((int)DependencyStatus.UnavailableMissing, controller.dependencyStatus);
        // Exactly one entry may match, so a repeated error fails the test as well.
        Assert.Single(ads.Host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message == "Could not resolve all Firebase dependencies: UnavailableMissing");
        Assert.False(AdsStaticVariable.IsAdBreakEnable);
        // The flow stops after the status: no defaults are registered and nothing is fetched.
        Assert.Equal(["checkDependencies", "dependencyStatus"], ads.Calls(RemoteConfigService.ServiceName));
        Assert.Empty(ads.AppEvents); // no app event of the ad layer before readiness
    }

    /// <summary>
    /// Throttled and failed fetches log different lines but must lead to the same restart.
    /// </summary>
    [Theory]
    [InlineData(FetchOutcome.Throttled, "Fetch throttled until ")]
    [InlineData(FetchOutcome.Error, "Fetch failed for unknown reason")]
    public void A_failed_fetch_starts_the_whole_flow_again(FetchOutcome outcome, string line)
    {
        using var ads = new AdsHost(s => s.RemoteConfig.FetchOutcome = outcome);
        StartController(ads);
        ads.Run(2f);

        var calls = ads.Calls(RemoteConfigService.ServiceName);
        // Three checks within 2 s mean at least two restarts. The joined call list is the message
        // if this fails.
        Assert.True(calls.Count(c => c == "checkDependencies") >= 3, string.Join(",", calls));
        Assert.DoesNotContain("activate", calls);
        Assert.Contains(ads.LogLines, l => l.StartsWith(line));
        // A failure is never reported as a success.
        Assert.DoesNotContain("Remote fetch success!", ads.LogLines);
        Assert.DoesNotContain("Fetch completed successfully!", ads.LogLines);
        Assert.True(AdCallController.FirebaseInitialized); // the registered defaults answer meanwhile
        // The built-in value is true and the registered default false, so this shows that the
        // defaults are in place although no fetch succeeded.
        Assert.False(AdsStaticVariable.IsShufflingInter);
    }

    [Fact]
    public void A_faulted_fetch_task_ends_the_flow_with_the_defaults()
    {
        using var ads = new AdsHost(s => s.RemoteConfig.FetchOutcome = FetchOutcome.Faulted);
        StartController(ads);
        ads.Run(2f);

        // One check means no restart: a task that faults ends the flow, unlike a fetch that
        // completes with a failure.
        Assert.Equal(1, ads.Calls(RemoteConfigService.ServiceName).Count(c => c == "checkDependencies"));
        Assert.DoesNotContain("Remote fetch success!", ads.LogLines);
        // True is the registered default, while the built-in value is false, so the defaults were
        // registered before the fetch faulted.
        Assert.True(AdsStaticVariable.IsAdBreakEnable);
    }

    [Fact]
    public void Without_reachability_interstitials_are_off_and_the_flow_reports_no_internet()
    {
        using var ads = new AdsHost();
        // Set before the controller starts, so the flow is offline from its first step.
        ads.World.App.InternetReachability = NetworkReachability.NotReachable;
        StartController(ads);
        ads.Run(1.5f);

        Assert.Contains("Internet_Notavailable", ads.AppEvents);
        Assert.Contains("Fetch failed for unknown reason", ads.LogLines); // the stand-in cannot fetch offline
        // Both switches stay on, so it is the missing network that makes CanShowInter false on the
        // next line.
        Assert.True(AdsStaticVariable.IsAllInterAllow && AdsStaticVariable.IsAdsEnabled);
        Assert.False(AdsStaticVariable.CanShowInter);
    }

    [Fact]
    public void With_the_debug_switch_off_the_diagnostic_dump_says_nothing()
    {
        using var ads = new AdsHost();
        // The switch is static and has to be off before the controller starts, since the flow
        // consults it on the way.
        EnableDisableDebugsLogs.EnableDebugLogs = false;
        StartController(ads);
        Assert.True(ads.RunUntil(() => ads.LogLines.Any(l => l.StartsWith("Remote data loaded and ready")), 5f));
        // Gives the dump half a second past the ready line, so its absence is not just a matter of
        // checking too early.
        ads.Run(0.5f);

        Assert.DoesNotContain("Test_Firebase", ads.AppEvents);
        Assert.DoesNotContain(ads.LogLines, l => l.Contains("<= AdsEnabled"));
    }
}
