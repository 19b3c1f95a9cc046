/*
 * Plays career days in a full gameplay scene and checks the clock, customers, prices, fuel stocks,
 * sky, result panel and saved career. CareerRig loads the scene on a preferences file; tests set
 * the day's fields directly, for instance elapsed to move the clock or queued to send in a
 * customer, and then step the host so the components react. A day goes from Open through Closing
 * to Over, where its result is banked and time stops until NextDay. Tests of saving start a second
 * rig on the same file.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Input;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Physics;
using Forecourt.Engine.Rendering;
using Forecourt.Game.Tests.Frontend;
using TorvexGame.Audio;
using TorvexGame.Career;
using TorvexGame.Content;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Scenes.Frontend;
using TorvexGame.Scenes.Gameplay;
using TorvexGame.Shift;
using TorvexGame.Station;

namespace Forecourt.Game.Tests.Career;

/// <summary>A working day played through: its opening and closing, its book, its bank and the saved career.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CareerDayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one begins with an empty
    /// directory and a new career.
    /// </summary>
    private readonly TempDir dir = new();

    /// <summary>
    /// Runs after a test's own using variables are disposed, so the rigs have let go of the
    /// directory. The clips are static and would otherwise carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        ClipsContainer.ClearClips();
        dir.Dispose();
    }

    [Fact]
    public void NobodyArrivesAfterClosingTheLastCustomerIsServedAndTheResultComesOnce()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 60f);
        var cashBefore = PlayerPrefsHolder.Cash;
        Assert.Equal(DayState.Open, rig.Day.state);
        Assert.Equal(1, rig.Day.day);
        // Serve everyone who parks until the day is over.
        Assert.True(rig.StepUntil(() =>
        {
            if (rig.Station.ActiveVehicle is { State: CustomerVehicleState.Waiting } car && !car.HasCompletedFuelOrder)
            {
                rig.Fill(car);
            }
            return rig.Day.state == DayState.Over;
        }, 400f));

        Assert.NotEmpty(rig.Arrivals);
        Assert.All(rig.Arrivals, a => Assert.Equal(DayState.Open, a.State));
        Assert.All(rig.Arrivals, a => Assert.InRange(a.Hour, CareerCatalogue.OpenHour, CareerCatalogue.CloseHour));
        Assert.Single(rig.Ended);
        var summary = rig.Ended[0];
        // Each car that arrived was served, including one that came just before closing.
        Assert.Equal(rig.Arrivals.Count, summary.Served);
        Assert.True(summary.Takings > 0f);
        Assert.False(rig.Station.HasActiveCustomer);

        // The panel is up, time stands still, and stepping on gives no second result.
        var panel = rig.World.Scenes.FindFirst<DayResultPanel>()!;
        Assert.True(panel.IsShown);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        // The scene is still stepped while the time scale is 0, so a result raised again on every
        // frame would show up here.
        rig.Host.Step(60, CareerRig.Dt);
        Assert.Single(rig.Ended);

        // Halves round away from zero: a profit of 12.5 banks 13, where the default rounding would
        // give 12. A loss cannot take the cash below zero, so 100 with a profit of -130 leaves 0.
        var expected = Math.Max(0, cashBefore + (int)MathF.Round(summary.Profit, MidpointRounding.AwayFromZero));
        Assert.Equal(expected, PlayerPrefsHolder.Cash);
        var saved = CareerProgress.Load(rig.World.Prefs);
        // Day 2 is already saved while the panel is still up; banking does not wait for NextDay.
        Assert.Equal(2, saved.Day);
        Assert.Equal(1, saved.BestDay);
        foreach (var g in CareerCatalogue.Grades) Assert.Equal(rig.Pump.StockOf(g), saved.Stocks[(int)g]);

        panel.NextDay();
        Assert.Equal(2, rig.Day.day);
        Assert.Equal(DayState.Open, rig.Day.state);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(panel.IsShown);
    }

    /// <summary>
    /// With price factor p, the noon rate is 1.8 / p³ customers an hour and the patience is 45 / p
    /// seconds. For 0.8 that gives 1.8 / 0.512 = 3.515625 and 45 / 0.8 = 56.25.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.8f, 45f)]
    [InlineData(0.8f, 3.515625f, 56.25f)]
    [InlineData(1.2f, 1.0416667f, 37.5f)]
    [InlineData(1.5f, 0.5333333f, 30f)]
    public void AtNoonThePriceSetsHowManyCustomersComeAnHourAndHowLongTheyWait(float priceFactor, float perHour, float patience)
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 360f);
        rig.Day.priceFactorOverride = priceFactor;
        // The station is open for 16 hours from 6:00, so a 360-second day has 22.5 seconds to the
        // hour, and noon comes 6 hours in, at 135 seconds.
        rig.Day.elapsed = 360f * 6f / 16f; // 12:00
        Assert.Equal("12:00", CareerDay.ClockText(rig.Day.Hour));
        var gameHour = rig.Day.daySeconds / CareerCatalogue.OpenHours;
        // ArrivalRate is per second of play; times the 22.5 seconds of a game hour it becomes
        // customers an hour.
        Assert.Equal(perHour, rig.Day.ArrivalRate() * gameHour, 4);
        // Puts a customer in the queue directly, so the test does not depend on when the next one
        // would arrive.
        rig.Day.queued = 1;
        var car = rig.NextParked();
        Assert.Equal(patience, car.WaitSeconds, 3);
        Assert.Equal(CareerCatalogue.ListPrices[(int)car.CurrentOrder.FuelType] * priceFactor, car.CurrentOrder.RewardPerLiter, 4);
    }

    [Fact]
    public void ThePumpPanelOrdersTheGradeAtTheNozzleAtItsCostAndSaysWhenItIsFull()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 360f);
        var hud = rig.World.Scenes.FindFirst<PumpStockHud>()!;
        Assert.True(rig.Selector.Select(FuelType.Diesel));
        rig.Host.Step(1, CareerRig.Dt);
        Assert.Equal("T: DIESEL IS FULL", hud.orderButtonText!.Content);
        // 300 of 500 litres leaves room for 200, which at $1.05 cost $210.
        rig.Pump.SetStock(FuelType.Diesel, 300f);
        rig.Host.Step(1, CareerRig.Dt);
        Assert.Equal("T: ORDER DIESEL $210", hud.orderButtonText.Content); // 200 L at $1.05
        var delivery = rig.World.Scenes.FindFirst<FuelDelivery>()!;
        var cash = rig.Station.Cash = 500f;
        Assert.Equal(DeliveryOrderResult.Ordered, delivery.TryOrder());
        // The money is taken when the order is placed, before the tanker has delivered anything.
        Assert.Equal((FuelType.Diesel, cash - 210f), (delivery.grade, rig.Station.Cash));
        // The tanker fills the grade it was ordered for, whatever is at the nozzle by then.
        Assert.True(rig.Selector.Select(FuelType.Premium));
        var regular = rig.Pump.StockOf(FuelType.Regular);
        Assert.True(rig.StepUntil(() => delivery.deliveriesCompleted == 1, 180f));
        Assert.Equal(500f, rig.Pump.StockOf(FuelType.Diesel));
        Assert.Equal(regular, rig.Pump.StockOf(FuelType.Regular));
    }

    [Fact]
    public void TheWrongGradeStopsTheFillAndTheDriverLeavesWithoutPaying()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 360f);
        var bot = new SceneObject("Bot").AddComponent<ShiftBot>();
        // Keeps the bot from turning the selector to the ordered grade, which would undo the wrong
        // choice made below.
        bot.pickGrade = false;
        rig.Day.queued = 1;
        var car = rig.NextParked();
        var wrong = car.CurrentOrder.FuelType == FuelType.Diesel ? FuelType.Regular : FuelType.Diesel;
        Assert.True(rig.Selector.Select(wrong));
        var cash = rig.Station.Cash;
        var litres = car.FuelTank!.CurrentLiters;
        var stock = rig.Pump.StockOf(wrong);
        var nozzle = rig.World.Scenes.FindFirst<FuelNozzle>()!;
        var started = false;

        // The |= stands on the left of && so that it runs on every step. The nozzle stops again by
        // itself, and testing it just at the end would miss that it had started.
        Assert.True(rig.StepUntil(() => (started |= nozzle.IsFueling) && car.State != CustomerVehicleState.Waiting, 10f));
        Assert.True(started); // the nozzle did start on the wrong car
        Assert.False(nozzle.IsFueling);
        Assert.True(car.ResultWrongFuel);
        Assert.False(car.resultSuccess);
        rig.Host.Step(2, CareerRig.Dt);
        Assert.Equal(litres, car.FuelTank.CurrentLiters); // not a drop went in
        Assert.Equal(stock, rig.Pump.StockOf(wrong));
        Assert.Equal(cash, rig.Station.Cash);
        Assert.Equal(CustomerServiceStation.WrongFuelText, rig.Station.LastResult);
        Assert.Equal("WRONG FUEL!", rig.World.Scenes.FindFirst<CareerHud>()!.noteText!.Content);
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Message == $"Customer {car.CustomerNumber} left unpaid: WRONG FUEL!");
        var book = rig.World.Scenes.FindFirst<DayLedger>()!;
        // The ledger books the driver as lost, with nobody served and no takings.
        Assert.Equal((0, 1, 0f), (book.served, book.lost, book.takings));
    }

    [Fact]
    public void ThePanelAndTheArrivalLineReadTheDayTheClockAndTheStocks()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 360f);
        rig.Day.queued = 1;
        var car = rig.NextParked();
        rig.Host.Step(1, CareerRig.Dt);
        var hud = rig.World.Scenes.FindFirst<CareerHud>()!;
        var inv = System.Globalization.CultureInfo.InvariantCulture;

        Assert.Equal($"DAY 1   {CareerDay.ClockText(rig.Day.Hour)}   OPEN", hud.clockText!.Content);
        // At 22.5 seconds an hour the first customer is parked within 45 seconds of opening, so
        // the clock still reads 6 or 7.
        Assert.Matches(@"^DAY 1   0[67]:\d\d   OPEN$", hud.clockText.Content);
        var p = rig.Pump;
        // Stocks are shown in whole litres rounded down, and a grade the pump does not sell yet is
        // shown as a dash.
        string Stock(FuelType g) => p.Sells(g) ? ((int)MathF.Floor(p.StockOf(g))).ToString(inv) : "-";
        Assert.Equal(string.Format(inv, "NOZZLE: {0}   R {1} P {2} D {3} /{4}", CareerCatalogue.GradeName(p.FuelType),
            Stock(FuelType.Regular), Stock(FuelType.Premium), Stock(FuelType.Diesel), rig.Day.Plan.CapacityOf(FuelType.Regular)), hud.gradeText!.Content);
        Assert.Contains(rig.Host.LogSink.Entries, e => System.Text.RegularExpressions.Regex.IsMatch(e.Message,
            $@"^Customer {car.CustomerNumber} drives in at 0[67]:\d\d in the {car.Name} for {car.CurrentOrder.FuelType}\.$"));
    }

    [Fact]
    public void ACustomerServedAtOnceTipsOnALineOfItsOwn()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 360f);
        rig.Day.queued = 1;
        var car = rig.NextParked();
        var cash = rig.Station.Cash;
        rig.Fill(car);
        rig.Host.Step(3, CareerRig.Dt);
        var reward = car.CurrentOrder.Reward;
        var tip = TipRule.Tip(reward, car.resultPatienceLeft);
        // The tip is 15% of the reward at full patience and shrinks as the patience runs out; the
        // 0.005 allows for rounding to a cent. A reward of $20 must bring between $2.80 and about
        // $3.
        Assert.InRange(tip, reward * 0.14f, reward * 0.15f + 0.005f); // parked a moment ago: nearly the whole patience left
        Assert.Equal(cash + reward + tip, rig.Station.Cash, 3);
        var book = rig.World.Scenes.FindFirst<DayLedger>()!;
        Assert.Equal(tip, book.tips, 4);
        Assert.Equal($"+ ${tip.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} tip", rig.World.Scenes.FindFirst<CareerHud>()!.noteText!.Content);
    }

    [Fact]
    public void TheCustomerAtThePumpAtClosingIsServedBeforeTheResult()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 360f);
        // One of the two drives in and parks; the other stays queued to show what closing does to
        // it.
        rig.Day.queued = 2;
        var car = rig.NextParked();
        // Just short of closing time, so the change to Closing happens in a normal step with a car
        // at the pump.
        rig.Day.elapsed = rig.Day.daySeconds - 0.01f;
        rig.Host.Step(2, CareerRig.Dt);
        Assert.Equal(DayState.Closing, rig.Day.state);
        Assert.Equal(0, rig.Day.queued); // the one waiting off the lane is sent away
        rig.Host.Step(90, CareerRig.Dt);
        Assert.Empty(rig.Ended); // still at the pump
        rig.Fill(car);
        Assert.True(rig.StepUntil(() => rig.Day.state == DayState.Over, 30f));
        Assert.Single(rig.Ended);
        Assert.Equal(1, rig.Ended[0].Served);
        Assert.Equal(1, rig.Station.servedCustomers); // nobody else came
    }

    /// <summary>Ends the day at once, with nobody served.</summary>
    private static DayResultPanel EndNow(CareerRig rig)
    {
        // Moving the clock is not enough: the day passes through Closing first, and becomes Over
        // when nobody is left at the pump.
        rig.Day.elapsed = rig.Day.daySeconds;
        Assert.True(rig.StepUntil(() => rig.Day.state == DayState.Over, 30f));
        return rig.World.Scenes.FindFirst<DayResultPanel>()!;
    }

    [Theory]
    [InlineData(7f, false)]
    [InlineData(12.5f, false)]
    [InlineData(18.9f, false)]
    [InlineData(19.5f, true)]
    [InlineData(21.5f, true)]
    public void TheSunFollowsTheClockAndTheStationsLightsComeOnAtDusk(float hour, bool lightsOn)
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 160f);
        // 160 seconds for 16 hours make 10 seconds an hour, so 19:30 lies at (19.5 - 6) × 10 = 135
        // seconds.
        rig.Day.elapsed = (hour - CareerCatalogue.OpenHour) * 10f;
        rig.Host.Step(1, CareerRig.Dt);
        var sky = rig.World.Scenes.FindFirst<DaySky>()!;
        Assert.Equal(lightsOn, sky.LightsOn);
        var sun = sky.sun!;
        var noon = DaySky.At(13f);
        // The sun stands highest and brightest around noon, low and weak at the ends of the day.
        var elevation = MathF.Asin(-sun.Transform.Forward.Y) * Mathx.Rad2Deg;
        // Of the rows above, just 12:30 lies within an hour of 13:00; the others must be lower and
        // weaker than the peak.
        if (MathF.Abs(hour - 13f) < 1f) Assert.InRange(elevation, 55f, 65f);
        else Assert.True(elevation < noon.Elevation && sun.Intensity < noon.SunIntensity);
        // Dusk lamps go fully dark by day, whereas the canopy lamps below change between a day
        // level and a night level.
        Assert.All(sky.duskLamps, l => Assert.Equal(lightsOn, l!.Intensity > 0f));
        Assert.Equal(2, sky.duskLamps.Length);
        Assert.All(sky.lightStrips, r => Assert.Equal(lightsOn ? Material.Unlit : Material.Lit, r!.Material!.ShaderName));
        Assert.NotEmpty(sky.lightStrips);
        Assert.All(sky.screens, r => Assert.Equal(lightsOn, r!.Material!.Color == Color.White));
        Assert.Equal(6, sky.screens.Length); // both pumps' two faces (the second island's while hidden too) and the pylon's two
        Assert.All(sky.canopyLamps, l => Assert.Equal(lightsOn ? sky.canopyLampNight : sky.canopyLampDay, l!.Intensity));
        // The cleared background and the fog share one colour, so distant objects fade into the
        // sky without an edge.
        Assert.Equal(rig.World.Rendering.FogColor, sky.camera!.ClearColor);
    }

    [Fact]
    public void TheSkyMovesOnAMinuteOfTheClockAtATime()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 160f);
        var sky = rig.World.Scenes.FindFirst<DaySky>()!;
        var sun = sky.sun!.Transform;
        // Ten seconds of play an hour: a frame moves the clock on by a tenth of a minute.
        void At(float minutesPast10)
        {
            // 0.2 minutes past ten is (10.0033 - 6) × 10, about 40.03 seconds into the day.
            rig.Day.elapsed = (10f + minutesPast10 / 60f - CareerCatalogue.OpenHour) * 10f;
            rig.Host.Step(1, CareerRig.Dt);
        }
        At(0.2f);
        var (turn, ambient) = (sun.Rotation, rig.World.Rendering.AmbientColor);
        Assert.True(Mathx.Angle(Mathx.Euler(DaySky.At(10f).Elevation, DaySky.SunYaw(10f), 0f), turn) < 0.01f, "the sky shows 10:00");

        At(0.6f);
        // Still 10:00 on the clock, so the values must be exactly the same, not merely close.
        Assert.Equal((turn, ambient), (sun.Rotation, rig.World.Rendering.AmbientColor));

        At(1.3f);
        // One minute on, the sun has turned by a small fraction of a degree: it moves, but without
        // a visible jump.
        Assert.InRange(Mathx.Angle(turn, sun.Rotation), 0.05f, 0.5f);
        Assert.NotEqual(ambient, rig.World.Rendering.AmbientColor);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TheCarChosenInTheGarageIsParkedByTheShop(int vehicle)
    {
        // The choice is written before the scene is loaded, because the parked car is built along
        // with the scene.
        using var rig = new CareerRig(dir.File("prefs.json"), beforeLoad: w => w.Prefs.SetInt(GameConstants.SelectedVehicle, vehicle));
        var car = rig.World.Scenes.FindByName("PlayersCar")!;
        Assert.Equal(CareerFittings.PlayersCarPosition, car.Transform.Position);
        Assert.Equal(CarBuilder.Size(GarageStage.Vehicles[vehicle].Shape), car.GetComponent<BoxCollider>()!.Size);
        Assert.Null(car.GetComponentInChildren<CustomerVehicle>()); // to look at, not a customer
    }

    [Fact]
    public void NextDayOnThePanelOpensTheNextDayUnderThePointer()
    {
        using var rig = new CareerRig(dir.File("prefs.json"));
        var panel = EndNow(rig);
        // Goes through the pointer and the button instead of calling NextDay, which also shows
        // that the panel takes clicks while the time scale is 0.
        rig.Host.MousePosition = panel.nextButton!.SceneObject.RectTransform!.GetScreenRect().Center;
        rig.Host.Step(2, CareerRig.Dt);
        rig.Host.Tap(MouseButton.Left);
        rig.Host.Step(2, CareerRig.Dt);
        Assert.False(panel.IsShown);
        Assert.Equal((2, DayState.Open), (rig.Day.day, rig.Day.state));
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void PricesSetOnTheResultPanelAreSavedAndComeBackOnThePumpAndThePylon()
    {
        var prefs = dir.File("prefs.json");
        // The block closes the first game before the second one opens the same preferences file.
        using (var rig = new CareerRig(prefs))
        {
            var panel = EndNow(rig);
            // A press moves the price by 5% of list. Two up put diesel at 1.65 × 1.1 = 1.815,
            // shown as $1.82; one down puts regular at 1.5 × 0.95 = 1.425; premium stays at 1.85.
            for (var i = 0; i < 2; i++) panel.dearerButtons[(int)FuelType.Diesel]!.OnClick.Invoke();
            panel.cheaperButtons[(int)FuelType.Regular]!.OnClick.Invoke();
            Assert.Equal("DIESEL  $1.82/L  (110% OF LIST)", panel.priceTexts[(int)FuelType.Diesel]!.Content);
            rig.World.Shutdown();
        }
        using var again = new CareerRig(prefs);
        // The prices were changed after day 1 had ended and NextDay was not pressed, yet the new
        // game opens on day 2 with them.
        Assert.Equal(2, again.Day.day);
        Assert.Equal(1.5f * 0.95f, again.Pump.PriceOf(FuelType.Regular), 4);
        Assert.Equal(1.85f, again.Pump.PriceOf(FuelType.Premium), 4);
        Assert.Equal(1.65f * 1.1f, again.Pump.PriceOf(FuelType.Diesel), 4);
        var pylon = again.World.Scenes.FindFirst<PricePylonDisplay>()!;
        Assert.Equal(1.65f * 1.1f, pylon.PriceOf(FuelType.Diesel), 4);
    }

    /// <summary>
    /// The rows cover a wrong type, a number out of range and NaN. Index 1 is premium and index 2
    /// is diesel, the grades checked below.
    /// </summary>
    [Theory]
    [InlineData(CareerProgress.DayKey, "text")]
    [InlineData(CareerProgress.DayKey, -3)]
    [InlineData("careerPriceFactor1", float.NaN)]
    [InlineData("careerPriceFactor1", 9f)]
    [InlineData("careerStock2", -40f)]
    [InlineData("careerStock2", "full")]
    public void ADamagedSavedCareerReadsAsANewCareersValuesWithAWarning(string key, object value)
    {
        var prefs = dir.File("prefs.json");
        using var rig = new CareerRig(prefs, beforeLoad: w =>
        {
            // The value is stored under its own type, so that a text really does sit where a
            // number is expected.
            switch (value)
            {
                case string s: w.Prefs.SetString(key, s); break;
                case int i: w.Prefs.SetInt(key, i); break;
                case float f: w.Prefs.SetFloat(key, f); break;
            }
        });
        Assert.Equal(1, rig.Day.day);
        // Any factor within the permitted range passes, so 9 may be replaced or limited, but not
        // used as it is.
        Assert.InRange(rig.Pump.PriceOf(FuelType.Premium), 1.85f * CareerCatalogue.MinPriceFactor, 1.85f * CareerCatalogue.MaxPriceFactor);
        Assert.True(float.IsFinite(rig.Pump.PriceOf(FuelType.Premium)));
        Assert.Equal(500f, rig.Pump.StockOf(FuelType.Diesel));
        Assert.Contains(rig.Host.LogSink.Entries, e => e.Level == Forecourt.Engine.Diagnostics.LogLevel.Warning && e.Message.Contains("saved career", StringComparison.Ordinal));
    }

    [Fact]
    public void AGameKilledInTheMiddleOfADayResumesAtItsStartWithTheCashItHadBanked()
    {
        var prefs = dir.File("prefs.json");
        int banked;
        float[] stocks;
        // Not a using variable: this rig plays the killed game and must not shut down, or it could
        // save, before the second one has read the file.
        var rig = new CareerRig(prefs);
        // Day 1: one customer served, then the day ends and is banked.
        rig.Day.queued = 1;
        rig.Fill(rig.NextParked());
        EndNow(rig).NextDay();
        banked = PlayerPrefsHolder.Cash;
        stocks = CareerCatalogue.Grades.Select(g => rig.Pump.StockOf(g)).ToArray();
        Assert.Equal(2, rig.Day.day);
        // Day 2: a customer paid and a delivery ordered, then the game dies without shutting down.
        rig.Day.queued = 1;
        var car = rig.NextParked();
        rig.Fill(car);
        rig.Host.Step(3, CareerRig.Dt);
        // The day's takings are in the station's cash but not yet banked. With the order below,
        // both cash and stocks now differ from the start of the day.
        Assert.True(rig.Station.Cash > banked);
        Assert.Equal(DeliveryOrderResult.Ordered, rig.World.Scenes.FindFirst<FuelDelivery>()!.TryOrder(car.CurrentOrder.FuelType));
        rig.Host.Step(3, CareerRig.Dt);

        try
        {
            using var again = new CareerRig(prefs);
            Assert.Equal(2, again.Day.day);
            Assert.Equal(DayState.Open, again.Day.state);
            Assert.Equal(banked, PlayerPrefsHolder.Cash);
            Assert.Equal(banked, again.Station.Cash);
            // The fuel sold on day 2 is back as well: stocks return to the levels saved at the end
            // of day 1, in step with the cash.
            Assert.Equal(stocks, CareerCatalogue.Grades.Select(g => again.Pump.StockOf(g)).ToArray());
            Assert.Equal(0, again.Station.servedCustomers);
        }
        finally
        {
            // The killed game's world is put away only now, so its objects leave the class-wide
            // events for the tests that follow; what it writes on the way out no longer matters.
            rig.Dispose();
        }
    }
}
