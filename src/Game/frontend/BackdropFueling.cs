using Forecourt.Engine.Core;
using TorvexGame.Fuel;

namespace TorvexGame.Frontend;

/// <summary>
/// Keeps the menu's forecourt alive: the parked car is being filled, so the pump's sale screen
/// runs up, and every <see cref="saleSeconds"/> a new sale starts from nothing.
/// </summary>
public sealed class BackdropFueling : Component, IUpdatable
{
    public GasPump? pump;
    public VehicleFuelTank? tank;
    public float litersPerSecond = 1.5f;
    public float saleSeconds = 14f;
    public float startingLiters = 5f;

    private float saleTime;

    public override void Validate()
    {
        if (litersPerSecond < 0f) litersPerSecond = 0f;
        if (saleSeconds < 1f) saleSeconds = 1f;
    }

    public void Update()
    {
        if (!pump.Exists() || !tank.Exists()) return;
        saleTime += World.Time.Delta;
        if (saleTime >= saleSeconds || tank!.IsFull)
        {
            saleTime = 0f;
            pump!.ResetSession();
            tank!.Configure(tank.AcceptedFuelType, tank.CapacityLiters, startingLiters);
        }
        pump!.DispenseFuel(tank, litersPerSecond * World.Time.Delta);
    }
}
