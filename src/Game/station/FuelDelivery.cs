using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using TorvexGame.Customers;
using TorvexGame.Fuel;

namespace TorvexGame.Station;

/// <summary>
/// Keeps the pump supplied. The player orders a delivery (the order key or the HUD's button),
/// paid at once from the station's cash; after the travel time the tanker waits at the entrance
/// until the customer on the lane has gone, drives along the lane to the pump, fills the pump up
/// to <see cref="fillToLiters"/> over <see cref="refillSeconds"/> and drives out through the exit.
/// While the tanker is on its way in and at the pump, no customer is sent. Also watches the
/// stock and puts up a note when it runs low and when it runs out.
/// </summary>
public sealed class FuelDelivery : Component, IUpdatable
{
    public const string NotEnoughCashNote = " NOT ENOUGH CASH!";
    public const string AlreadyOrderedNote = " A TANKER IS ALREADY ON ITS WAY!";
    public const string PumpFullNote = " THE PUMP IS ALREADY FULL!";
    public const string OrderedNote = " FUEL ORDERED: THE TANKER IS ON ITS WAY!";
    public const string LowNote = " FUEL IS RUNNING LOW: ORDER A DELIVERY!";
    public const string EmptyNote = " THE PUMP IS EMPTY: ORDER A DELIVERY!";

    /// <summary>The tanker has stopped within this distance of its stop.</summary>
    private const float StopDistance = 0.05f;
    private const float TurnDegreesPerSecond = 90f;
    /// <summary>The least pause the station is held at while the tanker has the lane.</summary>
    private const float LaneHoldSeconds = 1f;

    public CustomerServiceStation? station;
    public GasPump? pump;
    /// <summary>The tanker's root; hidden while it is not on the forecourt.</summary>
    public Transform? tanker;
    public Transform? tankerSpawn;
    public Transform? tankerStop;
    public Transform? tankerExit;
    /// <summary>The hose from the tanker to the pump, shown while it fills.</summary>
    public SceneObject? hose;
    public ExitRoadLiftGate? exitGate;
    /// <summary>What a delivery costs, from the station's cash.</summary>
    public float price = 120f;
    /// <summary>A delivery fills the pump up to this stock.</summary>
    public float fillToLiters = 500f;
    /// <summary>Seconds of game time from the order to the tanker's arrival at the entrance.</summary>
    public float travelSeconds = 20f;
    public float refillSeconds = 6f;
    public float driveSpeed = 4f;
    /// <summary>At or below this stock the pump counts as running low.</summary>
    public float lowStockLiters = 90f;
    /// <summary>
    /// With prices by the litre, a tank bigger than the cash can fill is sent what the cash covers,
    /// when that is at least this many litres; otherwise the order is refused for want of cash.
    /// </summary>
    public float minimumPartLitres = 100f;
    /// <summary>A key of this station's own for ordering; unset, the player's binding (and the gamepad's button) counts.</summary>
    public KeyCode? orderKey;

    /// <summary>The order key's name for the pump panel, the gamepad's button when that was used last.</summary>
    public string OrderKeyName => orderKey is { } own && World.Input.LastDevice != InputDevice.Gamepad
        ? TorvexGame.Controls.KeyNames.Display(own)
        : TorvexGame.Controls.ControlBindings.For(World).PromptName(TorvexGame.Controls.GameAction.OrderFuel, World.Input);
    /// <summary>What a litre the tanker brings costs, by grade index; a grade not listed costs the flat <see cref="price"/> a delivery.</summary>
    public float[] litrePrices = [];
    /// <summary>Capacity of each grade's tank by grade index; a grade not listed fills to <see cref="fillToLiters"/>.</summary>
    public float[] capacityByGrade = [];
    /// <summary>The grade of the delivery under way.</summary>
    public FuelType grade;

    public FuelDeliveryState state;
    /// <summary>Seconds left of the current stage (travel or refill).</summary>
    public float timer;
    public int ordersPlaced;
    public int deliveriesCompleted;
    public float cashSpent;

    private float refillRate;
    /// <summary>Litres the order paid for: a tank is filled at most this far above its stock on arrival.</summary>
    private float orderedLitres = float.PositiveInfinity;
    private float refillTo;
    private bool gateOpenedAtArm;
    private PumpStockLevel watchedLevel;

