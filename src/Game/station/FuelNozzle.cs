using Forecourt.Engine;
using TorvexGame.Customers;

namespace TorvexGame.Fuel;

/// <summary>
/// The pump's nozzle. Only the station-facing entry exists so far: manual fueling while held and
/// the automatic run arrive together with held items, so for now an automatic request is refused.
/// </summary>
public sealed class FuelNozzle : Component
{
    /// <summary>Starts an automatic run to the vehicle's tank; false with nothing changed when it cannot.</summary>
    public bool BeginAutomaticFuel(CustomerVehicle? vehicle)
    {
        World.Log.Warning($"Automatic fueling is not available yet; '{Name}' stays on the pump for {vehicle?.Name ?? "no vehicle"}.");
        return false;
    }
}
