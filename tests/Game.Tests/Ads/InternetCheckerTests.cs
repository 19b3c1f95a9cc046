/*
 * Checks the no-internet panel and the HTTP probe behind it. The panel tests replace the static
 * InternetChecker.Prober with a scripted one, build the panel in an additive scene and move
 * simulated time past the probes, which come about every 5 s. The probe's answer and the device's
 * own reachability are set separately, because a dismissed panel reacts to them differently. The
 * last two tests run HttpHeadProber against real loopback sockets, so they take real time.
 */
using System.Net;
using System.Text.Json.Nodes;
using Forecourt.Engine.Scenes;
using Forecourt.Engine.Services;
using Forecourt.Game.Tests.Frontend;
using TorvexGame.Ads;
using TorvexGame.Scenes.Ads;

namespace Forecourt.Game.Tests.Ads;

[Collection(FrontendCollection.Name)]
public sealed class InternetCheckerTests
{
    /// <summary>
    /// Answers at once with the scripted state, ignores the timeout and counts how often it was
    /// asked.
    /// </summary>
    private sealed class ScriptedProber : IConnectivityProber
    {
        /// <summary>
        /// May be changed in the middle of a test. The next probe sees the new value.
        /// </summary>
        public bool Online { get; set; }
        public int Probes { get; private set; }

        public Task<bool> ProbeAsync(TimeSpan timeout)
        {
            Probes++;
            return Task.FromResult(Online);
        }
    }

    /// <summary>
    /// The prober is static, so it is set before the ad layer and the checker exist, and every
    /// start replaces the one left by an earlier test. A given remote document replaces the default
    /// values as a whole. The caller must dispose the returned host.
    /// </summary>
    private static (AdsHost Ads, InternetChecker Checker, ScriptedProber Prober) Start(bool online, JsonObject? remote = null)
    {
        // No return-to-app card at start-up: the game (and its checks) would stand still under it.
        var ads = new AdsHost(s => s.RemoteConfig.Values = remote ?? new JsonObject { ["AppOpenAllow"] = false });
        var prober = new ScriptedProber { Online = online };
        InternetChecker.Prober = prober;
        ads.BuildAdLayer();
        ads.Run(1f); // the remote switches are ready
        InternetChecker? checker = null;
        // The callback has to run before LoadScene returns, because the checker is handed out on
        // the next line.
        ads.Host.LoadScene(_ => checker = NoInternetPanelPrefab.Build(sortOrder: 30)!, mode: LoadSceneMode.Additive);
        return (ads, checker!, prober);
    }

    [Fact]
    public void A_failing_probe_shows_the_panel_and_a_dismissal_holds_while_the_device_still_has_a_network()
    {
        var (ads, checker, prober) = Start(online: false);
        using (ads)
        {
            ads.Run(0.2f);
            Assert.True(checker.IsPanelShown);
            checker.retryButton!.OnClick.Invoke();
            Assert.False(checker.IsPanelShown);
            // The probes go on failing for 30 s, but the device still reports a network, so the
            // dismissal holds.
            ads.Run(30f);
            Assert.False(checker.IsPanelShown);
            // Shows that the checker went on probing, and that the panel did not stay away merely
            // because the checks had stopped.
            Assert.True(prober.Probes >= 3);

            prober.Online = true;
            // A successful probe ends the dismissal, so the next failure may show the panel again.
            ads.Run(15f);
            Assert.False(checker.panelManuallyClosed);
            prober.Online = false;
            // A little more than one probe interval, enough for one failing probe.
            ads.Run(6f);
            Assert.True(checker.IsPanelShown);
        }
    }

    [Fact]
    public void Analytics_hears_the_state_the_panel_shows_each_time_it_changes()
    {
        var (ads, checker, prober) = Start(online: false);
        using (ads)
        {
            // Keeps the connectivity events alone, in the order they were sent, and reads them
            // anew at each call.
            string[] Reports() => ads.AppEvents.Where(e => e.StartsWith("Internet_")).ToArray();
            var before = Reports(); // the start-up's report, before any checker ran
            ads.Run(0.2f);
            Assert.True(checker.IsPanelShown);
            Assert.Equal("Internet_Notavailable", Reports()[^1]);
            // Time for two more failing probes, neither of which changes the state.
            ads.Run(12f);
            Assert.Equal(before.Length + 1, Reports().Length); // once per change, not per probe

            prober.Online = true;
            ads.Run(6f);
            Assert.False(checker.IsPanelShown);
            // Skips the reports from before the checker, leaving one for each of the two changes.
            Assert.Equal(["Internet_Notavailable", "Internet_Available"], Reports()[before.Length..]);
        }
    }

    [Fact]
    public void A_dismissed_panel_comes_back_ten_seconds_later_when_the_device_has_no_network()
    {
        var (ads, checker, _) = Start(online: false);
        using (ads)
        {
            ads.Run(0.2f);
            checker.OnRetryButtonClicked();
            ads.World.App.InternetReachability = NetworkReachability.NotReachable;
            // Counted from the checker's start, 0.2 + 14.5 = 14.7 s is just before the 15 s mark,
            // and the extra second below passes it.
            ads.Run(14.5f); // the next probe fails at 5 s; ten seconds after it the device is asked
            Assert.False(checker.IsPanelShown);
            ads.Run(1f);
            Assert.True(checker.IsPanelShown);
        }
    }

    [Fact]
    public void With_the_remote_switch_off_the_checker_never_probes()
    {
        var (ads, checker, prober) = Start(online: false, new JsonObject { ["InternetCheckPopup"] = false });
        using (ads)
        {
            // Long enough for several probes at the usual interval, so a count of zero is down to
            // the switch.
            ads.Run(20f);
            Assert.Equal(0, prober.Probes);
            Assert.False(checker.IsPanelShown);
        }
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(503, false)]
    public async Task The_http_prober_sends_a_head_request_and_wants_a_success_status(int status, bool online)
    {
        using var listener = new HttpListener();
        var port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        string? method = null;
        // Serves a single request in the background, since the probe and its answer have to run at
        // the same time.
        var serve = Task.Run(async () =>
        {
            var context = await listener.GetContextAsync();
            method = context.Request.HttpMethod;
            context.Response.StatusCode = status;
            context.Response.Close();
        });
        var result = await new HttpHeadProber($"http://127.0.0.1:{port}/").ProbeAsync(TimeSpan.FromSeconds(5));
        // Waits for the server task so that the method is recorded before it is read. The limit
        // turns a request that never came into a failure and not a hang.
        await serve.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal("HEAD", method);
        Assert.Equal(online, result);
    }

    [Fact]
    public async Task The_http_prober_gives_up_on_a_silent_server_at_its_timeout_and_on_a_closed_port()
    {
        // Port 0 lets the system pick a free one, which is read back below.
        using var silent = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // accepts the connection, never answers
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(await new HttpHeadProber($"http://127.0.0.1:{port}/").ProbeAsync(TimeSpan.FromMilliseconds(300)));
        // The bound is far above the 300 ms timeout, so a slow machine does not fail the test.
        Assert.True(watch.ElapsedMilliseconds < 4000, "the probe gave up at its timeout");

        // Nothing listens on this port any more, so the connection itself fails and the probe must
        // answer false without throwing.
        var closed = FreePort();
        Assert.False(await new HttpHeadProber($"http://127.0.0.1:{closed}/").ProbeAsync(TimeSpan.FromSeconds(2)));
    }

    /// <summary>
    /// Binds to port 0 to have the system choose, notes the number and lets it go. The port is not
    /// reserved afterwards, so it should be used right away.
    /// </summary>
    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
