using TorvexGame.Fuel;

namespace TorvexGame.Career;

/// <summary>
/// The scene data of a working day at the station: its hours and length, how busy each hour is,
/// the grades with their list prices and shares of the customers, which car takes which grade,
/// what a litre costs the station, the range of prices the player may set and the day's target.
/// </summary>
public static class CareerCatalogue
{
    public const int OpenHour = 6;
    public const int CloseHour = 22;
    public const int OpenHours = CloseHour - OpenHour;

    /// <summary>Seconds of play from opening to closing.</summary>
    public const float DaySeconds = 360f;

    /// <summary>Patience of a customer at list prices, before the station's own multiplier.</summary>
    public const float PatienceSeconds = 45f;

    /// <summary>Customers waiting off the lane for the pump; one more drives on and is lost.</summary>
    public const int QueueLimit = 2;

    /// <summary>
    /// Customers a game hour at list prices, from 06:00 (index 0) to 21:00: quiet early, a rush
    /// at lunch and another in the evening. The rushes bring more customers than one pump serves,
    /// so they queue and some drive on.
    /// </summary>
    public static readonly float[] ArrivalsPerHour =
    [
        0.4f, 0.7f, 1.0f, 0.9f, 0.8f, 1.1f, 1.8f, 1.6f,
        0.9f, 0.8f, 0.9f, 1.4f, 1.8f, 1.5f, 0.9f, 0.5f,
    ];

    public static readonly FuelType[] Grades = [FuelType.Regular, FuelType.Premium, FuelType.Diesel];

    /// <summary>The pylon's list price a litre, by grade index.</summary>
    public static readonly float[] ListPrices = [1.5f, 1.85f, 1.65f];

    /// <summary>What a litre bought from the tanker costs the station, by grade index.</summary>
    public static readonly float[] WholesalePrices = [0.95f, 1.15f, 1.05f];

    /// <summary>The share of the customers each grade brings at list prices, by grade index.</summary>
    public static readonly float[] GradeShares = [0.5f, 0.2f, 0.3f];

    /// <summary>The grade each car of the station's pool takes, by the car's name.</summary>
    public static readonly (string Car, FuelType Grade)[] CarGrades =
    [
        ("Car_RedSedan", FuelType.Regular),
        ("Car_BlueHatchback", FuelType.Premium),
        ("Car_YellowPickup", FuelType.Diesel),
        ("Car_GreenVan", FuelType.Diesel),
    ];

    /// <summary>The player's price of a grade lies between these multiples of its list price.</summary>
    public const float MinPriceFactor = 0.6f;
    public const float MaxPriceFactor = 1.6f;
    /// <summary>One press of a price button on the result panel.</summary>
    public const float PriceStep = 0.05f;

    /// <summary>The day's profit target: it grows a little every day, up to a ceiling.</summary>
    public static float TargetProfit(int day) => MathF.Min(120f + 5f * (Math.Max(day, 1) - 1), 240f);

    /// <summary>Stars against the target: three at one and a half times it, two at it, else one.</summary>
    public static int Stars(float profit, float target) => profit >= target * 1.5f ? 3 : profit >= target ? 2 : 1;

    /// <summary>The grade's name as the HUD and the panels write it.</summary>
    public static string GradeName(FuelType grade) => grade switch
    {
        FuelType.Regular => "REGULAR",
        FuelType.Premium => "PREMIUM",
        FuelType.Diesel => "DIESEL",
        _ => "",
    };

    public static FuelType? GradeOfCar(string carName)
    {
        foreach (var (car, grade) in CarGrades)
            if (car == carName) return grade;
        return null;
    }

    public static float ArrivalsAt(float hourOfDay)
    {
        var i = (int)MathF.Floor(hourOfDay) - OpenHour;
        return i >= 0 && i < ArrivalsPerHour.Length ? ArrivalsPerHour[i] : 0f;
    }

    public static float ClampPriceFactor(float factor) =>
        float.IsFinite(factor) ? Math.Clamp(factor, MinPriceFactor, MaxPriceFactor) : 1f;
}
