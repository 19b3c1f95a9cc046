/*
 * Takes a customer's car through its service on a HeadlessHost, and checks the identity of the
 * person in it. BeginService sets the order, tank, patience and route; the car then goes from
 * Arriving to Waiting to Leaving to Finished as the host steps it. Leaving begins with a filled
 * order, a rejection or the end of patience, and whichever comes first fixes the result that
 * TryConsumeResult hands over once. The constructor builds one road and one car for each test, and
 * Begin starts a visit on it with a missing parking or exit point where a test asks for one.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using TorvexGame.Customers;
using TorvexGame.Fuel;

namespace Forecourt.Game.Tests.Station;

[Collection(StaticStateCollection.Name)]
public class CustomerVehicleTests
{
    private readonly HeadlessHost host = new();
    private CustomerVehicle car = null!;
    private Transform spawn = null!, parking = null!, exit = null!;

    /// <summary>
    /// The road is 7 m along X from the spawn to the pump at the origin, and the exit lies 7 m
    /// along Z. The spawn is turned to face the pump, so a normal arrival needs no turn.
    /// </summary>
    public CustomerVehicleTests()
    {
        host.LoadScene(_ =>
        {
            spawn = StationRig.Point("Spawn", new Vector3(7, 0, 0));
            spawn.Rotation = Mathx.Euler(0, -90, 0);
            parking = StationRig.Point("Parking", Vector3.Zero);
            exit = StationRig.Point("Exit", new Vector3(0, 0, 7));
            car = StationRig.MakeCar("Car");
        });
    }

    private static CustomerFuelOrder Order(float liters) => new(FuelType.Regular, liters, 1.5f);

    /// <summary>
    /// The customer is number 3 and the tank starts with 5 litres. At 1.5 a litre the usual 12
    /// litres are worth 18.
    /// </summary>
    private void Begin(float liters = 12f, float wait = 45f, bool withParking = true, bool withExit = true, bool hide = true) =>
        car.BeginService(3, spawn, withParking ? parking : null, withExit ? exit : null, Order(liters), wait, 5f, hide);

    [Fact]
    public void TheCarDrivesInTurningTowardThePumpAndWaitsThere()
    {
        Begin();
        Assert.Equal(CustomerVehicleState.Arriving, car.State);
        Assert.Equal(spawn.Position, car.Transform.Position);
        Assert.Equal(3, car.CustomerNumber);

        host.Step(30); // half a second: 1.75 m of the 7
        Assert.Equal(CustomerVehicleState.Arriving, car.State);
        Assert.Equal(7f - 3.5f * 0.5f, car.Transform.Position.X, 2);
        // Spawned facing -X already, toward the pump: the heading stays on the road.
        Assert.True(Vector3.Dot(car.Transform.Forward, -Vector3.UnitX) > 0.999f);

        // 5.25 m are left at 3.5 m/s, or 1.5 seconds, which is about 90 frames of the 200 allowed.
        Assert.True(host.StepUntil(() => car.State == CustomerVehicleState.Waiting, 200));
        Assert.Equal(parking.Position, car.Transform.Position);
        // Patience starts to count on parking, not on the way in, so it is still full here.
        Assert.Equal(45f, car.TimeRemaining, 1);
    }

    [Fact]
    public void TheCarTurnsAtMostThreeHundredSixtyDegreesPerSecond()
    {
        spawn.Rotation = Mathx.Euler(0, 90, 0); // facing away from the pump
        Begin();
        var before = car.Transform.Rotation;
        // One frame of a quarter second at 360 degrees a second allows 90 of the 180 degrees
        // needed. The turn is limited by time and does not jump to the new heading.
        host.Step(1, 0.25f);
        Assert.Equal(90f, Mathx.Angle(before, car.Transform.Rotation), 1);
    }

    [Fact]
    public void BeginServiceGivesTheTankTheGradeRoomForTheOrderAndTheStartingFuel()
    {
        // The tank is closed beforehand, so that the check below shows BeginService opening it
        // again.
        car.FuelTank!.SetFuelInputEnabled(false);
        car.BeginService(1, spawn, parking, exit, new CustomerFuelOrder(FuelType.Diesel, 12f, 1.5f), 45f, 5f, true);
        // 12 litres on top of the starting 5 fit a tank of 45, so its size stays there. The order
        // of 45 below needs 50 with the starting fuel, and the tank grows to 51.
        Assert.Equal(45f, car.FuelTank.CapacityLiters);
        Assert.Equal(5f, car.FuelTank.CurrentLiters);
        Assert.Equal(FuelType.Diesel, car.FuelTank.AcceptedFuelType);
        Assert.True(car.FuelTank.canReceiveFuel);

        Begin(liters: 45f);
        Assert.Equal(51f, car.FuelTank.CapacityLiters);
    }

    [Theory]
    [InlineData(0.3f, 1f)]
    [InlineData(-5f, 1f)]
    [InlineData(20f, 20f)]
    public void PatienceIsAtLeastOneSecond(float wait, float expected)
    {
        Begin(wait: wait);
        Assert.Equal(expected, car.TimeRemaining);
        Assert.Equal(expected, car.waitSeconds);
    }

    [Theory]
    [InlineData(11.991f, true)]
    [InlineData(11.98f, false)]
    public void AnOrderIsFilledWithinOneHundredthOfALiter(float delivered, bool complete)
    {
        Begin(withParking: false);
        // The level is set directly, starting fuel included, so the exact figure reaches the check
        // without passing through AddFuel.
        car.FuelTank!.currentLiters = 5f + delivered;
        Assert.Equal(complete, car.HasCompletedFuelOrder);
        Assert.Equal(complete, car.TryCompleteFuelOrder());
        Assert.Equal(complete ? CustomerVehicleState.Leaving : CustomerVehicleState.Waiting, car.State);
    }

    [Fact]
    public void ApaidDepartureClosesTheTankAndLeavesTheRewardToCollectOnce()
    {
        Begin(withParking: false);
        car.FuelTank!.AddFuel(12f, FuelType.Regular);
        // Adding fuel does not end the visit; the car finds its order filled when it is next
        // updated.
        host.Step();
        Assert.Equal(CustomerVehicleState.Leaving, car.State);
        Assert.False(car.FuelTank.canReceiveFuel);
        // AddFuel returns the litres taken, and a closed tank takes none.
        Assert.Equal(0f, car.FuelTank.AddFuel(1f, FuelType.Regular));

        Assert.True(car.TryConsumeResult(out var paid, out var reward));
        Assert.True(paid);
        Assert.Equal(18f, reward, 4);
        // False means there is nothing new to collect. This keeps a caller that asks on each frame
        // from paying twice, even though the outputs are still filled.
        Assert.False(car.TryConsumeResult(out paid, out reward));
        Assert.True(paid); // the outputs always carry the last result
        Assert.Equal(18f, reward, 4);
    }

    [Fact]
    public void AnOrderFilledInTheLastFrameOfPatienceStillPays()
    {
        Begin(wait: 1f, withParking: false);
        // 59 frames of a sixtieth leave about 0.017 seconds of the one second.
        host.Step(59);
        Assert.True(car.TimeRemaining > 0f);
        car.FuelTank!.AddFuel(12f, FuelType.Regular);
        // A frame of 0.05 seconds is longer than the patience left, so order and timeout fall
        // together. The filled order must be looked at first, or a customer who was served would
        // leave without paying.
        host.Step(1, 0.05f); // patience runs out in the same frame
        Assert.Equal(0f, car.TimeRemaining);
        Assert.True(car.resultSuccess);
    }

    [Fact]
    public void AnEmptyOrderNeverCompletesAndTheCustomerLeavesUnpaidWhenPatienceRunsOut()
    {
        Begin(liters: 0f, wait: 2f, withParking: false);
        // An order of nothing reads as full progress, yet it does not count as completed. Code
        // that needs to know whether an order is done cannot go by FillProgress alone.
        Assert.Equal(1f, car.FillProgress);
        Assert.False(car.TryCompleteFuelOrder());
        host.StepSeconds(1.9f);
        Assert.Equal(CustomerVehicleState.Waiting, car.State);
        host.StepSeconds(0.2f);
        Assert.Equal(CustomerVehicleState.Leaving, car.State);
        Assert.True(car.TryConsumeResult(out var paid, out var reward));
        Assert.False(paid);
        Assert.Equal(0f, reward);
    }

    [Fact]
    public void TheFirstResultWins()
    {
        Begin(withParking: false);
        car.RejectAndLeave();
        // 17 litres are the starting 5 and the whole 12 of the order, so only the earlier
        // rejection stands between this car and a payment.
        car.FuelTank!.currentLiters = 17f;
        car.BeginLeaving(true);
        Assert.False(car.resultSuccess);
        Assert.Equal(0f, car.resultReward);
        Assert.False(car.TryCompleteFuelOrder());
    }

    [Fact]
    public void RejectingWhileArrivingSendsTheCarToTheExitFromWhereItIs()
    {
        Begin();
        host.Step(30);
        var from = car.Transform.Position;
        car.RejectAndLeave();
        Assert.Equal(CustomerVehicleState.Leaving, car.State);
        Assert.True(car.resultAvailable);
        Assert.False(car.resultSuccess);
        host.Step();
        // The single step is compared with the straight line from the car's present place to the
        // exit, so a detour by the parking point would fail.
        var step = car.Transform.Position - from;
        Assert.True(Vector3.Dot(Vector3.Normalize(step), Vector3.Normalize(exit.Position - from)) > 0.999f);
    }

    [Fact]
    public void WithoutAParkingPointTheCarWaitsAtTheSpawnAtOnce()
    {
        Begin(withParking: false);
        Assert.Equal(CustomerVehicleState.Waiting, car.State);
        host.Step(10);
        Assert.Equal(spawn.Position, car.Transform.Position);
    }

    [Fact]
    public void ReachingTheExitRaisesTheSharedEventOnceAndHidesTheCar()
    {
        var finished = new List<CustomerVehicle>();
        // The event is shared by all cars, so the handler keeps to the one under test.
        void OnFinished(CustomerVehicle v) { if (v == car) finished.Add(v); }
        CustomerVehicle.VehicleFinishedLeaving += OnFinished;
        try
        {
            Begin(withParking: false);
            car.RejectAndLeave();
            Assert.True(host.StepUntil(() => car.IsFinished, 400));
            // The car stays Finished over these frames, and an event raised on each of them would
            // show in the list.
            host.Step(5);
            Assert.Single(finished);
            Assert.False(car.SceneObject.ActiveSelf);
        }
        finally { CustomerVehicle.VehicleFinishedLeaving -= OnFinished; }
    }

    [Fact]
    public void WithoutAnExitPointTheCarFinishesInPlaceWithoutTheEventAndStaysVisible()
    {
        var raised = 0;
        void OnFinished(CustomerVehicle v) { if (v == car) raised++; }
        CustomerVehicle.VehicleFinishedLeaving += OnFinished;
        try
        {
            Begin(withParking: false, withExit: false);
            car.RejectAndLeave();
            // With no exit to drive to, the rejection finishes the visit within the call, before
            // any frame. This path skips the event and the hiding, although hiding was asked for.
            Assert.Equal(CustomerVehicleState.Finished, car.State);
            host.Step(3);
            Assert.Equal(0, raised);
            Assert.True(car.SceneObject.ActiveSelf);
        }
        finally { CustomerVehicle.VehicleFinishedLeaving -= OnFinished; }
    }

    [Fact]
    public void AFinishedCarCanServeAgainWithAFreshOrderResultAndTimer()
    {
        Begin(withParking: false);
        car.RejectAndLeave();
        host.StepUntil(() => car.IsFinished, 400);
        Assert.False(car.SceneObject.ActiveSelf);
        // The car was hidden at the exit, so BeginService has to show it again as well as clear
        // the old result, timer and delivered litres.
        car.BeginService(4, spawn, parking, exit, Order(9f), 30f, 5f, true);
        Assert.True(car.SceneObject.ActiveSelf);
        Assert.Equal(CustomerVehicleState.Arriving, car.State);
        Assert.False(car.resultAvailable);
        Assert.Equal(0f, car.resultReward);
        Assert.Equal(30f, car.TimeRemaining);
        Assert.Equal(0f, car.DeliveredLiters);
    }

    [Fact]
    public void ProgressCountsFuelAboveTheStartingLiters()
    {
        Begin(withParking: false);
        car.FuelTank!.AddFuel(3f, FuelType.Regular);
        Assert.Equal(3f, car.DeliveredLiters, 4);
        // 3 of the 12 litres make 0.25; the 5 already in the tank are not counted.
        Assert.Equal(0.25f, car.FillProgress, 4);
        // 1 litre is below the starting 5. The difference of -4 is held at 0, so delivered litres
        // do not turn negative.
        car.FuelTank.currentLiters = 1f;
        Assert.Equal(0f, car.DeliveredLiters);
    }

    [Fact]
    public void ValidationRaisesSpeedAndStopDistanceToTheirMinima()
    {
        car.moveSpeed = 0f;
        car.stopDistance = 0.01f;
        // Called by hand, because writing the fields does not run the validation.
        car.Validate();
        Assert.Equal(0.1f, car.moveSpeed);
        Assert.Equal(0.05f, car.stopDistance);
    }

    [Fact]
    public void TheTankIsFoundOnAnInactiveChild()
    {
        CustomerVehicle other = null!;
        host.LoadScene(_ =>
        {
            other = new SceneObject("Other").AddComponent<CustomerVehicle>();
            var tankObject = new SceneObject("Tank", other.Transform);
            // Switched off before the tank is added, so the car's search must include inactive
            // children to find it.
            tankObject.SetActive(false);
            tankObject.AddComponent<VehicleFuelTank>();
        });
        Assert.NotNull(other.FuelTank);
    }
}

/// <summary>
/// Checks that a person's name and age are made fit for use by validation, and that the person
/// finds the car above it.
/// </summary>
public class CustomerIdentityTests
{
    [Theory]
    [InlineData("   ", 7, "Unknown", 18)]
    [InlineData("", 120, "Unknown", 90)]
    [InlineData("Mara", 44, "Mara", 44)]
    public void ValidationFixesBlankNamesAndOutOfRangeAges(string name, int age, string expectedName, int expectedAge)
    {
        CustomerIdentity id = null!;
        new HeadlessHost().LoadScene(_ =>
        {
            id = new SceneObject("Person").AddComponent<CustomerIdentity>();
            // Set while the scene is being built, so the validation on loading sees the values.
            // Age is held to 18 to 90: 7 becomes 18 and 120 becomes 90.
            id.customerName = name;
            id.age = age;
        });
        Assert.Equal(expectedName, id.CustomerName);
        Assert.Equal(expectedAge, id.Age);
    }

    [Fact]
    public void ABlankNameReadsUnknownEvenBeforeValidationAndTheCarIsFoundAbove()
    {
        CustomerIdentity id = null!;
        CustomerVehicle car = null!;
        new HeadlessHost().LoadScene(_ =>
        {
            car = StationRig.MakeCar("Car");
            id = new SceneObject("Driver", car.Transform).AddComponent<CustomerIdentity>();
        });
        // Changed after loading, so the field stays blank and the property alone must turn it into
        // Unknown.
        id.customerName = " \t";
        Assert.Equal("Unknown", id.CustomerName);
        Assert.Same(car, id.Vehicle);
        // Finished cars are hidden, so the search upward has to find an inactive car too.
        car.SceneObject.SetActive(false);
        Assert.Same(car, id.Vehicle);
    }
}
