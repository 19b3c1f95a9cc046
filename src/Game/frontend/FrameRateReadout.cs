using Forecourt.Engine;
using TorvexGame.UI;

/// <summary>
/// A small readout at the top of the screen with the frame rate and the frame time (the mean
/// and the longest frame of the last half second), shown while the player has it switched on
/// in the settings. It lives with the world, over every scene, and is drawn last, over the UI.
/// Its figures come from the real clock, so a paused game still shows how the window runs.
/// </summary>
public sealed class FrameRateReadout : IOverlayDrawer
{
    /// <summary>Seconds each shown figure covers; the text changes this often.</summary>
    public const float Window = 0.5f;

    private const float TextSize = 16f;
    private const float Pad = 6f;
    private static readonly Color Back = new(0.03f, 0.04f, 0.06f, 0.72f);
    private static readonly Color Ink = Color.FromBytes(170, 255, 190);

    private readonly World world;
    private float windowTime;
    private int windowFrames;
    private float windowLongest;
    private string line = "";

    private FrameRateReadout(World world) => this.world = world;

    /// <summary>Frames a second over the last full window.</summary>
    public float FramesPerSecond { get; private set; }

    /// <summary>Mean and longest frame of the last full window, in milliseconds.</summary>
    public float MeanMilliseconds { get; private set; }
    public float LongestMilliseconds { get; private set; }

    /// <summary>What the readout says, e.g. "60 FPS  16.7 ms  max 18.2 ms"; empty until the first window is over.</summary>
    public string Line => line;

    public int OverlayOrder => 1000;

    /// <summary>Adds the readout to <paramref name="world"/>; it draws only while the setting is on.</summary>
    public static FrameRateReadout Attach(World world)
    {
        var readout = new FrameRateReadout(world);
        world.Rendering.AddOverlayDrawer(readout);
        return readout;
    }

    public void DrawOverlay(IOverlayPainter painter)
    {
        Count(world.Time.UnscaledDelta);
        if (world.Prefs.GetInt(GameConstants.ShowFps, 0) != 1 || line.Length == 0) return;
        var size = painter.MeasureText(line, TextSize);
        var x = (painter.ScreenWidth - size.X) * 0.5f;
        painter.DrawRect(x - Pad, 0f, size.X + 2f * Pad, size.Y + Pad, Back);
        painter.DrawText(line, x, Pad * 0.5f, TextSize, Ink);
    }

    /// <summary>Adds one frame of <paramref name="seconds"/>; at the end of each window the figures and the line are made anew.</summary>
    internal void Count(float seconds)
    {
        if (seconds <= 0f) return;
        windowTime += seconds;
        windowFrames++;
        if (seconds > windowLongest) windowLongest = seconds;
        if (windowTime < Window) return;
        FramesPerSecond = windowFrames / windowTime;
        MeanMilliseconds = windowTime * 1000f / windowFrames;
        LongestMilliseconds = windowLongest * 1000f;
        windowTime = 0f;
        windowFrames = 0;
        windowLongest = 0f;

        var l = HudText.Line();
        l.Add((int)MathF.Round(FramesPerSecond));
        l.Add(" FPS  ");
        l.Add(MeanMilliseconds, "0.0");
        l.Add(" ms  max ");
        l.Add(LongestMilliseconds, "0.0");
        l.Add(" ms");
        // The line pool keeps the strings, so a steady frame rate makes no new ones.
        line = HudText.Pooled(l.Chars);
    }
}
