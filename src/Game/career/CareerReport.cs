using System.Globalization;
using System.Text;
using Forecourt.Engine.Rendering;
using TorvexGame.Career.Upgrades;

namespace TorvexGame.Career;

/// <summary>
/// The report of simulated working days: a row per finished day (customers, litres of each grade,
/// takings, tips, fuel bought, profit, stars, the attendant's wages and the upgrades bought before it) as a table for the terminal, a CSV file and a chart
/// of the profit per day. Written with the invariant culture, so a run gives the same bytes anywhere.
/// </summary>
public sealed class CareerReport
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public CareerReport(IReadOnlyList<DaySummary> days, double hours, int seed, float priceFactor, float daySeconds,
        IReadOnlyList<UpgradePurchase>? purchases = null, IReadOnlyList<int>? bankedAfter = null)
    {
        Days = days;
        Purchases = purchases ?? [];
        BankedAfter = bankedAfter ?? [];
        Hours = hours;
        Seed = seed;
        PriceFactor = priceFactor;
        DaySeconds = daySeconds;
    }

    public IReadOnlyList<DaySummary> Days { get; }
    /// <summary>The upgrades bought between the days, each with the day it was bought before.</summary>
    public IReadOnlyList<UpgradePurchase> Purchases { get; }
    /// <summary>The banked cash as each day closed, before anything was bought; empty when not kept.</summary>
    public IReadOnlyList<int> BankedAfter { get; }
    public double Hours { get; }
    public int Seed { get; }
    public float PriceFactor { get; }
    public float DaySeconds { get; }

    public float MeanProfit => Days.Count == 0 ? 0f : Days.Average(d => d.Profit);

    public string Title => string.Format(Inv, "{0} h of working days ({1:0} s a day), prices at {2:0.##} x list, seed {3}", Hours, DaySeconds, PriceFactor, Seed);

    private const string Format = "{0,4} {1,9} {2,6} {3,5} {4,8} {5,8} {6,8} {7,9} {8,7} {9,9} {10,9} {11,6} {12,6} {13,7}  {14}";
    private static readonly CompositeFormat Row = CompositeFormat.Parse(Format);

    public string FormatTable()
    {
        var sb = new StringBuilder();
        sb.AppendLine(Title);
        sb.AppendLine(string.Format(Inv, Row, "day", "customers", "served", "lost", "regular", "premium", "diesel", "takings", "tips", "fuel", "profit", "stars", "wages", "banked", "bought before the day"));
        foreach (var d in Days)
            sb.AppendLine(string.Format(Inv, Row, d.Day, d.Served + d.Lost, d.Served, d.Lost, L(d.LitresByGrade[0]), L(d.LitresByGrade[1]), L(d.LitresByGrade[2]),
                M(d.Takings), M(d.Tips), M(d.FuelBought), M(d.Profit), d.Stars, M(d.Wages), Banked(d.Day), BoughtBefore(d.Day, ", ")));
        if (Days.Count == 0) sb.AppendLine("No working day was finished.");
        else
            sb.AppendLine(string.Format(Inv, Row, "mean", (Days.Average(d => d.Served + d.Lost)).ToString("0.0", Inv), Days.Average(d => d.Served).ToString("0.0", Inv),
                Days.Average(d => d.Lost).ToString("0.0", Inv), L(Days.Average(d => d.LitresByGrade[0])), L(Days.Average(d => d.LitresByGrade[1])),
                L(Days.Average(d => d.LitresByGrade[2])), M(Days.Average(d => d.Takings)), M(Days.Average(d => d.Tips)), M(Days.Average(d => d.FuelBought)),
                M(MeanProfit), Days.Average(d => d.Stars).ToString("0.0", Inv), M(Days.Average(d => d.Wages)), "", ""));
        return sb.ToString();
    }

    public string ToCsv()
    {
        var sb = new StringBuilder();
        sb.Append("day,customers,served,lost,litres_regular,litres_premium,litres_diesel,takings,tips,fuel_bought,profit,target,stars,wages,banked,bought\n");
        foreach (var d in Days)
            sb.Append(string.Format(Inv, "{0},{1},{2},{3},{4:0.###},{5:0.###},{6:0.###},{7:0.00},{8:0.00},{9:0.00},{10:0.00},{11:0.00},{12},{13:0.00},{14},{15}\n",
                d.Day, d.Served + d.Lost, d.Served, d.Lost, d.LitresByGrade[0], d.LitresByGrade[1], d.LitresByGrade[2],
                d.Takings, d.Tips, d.FuelBought, d.Profit, d.Target, d.Stars, d.Wages, Banked(d.Day), BoughtBefore(d.Day, ";")));
        return sb.ToString();
    }

    public Texture RenderChart(int width = 1200, int height = 720) => CareerChart.Render(this, width, height);

    /// <summary>The cash banked when <paramref name="day"/> closed, or nothing when the run did not keep it.</summary>
    private string Banked(int day)
    {
        var i = day - (Days.Count > 0 ? Days[0].Day : 1);
        return i >= 0 && i < BankedAfter.Count ? BankedAfter[i].ToString(Inv) : "";
    }

    /// <summary>The upgrades bought before <paramref name="day"/> opened, as "FASTER PUMP 2".</summary>
    public string BoughtBefore(int day, string separator)
    {
        var names = new List<string>();
        foreach (var p in Purchases)
            if (p.Day == day) names.Add(UpgradeCatalogue.Row(p.Kind).Name + (UpgradeCatalogue.Row(p.Kind).MaxLevel > 1 ? " " + p.Level.ToString(Inv) : ""));
        return string.Join(separator, names);
    }

    private static string L(float litres) => litres.ToString("0.0", Inv);
    private static string M(float dollars) => dollars.ToString("0.00", Inv);
}
