/*
 * Exercises the action queue behind MainThreadDispatcher: posts from worker threads, drains during
 * host frames, an action that throws, a dispatcher replaced by a later scene, and delayed actions.
 * Posting is static and the queue outlives one host, so most tests begin with Start, which empties
 * it. The usual path is to post, call host.Step on the test thread, then inspect a list that the
 * actions filled. The actions run on the stepping thread, so those lists need no lock of their
 * own.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using TavCode.MethodDispatcher;

namespace Forecourt.Game.Tests.Frontend;

/// <summary>
/// xUnit does not run classes of one collection in parallel. These tests need that, because they
/// reach the dispatcher and its queue through statics.
/// </summary>
[Collection(FrontendCollection.Name)]
public class MainThreadDispatcherTests
{
    /// <summary>
    /// Instance is read before the step so that this host has a dispatcher to do the draining when
    /// the frame runs.
    /// </summary>
    private static (HeadlessHost Host, MainThreadDispatcher Dispatcher) Start()
    {
        var host = new HeadlessHost();
        host.LoadScene(_ => { });
        var d = MainThreadDispatcher.Instance;
        host.Step(); // drains whatever earlier tests left behind
        return (host, d);
    }

    [Fact]
    public void WorkerPostsRunOnTheMainThreadInPostingOrderAtTheNextDrain()
    {
        var (host, _) = Start();
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Order, int Thread)>();
        // Each worker posts after the one before it, so posting order is known across threads.
        for (var i = 0; i < 5; i++)
        {
            // The actions run after the loop has ended, so capturing i itself would make them all
            // record 5.
            var order = i;
            var t = new Thread(() => MainThreadDispatcher.ExecuteOnMainThread(() => ran.Add((order, Environment.CurrentManagedThreadId))));
            t.Start();
            t.Join();
        }
        Assert.Empty(ran); // nothing runs until a frame drains the queue
        host.Step();
        Assert.Equal([0, 1, 2, 3, 4], ran.Select(r => r.Order));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
    }

    [Fact]
    public void ConcurrentPostersLoseNothingAndKeepEachThreadsOrder()
    {
        var (host, _) = Start();
        var ran = new List<(int Thread, int Seq)>();
        // ToList creates the four threads once. Left lazy, the query would build new, unstarted
        // threads on each enumeration, and the IsAlive check would look at the wrong ones.
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (var s = 0; s < 500; s++)
            {
                var seq = s;
                MainThreadDispatcher.ExecuteOnMainThread(() => ran.Add((w, seq)));
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        // Drain while they post: a drain and a post never interleave inside the queue.
        while (workers.Any(t => t.IsAlive)) host.Step();
        // A worker can post after the loop's last drain and end before IsAlive is read again; this
        // extra frame picks up such late posts.
        host.Step();
        Assert.Equal(2000, ran.Count);
        // GroupBy keeps source order, so each group must read 0 to 499 exactly. How the four
        // threads interleave is left open.
        foreach (var g in ran.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, 500), g.Select(r => r.Seq));
    }

    /// <summary>
    /// One Step must cover both actions, so the drain has to look at the queue again after an
    /// action rather than stop at the count it began with.
    /// </summary>
    [Fact]
    public void AnActionPostedDuringTheDrainRunsInTheSameFrame()
    {
        var (host, _) = Start();
        var ran = new List<string>();
        MainThreadDispatcher.ExecuteOnMainThread(() =>
        {
            ran.Add("first");
            MainThreadDispatcher.ExecuteOnMainThread(() => ran.Add("second"));
        });
        host.Step();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void AThrowingActionEndsThisDrainAndTheRestRunNextFrame()
    {
        var (host, _) = Start();
        var ran = new List<int>();
        MainThreadDispatcher.ExecuteOnMainThread(() => ran.Add(1));
        MainThreadDispatcher.ExecuteOnMainThread(() => throw new InvalidOperationException("boom"));
        MainThreadDispatcher.ExecuteOnMainThread(() => ran.Add(3));
        host.Step();
        Assert.Equal([1], ran);
        Assert.True(host.LogSink.Contains("boom", LogLevel.Error));
        // The throwing action must already be off the queue. If it were still at the head, this
        // frame would throw again and 3 would not be added.
        host.Step();
        Assert.Equal([1, 3], ran);
        // The lock was released: a worker can post again.
        var t = new Thread(() => MainThreadDispatcher.ExecuteOnMainThread(() => ran.Add(4)));
        t.Start();
        // The timed join turns a lock that is still held into a failed assertion instead of a test
        // that hangs.
        Assert.True(t.Join(TimeSpan.FromSeconds(5)));
        host.Step();
        Assert.Equal([1, 3, 4], ran);
    }

    [Fact]
    public void ADispatcherInALaterSceneReplacesTheFirstAndKeepsItsQueue()
    {
        var (host, first) = Start();
        Assert.Equal(MainThreadDispatcher.ObjectName, first.SceneObject.Name);
        var ran = new List<string>();
        MainThreadDispatcher.ExecuteOnMainThread(() => ran.Add("queued before the switch"));

        MainThreadDispatcher second = null!;
        host.LoadScene(_ => second = new SceneObject("Dispatcher2").AddComponent<MainThreadDispatcher>());
        // Instance already points to the new dispatcher before any frame has run; the older one is
        // checked for destruction after the step.
        Assert.Same(second, MainThreadDispatcher.Instance);
        host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(["queued before the switch"], ran);

        // It survives the next scene load.
        host.LoadScene(_ => { });
        host.Step();
        Assert.False(second.IsDestroyed);
        Assert.Same(second, MainThreadDispatcher.Instance);
    }

    [Fact]
    public void ADispatcherOnAnInactiveObjectIsPassedOverForOneThatDrains()
    {
        var host = new HeadlessHost();
        MainThreadDispatcher idle = null!;
        host.LoadScene(_ =>
        {
            var o = new SceneObject("Idle");
            // The object is made inactive before the component is added, so the dispatcher does
            // not start out on an active object.
            o.SetActive(false);
            idle = o.AddComponent<MainThreadDispatcher>();
        });
        var d = MainThreadDispatcher.Instance;
        Assert.NotSame(idle, d);
        var ran = false;
        d.ExecuteWithCoroutine(() => ran = true, 0.1f);
        host.StepSeconds(0.3f, 0.05f);
        Assert.True(ran);
    }

    [Fact]
    public void WaitCachesHandOutOneObjectPerDurationAndClock()
    {
        // Assert.Same compares references, so an equal but newly made wait object would fail here.
        Assert.Same(MainThreadDispatcher.GetWaitForSeconds(0.25f), MainThreadDispatcher.GetWaitForSeconds(0.25f));
        Assert.NotSame(MainThreadDispatcher.GetWaitForSeconds(0.25f), MainThreadDispatcher.GetWaitForSeconds(0.5f));
        Assert.Same(MainThreadDispatcher.GetWaitForRealTimeSeconds(2f), MainThreadDispatcher.GetWaitForRealTimeSeconds(2f));
        Assert.Equal(2f, MainThreadDispatcher.GetWaitForRealTimeSeconds(2f).Seconds);
    }

    [Fact]
    public void ExecuteWithCoroutineWaitsAFrameAndTheDelayOfRealTimeEvenWhilePaused()
    {
        var (host, d) = Start();
        // With the time scale at zero a wait on scaled time would not end, so the action can run
        // only if the delay counts real time.
        host.World.Time.TimeScale = 0f;
        var ranAt = -1.0;
        d.ExecuteWithCoroutine(() => ranAt = host.World.Time.RealTime, 0.5f);
        // Nine frames of 0.05 s stop short of the 0.5 s delay. The four frames after them reach
        // 0.65 s, which leaves room for the extra frame of waiting.
        host.StepSeconds(0.45f, 0.05f);
        Assert.Equal(-1.0, ranAt);
        host.StepSeconds(0.2f, 0.05f);
        Assert.InRange(ranAt, 0.5, 0.7);
    }
}
