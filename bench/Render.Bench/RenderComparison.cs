using System.Diagnostics;
using Forecourt.Bench;
using Forecourt.Engine;

namespace Forecourt.RenderBench;

/// <summary>
/// One scene through our renderer and through the bare loop, in alternating blocks of frames
/// (which side goes first alternates too), after both have warmed up until the JIT settled.
/// The warm-up runs on a world of its own; the measured world then starts afresh and runs a
/// fixed number of frames first, so every run measures the scene in the same state however long
/// the JIT took. The bare loop takes the scene as it is at the start of each of its blocks.
/// </summary>
internal static class RenderComparison
{
    // Ours against the bare loop: the gameplay scene, and the same with the car park.
    private static readonly Dictionary<string, double> Targets = new()
    {
        [BenchScenes.GamePlayLabel] = 0.8,
        [BenchScenes.ParkedLabel] = 0.7,
    };

    public sealed record Result(string Label, int Meshes, int Draws, int Batches, int Merged, int Culled, double OursMs, double BareMs, double Ratio,
        double MinRatio, double MaxRatio, double BytesPerFrame, double DrawBytesPerFrame, int Blocks, int Frames, double? Target)
    {
        public bool Met => (Target is null || Ratio <= Target) && DrawBytesPerFrame < 1;

        public override string ToString() =>
            $"{Label}: {Meshes} mesh renderers; we drew {Draws} draws ({Batches} merged batches holding {Merged} parts, {Culled} out of view); {Blocks} x {Frames} frames each side at 1280x720\n" +
            $"  our renderer : median {OursMs:F3} ms/frame; allocated per frame: {DrawBytesPerFrame:F1} bytes drawing, {BytesPerFrame:F1} bytes in all\n" +
            $"  bare Raylib  : median {BareMs:F3} ms/frame\n" +
            $"  ratio        : median {Ratio:F3}x over the blocks (from {MinRatio:F3} to {MaxRatio:F3})" +
            (Target is { } t ? $", target <= {t}x -> {(Met ? "met" : "MISSED")}" : DrawBytesPerFrame < 1 ? "" : " -> drawing allocates");
    }

    // Ten seconds of the scene before measuring: the first car is at the pump in the gameplay scene.
    private const int LeadInFrames = 600;

    public static Result Run(string label, string scene, Action<World> register, int blocks, int frames)
    {
        using var bare = new BareFrame();
        using (var warm = new BenchWorld(scene, register))
        {
            JitWarmup.Run(warm.Frame, 600);
            bare.Snapshot(warm.World);
            JitWarmup.Run(bare.DrawFrame, 300);
        }
        using var run = new BenchWorld(scene, register);
        for (var i = 0; i < LeadInFrames; i++) run.Frame();

        var ours = new double[frames];
        var theirs = new double[frames];
        var oursMedians = new double[blocks];
        var bareMedians = new double[blocks];
        var ratios = new double[blocks];
        long bytes = 0;
        var drawBytes = run.DrawBytes;
        var sw = new Stopwatch();
        for (var k = 0; k < blocks; k++)
        {
            if (k % 2 == 0) bytes += Block(run.Frame, ours, sw);
            bare.Snapshot(run.World);
            Block(bare.DrawFrame, theirs, sw);
            if (k % 2 == 1) bytes += Block(run.Frame, ours, sw);
            oursMedians[k] = Median(ours);
            bareMedians[k] = Median(theirs);
            ratios[k] = oursMedians[k] / bareMedians[k];
        }
        drawBytes = run.DrawBytes - drawBytes;
        var renderer = run.Backend.Scene;
        return new Result(label, run.World.Rendering.MeshRenderers.Count, renderer.DrawCalls, renderer.Batches, renderer.MergedParts, renderer.Culled,
            Median(oursMedians), Median(bareMedians), Median(ratios), ratios.Min(), ratios.Max(),
            (double)bytes / (blocks * frames), (double)drawBytes / (blocks * frames), blocks, frames, Targets.TryGetValue(label, out var target) ? target : null);
    }

    /// <summary>Times each frame of a block; returns the bytes the block allocated.</summary>
    private static long Block(Action frame, double[] samples, Stopwatch sw)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < samples.Length; i++)
        {
            sw.Restart();
            frame();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }
}
