using Forecourt.Engine;

namespace TorvexGame.Fuel;

/// <summary>A pump that dispenses one grade from its stock. The nozzle finds it among its parents.</summary>
public sealed class GasPump : Component
{
    public FuelType fuelType = FuelType.Regular;
    public float litersAvailable = 500f;
    public float pricePerLiter = 1.5f;
    public bool unlimitedFuel;
    public float sessionLiters;
    public float sessionCost;

    public FuelType FuelType => fuelType;
    public float LitersAvailable => litersAvailable;
    public float PricePerLiter => pricePerLiter;
    public float SessionLiters => sessionLiters;
    public float SessionCost => sessionCost;

    public bool HasFuel => unlimitedFuel || litersAvailable > 0f;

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
        if (!unlimitedFuel && litersAvailable <= 0f) return 0f;
        if (!tank!.canReceiveFuel || fuelType != tank.acceptedFuelType || tank.IsFull) return 0f;

        var request = unlimitedFuel ? requestedLiters : MathF.Min(requestedLiters, litersAvailable);
        var moved = request > 0f ? tank.Transfer(request) : 0f;
        if (!unlimitedFuel) litersAvailable = MathF.Max(0f, litersAvailable - moved);
        sessionLiters += moved;
        sessionCost += moved * pricePerLiter;
        return moved;
    }

    /// <summary>The station loop never calls this, so the counters cover the whole scene.</summary>
    public void ResetSession()
    {
        sessionLiters = 0f;
        sessionCost = 0f;
    }
}
