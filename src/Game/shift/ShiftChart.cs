/*
 * Turns a report's samples into a texture holding two stacked plots that share one time scale.
 * Render fixes the layout, derives each value range from the samples, and for either plot draws
 * the back and grid before the data, because later fills cover earlier ones. Plot pairs a pixel
 * rectangle with a value range, and its X and Y do the conversion for grids and series alike,
 * which keeps them aligned.
 */
using System.Globalization;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using TorvexGame.Content;

namespace TorvexGame.Shift;

/// <summary>
/// Draws a shift report as a picture: the station's cash over game time above, the pump's stock
/// below (with its full mark), both against the hours of the shift, labelled in the pixel font.
/// </summary>
public static class ShiftChart
{
    internal static readonly Color Background = new(1f, 1f, 1f);
    internal static readonly Color PlotBack = new(0.96f, 0.97f, 0.98f);
    internal static readonly Color Grid = new(0.85f, 0.87f, 0.9f);
    internal static readonly Color Ink = new(0.15f, 0.17f, 0.2f);
    private static readonly Color CashLine = Color.FromBytes(40, 150, 70);
    private static readonly Color StockLine = Color.FromBytes(40, 100, 200);
    private static readonly Color FullMark = Color.FromBytes(230, 120, 40);

    /// <summary>
    /// PixelFont.Measure gives unscaled widths, so each layout sum multiplies by this as well.
    /// </summary>
    internal const int Scale = 2;
    internal const int Left = 110;
    internal const int Right = 30;

    public static Texture Render(ShiftReport report, int width, int height)
    {
        // At the minimum height of 240 the cash plot spans rows 78 to 96; at 204 it would have no
        // height left.
        width = Math.Max(320, width);
        height = Math.Max(240, height);
        var t = new PixelScreen(width, height, "Shift chart");
        t.Clear(Background);
        t.Text("CASH AND PUMP STOCK: " + report.Title, Left, 14, Scale, Ink);

        // A report whose last sample is at time 0 still gets a one-second axis, so X never divides
        // by zero.
        var seconds = Math.Max(1.0, report.Final.Seconds);
        var top = 60;
        var middle = height / 2;
        var bottom = height - 56;
        // The range takes in both 0 and 1, so Y has a non-zero divisor, and negative cash extends
        // it downwards. Max and Min need a sample, which the ShiftReport constructor guarantees.
        var cashMax = Math.Max(1f, report.Samples.Max(s => s.Cash));
        var cashMin = Math.Min(0f, report.Samples.Min(s => s.Cash));
        var plotRight = width - Right;

        var cash = new Plot(Left, top + 18, plotRight, middle - 24, cashMin, cashMax);
        DrawPlot(t, cash, "CASH $", seconds, xLabels: false);
        DrawSeries(t, cash, report, seconds, s => s.Cash, CashLine);

        var stockMax = Math.Max(report.FillToLiters, report.Samples.Max(s => s.PumpStock));
        var stock = new Plot(Left, middle + 22, plotRight, bottom, 0f, Math.Max(1f, stockMax));
        DrawPlot(t, stock, "PUMP STOCK L", seconds, xLabels: true);
        var fullY = stock.Y(report.FillToLiters);
        // Dashes of 4 pixels with 4-pixel gaps, laid before the series so the stock line stays on
        // top.
        for (var x = stock.X0; x < stock.X1; x += 8) t.FillRect(x, fullY, 4, 2, FullMark);
        DrawSeries(t, stock, report, seconds, s => s.PumpStock, StockLine);

        var hoursLabel = "GAME TIME (H)";
        t.Text(hoursLabel, (Left + plotRight - PixelFont.Measure(hoursLabel) * Scale) / 2, height - 22, Scale, Ink);
        t.Commit();
        return t.Texture;
    }

    private readonly record struct Plot(int X0, int Y0, int X1, int Y1, float Min, float Max)
    {
        /// <summary>Pixel row of a value: the top row is <see cref="Max"/>.</summary>
        public int Y(float v) => Y1 - (int)MathF.Round((v - Min) / (Max - Min) * (Y1 - Y0));
        /// <summary>
        /// Time 0 falls on X0 and the total on X1: from 110 to 1170, half the shift lands on 640.
        /// </summary>
        public int X(double seconds, double total) => X0 + (int)Math.Round(seconds / total * (X1 - X0));
    }

