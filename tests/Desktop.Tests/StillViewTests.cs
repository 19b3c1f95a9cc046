using Forecourt.Engine.Rendering;

namespace Forecourt.Desktop.Tests;

/// <summary>A still view's scenery kept in a layer shows the same picture as the scenery drawn afresh every frame.</summary>
public class StillViewTests
{
    /// <summary>
    /// The player looks about, then holds still while the bot serves a customer (the car drives
    /// in and stops, the nozzle is taken): the frames after the view came to rest are drawn over
    /// the kept scenery, and the last of them must match, pixel for pixel within rounding, the
    /// same frame of a run that draws everything each frame.
    /// </summary>
    [WindowFact]
    public void AStillViewOverTheKeptSceneryLooksAsIfDrawnAfresh()
    {
        using var dir = new TempDir();
        var script = dir.File("look.txt");
        File.WriteAllLines(script, ["0 step 0.016666668", "0.5 mouse move 40 -10", "1 mouse move -70 15", "1.5 mouse move 20 5"]);
        Texture Run(string name, params string[] extra)
        {
            var shot = dir.File(name + ".png");
            var r = DesktopProcess.RunInWindow(["--scene", "_GamePlayFinal", "--bot", "--seed", "3", "--frames", "600", "--script", script,
                "--screenshot", shot, "--data-dir", dir.File(name), .. extra]);
            Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{r.Stderr}");
            Assert.Equal(extra.Length == 0, r.Stderr.Contains("A still view's scenery is kept in a layer", StringComparison.Ordinal));
            Assert.DoesNotContain("The still view's scenery is drawn every frame", r.Stderr, StringComparison.Ordinal);
            return PngFile.Read(shot);
        }

        var kept = Run("kept");
        var fresh = Run("fresh", "--redraw-scenery");

        Assert.Equal((fresh.Width, fresh.Height), (kept.Width, kept.Height));
        var off = 0;
        for (var y = 0; y < kept.Height; y++)
            for (var x = 0; x < kept.Width; x++)
            {
                var (a, b) = (kept.GetPixel(x, y), fresh.GetPixel(x, y));
                if (MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B))) > 3.5f / 255f) off++;
            }
        Assert.True(off <= kept.Width * kept.Height / 1000, $"{off} pixels differ by more than 3 levels");
    }
}
