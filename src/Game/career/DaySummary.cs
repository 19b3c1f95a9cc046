namespace TorvexGame.Career;

/// <summary>A working day's result, as the result panel shows it and the report lists it.</summary>
/// <param name="Day">The day's number, from 1.</param>
/// <param name="Served">Customers served.</param>
/// <param name="Lost">Customers the station lost that day.</param>
/// <param name="LitresByGrade">Litres sold of each grade, by grade index.</param>
/// <param name="Takings">What the customers paid for fuel.</param>
/// <param name="Tips">What the customers paid on top.</param>
/// <param name="FuelBought">What the tanker's deliveries cost the station.</param>
/// <param name="Target">The profit the day's stars are measured against.</param>
public sealed record DaySummary(int Day, int Served, int Lost, float[] LitresByGrade, float Takings, float Tips,
    float FuelBought, float Target)
{
    /// <summary>The attendant's pay for the day.</summary>
    public float Wages { get; init; }

    public float Profit => Takings + Tips - FuelBought - Wages;
    public int Stars => CareerCatalogue.Stars(Profit, Target);
}