    private static void DrawPlot(PixelScreen t, Plot p, string label, double seconds, bool xLabels)
    {
        t.FillRect(p.X0, p.Y0, p.X1 - p.X0, p.Y1 - p.Y0, PlotBack);
        t.Text(label, p.X0, p.Y0 - 18, Scale, Ink);
        ValueGrid(t, p.X0, p.X1, p.Y, p.Min, p.Max, 4f);
        var hours = seconds / 3600.0;
        // Aims for at most about eight intervals: 8 hours step by 1, 24 hours give a rough 3 and
        // step by 5.
        var hourStep = NiceStep((float)(hours / 8));
        for (var h = 0.0; h <= hours + 1e-9; h += hourStep)
        {
            var x = p.X(h * 3600.0, seconds);
            t.FillRect(x, p.Y0, 1, p.Y1 - p.Y0, Grid);
            if (!xLabels) continue;
            var text = h.ToString("0.##", CultureInfo.InvariantCulture);
            t.Text(text, x - PixelFont.Measure(text) * Scale / 2, p.Y1 + 8, Scale, Ink);
        }
        t.FillRect(p.X0, p.Y1, p.X1 - p.X0, 2, Ink);
        t.FillRect(p.X0 - 2, p.Y0, 2, p.Y1 - p.Y0 + 2, Ink);
    }

    private static void DrawSeries(PixelScreen t, Plot p, ShiftReport report, double seconds, Func<ShiftSample, float> value, Color color)
    {
        var samples = report.Samples;
        // Each sample is joined to the one before it, so a single sample draws nothing.
        for (var i = 1; i < samples.Count; i++)
            Line(t, p.X(samples[i - 1].Seconds, seconds), p.Y(value(samples[i - 1])), p.X(samples[i].Seconds, seconds), p.Y(value(samples[i])), color);
    }

    /// <summary>Grid lines across the plot at round values, each labelled left of the plot.</summary>
    internal static void ValueGrid(PixelScreen t, int x0, int x1, Func<float, int> y, float min, float max, float lines)
    {
        var step = NiceStep((max - min) / lines);
        // Starts at the first multiple of the step not below min: 0 to 500 with 4 lines gives step
        // 200 and rows at 0, 200 and 400. The small tolerance keeps a top line that float addition
        // pushed just past max.
        for (var v = MathF.Ceiling(min / step) * step; v <= max + step * 1e-3f; v += step)
        {
            var row = y(v);
            t.FillRect(x0, row, x1 - x0, 1, Grid);
            var text = v.ToString("0", CultureInfo.InvariantCulture);
            t.Text(text, x0 - 10 - PixelFont.Measure(text) * Scale, row - PixelFont.GlyphHeight * Scale / 2, Scale, Ink);
        }
    }

    /// <summary>A two-pixel line, stepped along its longer axis.</summary>
    private static void Line(PixelScreen t, int x0, int y0, int x1, int y1, Color color)
    {
        // Stepping the longer axis moves at most one pixel at a time, so steep lines have no gaps.
        var steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (var i = 0; i <= steps; i++)
        {
            var f = steps == 0 ? 0f : (float)i / steps;
            var x = (int)MathF.Round(x0 + (x1 - x0) * f);
            var y = (int)MathF.Round(y0 + (y1 - y0) * f);
            t.FillRect(x - 1, y - 1, 2, 2, color);
        }
    }

    /// <summary>1, 2 or 5 times a power of ten, at least <paramref name="rough"/>.</summary>
    internal static float NiceStep(float rough)
    {
        // The negated test also catches NaN; a step of zero would leave the grid loops never
        // advancing.
        if (!(rough > 0f)) return 1f;
        var power = MathF.Pow(10f, MathF.Floor(MathF.Log10(rough)));
        var f = rough / power;
        // For 107.5 the power is 100 and f is 1.075, giving 200; for 0.7 they are 0.1 and 7,
        // giving 1.
        return (f <= 1f ? 1f : f <= 2f ? 2f : f <= 5f ? 5f : 10f) * power;
    }
}
