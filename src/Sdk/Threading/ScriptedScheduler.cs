namespace Forecourt.Sdk.Threading;

/// <summary>
/// A clock the test moves. <see cref="Advance"/> runs the worker callbacks that fall due, one at
/// a time in due order, on a real worker thread (never the caller's) and waits for each; main-
/// thread callbacks that fall due run at the next <see cref="MainThreadQueue.Pump"/>.
/// </summary>
public sealed class ScriptedScheduler : ServiceScheduler, IDisposable
{
    private readonly object gate = new();
    private readonly List<(TimeSpan Due, long Order, Action Action)> workers = new();
    private readonly DateTime startUtc;
    private readonly WorkerThread worker = new();
    private long order;
    private long elapsedTicks;

    public ScriptedScheduler(DateTime? startUtc = null)
    {
        this.startUtc = startUtc ?? new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    }

    public override TimeSpan Elapsed => TimeSpan.FromTicks(Interlocked.Read(ref elapsedTicks));

    /// <summary>
    /// When set (the default), the frame loop moves this clock by each frame's real delta before it
    /// pumps, so a test that steps frames gets the latencies of the settings, deterministically.
    /// Clear it to move the clock only by <see cref="Advance"/>.
    /// </summary>
    public bool FollowsFrames { get; set; } = true;

    public override DateTime UtcNow => startUtc + Elapsed;

    /// <summary>The managed id of the thread that runs the worker callbacks.</summary>
    public int WorkerThreadId => worker.ThreadId;

    /// <summary>Worker callbacks not yet run.</summary>
    public int PendingWorkerCallbacks
    {
        get { lock (gate) return workers.Count; }
    }

    /// <summary>Moves the clock forward, running each worker callback that falls due at its own time.</summary>
    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), "The clock only moves forward.");
        var target = Elapsed + by;
        while (true)
        {
            Action next;
            lock (gate)
            {
                if (workers.Count == 0 || workers[0].Due > target) break;
                var item = workers[0];
                workers.RemoveAt(0);
                if (item.Due > Elapsed) Interlocked.Exchange(ref elapsedTicks, item.Due.Ticks);
                next = item.Action;
            }
            RunOnWorker(next);
        }
        Interlocked.Exchange(ref elapsedTicks, target.Ticks);
    }

    // Kept out of Advance so that a frame with nothing due allocates no closure.
    private void RunOnWorker(Action action) => worker.Run(() => RunGuarded(action));

    /// <summary>Runs the worker callbacks that are due now (those scheduled with no delay).</summary>
    public void RunDueWorkers() => Advance(TimeSpan.Zero);

    protected override void ScheduleOnWorker(TimeSpan delay, Action action)
    {
        var due = Elapsed + (delay > TimeSpan.Zero ? delay : TimeSpan.Zero);
        lock (gate)
        {
            var item = (due, order++, action);
            var at = workers.Count;
            while (at > 0 && (workers[at - 1].Due > due)) at--;
            workers.Insert(at, item);
        }
    }

    protected override void DropPendingWorkers()
    {
        lock (gate) workers.Clear();
    }

    public void Dispose()
    {
        Stop(TimeSpan.FromSeconds(1));
        worker.Dispose();
    }

    /// <summary>One long-lived background thread; <see cref="Run"/> hands it an action and waits.</summary>
    private sealed class WorkerThread : IDisposable
    {
        private readonly Thread thread;
        private readonly SemaphoreSlim work = new(0);
        private readonly SemaphoreSlim done = new(0);
        private Action? current;
        private volatile bool stopping;

        public WorkerThread()
        {
            thread = new Thread(Loop) { IsBackground = true, Name = "sdk-scripted-worker" };
            thread.Start();
        }

        public int ThreadId => thread.ManagedThreadId;

        public void Run(Action action)
        {
            if (Environment.CurrentManagedThreadId == thread.ManagedThreadId)
            {
                action(); // a worker callback that advances the clock itself
                return;
            }
            current = action;
            work.Release();
            done.Wait();
        }

        private void Loop()
        {
            while (true)
            {
                work.Wait();
                if (stopping) return;
                current?.Invoke();
                current = null;
                done.Release();
            }
        }

        public void Dispose()
        {
            stopping = true;
            work.Release();
        }
    }
}
