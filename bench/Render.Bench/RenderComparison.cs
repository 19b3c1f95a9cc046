using System.Diagnostics;
using Forecourt.Bench;
using Forecourt.Desktop;

namespace Forecourt.RenderBench;

/// <summary>
/// One scene through the game (our renderer, the case's quality and services) and through the
/// tuned bare loop, in alternating blocks of frames (which side goes first alternates too),
/// after both have warmed up until the JIT settled. The warm-up runs on a world of its own; the
/// measured world then starts afresh and runs a fixed number of frames first, so every run
/// measures the scene in the same state however long the JIT took. The bare loop takes the
/// scene as it is at the start of each of its blocks. Each block records the process's CPU time
/// (all threads: the software rasteriser draws on many) and the wall time per frame; the ratio
/// is the median over the blocks of the two sides' CPU per frame.
/// </summary>
internal static class RenderComparison
{
    public sealed record Result(BenchCase Case, int Meshes, int Draws, int Batches, int Merged, int Culled, string Saving, Side Ours, Side Bare,
        double Ratio, double MinRatio, double MaxRatio, double WallRatio, double BytesPerFrame, double DrawBytesPerFrame, int Blocks, int Frames)
    {
        public bool Met => (Case.Target is null || Ratio <= Case.Target) && DrawBytesPerFrame < 1;

        public override string ToString() =>
            $"{Case.Label}: {Meshes} mesh renderers; we drew {Draws} draws ({Batches} merged batches holding {Merged} parts, {Culled} out of view); {Saving}; {Blocks} x {Frames} frames each side at 1280x720\n" +
            $"  game         : {Ours}; allocated per frame: {DrawBytesPerFrame:F1} bytes drawing, {BytesPerFrame:F1} bytes in all\n" +
            $"  tuned bare   : {Bare}\n" +
            $"  CPU ratio    : median {Ratio:F3}x over the blocks (from {MinRatio:F3} to {MaxRatio:F3}); frame-time ratio {WallRatio:F3}x" +
            (Case.Target is { } t ? $", target <= {t}x -> {(Met ? "met" : "MISSED")}" : DrawBytesPerFrame < 1 ? "" : " -> drawing allocates");
    }

    /// <summary>Medians over the blocks of one side: CPU time per frame summed over threads, and frame time.</summary>
    public readonly record struct Side(double CpuMs, double WallMs)
    {
        public override string ToString() => $"median CPU {CpuMs:F3} ms/frame (all threads), frame time {WallMs:F3} ms";
    }

    // Ten seconds of the scene before measuring: the first car is at the pump in the gameplay scene.
    private const int LeadInFrames = 600;

    public static Result Run(BenchCase c, int blocks, int frames)
    {
        using var bare = new BareFrame();
        using (var warm = new BenchWorld(c))
        {
            JitWarmup.Run(warm.Frame, 600);
            bare.Snapshot(warm.World);
            JitWarmup.Run(bare.DrawFrame, 300);
        }
        using var run = new BenchWorld(c);
        for (var i = 0; i < LeadInFrames; i++) run.Frame();

        var ours = new (double Cpu, double Wall)[blocks];
        var theirs = new (double Cpu, double Wall)[blocks];
        var ratios = new double[blocks];
        long bytes = 0;
        var drawBytes = run.DrawBytes;
        for (var k = 0; k < blocks; k++)
        {
            if (k % 2 == 0) bytes += Block(run.Frame, frames, out ours[k]);
            bare.Snapshot(run.World);
            Block(bare.DrawFrame, frames, out theirs[k]);
            if (k % 2 == 1) bytes += Block(run.Frame, frames, out ours[k]);
            ratios[k] = ours[k].Cpu / theirs[k].Cpu;
        }
        drawBytes = run.DrawBytes - drawBytes;
        var renderer = run.Backend.Scene;
        var oursSide = new Side(Median(ours.Select(o => o.Cpu)), Median(ours.Select(o => o.Wall)));
        var bareSide = new Side(Median(theirs.Select(o => o.Cpu)), Median(theirs.Select(o => o.Wall)));
        var p = renderer.DrawsByProgram;
        var saving = run.Backend.ViewHidden ? "the view was hidden by a cover, its picture kept"
            : $"the scenery {renderer.LayerStep switch { StaticLayer.Step.Show => "copied from the still view's layer", StaticLayer.Step.Fill => "drawn into the still view's layer", _ => "drawn in full" }}; {renderer.LowDetailDrawn} at low detail; by program: {p[0] + p[1] + p[2] + p[3]} full lit, {p[4]} without point lights, {p[5]} without highlight, {p[6]} unlit";
        return new Result(c, run.World.Rendering.MeshRenderers.Count, renderer.DrawCalls, renderer.Batches, renderer.MergedParts, renderer.Culled, saving,
            oursSide, bareSide, Median(ratios), ratios.Min(), ratios.Max(), Median(ours.Zip(theirs, (o, t) => o.Wall / t.Wall)),
            (double)bytes / (blocks * frames), (double)drawBytes / (blocks * frames), blocks, frames);
    }

    /// <summary>Runs a block of frames; gives its CPU and wall time per frame and returns the bytes it allocated.</summary>
    private static long Block(Action frame, int frames, out (double Cpu, double Wall) perFrame)
    {
        var process = Process.GetCurrentProcess();
        var before = GC.GetAllocatedBytesForCurrentThread();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        var elapsed = wall.Elapsed;
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpu0;
        perFrame = (cpu.TotalMilliseconds / frames, elapsed.TotalMilliseconds / frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }
}
