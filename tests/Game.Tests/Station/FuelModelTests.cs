/*
 * Checks how litres move between a pump and a vehicle tank, what the pump's session counters
 * record, and which transfers are refused. xUnit makes a new instance of the class for each test
 * case, so the constructor gives every case its own pump and tank in a headless scene. A test sets
 * up the tank with Configure, or writes the public fields directly, then calls DispenseFuel or
 * AddFuel and compares the returned litres with the state left on both sides. The expected stock
 * of 500 and price of 1.5 are the pump's defaults, so changing those defaults breaks these tests.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using TorvexGame.Customers;
using TorvexGame.Fuel;

namespace Forecourt.Game.Tests.Station;

public class FuelModelTests
{
    private readonly GasPump pump;
    private readonly VehicleFuelTank tank;

    public FuelModelTests()
    {
        // The readonly fields can't be assigned inside the lambda, so locals carry the components
        // out of the scene callback.
        GasPump p = null!;
        VehicleFuelTank t = null!;
        new HeadlessHost().LoadScene(_ =>
        {
            p = new SceneObject("Pump").AddComponent<GasPump>();
            t = new SceneObject("Tank").AddComponent<VehicleFuelTank>();
        });
        pump = p;
        tank = t;
    }

    [Fact]
    public void ATankWithinATenthOfAMillilitreOfCapacityIsFullAndTakesNothing()
    {
        // About 0.0005 litres of room is left, which already counts as full. Both ways in are
        // tried, through the pump and straight into the tank, and neither may move that remainder.
        tank.Configure(FuelType.Regular, 45f, 44.9995f);
        Assert.True(tank.IsFull);
        Assert.False(tank.CanAcceptFuel(FuelType.Regular));
        Assert.Equal(0f, pump.DispenseFuel(tank, 2f));
        Assert.Equal(0f, tank.AddFuel(2f, FuelType.Regular));
        Assert.Equal(0f, pump.SessionLiters);
        Assert.Equal(0f, pump.SessionCost);
        Assert.Equal(500f, pump.LitersAvailable);
    }

    [Fact]
    public void ARequestLargerThanTheRoomMovesOnlyTheRoomAndChargesForIt()
    {
        tank.Configure(FuelType.Regular, 45f, 44f);
        // The room is 45 - 44 = 1 litre, so 1 of the 2 litres asked for moves. Stock, session
        // litres and cost must all follow the litres moved, not the request.
        var moved = pump.DispenseFuel(tank, 2f);
        Assert.Equal(1f, moved, 4);
        Assert.Equal(45f, tank.CurrentLiters);
        Assert.Equal(499f, pump.LitersAvailable, 4);
        Assert.Equal(1f, pump.SessionLiters, 4);
        Assert.Equal(1f * pump.PricePerLiter, pump.SessionCost, 4);
    }

    [Fact]
    public void ALimitedPumpGivesAtMostItsStockAndThenNothing()
    {
        // The smallest of request (2), room (40) and stock (0.5) decides the amount, and the tank
        // ends at 5 + 0.5 = 5.5.
        pump.litersAvailable = 0.5f;
        tank.Configure(FuelType.Regular, 45f, 5f);
        Assert.Equal(0.5f, pump.DispenseFuel(tank, 2f), 5);
        Assert.Equal(0f, pump.LitersAvailable);
        Assert.False(pump.HasFuel);
        Assert.Equal(0f, pump.DispenseFuel(tank, 2f));
        Assert.Equal(5.5f, tank.CurrentLiters, 5);
    }

    [Fact]
    public void AnUnlimitedPumpDispensesFromAnEmptyStockWithoutCountingItDown()
    {
        pump.unlimitedFuel = true;
        pump.litersAvailable = 0f;
        tank.Configure(FuelType.Regular, 45f, 5f);
        Assert.True(pump.HasFuel);
        Assert.Equal(3f, pump.DispenseFuel(tank, 3f), 5);
        // The stock stays at 0 instead of falling to -3, while the 3 litres are still charged at
        // the default price, giving 4.5.
        Assert.Equal(0f, pump.LitersAvailable);
        Assert.Equal(3f * 1.5f, pump.SessionCost, 4);
    }

    [Theory]
    [InlineData(FuelType.Premium, FuelType.Regular, true, 2f)]   // wrong grade
    [InlineData(FuelType.Regular, FuelType.Regular, false, 2f)]  // tank closed
    [InlineData(FuelType.Regular, FuelType.Regular, true, 0f)]   // nothing asked
    [InlineData(FuelType.Regular, FuelType.Regular, true, -1f)]
    public void RefusedTransfersChangeNothing(FuelType pumpGrade, FuelType tankGrade, bool inputOn, float request)
    {
        pump.fuelType = pumpGrade;
        tank.Configure(tankGrade, 45f, 5f);
        // This has to come after Configure, which opens the tank again and would undo a closed
        // input.
        tank.SetFuelInputEnabled(inputOn);
        Assert.Equal(0f, pump.DispenseFuel(tank, request));
        Assert.Equal(0f, tank.AddFuel(request, pumpGrade));
        Assert.Equal(5f, tank.CurrentLiters);
        Assert.Equal(500f, pump.LitersAvailable);
        Assert.Equal(0f, pump.SessionLiters);
    }

    [Fact]
    public void AMissingTankGetsNothing() => Assert.Equal(0f, pump.DispenseFuel(null, 2f));

    [Fact]
    public void AddFuelStopsAtCapacityAndReportsTheIncrease()
    {
        tank.Configure(FuelType.Diesel, 10f, 9f);
        Assert.Equal(1f, tank.AddFuel(5f, FuelType.Diesel), 5);
        Assert.Equal(1f, tank.FillPercent);
        Assert.Equal(0f, tank.AddFuel(5f, FuelType.Diesel));
    }

    [Fact]
    public void ConfigureRaisesTheCapacityToOneLiterClampsTheFuelAndOpensTheTank()
    {
        // Closing the tank first gives the last assertion its meaning: only Configure can have
        // opened it again. The capacity is raised from 0.2 to 1 before the fuel is clamped,
        // otherwise the 5 litres would be cut to 0.2 and not to 1.
        tank.SetFuelInputEnabled(false);
        tank.Configure(FuelType.Diesel, 0.2f, 5f);
        Assert.Equal(FuelType.Diesel, tank.AcceptedFuelType);
        Assert.Equal(1f, tank.CapacityLiters);
        Assert.Equal(1f, tank.CurrentLiters);
        Assert.True(tank.canReceiveFuel);
    }

    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(-3f, 5f, 0f)]
    [InlineData(40f, 10f, 0.25f)]
    [InlineData(40f, 60f, 1f)]
    public void FillPercentIsAClampedFraction(float capacity, float current, float expected)
    {
        // Writing the fields directly gets past the clamping in Configure. A capacity of zero or
        // less reads as 0, 10 of 40 is 0.25, and 60 of 40 would be 1.5 but is held at 1.
        tank.capacityLiters = capacity;
        tank.currentLiters = current;
        Assert.Equal(expected, tank.FillPercent, 5);
    }

    [Fact]
    public void ValidationRaisesNegativeStockAndPriceAndKeepsTheTankInRange()
    {
        pump.litersAvailable = -4f;
        pump.pricePerLiter = -1f;
        pump.Validate();
        Assert.Equal(0f, pump.LitersAvailable);
        Assert.Equal(0f, pump.PricePerLiter);

        // The capacity is raised to 1 first and the 3 litres are then cut to that new limit. The
        // second pass covers the lower bound, where -2 becomes 0.
        tank.capacityLiters = 0.5f;
        tank.currentLiters = 3f;
        tank.Validate();
        Assert.Equal(1f, tank.CapacityLiters);
        Assert.Equal(1f, tank.CurrentLiters);
        tank.currentLiters = -2f;
        tank.Validate();
        Assert.Equal(0f, tank.CurrentLiters);
    }

    [Fact]
    public void ResetSessionClearsOnlyTheCounters()
    {
        tank.Configure(FuelType.Regular, 45f, 5f);
        pump.DispenseFuel(tank, 4f);
        pump.ResetSession();
        Assert.Equal(0f, pump.SessionLiters);
        Assert.Equal(0f, pump.SessionCost);
        // 500 - 4 = 496: clearing the session doesn't put the dispensed fuel back into stock.
        Assert.Equal(496f, pump.LitersAvailable, 4);
    }

    [Fact]
    public void AnOrderIsWorthItsLitersTimesThePricePerLiter()
    {
        var order = new CustomerFuelOrder(FuelType.Regular, 12f, 1.5f);
        Assert.Equal(18f, order.Reward, 5);
        var copy = order;
        copy.RequiredLiters = 1f;
        Assert.Equal(12f, order.RequiredLiters); // a value, not shared
    }
}
