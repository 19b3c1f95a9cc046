using System.Globalization;
using System.Text;
using Forecourt.Engine;

namespace TorvexGame.Career;

/// <summary>
/// The report of simulated working days: a row per finished day (customers, litres of each grade,
/// takings, tips, fuel bought, profit, stars) as a table for the terminal, a CSV file and a chart
/// of the profit per day. Written with the invariant culture, so a run gives the same bytes anywhere.
/// </summary>
public sealed class CareerReport
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public CareerReport(IReadOnlyList<DaySummary> days, double hours, int seed, float priceFactor, float daySeconds)
    {
        Days = days;
        Hours = hours;
        Seed = seed;
        PriceFactor = priceFactor;
        DaySeconds = daySeconds;
    }

    public IReadOnlyList<DaySummary> Days { get; }
    public double Hours { get; }
    public int Seed { get; }
    public float PriceFactor { get; }
    public float DaySeconds { get; }

    public float MeanProfit => Days.Count == 0 ? 0f : Days.Average(d => d.Profit);

    public string Title => string.Format(Inv, "{0} h of working days ({1:0} s a day), prices at {2:0.##} x list, seed {3}", Hours, DaySeconds, PriceFactor, Seed);

    private const string Format = "{0,4} {1,9} {2,6} {3,5} {4,8} {5,8} {6,8} {7,9} {8,7} {9,9} {10,9} {11,6}";
    private static readonly CompositeFormat Row = CompositeFormat.Parse(Format);

    public string FormatTable()
    {
        var sb = new StringBuilder();
        sb.AppendLine(Title);
        sb.AppendLine(string.Format(Inv, Row, "day", "customers", "served", "lost", "regular", "premium", "diesel", "takings", "tips", "fuel", "profit", "stars"));
        foreach (var d in Days)
            sb.AppendLine(string.Format(Inv, Row, d.Day, d.Served + d.Lost, d.Served, d.Lost, L(d.LitresByGrade[0]), L(d.LitresByGrade[1]), L(d.LitresByGrade[2]),
                M(d.Takings), M(d.Tips), M(d.FuelBought), M(d.Profit), d.Stars));
        if (Days.Count == 0) sb.AppendLine("No working day was finished.");
        else
            sb.AppendLine(string.Format(Inv, Row, "mean", (Days.Average(d => d.Served + d.Lost)).ToString("0.0", Inv), Days.Average(d => d.Served).ToString("0.0", Inv),
                Days.Average(d => d.Lost).ToString("0.0", Inv), L(Days.Average(d => d.LitresByGrade[0])), L(Days.Average(d => d.LitresByGrade[1])),
                L(Days.Average(d => d.LitresByGrade[2])), M(Days.Average(d => d.Takings)), M(Days.Average(d => d.Tips)), M(Days.Average(d => d.FuelBought)),
                M(MeanProfit), Days.Average(d => d.Stars).ToString("0.0", Inv)));
        return sb.ToString();
    }

    public string ToCsv()
    {
        var sb = new StringBuilder();
        sb.Append("day,customers,served,lost,litres_regular,litres_premium,litres_diesel,takings,tips,fuel_bought,profit,target,stars\n");
        foreach (var d in Days)
            sb.Append(string.Format(Inv, "{0},{1},{2},{3},{4:0.###},{5:0.###},{6:0.###},{7:0.00},{8:0.00},{9:0.00},{10:0.00},{11:0.00},{12}\n",
                d.Day, d.Served + d.Lost, d.Served, d.Lost, d.LitresByGrade[0], d.LitresByGrade[1], d.LitresByGrade[2],
                d.Takings, d.Tips, d.FuelBought, d.Profit, d.Target, d.Stars));
        return sb.ToString();
    }

    public Texture RenderChart(int width = 1200, int height = 720) => CareerChart.Render(this, width, height);

    private static string L(float litres) => litres.ToString("0.0", Inv);
    private static string M(float dollars) => dollars.ToString("0.00", Inv);
}
