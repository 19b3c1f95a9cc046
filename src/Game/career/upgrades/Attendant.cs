using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;

namespace TorvexGame.Career.Upgrades;

/// <summary>
/// The hired hand at the second island. While hired, each customer who parks there is served at
/// the attendant's own pace: a walk from the post to the car, a moment's pause, the car's grade
/// put to the nozzle, and the island's nozzle into the filler until the order is in. A nozzle in
/// the player's hand or already at work is left alone, so the player can still serve the lane.
/// </summary>
public sealed class Attendant : Component, IUpdatable
{
    public CustomerServiceStation? station;
    public FuelNozzle? nozzle;
    public PumpGradeSelector? selector;
    /// <summary>Where the attendant waits between customers, beside the pump.</summary>
    public Vector3 post;
    /// <summary>Seconds from a car parking to the nozzle going in, walk included.</summary>
    public float paceSeconds = 2.5f;
    public float walkSpeed = 1.4f;
    public bool hired;
    /// <summary>Customers the attendant has put the nozzle to.</summary>
    public int served;

    private float parkedFor;

    public void Update()
    {
        if (!hired || !station.Exists()) return;
        var dt = World.Time.Delta;
        var car = station!.ActiveVehicle;
        var waiting = car is { State: CustomerVehicleState.Waiting } && !car.HasCompletedFuelOrder;
        parkedFor = waiting ? parkedFor + dt : 0f;
        var target = waiting && car!.FuelTank.Exists() ? BesideFiller(car.FuelTank!.Transform.Position) : post;
        Walk(target, dt, waiting ? car!.FuelTank!.Transform.Position : (Vector3?)null);
        if (!waiting || parkedFor < paceSeconds || !nozzle.Exists()) return;
        var n = nozzle!;
        if (n.IsAutomaticFueling || n.IsFueling || n.GetComponent<HoldableItem>() is { IsHeld: true }) return;
        if (!n.pump.Exists() || !n.pump!.Sells(car!.CurrentOrder.FuelType)) return;
        if (selector.Exists() ? !selector!.Select(car.CurrentOrder.FuelType) : !n.pump.SelectGrade(car.CurrentOrder.FuelType)) return;
        if (!n.BeginAutomaticFuel(car)) return;
        served++;
        World.Log.Info($"The attendant serves customer {car.CustomerNumber} at the second island.");
    }

    /// <summary>Where to stand while the nozzle is in: a step from the filler, on the island's side of it.</summary>
    private Vector3 BesideFiller(Vector3 filler)
    {
        var towardPost = post - filler;
        towardPost.Y = 0f;
        var d = towardPost.Length();
        var spot = d > 1e-3f ? filler + towardPost * (MathF.Min(0.8f, d) / d) : post;
        spot.Y = post.Y;
        return spot;
    }

    private void Walk(Vector3 to, float dt, Vector3? faceTo)
    {
        var at = Transform.Position;
        Transform.Position = Mathx.MoveTowards(at, to, walkSpeed * dt);
        var look = (faceTo ?? to) - at;
        look.Y = 0f;
        if (look.LengthSquared() > 0.01f) Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, Mathx.LookRotation(look, Vector3.UnitY), 360f * dt);
    }
}
