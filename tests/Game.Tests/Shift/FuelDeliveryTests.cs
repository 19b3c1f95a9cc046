/*
 * Plays the pump's stock and the tanker's delivery through the complete gameplay scene rather than
 * a small rig. The constructor loads the scene and looks up the station, pump, delivery and popup;
 * the tests then set stock and cash directly, order by key or by TryOrder, and step the host until
 * a state is reached. The delivery runs from Travelling, through WaitingForLane if a car is in the
 * way, to Arriving, Refilling, Leaving and back to None. The lane is shared with the customers, so
 * several tests watch the active car along with the tanker.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using TorvexGame.Audio;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Scenes;
using TorvexGame.Scenes.Gameplay;
using TorvexGame.Station;

namespace Forecourt.Game.Tests.Shift;

/// <summary>The pump's stock and its delivery, in the gameplay scene as it is built.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class FuelDeliveryTests : IDisposable
{
    private const float Dt = 1f / 30f;
    /// <summary>
    /// The fixed seed makes random choices in the world repeat from run to run.
    /// </summary>
    private readonly HeadlessHost host = new(new WorldOptions { Seed = 5 });
    private readonly CustomerServiceStation station;
    private readonly GasPump pump;
    private readonly FuelDelivery delivery;
    private readonly NotePopupAlert popup;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the scene is loaded afresh and changed
    /// fields do not carry over. The two steps let the scene start up before a test sets values.
    /// </summary>
    public FuelDeliveryTests()
    {
        host.LoadScene(GamePlayScene.Build, GamePlayScene.Name);
        station = Find<CustomerServiceStation>();
        pump = Find<GasPump>();
        delivery = Find<FuelDelivery>();
        popup = Find<NotePopupAlert>();
        host.Step(2, Dt);
    }

    /// <summary>
    /// The clips are held statically and would otherwise outlive this host and reach the next test.
    /// </summary>
    public void Dispose() => ClipsContainer.ClearClips();

    [Fact]
    public void WithoutTheCashAnOrderIsRefusedWithTheNoteAndNothingChanges()
    {
        // A stock of 40 leaves room for a delivery, so being one cent short is the only reason to
        // refuse.
        pump.litersAvailable = 40f;
        station.Cash = delivery.price - 0.01f;
        // A tap is only acted on when a frame runs, hence the step after it.
        host.Tap(KeyCode.T);
        host.Step(1, Dt);

        Assert.Equal(FuelDeliveryState.None, delivery.State);
        Assert.Equal(delivery.price - 0.01f, station.Cash, 4);
        Assert.Equal(0, delivery.ordersPlaced);
        Assert.Equal(FuelDelivery.NotEnoughCashNote, popup.txtNoteDisplay!.Content);
        Assert.True(popup.uiPopupPanel!.ActiveSelf);
        Assert.False(delivery.tanker!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Cash is ample in both rows, so it cannot be the cause. 500 litres is the full stock; in the
    /// second row the pump has room, but an order is already under way.
    /// </summary>
    [Theory]
    [InlineData(500f, 1000f, false, DeliveryOrderResult.PumpFull, FuelDelivery.PumpFullNote)]
    [InlineData(40f, 1000f, true, DeliveryOrderResult.AlreadyOrdered, FuelDelivery.AlreadyOrderedNote)]
    public void OtherRefusalsLeaveTheCashAlone(float stock, float cash, bool orderFirst, DeliveryOrderResult expected, string note)
    {
        pump.litersAvailable = stock;
        station.Cash = cash;
        if (orderFirst) Assert.Equal(DeliveryOrderResult.Ordered, delivery.TryOrder());
        // Read after the first order, so that its price is not mistaken for a charge by the
        // refused one.
        var before = station.Cash;
        Assert.Equal(expected, delivery.TryOrder());
        Assert.Equal(before, station.Cash);
        Assert.Equal(note, popup.txtNoteDisplay!.Content);
    }

    [Fact]
    public void ADeliveryIsPaidWaitsForTheLaneRefillsThePumpToTheSetAmountAndLeaves()
    {
        // A short journey, to be outlasted by the 5.5 seconds stepped further down while the
        // customer still holds the lane.
        delivery.travelSeconds = 5f;
        pump.litersAvailable = 30f;
        station.Cash = 200f;
        var car = station.ActiveVehicle!;
        Assert.True(car.IsActive);

        host.Tap(KeyCode.T);
        host.Step(1, Dt);
        Assert.Equal(FuelDeliveryState.Travelling, delivery.State);
        Assert.Equal(200f - delivery.price, station.Cash, 3);
        Assert.Equal(200f - delivery.price, host.World.Prefs.GetFloat(TorvexGame.Shift.ShiftBank.UnbankedKey), 3); // the bank journals the payment
        Assert.Equal(FuelDelivery.OrderedNote, popup.txtNoteDisplay!.Content);

        // The customer is still on the lane when the tanker reaches the entrance: it waits.
        Step(5.5f);
        Assert.Equal(FuelDeliveryState.WaitingForLane, delivery.State);
        // Until the lane is free the tanker stays out of sight; it is shown only from Arriving on.
        Assert.False(delivery.tanker!.SceneObject.ActiveSelf);
        car.RejectAndLeave();
        Assert.True(StepUntil(() => delivery.State == FuelDeliveryState.Arriving, 20f));
        Assert.False(car.IsActive);
        Assert.True(delivery.tanker.SceneObject.ActiveSelf);
        // Taken once the tanker has the lane. The count must stand still until it has left and
        // then go up by one.
        var customers = station.servedCustomers;

        Assert.True(StepUntil(() => delivery.State == FuelDeliveryState.Refilling, 20f));
        Assert.Equal(FuelDeliveryFittings.TankerStop, delivery.tanker.Position);
        Assert.True(delivery.hose!.ActiveSelf);
        // Halfway through the refill the stock must be at least a litre above this and at least a
        // litre short of the target, which rules out a jump at the start or at the end.
        var rising = pump.LitersAvailable;
        Step(delivery.refillSeconds * 0.5f);
        Assert.InRange(pump.LitersAvailable, rising + 1f, delivery.fillToLiters - 1f);

        Assert.True(StepUntil(() => delivery.State == FuelDeliveryState.Leaving, 20f));
        // Exact equality: the refill ends on the set amount itself, whatever the 30 litres at the
        // start and the frame steps add up to.
        Assert.Equal(delivery.fillToLiters, pump.LitersAvailable);
        Assert.False(delivery.hose.ActiveSelf);
        Assert.Equal(customers, station.servedCustomers); // nobody was sent while the tanker had the lane
        Assert.NotNull(station.exitRoadLiftGate!.liftRoutine);

        Assert.True(StepUntil(() => delivery.State == FuelDeliveryState.None, 20f));
        Assert.False(delivery.tanker.SceneObject.ActiveSelf);
        Assert.Equal(1, delivery.deliveriesCompleted);
        Assert.True(StepUntil(() => station.servedCustomers == customers + 1, 10f), "customers come again once the tanker has gone");
        // The state is None again, so this refusal comes from the full pump and not from an order
        // still running.
        Assert.Equal(DeliveryOrderResult.PumpFull, delivery.TryOrder());
    }

    [Fact]
    public void TheHudAndThePumpWarnAsTheStockRunsLowAndOut()
    {
        var hud = Find<PumpStockHud>();
        var gauge = Find<PumpStockGauge>();
        Assert.Equal("Pump stock: 500 L", hud.stockText!.Content);
        Assert.Equal("", hud.warningText!.Content);
        // The height at full stock, the measure for the drop checked below.
        var fullHeight = gauge.column!.LocalScale.Y;

        // Set to the limit itself, not below it: a stock equal to lowStockLiters already counts as
        // low.
        pump.litersAvailable = delivery.lowStockLiters;
        host.Step(1, Dt);
        Assert.Equal(PumpStockLevel.Low, delivery.StockLevel);
        Assert.Equal(FuelDelivery.LowNote, popup.txtNoteDisplay!.Content);
        Assert.StartsWith("Fuel running low", hud.warningText.Content);
        Assert.Equal(PumpStockHud.LowColor, gauge.columnRenderer!.Material!.Color);
        Assert.True(gauge.column.LocalScale.Y < fullHeight * 0.25f);

        pump.litersAvailable = 0f;
        host.Step(1, Dt);
        Assert.Equal(FuelDelivery.EmptyNote, popup.txtNoteDisplay.Content);
        Assert.StartsWith("PUMP EMPTY", hud.warningText.Content);
        Assert.Equal("Pump stock: 0 L", hud.stockText.Content);
        Assert.Equal(PumpStockHud.EmptyColor, hud.stockBarFill!.Color);
        Assert.Equal(0f, hud.stockBar!.Value);
        // A set keeps each colour once, so 60 frames, two seconds, of blinking must leave two
        // entries: the red and one other.
        var lampColors = new HashSet<Color>();
        for (var i = 0; i < 60; i++)
        {
            host.Step(1, Dt);
            lampColors.Add(gauge.lamp!.Material!.Color);
        }
        Assert.Contains(PumpStockHud.EmptyColor, lampColors); // the lamp blinks red
        Assert.Equal(2, lampColors.Count);
    }

    [Fact]
    public void ACarThePumpCannotServeIsWavedOnByTheRejectTokenOrByTheTankerWhichArrivesWhenItSaid()
    {
        delivery.travelSeconds = 5f;
        station.Cash = 500f;
        Assert.True(StepUntil(() => station.ActiveVehicle is { State: CustomerVehicleState.Waiting }, 30f));
        var car = station.ActiveVehicle!;
        // One litre more than the order needs, so the pump can serve this car and the reject must
        // have no effect.
        pump.litersAvailable = car.RequiredLiters + 1f;
        station.RejectAutomaticFuel(); // the Reject token, by hand: the pump can serve this one, so it stays
        Assert.Equal(CustomerVehicleState.Waiting, car.State);

        pump.litersAvailable = car.RequiredLiters * 0.5f; // not enough for this order
        Assert.True(station.PumpCannotServe);
        Assert.Equal(DeliveryOrderResult.Ordered, delivery.TryOrder());
        // Start of the measured wait. The tanker needs the 5 seconds of travel, and the upper
        // limit of 10 leaves time for the car to clear the lane.
        var ordered = host.World.Time.Time;
        // The tanker is due: it waves the car on instead of waiting out its patience.
        Assert.True(StepUntil(() => delivery.State == FuelDeliveryState.Arriving, 15f));
        Assert.InRange(host.World.Time.Time - ordered, 5.0, 10.0);
        Assert.False(car.IsActive);
        Assert.Contains(host.LogSink.Entries, e => e.Message == $"Customer {car.CustomerNumber} waved on: the pump cannot fill the order.");

        // While the tanker has the lane the HUD says so, rather than a count-down that stands still.
        Assert.True(StepUntil(() => delivery.State == FuelDeliveryState.Refilling, 20f));
        host.Step(1, Dt);
        var hud = Find<CustomerOrderHud>();
        Assert.Equal(CustomerOrderHud.AfterDeliveryText, hud.titleText!.Content);
        Assert.Equal("", hud.timerText!.Content);
    }

    /// <summary>
    /// A null rebind keeps the default binding; the second row moves the action to V, and R must
    /// then do nothing.
    /// </summary>
    [Theory]
    [InlineData(null, KeyCode.R, "R")] // the first key
    [InlineData(KeyCode.V, KeyCode.V, "V")] // rebound: the new key works and the prompt names it
    public void TheWaveOnKeySendsAwayOnlyACarThePumpCannotServeAndThePanelNamesIt(KeyCode? rebind, KeyCode key, string name)
    {
        var bindings = TorvexGame.Controls.ControlBindings.For(host.World);
        if (rebind is { } k) bindings.Rebind(TorvexGame.Controls.GameAction.WaveOn, k);
        var hud = Find<PumpStockHud>();
        Assert.True(StepUntil(() => station.ActiveVehicle is { State: CustomerVehicleState.Waiting }, 30f));
        var car = station.ActiveVehicle!;

        // First the case where the key must be ignored: with a litre to spare, the car stays and
        // the panel offers no key.
        pump.litersAvailable = car.RequiredLiters + 1f;
        host.Tap(key);
        host.Step(2, Dt);
        Assert.Equal(CustomerVehicleState.Waiting, car.State); // the pump can fill this one
        Assert.DoesNotContain("wave it on", hud.warningText!.Content);

        // An empty pump cannot fill the order, so the key becomes active and the warning names
        // whichever key is bound.
        pump.litersAvailable = 0f;
        host.Step(1, Dt);
        Assert.Equal("PUMP EMPTY! " + name + ": wave it on", hud.warningText.Content);
        if (rebind is not null)
        {
            host.Tap(KeyCode.R); // the old key no longer does it
            host.Step(2, Dt);
            Assert.Equal(CustomerVehicleState.Waiting, car.State);
        }
        // The old key has left the car waiting, so its departure now can only come from the bound
        // one.
        host.Tap(key);
        host.Step(2, Dt);
        Assert.NotEqual(CustomerVehicleState.Waiting, car.State);
        Assert.Contains(host.LogSink.Entries, e => e.Message == $"Customer {car.CustomerNumber} waved on: the pump cannot fill the order.");
    }

    private void Step(float seconds) => host.StepSeconds(seconds, Dt);

    /// <summary>
    /// Turns seconds into a number of frames: 20 s at 1/30 is about 600. It returns false when they
    /// run out, so a caller has to assert the result.
    /// </summary>
    private bool StepUntil(Func<bool> condition, float seconds) => host.StepUntil(condition, (int)(seconds / Dt), Dt);

    /// <summary>
    /// Inactive objects are searched too, since parts of the scene may be hidden at the start. A
    /// component that is missing comes back as null and fails where it is first used.
    /// </summary>
    private T Find<T>() where T : class => host.World.Scenes.FindFirst<T>(includeInactive: true)!;
}
