using System.Text.RegularExpressions;
using Forecourt.Engine.Rendering;

namespace Forecourt.Desktop.Tests;

/// <summary>
/// The real game started among files that would hang it, blank it or lead it astray: each is
/// reported in one line and the game plays on with ads, its window drawn and its exit code 0.
/// </summary>
public partial class HostileFilesTests
{
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[[A-Z]+\] ")]
    private static partial Regex Stamped();

    private static void MakeFifo(string path)
    {
        using var mk = System.Diagnostics.Process.Start("mkfifo", path);
        mk.WaitForExit();
    }

    private static void AssertTheGameWasDrawn(DesktopProcess.Result r, string shot)
    {
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.False(PngFile.Read(shot).IsUniform(), "the window stayed blank");
    }

    [Theory]
    [InlineData("lone surrogate", "not valid Unicode")]
    [InlineData("endless device", "not a regular file")]
    [InlineData("pipe", "not a regular file")]
    public void AnAdIdsFileThatCannotBeUsedGivesOneLineAndTheGameRunsOnTestIds(string kind, string says)
    {
        if (DesktopProcess.WindowSkipReason is not null || !OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var dll = DesktopProcess.CopyProgram(dir.File("program"));
        var ids = Path.Combine(dir.File("program"), "config", "ad-ids.json");
        File.Delete(ids);
        switch (kind)
        {
            case "lone surrogate": File.WriteAllText(ids, """{ "AdMobAppId": "\ud800" }"""); break;
            case "endless device": File.CreateSymbolicLink(ids, "/dev/zero"); break;
            default: MakeFifo(ids); break;
        }
        var shot = dir.File("splash.png");

        var r = DesktopProcess.RunCopyInWindowWithAds(dll, "--frames", "90", "--screenshot", shot, "--data-dir", dir.File("data"));

        AssertTheGameWasDrawn(r, shot);
        var line = Assert.Single(r.Stderr.Split('\n'), l => l.Contains("Ad identifiers", StringComparison.Ordinal));
        Assert.Contains(says, line, StringComparison.Ordinal);
        Assert.Contains("the built-in test ids are used", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// A data directory with a pipe where the analytics go, a link from the attribution file to a
    /// file outside, and a saved game whose damaged entry has a name that forges a log line and
    /// clears the terminal.
    /// </summary>
    [WindowFact]
    public void ADataDirectoryOfPipesLinksAndForgedNamesNeitherHangsNorLeaksNorForgesTheLog()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var analytics = Path.Combine(data, "analytics");
        Directory.CreateDirectory(analytics);
        MakeFifo(Path.Combine(analytics, "analytics.jsonl"));
        var victim = dir.File("victim.txt");
        File.WriteAllText(victim, "keep");
        File.CreateSymbolicLink(Path.Combine(analytics, "attribution.jsonl"), victim);
        const string forged = "\n2027-01-03 00:00:00.000 [ERROR] x\u001b[2J";
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"version\":1,\"entries\":{" + System.Text.Json.JsonSerializer.Serialize(forged) + ":{\"t\":\"int\",\"v\":\"no\"}}}");
        var shot = dir.File("shot.png");

        var r = DesktopProcess.RunInWindowWithAds("--frames", "120", "--screenshot", shot, "--data-dir", data);

        AssertTheGameWasDrawn(r, shot);
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.DoesNotContain('\u001b', r.Stderr);
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains("cannot write", StringComparison.Ordinal) && l.Contains("analytics.jsonl", StringComparison.Ordinal) && l.Contains("pipe", StringComparison.Ordinal));
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains("attribution.jsonl", StringComparison.Ordinal) && l.Contains("outside", StringComparison.Ordinal));
        var log = File.ReadAllLines(Path.Combine(data, "forecourt.log"));
        Assert.All(log, l => Assert.Matches(Stamped(), l));
        Assert.Contains(log, l => l.Contains("'\\u000A2027-01-03 00:00:00.000 [ERROR] x\\u001B[2J' is malformed", StringComparison.Ordinal));
    }
}