    public FuelDeliveryState State => state;
    public bool IsOrdered => state != FuelDeliveryState.None;
    /// <summary>True while the tanker is on the lane on its way in or at the pump: no customer is sent.</summary>
    public bool HoldsLane => state is FuelDeliveryState.Arriving or FuelDeliveryState.Refilling;
    public float SecondsToArrival => state == FuelDeliveryState.Travelling ? timer : 0f;
    public float RefillProgress => state == FuelDeliveryState.Refilling ? Mathx.Clamp01(1f - timer / refillSeconds) : 0f;

    /// <summary>The pump's stock as the player is warned of it; an unlimited pump is always fine.</summary>
    public PumpStockLevel StockLevel
    {
        get
        {
            if (!pump.Exists() || pump!.unlimitedFuel) return PumpStockLevel.Ok;
            if (!pump.HasFuel) return PumpStockLevel.Empty;
            return pump.LitersAvailable <= lowStockLiters ? PumpStockLevel.Low : PumpStockLevel.Ok;
        }
    }

    public override void Validate()
    {
        if (price < 0f) price = 0f;
        if (fillToLiters < 1f) fillToLiters = 1f;
        if (travelSeconds < 0f) travelSeconds = 0f;
        if (refillSeconds < 0.1f) refillSeconds = 0.1f;
        if (driveSpeed < 0.5f) driveSpeed = 0.5f;
        if (lowStockLiters < 0f) lowStockLiters = 0f;
    }

    protected override void OnCreated()
    {
        ResolveReferences();
        if (state == FuelDeliveryState.None) ShowTanker(false);
        if (hose.Exists()) hose!.SetActive(false);
        watchedLevel = StockLevel;
    }

    public void Update()
    {
        ResolveReferences();
        WatchStock();
        // After the stock watch, so the answer to an order is the note left showing.
        if (!World.Time.StandsStill && TorvexGame.Controls.ControlBindings.For(World).Pressed(TorvexGame.Controls.GameAction.OrderFuel, World.Input, orderKey)) TryOrder();
        // Only a car the pump cannot serve goes; the key does nothing to one that can be filled.
        if (!World.Time.StandsStill && station.Exists() && TorvexGame.Controls.ControlBindings.For(World).Pressed(TorvexGame.Controls.GameAction.WaveOn, World.Input)) station!.TryWaveOn();
        var dt = World.Time.Delta;
        switch (state)
        {
            case FuelDeliveryState.Travelling:
                timer = MathF.Max(0f, timer - dt);
                if (timer <= 0f) state = FuelDeliveryState.WaitingForLane;
                break;
            case FuelDeliveryState.WaitingForLane:
                TryEnterLane();
                break;
            case FuelDeliveryState.Arriving:
                HoldLane();
                if (Drive(tankerStop, dt)) BeginRefill();
                break;
            case FuelDeliveryState.Refilling:
                HoldLane();
                Refill(dt);
                break;
            case FuelDeliveryState.Leaving:
                if (Drive(tankerExit, dt)) FinishDelivery();
                else KeepGateOpen();
                break;
        }
    }

    /// <summary>
    /// Orders a delivery: refused while one is under way, while the pump is full, and when the
    /// station's cash does not cover the price; each refusal puts up its note.
    /// </summary>
    public DeliveryOrderResult TryOrder() => TryOrder(pump.Exists() ? pump!.FuelType : grade);

    /// <summary>Orders a delivery of <paramref name="ordered"/>; the same refusals as <see cref="TryOrder()"/>.</summary>
    public DeliveryOrderResult TryOrder(FuelType ordered) => TryOrder(ordered, float.PositiveInfinity);

