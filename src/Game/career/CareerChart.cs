using System.Globalization;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;
using TorvexGame.Content;
using TorvexGame.Shift;

namespace TorvexGame.Career;

/// <summary>
/// Draws a career report: a bar of profit per day (green at or over the day's target, orange
/// under it, red for a loss) with the day's target marked on each bar and a tab over each day that
/// opened with an upgrade, labelled in the pixel font.
/// </summary>
public static class CareerChart
{
    private static readonly Color OverTarget = Color.FromBytes(40, 150, 70);
    private static readonly Color UnderTarget = Color.FromBytes(230, 140, 40);
    private static readonly Color Loss = Color.FromBytes(210, 60, 50);
    private static readonly Color TargetMark = Color.FromBytes(40, 100, 200);
    private static readonly Color UpgradeMark = Color.FromBytes(150, 60, 190);

    private const int Scale = ShiftChart.Scale;
    private static readonly Color Ink = ShiftChart.Ink;

    public static Texture Render(CareerReport report, int width, int height)
    {
        width = Math.Max(320, width);
        height = Math.Max(240, height);
        var t = new PixelScreen(width, height, "Career chart");
        t.Clear(ShiftChart.Background);
        t.Text("PROFIT PER DAY: " + report.Title.ToUpperInvariant(), ShiftChart.Left, 14, Scale, Ink);
        var days = report.Days;
        int x0 = ShiftChart.Left, y0 = 60, x1 = width - ShiftChart.Right, y1 = height - 56;
        var max = Math.Max(1f, days.Count == 0 ? 1f : days.Max(d => MathF.Max(d.Profit, d.Target)));
        var min = Math.Min(0f, days.Count == 0 ? 0f : days.Min(d => d.Profit));
        int Y(float v) => y1 - (int)MathF.Round((v - min) / (max - min) * (y1 - y0));

        t.FillRect(x0, y0, x1 - x0, y1 - y0, ShiftChart.PlotBack);
        ShiftChart.ValueGrid(t, x0, x1, Y, min, max, 5f);
        var zero = Y(0f);
        if (days.Count > 0)
        {
            var slot = (float)(x1 - x0) / days.Count;
            var labelEvery = Math.Max(1, (int)MathF.Ceiling(40f / slot));
            for (var i = 0; i < days.Count; i++)
            {
                var d = days[i];
                var left = x0 + (int)(i * slot + slot * 0.15f);
                var barWidth = Math.Max(1, (int)(slot * 0.7f));
                var top = Y(d.Profit);
                var color = d.Profit < 0f ? Loss : d.Profit >= d.Target ? OverTarget : UnderTarget;
                t.FillRect(left, Math.Min(top, zero), barWidth, Math.Abs(zero - top) + 1, color);
                t.FillRect(left, Y(d.Target) - 1, barWidth, 3, TargetMark);
                // A purple tab along the top of the plot over each day that opened with something new.
                if (report.BoughtBefore(d.Day, "").Length > 0) t.FillRect(left, y0 + 2, barWidth, 10, UpgradeMark);
                if (i % labelEvery != 0) continue;
                var label = d.Day.ToString(CultureInfo.InvariantCulture);
                t.TextCentred(label, left + barWidth / 2, y1 + 8, Scale, Ink);
            }
        }
        t.FillRect(x0, zero, x1 - x0, 2, Ink);
        t.FillRect(x0 - 2, y0, 2, y1 - y0 + 2, Ink);
        t.TextCentred(report.Purchases.Count > 0 ? "DAY (BLUE: TARGET OF THE DAY, PURPLE: UPGRADES BOUGHT)" : "DAY (BLUE: TARGET OF THE DAY)",
            (x0 + x1) / 2, height - 22, Scale, Ink);
        t.Commit();
        return t.Texture;
    }
}
