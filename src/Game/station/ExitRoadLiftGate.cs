using Forecourt.Engine;

namespace TorvexGame.Customers;

/// <summary>
/// The barrier arm at the exit, lifted each time the station collects a result. Only the
/// station-facing entry exists so far; the lift motion arrives with the rest of the station's
/// fittings, so for now the arm stays where the scene put it.
/// </summary>
public sealed class ExitRoadLiftGate : Component
{
    public void OpenTemporarily() => World.Log.Debug($"'{Name}' would lift now; the lift motion is not built yet.");
}
