using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace Forecourt.Desktop.Tests;

/// <summary>
/// The window at other sizes: resized during a run, the menu's settings and the forecourt's HUD
/// are laid out again for the new size; a size stored in the settings opens the window at it.
/// </summary>
public class WindowSizeTests
{
    private const string Exact = "0 step 0.016666668";
    private static readonly Color PanelEdge = new(0.98f, 0.55f, 0.12f);

    /// <summary>
    /// The menu opens at 1280 x 720 and the window becomes 800 x 600; the gamepad opens the
    /// settings, goes to the keys page and starts binding Walk left. The panel, its tabs and the
    /// rows fit the small window (the screenshot shows them): its orange frame stands inside the picture on both sides.
    /// </summary>
    [WindowFact]
    public void ResizedTo800x600TheSettingsScreenIsLaidOutInsideTheWindow()
    {
        using var dir = new TempDir();
        File.WriteAllLines(dir.File("small.txt"),
        [
            Exact, "0 mouse at 4 596",
            "4.5 pad tap A", "5.1 pad tap A",           // claim the reward, Close
            "5.5 screen 800 600",
            "6 pad tap DpadDown", "6.4 pad tap DpadDown", "6.8 pad tap DpadDown", "7.2 pad tap A", // Settings
            "7.8 pad tap DpadRight", "8.2 pad tap DpadRight", "8.6 pad tap A",                   // the KEYS tab
            "9.2 pad tap DpadDown", "9.6 pad tap A",                                             // Walk left's key
        ]);
        var shot = dir.File("small.png");
        var r = DesktopProcess.RunInWindow("--seed", "5", "--frames", "620", "--script", dir.File("small.txt"), "--screenshot", shot, "--data-dir", dir.File("data"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[ERROR]", r.Stderr, StringComparison.Ordinal);

        var png = PngFile.Read(shot);
        Assert.Equal((800, 600), (png.Width, png.Height));
        var (left, right) = OrangeSpan(png, 300);
        Assert.True(left is > 100 and < 180 && right is > 620 and < 700, $"the panel's frame spans {left}..{right} on a row of 800");
        var (top, bottom) = OrangeColumn(png, 400);
        Assert.True(top is > 50 and < 120 && bottom is > 480 and < 560, $"the panel's frame spans {top}..{bottom} down a column of 600");
    }

    /// <summary>
    /// The forecourt at 1280 x 720, then 1024 x 600: the pause button follows the top-right corner
    /// of the smaller window (its two white bars are there), and the 3D view fills it unstretched.
    /// </summary>
    [WindowFact]
    public void ResizedDuringPlayTheHudFollowsTheNewCorners()
    {
        using var dir = new TempDir();
        File.WriteAllLines(dir.File("resize.txt"), [Exact, "0 mouse at 4 716", "0.5 key down W", "2 key up W", "3 screen 1024 600"]);
        var shot = dir.File("resized.png");
        var r = DesktopProcess.RunInWindow("--scene", "_GamePlayFinal", "--seed", "5", "--frames", "300", "--script", dir.File("resize.txt"),
            "--screenshot", shot, "--data-dir", dir.File("data"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[ERROR]", r.Stderr, StringComparison.Ordinal);

        var png = PngFile.Read(shot);
        Assert.Equal((1024, 600), (png.Width, png.Height));
        var bars = 0;
        for (var y = 96; y < 124; y++)
            for (var x = 965; x < 991; x++)
                if (png.GetPixel(x, y) is { R: > 0.85f, G: > 0.85f, B: > 0.85f }) bars++;
        Assert.True(bars > 60, $"the pause button's bars are not at the top-right of the 1024 x 600 window ({bars} white pixels)");
    }

    /// <summary>A window size, vertical sync and frame cap stored by the settings screen open the next run's window with them.</summary>
    [WindowFact]
    public void TheStoredWindowSettingsOpenTheWindow()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            """{"version":1,"entries":{"windowWidth":{"t":"int","v":1024},"windowHeight":{"t":"int","v":640},"vsync":{"t":"int","v":0},"frameCap":{"t":"int","v":30}}}""");
        var shot = dir.File("stored.png");
        var r = DesktopProcess.RunInWindow("--scene", "Demo", "--frames", "20", "--screenshot", shot, "--data-dir", data);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("Display: Windowed, vertical sync off, frame cap 30.", r.Stderr, StringComparison.Ordinal);
        var png = PngFile.Read(shot);
        Assert.Equal((1024, 640), (png.Width, png.Height));
    }

    private static bool IsEdge(Color c) => MathF.Abs(c.R - PanelEdge.R) < 0.08f && MathF.Abs(c.G - PanelEdge.G) < 0.08f && MathF.Abs(c.B - PanelEdge.B) < 0.08f;

    private static (int First, int Last) OrangeSpan(Texture png, int y)
    {
        int first = -1, last = -1;
        for (var x = 0; x < png.Width; x++)
        {
            if (!IsEdge(png.GetPixel(x, y))) continue;
            if (first < 0) first = x;
            last = x;
        }
        return (first, last);
    }

    private static (int First, int Last) OrangeColumn(Texture png, int x)
    {
        int first = -1, last = -1;
        for (var y = 0; y < png.Height; y++)
        {
            if (!IsEdge(png.GetPixel(x, y))) continue;
            if (first < 0) first = y;
            last = y;
        }
        return (first, last);
    }
}
