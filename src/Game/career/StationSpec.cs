using TorvexGame.Fuel;

namespace TorvexGame.Career;

/// <summary>
/// What the station is made of on a working day: how fast the pump flows, each grade's tank
/// size and whether the grade is sold, how patient customers are, and how many lanes serve
/// them. The day reads only this, so whatever improves the station changes a spec.
/// </summary>
public sealed class StationSpec
{
    public float FlowLitresPerSecond { get; init; } = 1.5f;

    /// <summary>Tank size by grade index.</summary>
    public float[] TankCapacity { get; init; } = [500f, 500f, 500f];

    /// <summary>Grades sold, by grade index.</summary>
    public bool[] GradeUnlocked { get; init; } = [true, true, true];

    public float PatienceMultiplier { get; init; } = 1f;

    public int Lanes { get; init; } = 1;

    public static StationSpec Base => new();

    public float CapacityOf(FuelType grade) => (int)grade < TankCapacity.Length ? TankCapacity[(int)grade] : 0f;

    public bool Sells(FuelType grade) => (int)grade < GradeUnlocked.Length && GradeUnlocked[(int)grade];

    /// <summary>The station a career has at this point: the base station for now.</summary>
    public static StationSpec For(CareerProgress progress)
    {
        _ = progress;
        return Base;
    }
}
