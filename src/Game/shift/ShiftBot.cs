using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using TorvexGame.Automation;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Items;
using TorvexGame.Player;
using TorvexGame.Station;

namespace TorvexGame.Shift;

/// <summary>
/// A player that works the shift on its own, through the same items a person uses. It stands on
/// the island by the pump; by hand it picks up the nozzle, aims at the parked car's flap, starts
/// the flow and hangs the nozzle back once the car leaves; in automatic mode it takes the Accept
/// token to each parked customer (and the Reject token while the pump is dry). On a pump that
/// sells several grades it first puts the car's grade at the nozzle, and keeps every grade
/// stocked. It orders a fuel delivery whenever a stock runs low and the cash covers it. It reads
/// only game state, so a run with the same seed plays the same way.
/// </summary>
public sealed class ShiftBot : Component, IUpdatable
{
    /// <summary>On the island beside the pump's nozzle side, within reach of the parked car's flap.</summary>
    private static readonly FuelType[] Grades = Enum.GetValues<FuelType>();

    public static readonly Vector3 DefaultStandAt = new(0.1f, 0.16f, 2.1f);

    public CustomerServiceStation? station;
    public FuelDelivery? delivery;
    public Vector3 standAt = DefaultStandAt;
    /// <summary>Seconds of game time between a car parking and the bot's first move, as a person takes a moment.</summary>
    public float reactionSeconds = 1f;
    public bool orderDeliveries = true;
    /// <summary>The most a delivery it orders brings: a big tank is kept in tanker loads rather than filled at once.</summary>
    public float deliveryLitres = float.PositiveInfinity;
    /// <summary>Puts the car's grade at the nozzle before filling; off, it fills with whatever grade is there.</summary>
    public bool pickGrade = true;

    private GasPlayerController? player;
    private PlayerItemHolder? holder;
    private FuelNozzle? nozzle;
    private HoldableItem? acceptToken;
    private HoldableItem? rejectToken;
    private TorvexGame.Career.PumpGradeSelector? selector;
    private float parkedFor;
    private bool tokensSearched;

    protected override void OnStarted()
    {
        ResolveReferences();
        if (!player.Exists()) return;
        player!.Transform.Position = standAt;
        if (station.Exists() && station!.parkingPoint.Exists()) Face(station.parkingPoint!.Position);
    }

    public void Update()
    {
        ResolveReferences();
        if (!station.Exists() || !holder.Exists() || World.Time.StandsStill) return;
        if (orderDeliveries && delivery.Exists() && !delivery!.IsOrdered) OrderLowGrade();

        var car = station!.ActiveVehicle;
        var waiting = car is { State: CustomerVehicleState.Waiting } && !car.HasCompletedFuelOrder;
        parkedFor = waiting ? parkedFor + World.Time.Delta : 0f;
        if (!waiting || parkedFor < reactionSeconds)
        {
            if (holder!.HasItem && (!nozzle.Exists() || !nozzle!.IsFueling)) holder.DropHeldItem();
            return;
        }
        if (station.AutomaticFuelFill) ServeAutomatically(car!);
        else ServeByHand(car!);
    }

    private void ServeByHand(CustomerVehicle car)
    {
        // The car's own grade must be in stock, not whichever grade the nozzle was left on.
        if (!nozzle.Exists() || nozzle!.pump is not { } pump || !car.FuelTank.Exists() || nozzle.IsHungInFiller) return;
        if (!(pump.unlimitedFuel || (pickGrade ? pump.StockOf(car.CurrentOrder.FuelType) : pump.LitersAvailable) > 0f)) return;
        var item = nozzle.GetComponent<HoldableItem>();
        if (holder!.HeldItem != item)
        {
            if (item is { CanPickup: true }) holder.TryPickup(item);
            return;
        }
        if (nozzle.IsFueling) return;
        if (pickGrade && selector.Exists() && !selector!.Select(car.CurrentOrder.FuelType)) return;
        Aim(car.FuelTank!.Transform.Position);
        holder.UseHeldItem();
    }

    private void ServeAutomatically(CustomerVehicle car)
    {
        if (!nozzle.Exists() || nozzle!.IsAutomaticFueling) return;
        var token = nozzle.pump is { HasFuel: true } ? acceptToken : rejectToken;
        if (!token.Exists()) return;
        if (holder!.HeldItem != token)
        {
            if (token!.CanPickup) holder.TryPickup(token);
            return;
        }
        holder.UseHeldItem();
    }

    /// <summary>Orders the first grade whose stock runs low, when the cash covers its delivery.</summary>
    private void OrderLowGrade()
    {
        var pump = delivery!.pump;
        if (!pump.Exists() || pump!.unlimitedFuel) return;
        foreach (var grade in Grades)
        {
            if (!pump.Sells(grade) || pump.StockOf(grade) > delivery.lowStockLiters) continue;
            if (delivery.CanAfford(grade, deliveryLitres)) delivery.TryOrder(grade, deliveryLitres);
            return;
        }
    }

    /// <summary>Turns the body and tilts the camera onto a world point, as the mouse would.</summary>
    private void Aim(Vector3 target)
    {
        var camera = player.Exists() ? player!.PlayerCamera : null;
        if (!camera.Exists()) return;
        var d = target - camera!.Transform.Position;
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        Face(target);
        player!.pitch = Mathx.Clamp(-MathF.Atan2(d.Y, flat) * Mathx.Rad2Deg, -player.maxPitch, player.maxPitch);
        if (player.cameraPivot.Exists()) player.cameraPivot!.LocalRotation = Mathx.AngleAxis(player.pitch, Vector3.UnitX);
    }

    private void Face(Vector3 target)
    {
        var d = target - player!.Transform.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        player.Transform.Rotation = Mathx.Euler(0f, MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg, 0f);
    }

    private void ResolveReferences()
    {
        var scenes = World.Scenes;
        if (!station.Exists()) station = scenes.FindFirst<CustomerServiceStation>();
        if (!delivery.Exists()) delivery = scenes.FindFirst<FuelDelivery>();
        if (!player.Exists()) player = scenes.FindFirst<GasPlayerController>();
        if (!holder.Exists()) holder = scenes.FindFirst<PlayerItemHolder>();
        if (!nozzle.Exists()) nozzle = station.Exists() && station!.fuelNozzle.Exists() ? station.fuelNozzle : scenes.FindFirst<FuelNozzle>();
        if (tokensSearched) return;
        tokensSearched = true;
        selector = scenes.FindFirst<TorvexGame.Career.PumpGradeSelector>();
        var tokens = new List<AutoFuelDecisionItem>();
        scenes.FindAll(tokens, includeInactive: true);
        foreach (var t in tokens)
        {
            if (t.decision == AutoFuelDecisionItem.Decision.Accept) acceptToken ??= t.GetComponent<HoldableItem>();
            else rejectToken ??= t.GetComponent<HoldableItem>();
        }
    }
}
