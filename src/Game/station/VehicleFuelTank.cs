using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace TorvexGame.Fuel;

/// <summary>
/// The tank of a customer's car. The nozzle's ray must hit a collider on this object or below it.
/// </summary>
public sealed class VehicleFuelTank : Component
{
    /// <summary>Liters short of capacity that still count as full, so float drift cannot leave a tank "almost full" forever.</summary>
    public const float FullTolerance = 0.001f;

    public FuelType acceptedFuelType = FuelType.Regular;
    public float capacityLiters = 45f;
    public float currentLiters = 8f;
    public bool canReceiveFuel = true;
    /// <summary>
    /// The filler takes any nozzle, as a real one does: the wrong grade is then the driver's
    /// complaint (<see cref="WrongGradeOffered"/>) rather than a nozzle that will not start.
    /// </summary>
    public bool takesAnyGrade;
    /// <summary>A nozzle of another grade was put to work in this tank since the last <see cref="Configure"/>.</summary>
    public bool wrongGradeOffered;

    public FuelType AcceptedFuelType => acceptedFuelType;
    public float CapacityLiters => capacityLiters;
    public float CurrentLiters => currentLiters;

    /// <summary>A fraction in 0..1, not a percentage.</summary>
    public float FillPercent => capacityLiters <= 0f ? 0f : Mathx.Clamp01(currentLiters / capacityLiters);

    public bool IsFull => currentLiters >= capacityLiters - FullTolerance;

    public override void Validate()
    {
        if (capacityLiters < 1f) capacityLiters = 1f;
        currentLiters = Mathx.Clamp(currentLiters, 0f, capacityLiters);
    }

    public bool WrongGradeOffered => wrongGradeOffered;

    public bool CanAcceptFuel(FuelType fuelType) => canReceiveFuel && (fuelType == acceptedFuelType || takesAnyGrade) && !IsFull;

    /// <summary>Marks the tank as offered the wrong grade; nothing goes in.</summary>
    public void OfferWrongGrade(FuelType fuelType)
    {
        if (fuelType != acceptedFuelType) wrongGradeOffered = true;
    }

    public float AddFuel(float liters, FuelType fuelType)
    {
        if (liters <= 0f || !canReceiveFuel || fuelType != acceptedFuelType || IsFull) return 0f;
        return Transfer(liters);
    }

    /// <summary>Puts fuel in up to capacity without any checks; returns the increase. Shared by the pump.</summary>
    internal float Transfer(float liters)
    {
        var before = currentLiters;
        currentLiters = MathF.Min(capacityLiters, currentLiters + liters);
        return currentLiters - before;
    }

    public void Configure(FuelType fuelType, float capacity, float current)
    {
        acceptedFuelType = fuelType;
        capacityLiters = MathF.Max(capacity, 1f);
        currentLiters = Mathx.Clamp(current, 0f, capacityLiters);
        canReceiveFuel = true;
        wrongGradeOffered = false;
    }

    public void SetFuelInputEnabled(bool enabled) => canReceiveFuel = enabled;
}
