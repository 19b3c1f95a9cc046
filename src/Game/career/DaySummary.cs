namespace TorvexGame.Career;

/// <summary>A working day's result, as the result panel shows it and the report lists it.</summary>
/// <param name="LitresByGrade">Litres sold of each grade, by grade index.</param>
/// <param name="FuelBought">What the tanker's deliveries cost the station.</param>
public sealed record DaySummary(int Day, int Served, int Lost, float[] LitresByGrade, float Takings, float Tips,
    float FuelBought, float Target)
{
    /// <summary>The attendant's pay for the day.</summary>
    public float Wages { get; init; }

    public float Profit => Takings + Tips - FuelBought - Wages;
    public int Stars => CareerCatalogue.Stars(Profit, Target);
}