    /// <summary>Orders at most <paramref name="upToLitres"/> of <paramref name="ordered"/>, or a full tank if that is less.</summary>
    public DeliveryOrderResult TryOrder(FuelType ordered, float upToLitres)
    {
        ResolveReferences();
        var cost = CostOf(ordered, upToLitres);
        var litres = upToLitres;
        if (PartOrder(ordered, cost) is { } part) (litres, cost) = part;
        var result = CheckOrder(ordered, cost);
        if (result != DeliveryOrderResult.Ordered)
        {
            var note = result switch
            {
                DeliveryOrderResult.NotEnoughCash => NotEnoughCashNote,
                DeliveryOrderResult.AlreadyOrdered => AlreadyOrderedNote,
                DeliveryOrderResult.PumpFull => PumpFullNote,
                _ => null,
            };
            World.Log.Info($"Fuel delivery refused: {result}.");
            if (note is not null) Note(note);
            return result;
        }
        station!.Cash -= cost;
        cashSpent += cost;
        orderedLitres = litres;
        ordersPlaced++;
        grade = ordered;
        state = FuelDeliveryState.Travelling;
        timer = travelSeconds;
        World.Log.Info($"Fuel delivery of {ordered} ordered for ${cost:0.00} at {World.Time.Time:0.0} s; the tanker comes in {travelSeconds:0} s.");
        Note(OrderedNote);
        return DeliveryOrderResult.Ordered;
    }

    /// <summary>The tank size of <paramref name="ofGrade"/>: what a delivery fills it to.</summary>
    public float CapacityOf(FuelType ofGrade)
    {
        var i = (int)ofGrade;
        return (uint)i < (uint)capacityByGrade.Length && capacityByGrade[i] >= 1f ? capacityByGrade[i] : fillToLiters;
    }

    /// <summary>What a delivery of <paramref name="ofGrade"/> ordered now would cost: the tank filled, or at most <paramref name="upToLitres"/>.</summary>
    public float CostOf(FuelType ofGrade, float upToLitres = float.PositiveInfinity)
    {
        var i = (int)ofGrade;
        if ((uint)i >= (uint)litrePrices.Length || !(litrePrices[i] > 0f)) return price;
        var missing = pump.Exists() ? MathF.Max(0f, CapacityOf(ofGrade) - pump!.StockOf(ofGrade)) : CapacityOf(ofGrade);
        return MathF.Round(MathF.Min(missing, MathF.Max(0f, upToLitres)) * litrePrices[i], 2);
    }

    /// <summary>The cash covers a delivery of <paramref name="ofGrade"/>: the one asked for, or the part <see cref="minimumPartLitres"/> allows.</summary>
    public bool CanAfford(FuelType ofGrade, float upToLitres = float.PositiveInfinity)
    {
        var cost = CostOf(ofGrade, upToLitres);
        return station.Exists() && (station!.Cash >= cost || PartOrder(ofGrade, cost) is not null);
    }

    /// <summary>The litres the cash covers and their cost, when it falls short of a full tank but covers a worthwhile part.</summary>
    private (float Litres, float Cost)? PartOrder(FuelType ordered, float fullCost)
    {
        var i = (int)ordered;
        if (!station.Exists() || station!.Cash >= fullCost || (uint)i >= (uint)litrePrices.Length || !(litrePrices[i] > 0f)) return null;
        var litres = MathF.Floor(MathF.Max(0f, station.Cash) / litrePrices[i]);
        if (litres < minimumPartLitres) return null;
        return (litres, MathF.Round(litres * litrePrices[i], 2));
    }

    private DeliveryOrderResult CheckOrder(FuelType ordered, float cost)
    {
        if (!station.Exists() || !pump.Exists()) return DeliveryOrderResult.Unavailable;
        if (IsOrdered) return DeliveryOrderResult.AlreadyOrdered;
        if (pump!.unlimitedFuel || !pump.Sells(ordered) || pump.StockOf(ordered) >= CapacityOf(ordered)) return DeliveryOrderResult.PumpFull;
        return station!.Cash < cost ? DeliveryOrderResult.NotEnoughCash : DeliveryOrderResult.Ordered;
    }

    private void TryEnterLane()
    {
        if (!station.Exists()) return;
        // A car the pump cannot serve would only hold the tanker up until its patience ran out.
        station!.TryWaveOn();
        if (station.HasActiveCustomer) return;
        HoldLane();
        if (tanker.Exists() && tankerSpawn.Exists()) tanker!.SetPositionAndRotation(tankerSpawn!.Position, tankerSpawn.Rotation);
        ShowTanker(true);
        state = FuelDeliveryState.Arriving;
        World.Log.Info($"The fuel tanker drives in at {World.Time.Time:0.0} s.");
    }

