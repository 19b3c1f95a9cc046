/*
 * Measures time with one stopwatch and runs worker callbacks on the thread pool; a delay still
 * pending at Stop elapses anyway, and RunGuarded then skips its action.
 */
using System.Diagnostics;

namespace Forecourt.Sdk.Threading;

/// <summary>Real time and the thread pool: what a running game uses.</summary>
public sealed class RealTimeScheduler : ServiceScheduler
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly DateTime startUtc = DateTime.UtcNow;

    public override TimeSpan Elapsed => watch.Elapsed;

    /// <summary>
    /// Follows the stopwatch, so resetting the system clock mid-run does not shift it.
    /// </summary>
    public override DateTime UtcNow => startUtc + watch.Elapsed;

    protected override void ScheduleOnWorker(TimeSpan delay, Action action)
    {
        if (delay <= TimeSpan.Zero) ThreadPool.QueueUserWorkItem(_ => RunGuarded(action));
        else Task.Delay(delay).ContinueWith(_ => RunGuarded(action), TaskScheduler.Default);
    }
}
