using System.Text.RegularExpressions;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace Forecourt.Desktop.Tests;

/// <summary>
/// The native build a player copies: what its folder holds, a forecourt served in its window with
/// a services file whose effect shows in the log, and the same answers as the framework-dependent
/// Forecourt.dll for the headless report and for bad input.
/// </summary>
public class NativeBuildTests
{
    [NativeBuildFact]
    public void TheFolderHoldsTheNativeExecutableRaylibAndTheConfigAndNothingElse()
    {
        var folder = NativeBuild.Folder!;
        Assert.True(File.Exists(NativeBuild.Executable), $"no executable in {folder}");
        var entries = Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(folder, p).Replace('\\', '/')).Order(StringComparer.Ordinal);
        Assert.Equal(["Forecourt", "config", "config/ad-ids.json", "config/services.json", "libraylib.so"], entries);
        var head = new byte[20];
        using (var exe = File.OpenRead(NativeBuild.Executable)) exe.ReadExactly(head);
        Assert.Equal([0x7f, (byte)'E', (byte)'L', (byte)'F'], head[..4]);
        Assert.Equal(62, BitConverter.ToUInt16(head, 18)); // x86-64
    }

    [NativeBuildFact]
    public void WithoutADisplayItSaysHowToStartItselfUnderXvfb()
    {
        var r = DesktopProcess.RunBuildHeadless(NativeBuild.Executable, "--frames", "1");

        Assert.Equal(3, r.ExitCode);
        Assert.Contains($"xvfb-run -a {NativeBuild.Executable}", r.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("dotnet", r.Stderr, StringComparison.Ordinal);
    }

    [NativeWindowFact]
    public void ACustomerIsServedAndPaidInTheNativeWindowWithTheServicesFileApplied()
    {
        using var dir = new TempDir();
        var script = dir.File("serve.txt");
        File.WriteAllLines(script,
        [
            "0 step 0.016666668",
            "0.5 key down W", "3.1 key up W", // onto the island, beside the pump
            "3.4 mouse move 124 53",          // the nozzle under the crosshair
            "8 tap E",
            "9 mouse move -97 0",             // the van's fuel flap
            "9.5 mouse down left", "9.6 mouse up left",
        ]);
        // Read into typed settings by the compiled JSON code: a build that ignored it would name the shipped "Organic".
        var services = dir.File("services.json");
        File.WriteAllText(services, """{ "attribution": { "attributionDelaySeconds": 0.5, "attribution": { "channel_name": "Mintegral smoke" } } }""");
        var shot = dir.File("served.png");

        var r = DesktopProcess.RunBuildInWindow(NativeBuild.Executable, "--scene", "_GamePlayFinal", "--seed", "5", "--frames", "1500",
            "--script", script, "--services", services, "--screenshot", shot, "--data-dir", dir.File("data"));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[ERROR]", r.Stderr, StringComparison.Ordinal);
        Assert.Contains("Customer 1 paid $", r.Stderr, StringComparison.Ordinal);
        Assert.Matches(@"channel_name(</color>)? : Mintegral smoke", r.Stderr);
        Assert.Contains("Non-Organic User (Came from Mintegral)", r.Stderr, StringComparison.Ordinal);
        var png = PngFile.Read(shot);
        var colours = new HashSet<Color>();
        for (var y = 8; y < png.Height; y += 16)
            for (var x = 8; x < png.Width; x += 16) colours.Add(png.GetPixel(x, y));
        Assert.True(colours.Count > 40, $"{colours.Count} colours over the frame: it is blank or nearly so");
    }

    [NativeBuildFact]
    public void TheHeadlessReportIsTheFrameworkDependentBuildsLineForLine()
    {
        using var dir = new TempDir();
        string[] args = ["--simulate", "1", "--seed", "7"];

        var native = DesktopProcess.RunBuildHeadless(NativeBuild.Executable, [.. args, "--data-dir", dir.File("native")]);
        var managed = DesktopProcess.RunHeadless([.. args, "--data-dir", dir.File("managed")]);

        Assert.True(native.ExitCode == 0 && managed.ExitCode == 0, $"exit {native.ExitCode} / {managed.ExitCode}\n{native.Stderr}\n{managed.Stderr}");
        Assert.Equal(ReportLines(managed.Stdout, dir.File("managed")), ReportLines(native.Stdout, dir.File("native")));
        Assert.Contains(ReportLines(native.Stdout, dir.File("native")), l => l.StartsWith("  total ", StringComparison.Ordinal));
        var csv = Path.Combine("reports", "shift-1h-seed7-manual.csv");
        Assert.Equal(File.ReadAllText(Path.Combine(dir.File("managed"), csv)), File.ReadAllText(Path.Combine(dir.File("native"), csv)));
    }

    // Without the one line that reads the wall clock, and with the run's own folder taken out.
    private static List<string> ReportLines(string stdout, string data) =>
        stdout.Split('\n').Select(l => l.TrimEnd('\r').Replace(data, "DATA")).Where(l => !l.StartsWith("Simulated ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// A garbage services.json (not JSON at all, or a value of the wrong type, which only typed
    /// reading finds) and a garbage saved game in the data directory: both builds say the same
    /// about them and fall back alike (the shipped settings, the bad file kept aside, defaults).
    /// </summary>
    [NativeWindowTheory]
    [InlineData("{ \"adMob\": [ not json", "is not valid JSON")]
    [InlineData("{ \"adMob\": { \"formats\": { \"rewarded\": { \"fillRate\": \"lots\" } } } }", "has a value of the wrong type")]
    public void GarbageSettingsAndSaveGetTheSameMessagesAndFallbackAsTheFrameworkDependentBuild(string services, string says)
    {
        using var dir = new TempDir();
        var native = RunOnGarbage(dir.File("native"), services, data => DesktopProcess.RunBuildInWindow(NativeBuild.Executable, Args(data)));
        var managed = RunOnGarbage(dir.File("managed"), services, data => DesktopProcess.RunInWindow(Args(data)));

        Assert.Equal(managed, native);
        Assert.Contains(native, l => l.Contains("Preferences file 'DATA/prefs.json' is unreadable", StringComparison.Ordinal));
        Assert.Contains(native, l => l.Contains($"Service settings: DATA/services.json {says}", StringComparison.Ordinal) && l.Contains("using the shipped settings", StringComparison.Ordinal));
        Assert.Contains(native, l => Regex.IsMatch(l, "channel_name(</color>)? : Organic$"));
    }

    private static string[] Args(string data) => ["--scene", "_GamePlayFinal", "--seed", "3", "--frames", "240", "--data-dir", data];

    private static List<string> RunOnGarbage(string data, string services, Func<string, DesktopProcess.Result> run)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"entries\":{\"Cash\":");
        File.WriteAllText(Path.Combine(data, "services.json"), services);

        var r = run(data);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Single(Directory.GetFiles(data, "prefs.json.corrupt-*"));
        Assert.Equal(services, File.ReadAllText(Path.Combine(data, "services.json")));
        // The lines about the two files and what the services then did, with this run's folder and time taken out.
        return r.Stderr.Split('\n').Select(l => l.TrimEnd('\r'))
            .Where(l => l.Contains("Preferences", StringComparison.Ordinal) || l.Contains("Service settings", StringComparison.Ordinal) || l.Contains("SolarEngin", StringComparison.Ordinal))
            .Select(l => Regex.Replace(l.Replace(data, "DATA"), @"corrupt-[0-9-]+", "corrupt-STAMP"))
            .ToList();
    }
}
