/*
 * Runs a step until JIT compilation goes quiet, then times each call on the current thread and
 * reduces the samples to mean, 99th percentile and bytes per frame.
 */
using System.Diagnostics;

namespace Forecourt.Bench;

/// <summary>Times frames of a step function once the JIT has settled and counts what they allocate.</summary>
public static class FrameMeter
{
    public static BenchResult Measure(string name, Action step, double targetMs, int warmup = 600, int frames = 3000)
    {
        var warmed = JitWarmup.Run(step, warmup);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The buffer and stopwatch are created before the byte counter is read, so only what the
        // step allocates is counted.
        var samples = new double[frames];
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            step();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        return new BenchResult(name, frames, samples.Average(), samples[(int)(frames * 0.99)], (double)bytes / frames, targetMs) { WarmupFrames = warmed };
    }
}
