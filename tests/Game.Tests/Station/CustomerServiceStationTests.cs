/*
 * Steps a customer station frame by frame on a StationRig and checks how it sends out cars,
 * collects their results and times the next visit. A visit runs from SpawnNextCustomer, or the
 * station's own start, through the car's service to a result that the station collects once,
 * adding any reward to its cash and raising CustomerSettled. The countdown to the next customer
 * runs only once the car has gone. Many tests take away the parking point, which makes a car wait
 * at the spawn at once and saves the drive. The configure action sets fields early enough for the
 * station's validation to see them.
 */
using Forecourt.Engine.Core;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Station;

namespace Forecourt.Game.Tests.Station;

/// <summary>
/// The cars raise an event shared by the whole class, so these tests may not run beside others that
/// listen to it.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class CustomerServiceStationTests
{
    [Fact]
    public void TheFirstCustomerComesBeforeTheFirstFrame()
    {
        var rig = new StationRig();
        Assert.Equal("Ready", rig.Station.LastResult);
        // A single step is enough to bring the first customer, and the car is still driving in
        // when the step ends.
        rig.Host.Step();
        Assert.Equal("Customer 1 arrived", rig.Station.LastResult);
        Assert.Equal(1, rig.Station.servedCustomers);
        Assert.Same(rig.Car(0), rig.Station.ActiveVehicle);
        Assert.Equal(CustomerVehicleState.Arriving, rig.Car(0).State);
        var order = rig.Car(0).CurrentOrder;
        Assert.InRange(order.RequiredLiters, 8f, 22f);
        Assert.Equal(1.5f, order.RewardPerLiter);
        // The tank starts with 5 litres of its own, which are not part of the order.
        Assert.Equal(5f, rig.Car(0).FuelTank!.CurrentLiters);
    }

    [Fact]
    public void WithAutoStartOffNobodyComesUntilAsked()
    {
        var rig = new StationRig(configure: s => s.autoStart = false);
        rig.Host.Step(120);
        Assert.Equal(0, rig.Station.servedCustomers);
        Assert.False(rig.Station.HasActiveCustomer);
        rig.Station.SpawnNextCustomer();
        Assert.Equal("Customer 1 arrived", rig.Station.LastResult);
        Assert.True(rig.Station.HasActiveCustomer);
    }

    [Fact]
    public void WithoutAnyCarTheStationNeverSpawnsAndItsTimerStands()
    {
        // The timer is given a value that a countdown would change within 60 frames. It still
        // reads 5, and asking for a customer directly does nothing either.
        var rig = new StationRig(cars: 0, configure: s => s.nextCustomerTimer = 5f);
        rig.Host.Step(60);
        rig.Station.SpawnNextCustomer();
        Assert.Equal(0, rig.Station.servedCustomers);
        Assert.Equal(5f, rig.Station.NextCustomerTimer);
        Assert.Equal("Ready", rig.Station.LastResult);
        Assert.Null(rig.Station.ActiveVehicle);
    }

    [Fact]
    public void PoolDrawsSkipMissingEntriesAndGiveThePresentCarsEqualChances()
    {
        // The middle of the three entries is missing, so only cars 0 and 2 can be drawn.
        var rig = new StationRig(cars: 3, missingMiddle: true, configure: s => s.autoStart = false);
        var counts = new Dictionary<CustomerVehicle, int>();
        for (var i = 0; i < 4000; i++)
        {
            var v = rig.Station.PickRandomCustomerVehicle();
            Assert.NotNull(v);
            counts[v!] = counts.GetValueOrDefault(v!) + 1;
        }
        Assert.Equal(2, counts.Count);
        // 4000 draws over two cars give about 2000 each, with a standard deviation near 32, so 200
        // either way leaves ample room for chance. Passing a draw of the gap on to a neighbour
        // would give about 1333 and 2667 and fail.
        Assert.InRange(counts[rig.Car(0)], 1800, 2200);
        Assert.InRange(counts[rig.Car(2)], 1800, 2200);
    }

    [Fact]
    public void AnEmptyPoolFallsBackToTheSingleCar()
    {
        var rig = new StationRig(cars: 0, configure: s => s.autoStart = false);
        var only = StationRig.MakeCar("Only");
        rig.Station.AssignVehicle(only);
        // The pool is emptied after the single car is set, so the draw has only customerVehicle to
        // fall back on.
        rig.Station.customerVehicles = [];
        for (var i = 0; i < 5; i++) Assert.Same(only, rig.Station.PickRandomCustomerVehicle());
        Assert.Equal([only], rig.Station.customerVehicles); // the pool became the one car
    }

    [Fact]
    public void ANewCustomerHidesTheIdleAndFinishedCarsButNotBusyOnes()
    {
        var rig = new StationRig(cars: 3, configure: s => s.autoStart = false);
        // Car 1 is put into service directly, past the station, so that it is busy while the other
        // two are idle.
        rig.Car(1).BeginService(9, rig.Spawn, rig.Parking, rig.Exit, new CustomerFuelOrder(FuelType.Regular, 9, 1), 45, 5, true);
        // Car 0 is passed as the new customer's car and is kept for that reason, although it is as
        // idle as car 2.
        rig.Station.HideInactiveVehicles(rig.Car(0));
        Assert.True(rig.Car(0).SceneObject.ActiveSelf);
        Assert.True(rig.Car(1).SceneObject.ActiveSelf); // arriving
        Assert.False(rig.Car(2).SceneObject.ActiveSelf); // idle
    }

    [Fact]
    public void AnUnvalidatedRangeWithMaxBelowMinOrdersExactlyTheMinimum()
    {
        var rig = new StationRig(configure: s => s.autoStart = false);
        // Written to the fields after the rig is built, so validation does not get to raise the
        // maximum and the draw meets the reversed range.
        rig.Station.minRequiredLiters = 10f;
        rig.Station.maxRequiredLiters = 5f;
        for (var i = 0; i < 5; i++)
        {
            rig.Station.SpawnNextCustomer();
            Assert.Equal(10f, rig.Car(0).RequiredLiters);
        }
    }

    [Fact]
    public void APaidOrderAddsItsRewardToTheCashOnceAndShowsTheAmount()
    {
        var rig = new StationRig(configure: s => { s.autoStart = false; s.parkingPoint = null; });
        rig.Station.SpawnNextCustomer();
        var car = rig.Car(0);
        // The random order is replaced by a fixed one to give an exact sum: 18.6 litres at 1.5
        // make 27.90.
        car.currentOrder = new CustomerFuelOrder(FuelType.Regular, 18.6f, 1.5f);
        car.FuelTank!.AddFuel(18.6f, FuelType.Regular);
        rig.Host.Step();
        Assert.Equal("$27.90", rig.Station.LastResult);
        Assert.Equal(27.9f, rig.Station.Cash, 3);
        Assert.Equal(CustomerVehicleState.Leaving, car.State);
        rig.Host.Step(60); // still leaving: collected only once
        Assert.Equal(CustomerVehicleState.Leaving, car.State);
        Assert.Equal(27.9f, rig.Station.Cash, 3);
    }

    [Fact]
    public void EachCustomerIsSettledOnceWithTheFiguresOfTheVisitAndTheLedgerRecordsWhatItHears()
    {
        // One second of patience and no pause between customers let two whole visits pass in few
        // frames.
        var rig = new StationRig(configure: s => { s.parkingPoint = null; s.waitSeconds = 1f; s.nextCustomerDelay = 0f; });
        var ledger = new SceneObject("Ledger").AddComponent<TorvexGame.Shift.ShiftLedger>();
        ledger.station = rig.Station;
        var heard = new List<(CustomerResult Result, float CashThen)>();
        // Cash is noted while the event is being raised. Read afterwards, it could not tell
        // whether the payment was added before or after the listeners were called.
        rig.Station.CustomerSettled += r => heard.Add((r, rig.Station.Cash));
        rig.Host.Step();

        // The first customer is served in full; the second runs out of patience with a little in the tank.
        var car = rig.Car(0);
        car.FuelTank!.AddFuel(car.RequiredLiters, car.CurrentOrder.FuelType);
        // Kept aside because the same car serves the second customer and gets a new order then.
        var firstOrder = car.CurrentOrder;
        Assert.True(rig.Host.StepUntil(() => rig.Station.servedCustomers == 2, 2000));
        // Two litres are less than the smallest order of 8, so this customer cannot be completed
        // and leaves when patience ends.
        car.FuelTank!.AddFuel(2f, car.CurrentOrder.FuelType);
        Assert.True(rig.Host.StepUntil(() => heard.Count == 2, 2000));
        // Further frames give a repeated settlement of the same visit the chance to show up in the
        // count.
        rig.Host.Step(120);

        Assert.Equal(2, heard.Count);
        var (paid, cashAfterPaid) = heard[0];
        Assert.Equal((1, true, firstOrder.Reward), (paid.Number, paid.Paid, paid.Reward));
        Assert.Equal(firstOrder.RequiredLiters, paid.OrderedLiters);
        Assert.Equal(firstOrder.RequiredLiters, paid.DeliveredLiters, 3);
        Assert.Equal(firstOrder.Reward, cashAfterPaid, 3); // the payment is in the cash when listeners hear it
        Assert.Same(car, paid.Vehicle);
        var (unpaid, cashAfterUnpaid) = heard[1];
        Assert.Equal((2, false, 0f), (unpaid.Number, unpaid.Paid, unpaid.Reward));
        Assert.Equal(2f, unpaid.DeliveredLiters, 3);
        // An unpaid visit is still announced, but it leaves the cash as it was.
        Assert.Equal(cashAfterPaid, cashAfterUnpaid);
        Assert.True(unpaid.GameSeconds > paid.GameSeconds);

        Assert.Equal(heard.Select(h => h.Result), ledger.Results);
        Assert.Equal((1, 1, firstOrder.Reward), (ledger.paidCustomers, ledger.unpaidCustomers, ledger.takings));
    }

    [Fact]
    public void TheNextCustomerPauseCountsOnlyAfterTheCarHasGone()
    {
        var rig = new StationRig(configure: s => { s.waitSeconds = 1f; s.parkingPoint = null; s.nextCustomerDelay = 2f; });
        var station = rig.Station;
        var car = rig.Car(0);
        rig.Host.Step();
        Assert.True(rig.Host.StepUntil(() => car.State == CustomerVehicleState.Leaving, 200));
        // The car changes to Leaving by itself; one more frame makes sure the station has
        // collected the result.
        rig.Host.Step();
        Assert.Equal("Customer left unpaid", station.LastResult);
        Assert.Equal(0f, station.Cash);
        Assert.Equal(2f, station.NextCustomerTimer); // set on collection, frozen while leaving
        rig.Host.Step(30);
        Assert.Equal(2f, station.NextCustomerTimer);

        Assert.True(rig.Host.StepUntil(() => car.IsFinished, 600));
        Assert.False(car.SceneObject.ActiveSelf);
        // The car has gone now, so one second takes the timer from 2 to 1. The last second is some
        // 60 frames, which the limit of 80 below covers.
        rig.Host.StepSeconds(1f);
        Assert.Equal(1f, station.NextCustomerTimer, 1);
        Assert.Equal(1, station.servedCustomers);
        Assert.True(rig.Host.StepUntil(() => station.servedCustomers == 2, 80));
        Assert.Equal("Customer 2 arrived", station.LastResult);
        Assert.True(car.SceneObject.ActiveSelf);
        Assert.Equal(2, car.CustomerNumber);
    }

    [Fact]
    public void AutomaticDecisionsDoNothingInManualMode()
    {
        var rig = new StationRig(configure: s => s.parkingPoint = null);
        rig.Host.Step();
        // Both decisions belong to automatic fueling. In manual mode neither may fill the tank nor
        // send the car off, so the customer goes on waiting with no result.
        rig.Station.RejectAutomaticFuel();
        rig.Station.AcceptAutomaticFuel();
        Assert.Equal(CustomerVehicleState.Waiting, rig.Car(0).State);
        Assert.False(rig.Car(0).resultAvailable);
    }

    [Fact]
    public void RejectingInAutomaticModeSendsTheCustomerAwayUnpaidAndAgainChangesNothing()
    {
        var rig = new StationRig(configure: s => { s.parkingPoint = null; s.automaticFuelFill = true; });
        rig.Host.Step();
        rig.Station.RejectAutomaticFuel();
        rig.Host.Step();
        Assert.Equal("Customer left unpaid", rig.Station.LastResult);
        // The visit ends for the station when the car reaches the exit, not when its result is
        // collected.
        Assert.True(rig.Host.StepUntil(() => !rig.Station.HasActiveCustomer, 600));
        rig.Station.RejectAutomaticFuel(); // the last car has left already
        Assert.Equal(CustomerVehicleState.Finished, rig.Car(0).State);
        // The first result was collected long ago. A second one here would be settled as another
        // unpaid customer.
        Assert.False(rig.Car(0).resultAvailable);
    }

    /// <summary>
    /// Both rows lie below every minimum, one at or under zero and one by fractions, so they share
    /// the same expected values: 1 for patience and litres, 0 for price, starting fuel and delay.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, -2f, -1f, -3f)]
    [InlineData(0.5f, 0.2f, 0.1f, -0.5f, -0.1f, -0.2f)]
    public void ValidationRaisesSettingsToTheirMinima(float wait, float min, float max, float reward, float start, float delay)
    {
        var rig = new StationRig(configure: s =>
        {
            s.autoStart = false;
            s.waitSeconds = wait; s.minRequiredLiters = min; s.maxRequiredLiters = max;
            s.rewardPerLiter = reward; s.startingFuelLiters = start; s.nextCustomerDelay = delay;
        });
        var st = rig.Station;
        Assert.Equal(1f, st.WaitSeconds);
        Assert.Equal(1f, st.minRequiredLiters);
        Assert.Equal(1f, st.maxRequiredLiters);
        Assert.Equal(0f, st.rewardPerLiter);
        Assert.Equal(0f, st.startingFuelLiters);
        Assert.Equal(0f, st.nextCustomerDelay);
        // The property keeps the minimum on its own, without another validation: 0.2 becomes 1.
        st.WaitSeconds = 0.2f;
        Assert.Equal(1f, st.WaitSeconds);
    }

    [Fact]
    public void AssignVehiclesTakesTheFirstEntryAsTheSingleCar()
    {
        var rig = new StationRig(cars: 2, configure: s => s.autoStart = false);
        Assert.Same(rig.Car(0), rig.Station.customerVehicle);
        // An empty list has no first entry to take, so the single car set before is kept.
        rig.Station.AssignVehicles([]);
        Assert.Same(rig.Car(0), rig.Station.customerVehicle);
    }
}
