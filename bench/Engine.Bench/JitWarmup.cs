using System.Diagnostics;
using System.Runtime;

namespace Forecourt.Bench;

/// <summary>Runs a step until the JIT has settled: no method compiled (first compiles and the tiered recompiles behind them) for a few blocks in a row.</summary>
public static class JitWarmup
{
    private const int BlockFrames = 120;
    private const int QuietBlocks = 3;
    private static readonly TimeSpan MinWarmup = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan MaxWarmup = TimeSpan.FromSeconds(30);

    /// <summary>Steps at least <paramref name="minFrames"/> frames and a second, then on until quiet; returns the frames it took.</summary>
    public static int Run(Action step, int minFrames)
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
