using System.Globalization;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Frontend;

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
    // The figures' texts, each made the first time it is shown and kept, so a steady readout makes no strings.
    private string?[]? rates;
    private string?[]? milliseconds;

    private FrameRateReadout(World world) => this.world = world;

    /// <summary>Frames a second over the last full window.</summary>
    public float FramesPerSecond { get; private set; }

    /// <summary>Mean and longest frame of the last full window, in milliseconds.</summary>
    public float MeanMilliseconds { get; private set; }
    public float LongestMilliseconds { get; private set; }

    /// <summary>What the readout says, e.g. "60 FPS  16.7 ms  max 18.2 ms"; empty until the first window is over.</summary>
    public string Line => windowsDone == 0 ? "" : string.Concat(RateText(), "  ", MillisecondsText(MeanMilliseconds), "  max ", MillisecondsText(LongestMilliseconds));

    private int windowsDone;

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
        if (world.Prefs.GetInt(GameConstants.ShowFps, 0) != 1 || windowsDone == 0) return;
        var rate = RateText();
        var mean = MillisecondsText(MeanMilliseconds);
        var longest = MillisecondsText(LongestMilliseconds);
        var gap = painter.MeasureText("  ", TextSize).X;
        var maxLead = painter.MeasureText("max ", TextSize).X;
        float w0 = painter.MeasureText(rate, TextSize).X, w1 = painter.MeasureText(mean, TextSize).X, w2 = painter.MeasureText(longest, TextSize).X;
        var width = w0 + gap + w1 + gap + maxLead + w2;
        var x = (painter.ScreenWidth - width) * 0.5f;
        painter.DrawRect(x - Pad, 0f, width + 2f * Pad, TextSize + Pad * 1.5f, Back);
        var y = Pad * 0.5f;
        painter.DrawText(rate, x, y, TextSize, Ink);
        x += w0 + gap;
        painter.DrawText(mean, x, y, TextSize, Ink);
        x += w1 + gap;
        painter.DrawText("max ", x, y, TextSize, Ink);
        painter.DrawText(longest, x + maxLead, y, TextSize, Ink);
    }

    /// <summary>Adds one frame of <paramref name="seconds"/>; at the end of each window the figures are taken anew.</summary>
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
        windowsDone++;
    }

    /// <summary>"60 FPS", for rates up to 9999.</summary>
    private string RateText()
    {
        var fps = Math.Clamp((int)MathF.Round(FramesPerSecond), 0, 9999);
        rates ??= new string?[10000];
        return rates[fps] ??= fps.ToString(CultureInfo.CurrentCulture) + " FPS";
    }

    /// <summary>"16.7 ms", to a tenth, up to 9999.9 ms.</summary>
    private string MillisecondsText(float ms)
    {
        var tenths = Math.Clamp((int)MathF.Round(ms * 10f), 0, 99999);
        milliseconds ??= new string?[100000];
        return milliseconds[tenths] ??= (tenths / 10f).ToString("0.0", CultureInfo.CurrentCulture) + " ms";
    }
}
