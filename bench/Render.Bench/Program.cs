using System.Globalization;
using Forecourt.RenderBench;
using Raylib_cs;

// Our renderer against a bare Raylib loop that draws the same work, in one window and one run,
// in interleaved blocks so that drift in the machine's speed hits both alike.
// Usage: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Render.Bench [-- option]
//   --blocks N --frames N   blocks of frames per side (default 15 blocks of 60 frames)
//   --scene LABEL           only the scenes whose label contains LABEL
//   --shots DIR             deterministic screenshots of the bench scenes into DIR
//   --shot LABEL F PATH     a picture of frame F of the first bench case whose label contains LABEL
//   --compare A B T F [M]   compare two folders of screenshots: fail where more than a fraction F
//                           of pixels differ by more than T levels; M: write marked pictures there
//   --crop IN OUT X Y W H S cut a part of a picture out, scaled up S times
//   --startup N [--game DLL] [--native EXE]
//                           time to the first frame of the gameplay scene against a bare window,
//                           N launches each, then the game's peak memory in gameplay; with
//                           --native a native build (out/linux-x64/Forecourt) in the same rounds
var options = args.ToList();
string? Option(string name)
{
    var i = options.IndexOf(name);
    return i >= 0 && i + 1 < options.Count ? options[i + 1] : null;
}

if (options.FirstOrDefault() == "--compare" && options.Count is 5 or 6)
    return Shots.Compare(options[1], options[2], int.Parse(options[3], CultureInfo.InvariantCulture),
        double.Parse(options[4], CultureInfo.InvariantCulture), options.Count == 6 ? options[5] : null) ? 0 : 1;
if (options.FirstOrDefault() == "--crop" && options.Count == 8)
{
    Shots.Crop(options[1], options[2], options[3..].Select(int.Parse).ToArray());
    return 0;
}
if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("render bench: no display; run it under xvfb-run -a.");
    return 3;
}

if (options.FirstOrDefault() == StartupBench.FirstFrameOption) return StartupBench.BareWindow(options.Contains(StartupBench.DrawOption));
if (Option("--startup") is { } launches) return StartupBench.Run(int.Parse(launches, CultureInfo.InvariantCulture), Option("--game"), Option("--native")) ? 0 : 1;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Forecourt render bench");
Raylib.SetTargetFPS(0); // unpaced: we measure the cost of a frame, not the display's rate
try
{
    if (options.FirstOrDefault() == "--shot" && options.Count == 4)
    {
        Shots.WriteCase(options[1], int.Parse(options[2], CultureInfo.InvariantCulture), options[3]);
        return 0;
    }
    if (Option("--shots") is { } dir)
    {
        Shots.Write(dir);
        return 0;
    }
    var blocks = int.TryParse(Option("--blocks"), out var b) && b > 0 ? b : 15;
    var frames = int.TryParse(Option("--frames"), out var f) && f > 0 ? f : 60;
    var only = Option("--scene");
    var failed = false;
    foreach (var c in BenchScenes.All)
    {
        if (only is not null && !c.Label.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
        var result = RenderComparison.Run(c, blocks, frames);
        Console.WriteLine(result);
        failed |= !result.Met;
    }
    return failed ? 1 : 0;
}
finally
{
    Raylib.CloseWindow();
}
