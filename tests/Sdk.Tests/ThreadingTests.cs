/*
 * Checks which thread the services' callbacks run on, and when. Live services use real timers and
 * raise events on pool threads, so those tests wait in real time; scripted ones run due work on a
 * worker thread as the clock advances, and whatever belongs on the main thread waits in a queue
 * until Pump. Callbacks record their thread id, which is compared with the test's own thread or
 * the script's worker. The remaining tests cover the queue's order, silence after shutdown and
 * callbacks that throw.
 */
using System.Collections.Concurrent;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Services;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Attribution;

namespace Forecourt.Sdk.Tests;

public class ThreadingTests
{
    [Fact]
    public void LiveMaxNotificationsArriveOnThreadPoolThreads()
    {
        var host = new HeadlessHost();
        host.World.MakeCurrent();
        host.World.App.InternetReachability = NetworkReachability.ReachableViaLocalArea;
        using var sdk = SdkServices.Install(host.World, SdkServices.CreateLive(host.World));
        // The latencies are shortened before InitializeSdk and Load are called, which keeps the
        // real waiting brief.
        sdk.Settings.Max.InitLatencySeconds = 0.05;
        sdk.Settings.Max.For(AdFormat.Interstitial).FillRate = 1;
        sdk.Settings.Max.For(AdFormat.Interstitial).LoadLatencySeconds = 0.05;
        // The handlers write from pool threads while the test thread goes on, so the collection
        // has to be safe for concurrent use.
        var seen = new ConcurrentQueue<(string What, int Thread, bool Pool)>();
        using var loaded = new ManualResetEventSlim();
        var max = sdk.Max;
        max.Initialized += _ => seen.Enqueue(("init", Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread));
        max.Interstitials.Loaded += (_, _) =>
        {
            seen.Enqueue(("loaded", Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread));
            // Set only after the entry is queued, so once the wait below ends the "loaded" entry
            // is sure to be there.
            loaded.Set();
        };

        max.SetSdkKey(new string('k', 86));
        max.InitializeSdk();
        // There is no clock to step with live services, so the test polls; loading starts only
        // after the network reports itself ready.
        Assert.True(SpinWait.SpinUntil(() => max.IsInitialized, TimeSpan.FromSeconds(5)));
        max.Interstitials.Load("0123456789abcdef");
        Assert.True(loaded.Wait(TimeSpan.FromSeconds(5)));

        Assert.Equal(["init", "loaded"], seen.Select(s => s.What));
        Assert.All(seen, s => Assert.NotEqual(Environment.CurrentManagedThreadId, s.Thread));
        Assert.All(seen, s => Assert.True(s.Pool, s.What + " was not on a pool thread"));
        host.World.Shutdown();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AdMobEventsFollowTheMainThreadSwitch(bool mainThread)
    {
        using var rig = new Rig();
        rig.Sdk.AdMob.RaiseAdEventsOnMainThread = mainThread;
        int? ranOn = null;

        rig.Sdk.AdMob.Load(AdFormat.Interstitial, "ca-app-pub-1234567890123456/2222222222", new AdRequest(), (_, _) => ranOn = Environment.CurrentManagedThreadId);
        rig.Sdk.Script!.Advance(TimeSpan.FromSeconds(2));
        // Taken between Advance and Pump, this tells the two modes apart: null means the callback
        // is waiting in the queue, and a thread id means it already ran on the worker.
        var beforePump = ranOn;
        rig.Sdk.Pump();

        if (mainThread)
        {
            Assert.Null(beforePump);
            Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        }
        else
        {
            Assert.Equal(rig.Sdk.Script.WorkerThreadId, beforePump);
            Assert.NotEqual(Environment.CurrentManagedThreadId, beforePump);
        }
    }

    [Fact]
    public void AttributionCallbacksComeOnAWorkerAfterTheirDelaysWithTheConfiguredResult()
    {
        var settings = Rig.Settings();
        settings.Attribution.AttributionCode = 0;
        settings.Attribution.Attribution = new() { ["channel_name"] = "Mintegral_Int", ["clicks"] = 3 };
        using var rig = new Rig(settings);
        var calls = new ConcurrentQueue<(string What, int Code, int Thread, IReadOnlyDictionary<string, object?>? Data)>();

        rig.Sdk.Attribution.Initialize("0123456789abcdef", new AttributionConfig
        {
            InitCompletedCallback = c => calls.Enqueue(("init", c, Environment.CurrentManagedThreadId, null)),
            AttributionCallback = (c, d) => calls.Enqueue(("attribution", c, Environment.CurrentManagedThreadId, d)),
        });
        // The steps add up to 0.4, 0.5 and 2.0 s: nothing has come at the first, the init callback
        // by the second, and the attribution callback by the third.
        rig.Step(0.4);
        Assert.Empty(calls);
        rig.Step(0.1);
        Assert.Single(calls);
        rig.Step(1.5);

        Assert.Equal(["init", "attribution"], calls.Select(c => c.What));
        Assert.All(calls, c => Assert.Equal(rig.Sdk.Script!.WorkerThreadId, c.Thread));
        var data = calls.Last().Data!;
        Assert.Equal("Mintegral_Int", data["channel_name"]);
        // The value was configured as an int but arrives as a long. The dictionary holds objects,
        // so comparing with a plain 3 would fail.
        Assert.Equal(3L, data["clicks"]);
    }

    [Fact]
    public void TheQueueRunsInPostingOrderAcrossThreadsAndSurvivesAFailingAction()
    {
        using var rig = new Rig();
        var queue = rig.Sdk.MainThread;
        // A plain list is enough although four threads post, because the actions that add to it
        // run only inside Pump, on the test's thread.
        var ran = new List<int>();
        var faults = 0;
        queue.Fault = _ => faults++;

        var posters = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 250; i++)
            {
                // The copy is needed because a lambda captures the loop variable itself, which has
                // reached 250 for all of them by the time the queue runs. The factor of 1000 keeps
                // each thread's numbers in a range of their own.
                var value = t * 1000 + i;
                queue.Post(() => ran.Add(value));
            }
        })).ToArray();
        foreach (var p in posters) p.Start();
        // All posters must be done before the next two posts, so that the failing action and the
        // nested one come last in the queue.
        foreach (var p in posters) p.Join();
        queue.Post(() => throw new InvalidOperationException("boom"));
        queue.Post(() => queue.Post(() => ran.Add(-1))); // posted while pumping: same pump
        queue.Pump();

        // Four threads with 250 values each, plus the nested -1. Order between threads is left
        // open; only the order within each thread is checked.
        Assert.Equal(1001, ran.Count);
        Assert.Equal(-1, ran[^1]);
        Assert.Equal(1, faults);
        foreach (var t in Enumerable.Range(0, 4))
        {
            var mine = ran.Where(v => v >= t * 1000 && v < t * 1000 + 1000).ToList();
            Assert.Equal(Enumerable.Range(t * 1000, 250), mine); // each poster's order kept
        }
    }

    [Fact]
    public void NothingOfTheServicesRunsAfterTheirWorldShutsDown()
    {
        var host = new HeadlessHost();
        host.World.MakeCurrent();
        host.World.App.InternetReachability = NetworkReachability.ReachableViaLocalArea;
        var live = SdkServices.Install(host.World, SdkServices.CreateLive(host.World));
        live.Settings.Max.InitLatencySeconds = 0.2;
        live.Settings.Attribution.InitDelaySeconds = 0.2;
        var late = 0;
        live.Max.Initialized += _ => Interlocked.Increment(ref late);
        live.Max.SetSdkKey(new string('k', 86));
        live.Max.InitializeSdk();
        live.Attribution.Initialize("0123456789abcdef", new AttributionConfig { InitCompletedCallback = _ => Interlocked.Increment(ref late) });
        var posted = false;
        live.MainThread.Post(() => posted = true);

        // Has to happen before the 0.2 s delays run out, as both callbacks are still pending at
        // this point. The sleep then goes well past them, so a timer that survived would raise the
        // count.
        host.World.Shutdown();
        Thread.Sleep(500);
        // Pumping by hand after shutdown shows that the action posted earlier was dropped and is
        // not merely waiting for a pump.
        live.Pump();

        Assert.Equal(0, late);
        Assert.False(posted);
        Assert.False(SdkServices.IsInstalled(host.World));
        Assert.True(live.Scheduler.IsStopped);
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheNetworkGoesOn()
    {
        using var rig = new Rig();
        rig.Sdk.Max.SetSdkKey(new string('k', 86));
        rig.Sdk.Max.Initialized += _ => throw new InvalidOperationException("handler broke");
        var loads = 0;
        rig.Sdk.Max.Interstitials.Loaded += (_, _) => loads++;

        rig.Sdk.Max.InitializeSdk();
        // Long enough for initialization to finish and its handler to throw; the load that follows
        // shows the network still became usable.
        rig.Step(1);
        rig.Sdk.Max.Interstitials.Load("0123456789abcdef");
        rig.Step(2);

        Assert.True(rig.Host.LogSink.Contains("handler broke", LogLevel.Error));
        Assert.Equal(1, loads);
    }
}
