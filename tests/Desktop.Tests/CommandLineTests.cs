namespace Forecourt.Desktop.Tests;

/// <summary>The executable's answers to bad command lines and missing displays; no window is opened.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--frames", "abc" }, "--frames expects a whole number, not 'abc'")]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "--width" }, "Option --width needs a value")]
    [InlineData(new[] { "--touch=yes" }, "Option --touch takes no value")]
    [InlineData(new[] { "--frames", "10", "--screenshot", "a.png@20" }, "comes after the last frame")]
    [InlineData(new[] { "stray" }, "Unexpected argument 'stray'")]
    public void MalformedOptionsPrintTheProblemAndTheUsageAndFail(string[] args, string message)
    {
        var r = DesktopProcess.RunHeadless(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr, StringComparison.Ordinal);
        Assert.Contains("Usage: Forecourt [options]", r.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsTheOptionsAndSucceeds()
    {
        var r = DesktopProcess.RunHeadless("--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var o in new[] { "--data-dir", "--scene", "--touch", "--width", "--height", "--fullscreen", "--frames", "--screenshot", "--script", "--seed" })
            Assert.Contains(o, r.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutADisplayItSaysSoInsteadOfCrashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var r = DesktopProcess.RunHeadless("--frames", "1");
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("no display", r.Stderr, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", r.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadScriptIsReportedWithItsLine()
    {
        using var dir = new TempDir();
        var script = dir.File("bad.txt");
        File.WriteAllLines(script, ["0 key down W", "1.5 key sideways W"]);
        var r = DesktopProcess.RunHeadless("--script", script);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("bad.txt line 2", r.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnknownSceneIsRefusedBeforeAnyWindowOpens()
    {
        using var dir = new TempDir();
        var r = DesktopProcess.RunHeadless("--scene", "Nowhere", "--data-dir", dir.Path);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown scene 'Nowhere'", r.Stderr, StringComparison.Ordinal);
    }
}
