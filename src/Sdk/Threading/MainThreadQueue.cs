namespace Forecourt.Sdk.Threading;

/// <summary>
/// Work the stand-ins hand to the main thread: posted from any thread, run in posting order by
/// <see cref="Pump"/>, which the frame loop calls once a frame. Delayed items become due on the
/// scheduler's clock. An action that throws is reported and the rest still run.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object gate = new();
    private readonly Func<TimeSpan> clock;
    private readonly List<(TimeSpan Due, long Order, Action Action)> pending = new();
    private readonly List<Action> batch = new();
    private long order;
    private int mainThreadId;
    private bool closed;

    internal MainThreadQueue(Func<TimeSpan> clock) => this.clock = clock;

    /// <summary>Receives the exceptions of actions run by <see cref="Pump"/>.</summary>
    public Action<Exception>? Fault { get; set; }

    /// <summary>The managed id of the thread that pumps the queue (0 until the first pump).</summary>
    public int MainThreadId => Volatile.Read(ref mainThreadId);

    /// <summary>Whether the calling thread is the one that pumps the queue.</summary>
    public bool IsMainThread => MainThreadId == Environment.CurrentManagedThreadId;

    /// <summary>Items waiting, due or not.</summary>
    public int Count
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>Runs <paramref name="action"/> at the next pump.</summary>
    public void Post(Action action) => Post(TimeSpan.Zero, action);

    /// <summary>Runs <paramref name="action"/> at the first pump at least <paramref name="delay"/> from now.</summary>
    public void Post(TimeSpan delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var due = clock() + (delay > TimeSpan.Zero ? delay : TimeSpan.Zero);
        lock (gate)
        {
            if (closed) return;
            var item = (due, order++, action);
            // Kept sorted by due time, then posting order; most posts land at the end.
            var at = pending.Count;
            while (at > 0 && Compare(pending[at - 1], item) > 0) at--;
            pending.Insert(at, item);
        }
    }

    /// <summary>Runs every due action, oldest first, on the calling thread; returns how many ran.</summary>
    public int Pump()
    {
        Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);
        var ran = 0;
        // Actions posted while pumping (due now) run in the same pump, after the ones before them.
        while (true)
        {
            var now = clock();
            lock (gate)
            {
                if (closed) return ran;
                var take = 0;
                while (take < pending.Count && pending[take].Due <= now) take++;
                if (take == 0) return ran;
                for (var i = 0; i < take; i++) batch.Add(pending[i].Action);
                pending.RemoveRange(0, take);
            }
            foreach (var action in batch)
            {
                ran++;
                try { action(); }
                catch (Exception ex) { Fault?.Invoke(ex); }
            }
            batch.Clear();
        }
    }

    /// <summary>Drops what is queued and refuses new posts (the services were disposed).</summary>
    internal void Close()
    {
        lock (gate)
        {
            closed = true;
            pending.Clear();
        }
    }

    private static int Compare((TimeSpan Due, long Order, Action _) a, (TimeSpan Due, long Order, Action _) b) =>
        a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);
}