    /// <summary>The station counts its pause down only while nobody is served; keeping it up keeps the lane free.</summary>
    private void HoldLane()
    {
        if (!station.Exists()) return;
        var hold = MathF.Max(station!.nextCustomerDelay, LaneHoldSeconds);
        if (station.nextCustomerTimer < hold) station.nextCustomerTimer = hold;
    }

    private void BeginRefill()
    {
        state = FuelDeliveryState.Refilling;
        timer = refillSeconds;
        var from = pump.Exists() ? pump!.StockOf(grade) : CapacityOf(grade);
        refillTo = MathF.Min(CapacityOf(grade), from + orderedLitres);
        refillRate = MathF.Max(0f, refillTo - from) / refillSeconds;
        if (hose.Exists()) hose!.SetActive(true);
    }

    private void Refill(float dt)
    {
        timer = MathF.Max(0f, timer - dt);
        var full = refillTo;
        if (pump.Exists()) pump!.SetStock(grade, MathF.Min(full, pump.StockOf(grade) + refillRate * dt));
        if (timer > 0f) return;
        // The last step lands exactly on the amount, whatever the frames added up to.
        if (pump.Exists()) pump!.SetStock(grade, MathF.Max(pump.StockOf(grade), full));
        if (hose.Exists()) hose!.SetActive(false);
        state = FuelDeliveryState.Leaving;
        gateOpenedAtArm = false;
        if (exitGate.Exists()) exitGate!.OpenTemporarily();
        watchedLevel = StockLevel;
        World.Log.Info($"The pump is refilled to {full:0} L at {World.Time.Time:0.0} s.");
    }

    /// <summary>Lifts the arm again as the cab reaches it, so it stays up until the tank has passed.</summary>
    private void KeepGateOpen()
    {
        if (gateOpenedAtArm || !exitGate.Exists() || !tanker.Exists()) return;
        var toArm = exitGate!.Transform.Position - tanker!.Position;
        toArm.Y = 0f;
        if (toArm.Length() > 4f) return;
        gateOpenedAtArm = true;
        exitGate.OpenTemporarily();
    }

    private void FinishDelivery()
    {
        ShowTanker(false);
        state = FuelDeliveryState.None;
        deliveriesCompleted++;
        World.Log.Info("The fuel tanker has left.");
    }

    /// <summary>Drives the tanker straight at the target; true once it is there.</summary>
    private bool Drive(Transform? target, float dt)
    {
        if (!tanker.Exists() || !target.Exists()) return true;
        var goal = target!.Position;
        var position = Mathx.MoveTowards(tanker!.Position, goal, driveSpeed * dt);
        tanker.Position = position;
        var flat = goal - position;
        flat.Y = 0f;
        if (flat.LengthSquared() > 0.001f)
            tanker.Rotation = Mathx.RotateTowards(tanker.Rotation, Mathx.LookRotation(flat, Vector3.UnitY), TurnDegreesPerSecond * dt);
        if (Vector3.Distance(position, goal) > StopDistance) return false;
        tanker.Position = goal;
        return true;
    }

    private void WatchStock()
    {
        var level = StockLevel;
        if (level == watchedLevel) return;
        var worse = level > watchedLevel;
        watchedLevel = level;
        if (!worse) return;
        World.Log.Info((level == PumpStockLevel.Empty ? "The pump is empty" : "The pump's fuel is running low") + $" at {World.Time.Time:0.0} s.");
        Note(level == PumpStockLevel.Empty ? EmptyNote : LowNote);
    }

    private void ShowTanker(bool visible)
    {
        if (tanker.Exists() && tanker!.SceneObject.ActiveSelf != visible) tanker.SceneObject.SetActive(visible);
    }

    private static void Note(string text) => NotePopupAlert.Instance?.AlertNote(text);

    internal void ResolveReferences()
    {
        if (!station.Exists()) station = World.Scenes.FindFirst<CustomerServiceStation>();
        if (!pump.Exists()) pump = World.Scenes.FindFirst<GasPump>();
        if (!exitGate.Exists() && station.Exists()) exitGate = station!.exitRoadLiftGate;
    }
}
