using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Ads;

/// <summary>
/// The inspector's text, laid out in two columns over a dark backing: a table on the left (the
/// remote switches) and lines on the right. Drawing walks the prepared rows and allocates nothing.
/// </summary>
internal sealed class DashboardPanel : IOverlayDrawer
{
    public static readonly Color Heading = new(0.98f, 0.62f, 0.2f);
    public static readonly Color Plain = new(0.92f, 0.94f, 0.98f);
    public static readonly Color Muted = new(0.6f, 0.64f, 0.72f);
    public static readonly Color Good = new(0.45f, 0.9f, 0.5f);
    public static readonly Color Warn = new(1f, 0.85f, 0.3f);
    private static readonly Color Backing = new(0.02f, 0.03f, 0.06f, 0.86f);
    private static readonly Color Value = Color.Lerp(Muted, Plain, 0.6f);

    // Left-table columns, as fractions of the left half: name, before, default, fetched, in force.
    private static readonly float[] Columns = [0f, 0.5f, 0.62f, 0.76f, 0.88f];

    private readonly List<(string[] Cells, Color Color)> left = new();
    private readonly List<(string Text, Color Color)> right = new();

    /// <summary>Drawn above the ad cards and every canvas.</summary>
    public int OverlayOrder => 10_000;

    public IReadOnlyList<(string[] Cells, Color Color)> LeftRows => left;
    public IReadOnlyList<(string Text, Color Color)> RightRows => right;

    public void Clear()
    {
        left.Clear();
        right.Clear();
    }

    public void Left(string[] cells, Color color) => left.Add((cells, color));

    public void Right(string text, Color color) => right.Add((text, color));

    public void DrawOverlay(IOverlayPainter painter)
    {
        var width = painter.ScreenWidth;
        var height = painter.ScreenHeight;
        var rows = Math.Max(left.Count, right.Count);
        var size = Math.Clamp((height - 24f) / Math.Max(1, rows) - 2f, 9f, 16f);
        var step = size + 2f;
        painter.DrawRect(0, 0, width, Math.Min(height, 16f + rows * step), Backing);

        var half = width * 0.5f;
        var y = 8f;
        for (var i = 0; i < left.Count; i++, y += step)
        {
            var (cells, color) = left[i];
            for (var c = 0; c < cells.Length && c < Columns.Length; c++)
                painter.DrawText(cells[c], 10f + Columns[c] * (half - 20f), y, size, c == 0 || color != Plain ? color : Value);
        }
        y = 8f;
        for (var i = 0; i < right.Count; i++, y += step) painter.DrawText(right[i].Text, half + 10f, y, size, right[i].Color);
    }
}
