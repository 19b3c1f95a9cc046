using TorvexGame.Career.Upgrades;
using TorvexGame.Fuel;

namespace TorvexGame.Career;

/// <summary>
/// What the station is made of on a working day: how fast the pump flows, each grade's tank
/// size and whether the grade is sold, how patient customers are, and how many lanes serve
/// them. The day reads only this, so whatever improves the station changes a plan.
/// </summary>
public sealed class StationPlan
{
    public float FlowLitresPerSecond { get; init; } = 1.5f;

    /// <summary>Tank size by grade index.</summary>
    public float[] TankCapacity { get; init; } = [500f, 500f, 500f];

    /// <summary>Grades sold, by grade index.</summary>
    public bool[] GradeUnlocked { get; init; } = [true, true, true];

    public float PatienceMultiplier { get; init; } = 1f;

    public int Lanes { get; init; } = 1;

    /// <summary>An attendant serves the second lane; their wage comes off each day's profit.</summary>
    public bool AttendantHired { get; init; }

    public float DailyWage { get; init; }

    public static StationPlan Base => new();

    public float CapacityOf(FuelType grade) => (int)grade < TankCapacity.Length ? TankCapacity[(int)grade] : 0f;

    public bool Sells(FuelType grade) => (int)grade < GradeUnlocked.Length && GradeUnlocked[(int)grade];

    /// <summary>The station a career has built: the base station with its upgrades' effects from the table.</summary>
    public static StationPlan For(CareerProgress progress)
    {
        var u = progress.Upgrades;
        var tank = UpgradeCatalogue.TankSizes[Math.Min(u[UpgradeKind.BiggerTanks], UpgradeCatalogue.TankSizes.Length - 1)];
        var lanes = u.Has(UpgradeKind.SecondIsland) ? 2 : 1;
        var attendant = lanes > 1 && u.Has(UpgradeKind.Attendant);
        return new StationPlan
        {
            FlowLitresPerSecond = UpgradeCatalogue.BaseFlow * (1f + UpgradeCatalogue.FlowStep * u[UpgradeKind.FasterPump]),
            TankCapacity = [tank, tank, tank],
            GradeUnlocked = [true, u.Has(UpgradeKind.Premium), u.Has(UpgradeKind.Diesel)],
            PatienceMultiplier = 1f + UpgradeCatalogue.PatienceStep * u[UpgradeKind.CanopyComfort],
            Lanes = lanes,
            AttendantHired = attendant,
            DailyWage = attendant ? UpgradeCatalogue.AttendantWage : 0f,
        };
    }
}
