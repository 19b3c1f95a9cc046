using Forecourt.Engine.Core;

namespace TorvexGame.Fuel;

/// <summary>
/// A pump that dispenses the grade at its nozzle from that grade's stock. The nozzle finds it
/// among its parents. A pump may sell more grades (<see cref="SellGrades"/>): the one at the
/// nozzle keeps its stock and price in <see cref="litersAvailable"/> and <see cref="pricePerLiter"/>,
/// so everything that reads the pump sees the grade in the player's hand; the others wait in
/// their slots until <see cref="SelectGrade"/> brings them to the nozzle.
/// </summary>
public sealed class GasPump : Component
{
    private const int GradeCount = 3;

    public FuelType fuelType = FuelType.Regular;
    public float litersAvailable = 500f;
    public float pricePerLiter = 1.5f;
    public bool unlimitedFuel;
    public float sessionLiters;
    public float sessionCost;
    /// <summary>A pump whose underground tanks this one draws from, so a second island sells from the same stock.</summary>
    public GasPump? tanksOf;

    /// <summary>The grades sold besides <see cref="fuelType"/>, by grade index; empty for a one-grade pump.</summary>
    private readonly bool[] sold = new bool[GradeCount];
    private readonly float[] stock = new float[GradeCount];
    private readonly float[] price = new float[GradeCount];

    public FuelType FuelType => fuelType;
    public float LitersAvailable => SharedTanks is { } tanks ? tanks.StockOf(fuelType) : litersAvailable;
    public float PricePerLiter => pricePerLiter;
    public float SessionLiters => sessionLiters;
    public float SessionCost => sessionCost;

    public bool HasFuel => unlimitedFuel || LitersAvailable > 0f;

    private GasPump? SharedTanks => tanksOf.Exists() && tanksOf != this ? tanksOf : null;

    public override void Validate()
    {
        if (litersAvailable < 0f) litersAvailable = 0f;
        if (pricePerLiter < 0f) pricePerLiter = 0f;
    }

    /// <summary>
    /// Moves up to <paramref name="requestedLiters"/> into the tank and returns what moved. Asking
    /// for rate × frame time every frame gives a flow that stops by itself when the tank is full,
    /// the pump is empty, the grades differ or the tank is closed.
    /// </summary>
    public float DispenseFuel(VehicleFuelTank? tank, float requestedLiters)
    {
        if (requestedLiters <= 0f || !tank.Exists()) return 0f;
        var available = LitersAvailable;
        if (!unlimitedFuel && available <= 0f) return 0f;
        if (!tank!.canReceiveFuel || tank.IsFull) return 0f;
        if (fuelType != tank.acceptedFuelType)
        {
            // A filler that takes any nozzle tells its car; the flow stops before a drop goes in.
            if (tank.takesAnyGrade) tank.OfferWrongGrade(fuelType);
            return 0f;
        }

        var request = unlimitedFuel ? requestedLiters : MathF.Min(requestedLiters, available);
        var moved = request > 0f ? tank.Transfer(request) : 0f;
        if (!unlimitedFuel) SetStock(fuelType, MathF.Max(0f, available - moved));
        sessionLiters += moved;
        sessionCost += moved * pricePerLiter;
        return moved;
    }

    /// <summary>Sells the grades marked in <paramref name="grades"/> (by grade index); the grade at the nozzle is always sold.</summary>
    public void SellGrades(ReadOnlySpan<bool> grades)
    {
        for (var i = 0; i < GradeCount; i++) sold[i] = i < grades.Length && grades[i];
    }

    public bool Sells(FuelType grade) => grade == fuelType || (IsGrade(grade) && sold[(int)grade]);

    public float StockOf(FuelType grade) => SharedTanks is { } tanks ? tanks.StockOf(grade) : grade == fuelType ? litersAvailable : IsGrade(grade) ? stock[(int)grade] : 0f;

    public void SetStock(FuelType grade, float litres)
    {
        var value = float.IsFinite(litres) ? MathF.Max(0f, litres) : 0f;
        if (SharedTanks is { } tanks) tanks.SetStock(grade, value);
        else if (grade == fuelType) litersAvailable = value;
        else if (IsGrade(grade)) stock[(int)grade] = value;
    }

    public float PriceOf(FuelType grade) => grade == fuelType ? pricePerLiter : IsGrade(grade) ? price[(int)grade] : 0f;

    public void SetPrice(FuelType grade, float perLitre)
    {
        var value = float.IsFinite(perLitre) ? MathF.Max(0f, perLitre) : 0f;
        if (grade == fuelType) pricePerLiter = value;
        else if (IsGrade(grade)) price[(int)grade] = value;
    }

    /// <summary>Brings <paramref name="grade"/> to the nozzle; false, with nothing changed, when the pump does not sell it.</summary>
    public bool SelectGrade(FuelType grade)
    {
        if (grade == fuelType) return true;
        if (!Sells(grade)) return false;
        var old = (int)fuelType;
        stock[old] = litersAvailable;
        price[old] = pricePerLiter;
        sold[old] = true;
        var now = (int)grade;
        fuelType = grade;
        litersAvailable = stock[now];
        pricePerLiter = price[now];
        return true;
    }

    private static bool IsGrade(FuelType grade) => (uint)grade < GradeCount;

    /// <summary>The station loop never calls this, so the counters cover the whole scene.</summary>
    public void ResetSession()
    {
        sessionLiters = 0f;
        sessionCost = 0f;
    }
}
