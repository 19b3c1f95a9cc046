using System.Diagnostics;
using Forecourt.Desktop;
using Forecourt.Engine;
using Forecourt.RenderBench;
using Raylib_cs;

// The renderer against a bare Raylib loop drawing the same primitives, in one window and one run.
// Usage: xvfb-run -a dotnet run -c Release --project bench/Render.Bench [-- --frames N]
const double TargetRatio = 1.3;
var frames = args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], out var n) && n > 0 ? n : 600;
if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("render bench: no display; run it under xvfb-run -a.");
    return 3;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Forecourt render bench");
Raylib.SetTargetFPS(0); // unpaced: we measure the cost of a frame, not the display's rate
var failed = false;
try
{
    foreach (var (label, scene, register) in new (string, string, Action<World>)[]
    {
        ("demo scene", DemoScene.Name, DemoScene.Register),
        ("500-object grid", GridScene.Name, GridScene.Register),
    })
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Log.AddSink(new ConsoleLogSink());
        world.Log.MinimumLevel = LogLevel.Warning;
        world.ScreenWidth = Raylib.GetScreenWidth();
        world.ScreenHeight = Raylib.GetScreenHeight();
        var backend = new RaylibBackend(world, new RaylibInput(touchMode: false, script: null));
        world.Backend = backend;
        register(world);
        world.Scenes.LoadNow(scene);

        var ours = Measure(frames, () => { world.Step(1f / 60f); backend.Present(); });
        using var bare = new BareFrame(world);
        var floor = Measure(frames, bare.Draw);
        var ratio = ours.Mean / floor.Mean;
        failed |= ratio > TargetRatio;
        Console.WriteLine($"{label} ({world.Rendering.MeshRenderers.Count} meshes, {frames} frames at {world.ScreenWidth}x{world.ScreenHeight}):");
        Console.WriteLine($"  our renderer : mean {ours.Mean:F3} ms, median {ours.Median:F3} ms, p95 {ours.P95:F3} ms, {ours.Bytes:F0} bytes allocated/frame");
        Console.WriteLine($"  bare Raylib  : mean {floor.Mean:F3} ms, median {floor.Median:F3} ms, p95 {floor.P95:F3} ms");
        Console.WriteLine($"  ratio        : {ratio:F3}x (target <= {TargetRatio}x) -> {(ratio <= TargetRatio ? "met" : "MISSED")}");

        world.Shutdown();
        world.Backend = null;
        backend.Dispose();
    }
}
finally
{
    Raylib.CloseWindow();
}
return failed ? 1 : 0;

static (double Mean, double Median, double P95, double Bytes) Measure(int frames, Action frame)
{
    for (var i = 0; i < Math.Max(60, frames / 5); i++) frame();
    GC.Collect();
    var samples = new double[frames];
    var sw = new Stopwatch();
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < frames; i++)
    {
        sw.Restart();
        frame();
        samples[i] = sw.Elapsed.TotalMilliseconds;
    }
    var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    Array.Sort(samples);
    return (samples.Average(), samples[frames / 2], samples[(int)(frames * 0.95)], bytes);
}
