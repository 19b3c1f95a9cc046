namespace Forecourt.Sdk.Threading;

/// <summary>
/// The clock and the threads of the stand-ins: every latency, delay and callback goes through
/// one scheduler, so a live run uses real time and real worker threads while a test drives the
/// same stand-ins with <see cref="ScriptedScheduler"/>.
/// </summary>
public abstract class ServiceScheduler
{
    protected ServiceScheduler()
    {
        MainThread = new MainThreadQueue(() => Elapsed);
    }

    /// <summary>The queue that the frame loop pumps.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>Time since the scheduler started.</summary>
    public abstract TimeSpan Elapsed { get; }

    /// <summary>The date the services stamp on records: the start date plus <see cref="Elapsed"/>.</summary>
    public abstract DateTime UtcNow { get; }

    /// <summary>Receives exceptions thrown by callbacks, wherever they ran.</summary>
    public Action<Exception>? Fault
    {
        get => MainThread.Fault;
        set => MainThread.Fault = value;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> on the given thread.</summary>
    public void Schedule(CallbackThread thread, TimeSpan delay, Action action)
    {
        if (IsStopped) return;
        if (thread == CallbackThread.Main) MainThread.Post(delay, action);
        else ScheduleOnWorker(delay, action);
    }

    /// <summary>Runs <paramref name="action"/> on a worker thread after <paramref name="delay"/>.</summary>
    protected abstract void ScheduleOnWorker(TimeSpan delay, Action action);

    /// <summary>Whether <see cref="Stop"/> was called: nothing scheduled runs any more.</summary>
    public bool IsStopped => Volatile.Read(ref stopped) != 0;

    /// <summary>
    /// Drops every pending callback, on both threads, and waits up to <paramref name="wait"/> for
    /// worker callbacks already running; from then on nothing scheduled runs.
    /// </summary>
    public void Stop(TimeSpan wait)
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        MainThread.Close();
        DropPendingWorkers();
        SpinWait.SpinUntil(() => Volatile.Read(ref running) == 0, wait);
    }

    protected virtual void DropPendingWorkers() { }

    protected void RunGuarded(Action action)
    {
        if (IsStopped) return;
        Interlocked.Increment(ref running);
        try
        {
            if (!IsStopped) action();
        }
        catch (Exception ex) { Fault?.Invoke(ex); }
        finally { Interlocked.Decrement(ref running); }
    }

    private int stopped;
    private int running;
}
