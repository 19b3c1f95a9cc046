using Forecourt.Engine;

namespace Forecourt.Desktop.Tests;

/// <summary>The game as a player starts it: splash, main menu, Play, the loading screen, the forecourt.</summary>
public class GameFlowTests
{
    // The menu's Play button, in window pixels from the top-left, at the default 1280 x 720.
    private const int PlayX = 960, PlayY = 283;

    [WindowFact]
    public void TheGameStartsAtTheSplashAndPlayOpensTheForecourt()
    {
        using var dir = new TempDir();
        var script = dir.File("play.txt");
        // The splash takes about three seconds; Play then waits four seconds of real time.
        File.WriteAllLines(script, [$"5 mouse at {PlayX} {PlayY}", "5.2 mouse down left", "5.3 mouse up left"]);
        var shot = dir.File("forecourt.png");
        var r = DesktopProcess.RunInWindow("--frames", "900", "--script", script, "--screenshot", shot, "--data-dir", dir.File("data"));

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("Running scene '_splash'", r.Stderr, StringComparison.Ordinal);
        Assert.Contains("Loading Scene Name :> _GamePlayFinal", r.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("[ERROR]", r.Stderr, StringComparison.Ordinal);

        // The forecourt's daylight sky, left of the canopy; the menu and loading screens are dark there.
        var sky = PngFile.Read(shot).GetPixel(150, 250);
        Assert.True(sky.B > 0.7f && sky.B > sky.R, $"the last frame is not the forecourt: {sky}");
    }
}
