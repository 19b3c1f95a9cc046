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
/// </summary>
internal static partial class StartupBench
{
    public const string FirstFrameOption = "--first-frame";
    public const string DrawOption = "--draw";
    private const int GameplayFrames = 1200;
    private const string FirstFrameLine = "First frame shown";
    private const double PeakMemoryTargetMb = 160;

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

    public static bool Run(int launches, string? gamePath)
    {
        var game = gamePath ?? FindGame();
        if (game is null || !File.Exists(game))
        {
            Console.Error.WriteLine("startup bench: the game's build was not found; build src/Desktop in Release or pass --game PATH/Forecourt.dll.");
            return false;
        }
        var self = typeof(StartupBench).Assembly.Location;
        var data = Directory.CreateTempSubdirectory("forecourt-startup").FullName;
        var bare = new List<double>();
        var ours = new List<double>();
        var barePeak = double.NaN;
        for (var i = 0; i < launches; i++)
        {
            // Alternate which goes first, so a slow moment of the machine hits both alike.
            if (i % 2 == 0) ours.Add(TimeToFirstFrame(game, ["--scene", "_GamePlayFinal", "--frames", "1", "--data-dir", data], out _));
            bare.Add(TimeToFirstFrame(self, [FirstFrameOption], out var bareOutput));
            barePeak = Peak(bareOutput);
            if (i % 2 == 1) ours.Add(TimeToFirstFrame(game, ["--scene", "_GamePlayFinal", "--frames", "1", "--data-dir", data], out _));
        }
        TimeToFirstFrame(game, ["--scene", "_GamePlayFinal", "--frames", GameplayFrames.ToString(CultureInfo.InvariantCulture), "--data-dir", data], out var output);
        var peak = Peak(output);
        TimeToFirstFrame(self, [FirstFrameOption, DrawOption], out var drawingOutput);
        var drawingPeak = Peak(drawingOutput);
        Directory.Delete(data, recursive: true);

        var o = Median(ours);
        var b = Median(bare);
        Console.WriteLine($"start-up ({launches} launches each, {game}):");
        Console.WriteLine($"  gameplay scene : median {o:F0} ms from start to the first frame shown (from {ours.Min():F0} to {ours.Max():F0})");
        Console.WriteLine($"  bare window    : median {b:F0} ms (from {bare.Min():F0} to {bare.Max():F0}); the game takes {o - b:F0} ms more, {o / b:F2}x");
        Console.WriteLine($"  peak memory    : {peak:F0} MB after {GameplayFrames} frames of gameplay (target < {PeakMemoryTargetMb} MB) -> {(peak < PeakMemoryTargetMb ? "met" : "MISSED")}");
        Console.WriteLine($"                   bare window: {barePeak:F0} MB cleared once, {drawingPeak:F0} MB drawing a cube and a text for {GameplayFrames} frames (1 MB = 10^6 bytes)");
        return peak < PeakMemoryTargetMb;
    }

    /// <summary>Milliseconds from starting the child until it prints that its first frame is shown (NaN if it never does).</summary>
    private static double TimeToFirstFrame(string dll, string[] args, out string output)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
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
