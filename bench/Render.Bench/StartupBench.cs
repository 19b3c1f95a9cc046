using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Forecourt.RenderBench;

/// <summary>
/// Time from starting a process to its first frame on screen: the game in its gameplay scene
/// against a bare Raylib window that shows one cleared frame, started alternately, each timed
/// by this process from the start to the line the child prints when the frame is shown. Then
/// the game plays the gameplay scene for a while and reports its peak memory, beside that of a
/// bare window that draws a cube, a rectangle and a line of text for as many frames (drawing
/// anything at all wakes the software rasteriser's shader compiler, which a cleared frame does not).
/// A native build of the game can be measured in the same rounds.
/// </summary>
internal static partial class StartupBench
{
    public const string FirstFrameOption = "--first-frame";
    public const string DrawOption = "--draw";
    private const int GameplayFrames = 1200;
    private const string FirstFrameLine = "First frame shown";
    private const double PeakMemoryTargetMb = 160;
    private const double NativePeakMemoryTargetMb = 150;
    private const double NativeFirstFrameRatio = 1.5;

    /// <summary>
    /// The bare window: open, clear, show, say so (as the game's log does); with
    /// <paramref name="draw"/> it then draws a little for as many frames as the game plays; close.
    /// </summary>
    public static int BareWindow(bool draw)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.EndDrawing();
        Console.Error.WriteLine(FirstFrameLine);
        var camera = new Camera3D(new System.Numerics.Vector3(4f, 3f, 4f), System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY, 60f, CameraProjection.Perspective);
        for (var f = 0; draw && f < GameplayFrames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.BeginMode3D(camera);
            Raylib.DrawCube(System.Numerics.Vector3.Zero, 1f, 1f, 1f, Color.Red);
            Raylib.EndMode3D();
            Raylib.DrawRectangle(10, 10, 200, 40, Color.Blue);
            Raylib.DrawText("Forecourt", 20, 20, 20, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        using var self = Process.GetCurrentProcess();
        Console.Error.WriteLine($"Peak memory {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB ({self.PeakWorkingSet64 / 1e6:F0} MB).");
        return 0;
    }

    /// <summary>
    /// <paramref name="gamePath"/> is the framework-dependent Forecourt.dll (the Release build by
    /// default); <paramref name="nativePath"/>, when given, a native build's executable, measured
    /// in the same rounds with its own targets.
    /// </summary>
    public static bool Run(int launches, string? gamePath, string? nativePath)
    {
        var game = gamePath ?? FindGame();
        if (game is null || !File.Exists(game))
        {
            Console.Error.WriteLine("startup bench: the game's build was not found; build src/Desktop in Release or pass --game PATH/Forecourt.dll.");
            return false;
        }
        if (nativePath is not null && !File.Exists(nativePath))
        {
            Console.Error.WriteLine($"startup bench: no native build at {nativePath}; publish one (README, \"Release builds\").");
            return false;
        }
        var self = typeof(StartupBench).Assembly.Location;
        var data = Directory.CreateTempSubdirectory("forecourt-startup").FullName;
        string[] builds = nativePath is null ? [game] : [game, nativePath];
        var firstFrames = builds.Select(_ => new List<double>()).ToArray();
        var bare = new List<double>();
        var barePeak = double.NaN;
        string[] oneFrame = ["--scene", "_GamePlayFinal", "--frames", "1", "--data-dir", data];
        for (var i = 0; i < launches; i++)
        {
            // Turn the order round each launch, so a slow moment of the machine hits all alike.
            var order = Enumerable.Range(0, builds.Length + 1).Select(k => (k + i) % (builds.Length + 1));
            foreach (var k in order)
            {
                if (k < builds.Length) firstFrames[k].Add(TimeToFirstFrame(builds[k], oneFrame, out _));
                else
                {
                    bare.Add(TimeToFirstFrame(self, [FirstFrameOption], out var bareOutput));
                    barePeak = Peak(bareOutput);
                }
            }
        }
        // Peak memory: three interleaved rounds of the same play, the median of each.
        string[] play = ["--scene", "_GamePlayFinal", "--frames", GameplayFrames.ToString(CultureInfo.InvariantCulture), "--data-dir", data];
        var peaks = builds.Select(_ => new List<double>()).ToArray();
        var drawingPeaks = new List<double>();
        for (var round = 0; round < 3; round++)
        {
            for (var k = 0; k < builds.Length; k++)
            {
                TimeToFirstFrame(builds[k], play, out var output);
                peaks[k].Add(Peak(output));
            }
            TimeToFirstFrame(self, [FirstFrameOption, DrawOption], out var drawingOutput);
            drawingPeaks.Add(Peak(drawingOutput));
        }
        Directory.Delete(data, recursive: true);

        var b = Median(bare);
        var met = true;
        Console.WriteLine($"start-up ({launches} launches each, interleaved):");
        Console.WriteLine($"  bare window    : median {b:F0} ms from start to the first frame shown (from {bare.Min():F0} to {bare.Max():F0})");
        for (var k = 0; k < builds.Length; k++)
        {
            var native = k == 1;
            var o = Median(firstFrames[k]);
            var peak = Median(peaks[k]);
            var peakTarget = native ? NativePeakMemoryTargetMb : PeakMemoryTargetMb;
            Console.WriteLine($"  {(native ? "native build" : "Forecourt.dll"),-15}: {builds[k]}");
            Console.WriteLine($"    first frame  : median {o:F0} ms (from {firstFrames[k].Min():F0} to {firstFrames[k].Max():F0}); {o - b:F0} ms more than the bare window, {o / b:F2}x" +
                (native ? $" (target <= {NativeFirstFrameRatio:F1}x) -> {(o / b <= NativeFirstFrameRatio ? "met" : "MISSED")}" : ""));
            Console.WriteLine($"    peak memory  : {peak:F0} MB after {GameplayFrames} frames of gameplay ({string.Join(", ", peaks[k].Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))}; target <= {peakTarget} MB) -> {(peak <= peakTarget ? "met" : "MISSED")}");
            met &= peak <= peakTarget && (!native || o / b <= NativeFirstFrameRatio);
        }
        Console.WriteLine($"  bare window    : {barePeak:F0} MB cleared once, {Median(drawingPeaks):F0} MB drawing a cube and a text for {GameplayFrames} frames ({string.Join(", ", drawingPeaks.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))}; 1 MB = 10^6 bytes)");
        return met;
    }

    /// <summary>Milliseconds from starting the child until it prints that its first frame is shown (NaN if it never does).</summary>
    private static double TimeToFirstFrame(string program, string[] args, out string output)
    {
        // A .dll runs on the machine's runtime; anything else is an executable of its own.
        var managed = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(managed ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (managed) psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var shown = double.NaN;
        var lines = new System.Text.StringBuilder();
        // Both say so on standard error, where the game's log goes.
        void Read(StreamReader from)
        {
            while (from.ReadLine() is { } line)
                lock (lines)
                {
                    if (double.IsNaN(shown) && line.Contains(FirstFrameLine, StringComparison.Ordinal)) shown = clock.Elapsed.TotalMilliseconds;
                    lines.AppendLine(line);
                }
        }
        var err = Task.Run(() => Read(p.StandardError));
        Read(p.StandardOutput);
        err.Wait();
        p.WaitForExit();
        output = lines.ToString();
        return shown;
    }

    private static double Peak(string output) =>
        PeakMemory().Match(output) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;

    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Forecourt.sln")))
                return Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release", "net10.0", "Forecourt.dll");
        return null;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Where(double.IsFinite).Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    /// <summary>The figure in decimal megabytes, the unit of the target.</summary>
    [GeneratedRegex(@"Peak memory \d+ MiB \((\d+) MB\)")]
    private static partial Regex PeakMemory();
}
