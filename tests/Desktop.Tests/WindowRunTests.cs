using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace Forecourt.Desktop.Tests;

/// <summary>The real executable in a real (possibly virtual) window, checked by its exit code and screenshot.</summary>
public class WindowRunTests
{
    // The demo's "Press me" button, in window pixels from the top-left, at the default 1280 x 720.
    private const int ButtonX = 900, ButtonY = 578;

    [WindowFact]
    public void TheDemoRunsItsFramesAndItsScreenshotShowsSceneUiAndText()
    {
        using var dir = new TempDir();
        var shot = dir.File("shot.png");
        var r = DesktopProcess.RunInWindow("--scene", "Demo", "--frames", "40", "--screenshot", shot + "@30", "--data-dir", dir.File("data"), "--seed", "5");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("Screenshot of frame 30", r.Stderr, StringComparison.Ordinal);

        var png = PngFile.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.False(png.IsUniform());
        Assert.True(DistinctColours(png) > 500, "the picture has too few colours to be a lit scene");
        var sky = png.GetPixel(640, 5);
        Assert.True(sky.B > sky.R && sky.B > 0.6f, $"sky is {sky}");
        var panel = png.GetPixel(1240, 690); // the UI panel in the lower-right corner
        Assert.True(panel.R < 0.3f && panel.G < 0.3f && panel.B < 0.35f, $"panel is {panel}"); // dark, see-through over the ground
        Assert.True(BrightPixels(png, 28, 24, 300, 26) > 100, "the overlay title text is missing"); // white text on the dark box
        Assert.True(File.Exists(Path.Combine(dir.File("data"), "prefs.json")), "preferences were not written on close");
    }

    [WindowFact]
    public void ScriptedMouseAndEmulatedTouchPressTheButton()
    {
        using var dir = new TempDir();
        var script = dir.File("press.txt");
        File.WriteAllLines(script, ["# hold the button down", $"0 mouse at {ButtonX} {ButtonY}", "0.05 mouse down left"]);

        var idle = Shoot(dir, "idle.png");
        var mouse = Shoot(dir, "mouse.png", "--script", script);
        var touch = Shoot(dir, "touch.png", "--script", script, "--touch");

        // Pressed buttons are tinted darker than idle ones.
        Assert.True(mouse.B < idle.B * 0.9f, $"idle {idle}, pressed {mouse}");
        Assert.True(touch.B < idle.B * 0.9f, $"idle {idle}, touched {touch}");
    }

    [WindowFact]
    public void AScriptedF11TogglesFullscreenLikeTheRealKey()
    {
        using var dir = new TempDir();
        var script = dir.File("f11.txt");
        File.WriteAllLines(script, ["0.5 tap F11"]);
        var shot = dir.File("full.png");
        var r = DesktopProcess.RunInWindow("--scene", "Demo", "--width", "800", "--height", "600", "--frames", "90", "--script", script,
            "--screenshot", shot, "--data-dir", dir.File("data"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("Fullscreen on.", r.Stderr, StringComparison.Ordinal);
        var png = PngFile.Read(shot);
        // The whole screen (1280 x 720 under the tests' Xvfb), no longer the 800 x 600 window.
        Assert.True(png.Width > 800 && png.Height > 600, $"{png.Width} x {png.Height}");
    }

    /// <summary>
    /// The forecourt at the lowest and the highest quality: High smooths the edges (edge pixels
    /// take blends of the colours either side, so the picture has far more distinct colours) and
    /// lays blob shadows; Low leaves both out. Shadows alone add about a quarter more colours.
    /// </summary>
    [WindowFact]
    public void TheHighestQualityShowsSmoothEdgesThatTheLowestLeavesJagged()
    {
        using var dir = new TempDir();
        var counts = new Dictionary<string, int>();
        foreach (var quality in new[] { "Low", "High" })
        {
            var data = dir.File("data-" + quality);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), """{"version":1,"entries":{"CarControl":{"t":"string","v":"QUALITY"}}}""".Replace("QUALITY", quality, StringComparison.Ordinal));
            var shot = dir.File(quality + ".png");
            var r = DesktopProcess.RunInWindow("--scene", "_GamePlayFinal", "--seed", "5", "--frames", "40", "--screenshot", shot, "--data-dir", data);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
            Assert.DoesNotContain("Anti-aliasing is not available", r.Stderr, StringComparison.Ordinal);
            var png = PngFile.Read(shot);
            var sky = png.GetPixel(150, 250);
            Assert.True(sky.B > 0.7f && sky.B > sky.R, $"{quality}: no forecourt sky: {sky}"); // the smoothed picture reaches the window
            counts[quality] = DistinctColours(png);
        }
        Assert.True(counts["High"] > counts["Low"] * 1.6f, $"Low has {counts["Low"]} colours, High {counts["High"]}");
    }

    private static Color Shoot(TempDir dir, string name, params string[] extra)
    {
        var shot = dir.File(name);
        var r = DesktopProcess.RunInWindow([.. extra, "--scene", "Demo", "--frames", "30", "--screenshot", shot, "--data-dir", dir.File("data")]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        return PngFile.Read(shot).GetPixel(ButtonX, ButtonY);
    }

    private static int DistinctColours(Texture t)
    {
        var set = new HashSet<int>();
        for (var i = 0; i < t.Pixels.Length; i += 4) set.Add(t.Pixels[i] << 16 | t.Pixels[i + 1] << 8 | t.Pixels[i + 2]);
        return set.Count;
    }

    private static int BrightPixels(Texture t, int x0, int y0, int w, int h)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                var c = t.GetPixel(x, y);
                if (c.R > 0.8f && c.G > 0.8f && c.B > 0.8f) n++;
            }
        return n;
    }
}
