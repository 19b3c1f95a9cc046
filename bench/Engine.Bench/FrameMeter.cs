using System.Diagnostics;
using System.Runtime;

namespace Forecourt.Bench;

/// <summary>Times frames of a step function once the JIT has settled and counts what they allocate.</summary>
public static class FrameMeter
{
    private const int BlockFrames = 120;
    private const int QuietBlocks = 3;
    private static readonly TimeSpan MinWarmup = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan MaxWarmup = TimeSpan.FromSeconds(30);

    public static BenchResult Measure(string name, Action step, double targetMs, int warmup = 600, int frames = 3000)
    {
        var warmed = WarmUp(step, warmup);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var samples = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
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

    /// <summary>
    /// Steps at least <paramref name="minFrames"/> frames and a second, then on until no method has
    /// been compiled (first compiles and the tiered recompiles behind them) for a few blocks of
    /// frames in a row. Returns the frames it took.
    /// </summary>
    public static int WarmUp(Action step, int minFrames)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        var quiet = 0;
        var compiled = JitInfo.GetCompiledMethodCount();
        while (clock.Elapsed < MaxWarmup)
        {
            for (var i = 0; i < BlockFrames; i++) step();
            frames += BlockFrames;
            var now = JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
            if (quiet >= QuietBlocks && frames >= minFrames && clock.Elapsed >= MinWarmup) break;
        }
        return frames;
    }
}
