/*
 * Checks how routines start, wait, nest, stop and get reused, by stepping a headless host a known
 * number of frames. StartRoutine runs a body at once up to its first wait; later parts resume
 * inside Step, in the phase that the wait asks for. Most expected counts follow from that: one run
 * at the start plus one for each frame stepped. Routines belong to a component and end with it,
 * and a failure in one must not disturb the others.
 */
using System.Collections;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Routines;

namespace Forecourt.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Frame length in seconds. The 0.45 s waits used below fall between frames: four steps make
    /// 0.4 s, five make 0.5 s.
    /// </summary>
    private const float Dt = 0.1f;

    /// <summary>
    /// Component that owns routines. OnUpdate lets a test run code inside the update phase, which
    /// it cannot reach from outside Step.
    /// </summary>
    private sealed class Owner : Component, IUpdatable
    {
        public Action? OnUpdate;
        public void Update() => OnUpdate?.Invoke();
    }

    /// <summary>
    /// Builds two owners and steps one frame, so each test starts between frames in a world that is
    /// already running.
    /// </summary>
    private static (HeadlessHost Host, Owner A, Owner B) Setup()
    {
        var host = new HeadlessHost();
        Owner a = null!, b = null!;
        host.LoadScene(_ =>
        {
            a = new SceneObject("a").AddComponent<Owner>();
            b = new SceneObject("b").AddComponent<Owner>();
        });
        host.Step(1, Dt);
        return (host, a, b);
    }

    /// <summary>
    /// Maps a case name to the object to yield, because attribute arguments cannot hold such
    /// instances. Yielding null means waiting for the next frame, hence the null for "frame".
    /// </summary>
    private static object MakeWait(string kind) => kind switch
    {
        "frame" => null!,
        "game" => new WaitSeconds(0.45f),
        "real" => new WaitRealSeconds(0.45f),
        "end" => WaitEndOfFrame.Instance,
        "physics" => WaitPhysicsStep.Instance,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("frame", 1, FramePhase.Routines)]
    [InlineData("game", 5, FramePhase.Routines)]
    [InlineData("real", 5, FramePhase.Routines)]
    [InlineData("end", 1, FramePhase.EndOfFrame)]
    [InlineData("physics", 1, FramePhase.Physics)]
    public void EachWaitResumesInItsFrameAndPhase(string kind, int frames, FramePhase phase)
    {
        var (host, a, _) = Setup();
        // Read between frames. Each step raises the count by one, so a routine that resumes in the
        // n-th step sees start + n.
        var start = host.World.Time.FrameCount;
        long resumedFrame = -1;
        var resumedPhase = FramePhase.Idle;
        IEnumerator Body()
        {
            yield return MakeWait(kind);
            resumedFrame = host.World.Time.FrameCount;
            resumedPhase = host.World.Phase;
        }
        var r = a.StartRoutine(Body());
        // For one-frame waits this steps zero frames, and the next check shows that the wait did
        // not end within StartRoutine.
        host.Step(frames - 1, Dt);
        Assert.True(r.IsRunning);
        host.Step(1, Dt);
        Assert.False(r.IsRunning);
        Assert.Equal(start + frames, resumedFrame);
        Assert.Equal(phase, resumedPhase);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameWaitsWhileRealWaitsRun()
    {
        var (host, a, _) = Setup();
        var done = new List<string>();
        IEnumerator Wait(object wait, string name)
        {
            yield return wait;
            done.Add(name);
        }
        a.StartRoutine(Wait(new WaitSeconds(0.45f), "game"));
        a.StartRoutine(Wait(new WaitRealSeconds(0.45f), "real"));
        host.World.Time.TimeScale = 0f;
        // Ten frames pass 1 s of real time but no game time, so only the real wait ends.
        host.Step(10, Dt);
        Assert.Equal(["real"], done);
        host.World.Time.TimeScale = 1f;
        // Four frames at normal scale give 0.4 s of game time, still short of 0.45 s; the single
        // step after them reaches 0.5 s. The frozen frames must not have counted.
        host.Step(4, Dt);
        Assert.Equal(["real"], done);
        host.Step(1, Dt);
        Assert.Equal(["real", "game"], done);
    }

    [Fact]
    public void EndOfFrameWaitedForInsideAFrameResumesInThatSameFrame()
    {
        var (host, a, _) = Setup();
        long startedIn = -1, resumedIn = -1;
        IEnumerator Capture()
        {
            startedIn = host.World.Time.FrameCount;
            yield return WaitEndOfFrame.Instance;
            resumedIn = host.World.Time.FrameCount;
            Assert.Equal(FramePhase.EndOfFrame, host.World.Phase);
        }
        a.OnUpdate = () =>
        {
            // Cleared before the start, so the capture routine is started in one frame only.
            a.OnUpdate = null;
            a.StartRoutine(Capture());
        };
        host.Step(1, Dt);
        // The wait begins in the update phase, before this frame's end, so it must not slip to the
        // next frame.
        Assert.Equal(startedIn, resumedIn);
    }

    [Fact]
    public void ConditionWaitsResumeOnTheFirstFrameTheyAllow()
    {
        var (host, a, _) = Setup();
        var open = false;
        var log = new List<string>();
        IEnumerator Until()
        {
            yield return new WaitUntil(() => open);
            log.Add($"until {host.World.Time.FrameCount}");
        }
        IEnumerator While()
        {
            yield return new WaitWhile(() => !open);
            log.Add($"while {host.World.Time.FrameCount}");
        }
        a.StartRoutine(Until());
        a.StartRoutine(While());
        host.Step(3, Dt);
        Assert.Empty(log);
        // Changed between frames, so the next step is the first in which either condition lets its
        // routine go on. Both then resume in the order they were started.
        open = true;
        host.Step(1, Dt);
        var frame = host.World.Time.FrameCount;
        Assert.Equal([$"until {frame}", $"while {frame}"], log);
    }

    [Fact]
    public void AThrowingConditionIsLoggedAndEndsOnlyItsRoutine()
    {
        var (host, a, _) = Setup();
        var ticks = 0;
        // The exception comes from the predicate, which the scheduler calls, and not from the
        // body; it must still end just this routine.
        IEnumerator Bad() { yield return new WaitUntil(() => throw new InvalidOperationException("bad condition")); }
        IEnumerator Good() { while (true) { ticks++; yield return null; } }
        var bad = a.StartRoutine(Bad());
        var good = a.StartRoutine(Good());
        host.Step(3, Dt);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        // One tick when the routine starts and one for each of the three steps.
        Assert.Equal(4, ticks);
        Assert.True(host.LogSink.Contains("bad condition", LogLevel.Error));
    }

    [Fact]
    public void NestedIteratorsRunInlineAndTheOuterGoesOnWhenTheyEnd()
    {
        var (host, a, _) = Setup();
        var log = new List<string>();
        IEnumerator Inner(string name)
        {
            log.Add($"{name} start {host.World.Time.FrameCount}");
            yield return null;
            log.Add($"{name} end {host.World.Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            yield return Inner("one");
            yield return Inner("two");
            log.Add($"outer {host.World.Time.FrameCount}");
        }
        // Read before the start, because "one start" is logged within StartRoutine and so carries
        // this frame number.
        var f = host.World.Time.FrameCount;
        a.StartRoutine(Outer());
        host.Step(3, Dt);
        // Entering or leaving a nested iterator costs no frame: "one end" and "two start" share f
        // + 1, so two one-frame waits take two frames in all.
        Assert.Equal([$"one start {f}", $"one end {f + 1}", $"two start {f + 1}", $"two end {f + 2}", $"outer {f + 2}"], log);
    }

    [Fact]
    public void ARoutineCanWaitForAnotherAndStoppingItStopsWhatItWaitsFor()
    {
        var (host, a, b) = Setup();
        var log = new List<string>();
        IEnumerator Worker(int frames)
        {
            for (var i = 0; i < frames; i++) yield return null;
            log.Add($"worker {host.World.Time.FrameCount}");
        }
        // Yields the Routine handle of work that is already running under another owner, unlike a
        // nested iterator, which runs as part of the outer routine.
        IEnumerator Boss(Routine worker)
        {
            yield return worker;
            log.Add($"boss {host.World.Time.FrameCount}");
        }
        var worker = b.StartRoutine(Worker(3));
        var boss = a.StartRoutine(Boss(worker));
        host.Step(5, Dt);
        Assert.Equal(2, log.Count);
        Assert.Equal("worker", log[0].Split(' ')[0]);
        var workerFrame = long.Parse(log[0].Split(' ')[1]);
        var bossFrame = long.Parse(log[1].Split(' ')[1]);
        // The boss may go on in the frame in which the worker ends or in the one after; both are
        // accepted.
        Assert.InRange(bossFrame, workerFrame, workerFrame + 1);
        Assert.False(boss.IsRunning);

        // Waiting for a finished routine continues at once.
        var resumedAtOnce = false;
        IEnumerator Late() { yield return worker; resumedAtOnce = true; }
        a.StartRoutine(Late());
        // Checked without a step in between, so the wait on the finished worker must have passed
        // within StartRoutine.
        Assert.True(resumedAtOnce);

        var longWorker = b.StartRoutine(Worker(100));
        var longBoss = a.StartRoutine(Boss(longWorker));
        host.Step(2, Dt);
        a.StopRoutine(longBoss);
        // Stopping the waiting routine also stops the one it waits for, even though b owns that
        // one.
        Assert.False(longWorker.IsRunning);
        // 200 frames are more than the 100 the worker needs, so a worker that was still alive
        // would have added to the log.
        host.Step(200, Dt);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void StoppingRunsFinallyBlocksAndStopsNestedIterators()
    {
        var (host, a, _) = Setup();
        var log = new List<string>();
        IEnumerator Inner()
        {
            try { while (true) yield return null; }
            finally { log.Add("inner finally"); }
        }
        IEnumerator Outer()
        {
            // "after inner" must not appear: a stop unwinds the outer body from its wait instead
            // of letting it continue.
            try { yield return Inner(); log.Add("after inner"); }
            finally { log.Add("outer finally"); }
        }
        var r = a.StartRoutine(Outer());
        host.Step(2, Dt);
        r.Stop();
        Assert.False(r.IsRunning);
        // A suspended iterator runs its finally blocks only when it is disposed, so this log shows
        // that both were, the inner one first.
        Assert.Equal(["inner finally", "outer finally"], log);
        r.Stop(); // twice is harmless
        host.Step(2, Dt);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void StopAllStopsOnlyTheOwnersRoutines()
    {
        var (host, a, b) = Setup();
        int ta = 0, tb = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        var a1 = a.StartRoutine(Count(() => ta++));
        var a2 = a.StartRoutine(Count(() => ta++));
        var b1 = b.StartRoutine(Count(() => tb++));
        host.Step(1, Dt);
        a.StopAllRoutines();
        // Counts are taken right after the stop. From here a's total must stand still while b's
        // grows by one per frame.
        var (ka, kb) = (ta, tb);
        host.Step(3, Dt);
        Assert.Equal(ka, ta);
        Assert.Equal(kb + 3, tb);
        Assert.False(a1.IsRunning || a2.IsRunning);
        Assert.True(b1.IsRunning);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("destroy component")]
    public void RoutinesStopWhenTheirOwnerGoesAway(string how)
    {
        var (host, a, _) = Setup();
        var ticks = 0;
        var cleaned = false;
        IEnumerator Count()
        {
            try { while (true) { ticks++; yield return null; } }
            finally { cleaned = true; }
        }
        var r = a.StartRoutine(Count());
        host.Step(2, Dt);
        switch (how)
        {
            case "deactivate": a.SceneObject.SetActive(false); break;
            case "destroy": a.SceneObject.Destroy(); break;
            // Removes only the component; its scene object stays, and the routines must end all
            // the same.
            default: a.Destroy(); break;
        }
        host.Step(1, Dt); // destroys take effect at the end of this frame
        // Taken after the step, since an owner destroyed at the end of the frame may still tick
        // once during it.
        var at = ticks;
        host.Step(3, Dt);
        Assert.Equal(at, ticks);
        Assert.False(r.IsRunning);
        // The finally block ran, so the iterator was disposed and not just dropped from the
        // schedule.
        Assert.True(cleaned);
    }

    [Fact]
    public void ARoutineOnAnInactiveOwnerDoesNotStart()
    {
        var (host, a, _) = Setup();
        a.SceneObject.SetActive(false);
        var ran = false;
        IEnumerator Body() { ran = true; yield break; }
        // The caller still gets a Routine to query, but the body is never entered and the refusal
        // is logged as a warning.
        var r = a.StartRoutine(Body());
        Assert.False(ran);
        Assert.False(r.IsRunning);
        Assert.True(host.LogSink.Contains("not started", LogLevel.Warning));
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutineAndARoutineMayStopItself()
    {
        var (host, a, _) = Setup();
        var goodTicks = 0;
        var afterSelfStop = false;
        Routine self = null!;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        IEnumerator Good() { while (true) { goodTicks++; yield return null; } }
        IEnumerator StopsItself()
        {
            // This wait is needed: the body runs to its first yield before StartRoutine returns,
            // so self is not assigned until then.
            yield return null;
            self.Stop();
            afterSelfStop = true;
            yield return null;
            afterSelfStop = false;
        }
        var bad = a.StartRoutine(Bad());
        a.StartRoutine(Good());
        self = a.StartRoutine(StopsItself());
        host.Step(4, Dt);
        Assert.False(bad.IsRunning);
        // One tick at the start and four from the steps, undisturbed by the exception and the
        // self-stop beside it.
        Assert.Equal(5, goodTicks);
        Assert.True(host.LogSink.Contains("routine broke", LogLevel.Error));
        Assert.False(self.IsRunning);
        Assert.True(afterSelfStop); // the body finishes its current step, then never resumes
    }

    [Fact]
    public void RoutinesStartedWhileOthersResumeWaitForTheNextPass()
    {
        var (host, a, _) = Setup();
        var log = new List<string>();
        IEnumerator Child() { log.Add("child first"); yield return null; log.Add("child resumed"); }
        IEnumerator Parent()
        {
            yield return null;
            // Starts a routine while the scheduler is resuming others. The child's first part runs
            // inside this call, which is why "child first" comes before the parent's next entry.
            a.StartRoutine(Child());
            log.Add("parent after start");
        }
        a.StartRoutine(Parent());
        host.Step(1, Dt);
        // "child resumed" must be missing here; if the running pass picked up new routines, the
        // child's one-frame wait would end in the frame it began.
        Assert.Equal(["child first", "parent after start"], log);
        host.Step(1, Dt);
        Assert.Equal("child resumed", log[^1]);
    }

    [Fact]
    public void StepsRunInOrderWithTheirWaitsAndTheRoutineEndsWithTheLastStep()
    {
        var (host, a, _) = Setup();
        var log = new List<string>();
        var ticks = 0;
        // The callback runs once per frame for as long as it returns true. False ends the loop,
        // here on the third call, after two ticks.
        var loop = new FrameLoop(() =>
        {
            if (ticks == 2) return false;
            ticks++;
            log.Add($"tick {ticks}");
            return true;
        });
        // Each step returns what to wait for before the next one. The first resets ticks and
        // returns the shared loop, so the loop starts from its beginning.
        var steps = new RoutineSteps(
            () => { log.Add("first"); ticks = 0; return loop; },
            () => { log.Add("second"); return new WaitSeconds(0.25f); },
            () => { log.Add("last"); return new WaitSeconds(100f); });

        var r = a.StartRoutine(steps.Begin());
        Assert.Equal(["first", "tick 1"], log); // the first step and the nested loop's first call run at once
        // The first frame logs "tick 2". In the second the loop returns false, and "second" runs
        // in that same frame with no extra wait.
        host.Step(2, Dt);
        Assert.Equal(["first", "tick 1", "tick 2", "second"], log);
        host.Step(2, Dt); // 0.2 s of the 0.25 s wait
        Assert.Equal("second", log[^1]);
        Assert.True(r.IsRunning);
        // The third frame of the wait brings it to 0.3 s, past 0.25 s, so the last step runs now.
        host.Step(1, Dt);
        Assert.Equal("last", log[^1]);
        Assert.False(r.IsRunning); // the last step's wait is not waited for
    }

    [Fact]
    public void AFinishedRoutineIsReusedWithoutAllocatingAndARestartAfterAStopResumesOncePerFrame()
    {
        var (host, a, b) = Setup();
        var count = 0;
        // The null from the first step waits one frame, and the second step counts completed runs.
        var steps = new RoutineSteps(() => null, () => { count++; return null; });
        var r = a.StartRoutine(steps.Begin());
        host.Step(1, Dt);
        Assert.False(r.IsRunning);

        // Nothing but the restart stands between the two readings, because an assertion in between
        // could allocate and spoil the count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Passing the finished routine offers it for reuse; with the same owner it comes back as
        // the same object.
        var again = a.StartRoutine(steps.Begin(), r);
        var used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(r, again);
        Assert.Equal(0, used);
        host.Step(1, Dt);
        Assert.Equal(2, count);

        // Stopped and started again in the same frame: still listed once, so it advances once per frame.
        var frames = 0;
        var loop = new FrameLoop(() => { frames++; return true; });
        var looping = a.StartRoutine(loop);
        looping.Stop();
        Assert.Same(looping, a.StartRoutine(loop, looping));
        // Each start already calls the loop once, so the count is reset to measure the steps
        // alone. A routine listed twice would give 6 here and not 3.
        frames = 0;
        host.Step(3, Dt);
        Assert.Equal(3, frames);

        // A running routine, or one of another owner, is never taken over.
        Assert.NotSame(looping, a.StartRoutine(loop, looping));
        // r has finished, but it belongs to a, so b must get a routine of its own.
        Assert.NotSame(r, b.StartRoutine(steps.Begin(), r));
    }
}
