namespace TorvexGame.Career.Upgrades;

/// <summary>
/// The upgrades of the station-run mode as scene data: the price of each level and what it does,
/// and the numbers behind the effects. Balancing them is a change to this table only; the
/// station's plan (<see cref="StationPlan.For"/>) reads the effects from here.
/// </summary>
public static class UpgradeCatalogue
{
    /// <summary>The pump's flow as built, in litres a second.</summary>
    public const float BaseFlow = 1.5f;
    /// <summary>Each level of the faster pump adds this share of the base flow.</summary>
    public const float FlowStep = 0.25f;
    /// <summary>Each grade's underground tank by level of the bigger tanks.</summary>
    public static readonly float[] TankSizes = [500f, 1000f, 2000f];
    /// <summary>Each level of benches and lights adds this share of the customers' patience.</summary>
    public const float PatienceStep = 0.1f;
    /// <summary>The attendant's wage, taken from every day worked.</summary>
    public const int AttendantWage = 20;

    // Before the rows: static fields are set in the order they stand.
    private static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;

    public static readonly UpgradeRow[] Rows =
    [
        new(UpgradeKind.Premium, "PREMIUM GRADE", [100],
            ["NOT SOLD", "PREMIUM SOLD: THE SPORTY CARS COME"]),
        new(UpgradeKind.Diesel, "DIESEL GRADE", [180],
            ["NOT SOLD", "DIESEL SOLD: PICKUPS AND VANS COME"]),
        new(UpgradeKind.FasterPump, "FASTER PUMP", [120, 200, 320], Levels(4, FlowText)),
        new(UpgradeKind.CanopyComfort, "BENCHES AND LIGHTS", [100, 180], Levels(3, PatienceText)),
        new(UpgradeKind.SecondIsland, "SECOND ISLAND", [450],
            ["ONE LANE", "TWO LANES: TWO CUSTOMERS AT ONCE"], UpgradeKind.Diesel),
        new(UpgradeKind.Attendant, "ATTENDANT", [0],
            ["NOBODY HIRED", string.Format(Inv, "SERVES THE SECOND ISLAND, ${0} A DAY", AttendantWage)], UpgradeKind.SecondIsland),
        new(UpgradeKind.BiggerTanks, "BIGGER TANKS", [200, 380], Levels(TankSizes.Length, l => string.Format(Inv, "TANKS {0:#,0} L", TankSizes[l]))),
    ];

    private static string[] Levels(int count, Func<int, string> text) => Enumerable.Range(0, count).Select(text).ToArray();

    private static string FlowText(int level) => level == 0
        ? string.Format(Inv, "FLOW {0:0.0} L/S", BaseFlow)
        : string.Format(Inv, "FLOW +{0:0}%: {1:0.0} L/S", FlowStep * 100f * level, BaseFlow * (1f + FlowStep * level));

    private static string PatienceText(int level) => level == 0 ? "PATIENCE AS BUILT" : string.Format(Inv, "PATIENCE +{0:0}%", PatienceStep * 100f * level);

    public static UpgradeRow Row(UpgradeKind kind)
    {
        foreach (var row in Rows)
            if (row.Kind == kind) return row;
        throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such upgrade.");
    }
}
