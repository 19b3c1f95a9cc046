using System.Globalization;
using System.Text;
using Forecourt.Engine.Rendering;

namespace TorvexGame.Shift;

/// <summary>
/// The report of a simulated shift: the samples of its totals over game time, as a table for
/// the terminal, a CSV file and a chart of cash and pump stock. Every number is written with the
/// invariant culture, so the same run gives the same bytes on any machine.
/// </summary>
public sealed class ShiftReport
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public ShiftReport(IReadOnlyList<ShiftSample> samples, double hours, int seed, bool automatic, float fillToLiters)
    {
        if (samples.Count == 0) throw new ArgumentException("A report needs at least one sample.", nameof(samples));
        Samples = samples;
        Hours = hours;
        Seed = seed;
        Automatic = automatic;
        FillToLiters = fillToLiters;
    }

    public IReadOnlyList<ShiftSample> Samples { get; }
    public double Hours { get; }
    public int Seed { get; }
    public bool Automatic { get; }
    /// <summary>The pump's full stock, the top of the chart's stock scale.</summary>
    public float FillToLiters { get; }
    public ShiftSample Final => Samples[^1];

    /// <summary>Net cash per hour of game time over the whole shift.</summary>
    public double CashPerHour => Final.Seconds > 0 ? Final.Cash / (Final.Seconds / 3600.0) : 0;

    public string Title => string.Format(Inv, "{0} h shift, {1} fueling, seed {2}", Hours, Automatic ? "automatic" : "manual", Seed);

    /// <summary>One row per hour (per quarter hour for shifts under two hours) and a total row.</summary>
    public string FormatTable()
    {
        var step = Hours >= 2 ? 3600.0 : 900.0;
        var sb = new StringBuilder();
        sb.AppendLine(Title);
        const string format = "{0,7} {1,9} {2,6} {3,7} {4,9} {5,10} {6,9} {7,10} {8,14}";
        sb.AppendLine(string.Format(Inv, format, "time", "customers", "paid", "unpaid", "litres", "cash", "cash/h", "deliveries", "stock min/end"));
        var previous = Samples[0];
        var minStock = previous.PumpStock;
        var rowEnd = step;
        for (var i = 1; i < Samples.Count; i++)
        {
            var s = Samples[i];
            minStock = MathF.Min(minStock, s.PumpStock);
            var last = i == Samples.Count - 1;
            if (s.Seconds + 1e-6 < rowEnd && !last) continue;
            var hours = (s.Seconds - previous.Seconds) / 3600.0;
            sb.AppendLine(string.Format(Inv, format, Clock(s.Seconds), s.Customers - previous.Customers, s.Paid - previous.Paid,
                s.Unpaid - previous.Unpaid, (s.Litres - previous.Litres).ToString("0.0", Inv), s.Cash.ToString("0.00", Inv),
                (hours > 0 ? (s.Cash - previous.Cash) / hours : 0).ToString("0.00", Inv), s.Deliveries - previous.Deliveries,
                minStock.ToString("0", Inv) + "/" + s.PumpStock.ToString("0", Inv)));
            previous = s;
            minStock = s.PumpStock;
            while (rowEnd <= s.Seconds + 1e-6) rowEnd += step;
        }
        var f = Final;
        var lowest = Samples.Min(x => x.PumpStock);
        sb.AppendLine(string.Format(Inv, format, "total", f.Customers, f.Paid, f.Unpaid, f.Litres.ToString("0.0", Inv), f.Cash.ToString("0.00", Inv),
            CashPerHour.ToString("0.00", Inv), f.Deliveries, lowest.ToString("0", Inv) + "/" + f.PumpStock.ToString("0", Inv)));
        return sb.ToString();
    }

    /// <summary>Every sample, cumulative totals, one line each after a header.</summary>
    public string ToCsv()
    {
        var sb = new StringBuilder();
        sb.Append("game_seconds,customers,paid,unpaid,litres,cash,deliveries,pump_stock\n");
        foreach (var s in Samples)
            sb.Append(string.Format(Inv, "{0:0.###},{1},{2},{3},{4:0.###},{5:0.00},{6},{7:0.###}\n",
                s.Seconds, s.Customers, s.Paid, s.Unpaid, s.Litres, s.Cash, s.Deliveries, s.PumpStock));
        return sb.ToString();
    }

    /// <summary>h:mm of game time.</summary>
    public static string Clock(double seconds)
    {
        var minutes = (long)Math.Round(seconds / 60.0);
        return string.Format(Inv, "{0}:{1:00}", minutes / 60, minutes % 60);
    }

    public Texture RenderChart(int width = 1200, int height = 720) => ShiftChart.Render(this, width, height);
}
