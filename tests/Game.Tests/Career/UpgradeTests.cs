/*
 * Checks the station upgrades from the saved level to their effect on play. Most tests write
 * levels or cash into the preferences before CareerRig loads the forecourt, because the levels are
 * expected to be in force from the first frame. Tests of buying go the player's way: EndNow closes
 * the day, the result panel opens the shop, a press buys, and NextDay plays on with the new level
 * in the same rig. The bot's buying plan and the loading of damaged levels need no forecourt and
 * run on a bare HeadlessHost, while the simulated career is judged by its report alone.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Game.Tests.Frontend;
using TorvexGame.Audio;
using TorvexGame.Career;
using TorvexGame.Career.Upgrades;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Shift;
using TorvexGame.Station;

namespace Forecourt.Game.Tests.Career;

/// <summary>The station's upgrades in the forecourt: what each does to play, buying them, the second island with its attendant, and the saved levels.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UpgradeTests : IDisposable
{
    private readonly TempDir dir = new();

    /// <summary>
    /// xUnit makes a new instance for each case, so this runs after each one. The clips are static
    /// and would otherwise carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        ClipsContainer.ClearClips();
        dir.Dispose();
    }

    /// <summary>
    /// Writes levels straight into the preferences for use as beforeLoad. The shop's rules are not
    /// consulted, so a test can have the second island without paying for it.
    /// </summary>
    private static Action<World> Levels(params (UpgradeKind Kind, int Level)[] levels) => w =>
    {
        foreach (var (kind, level) in levels) w.Prefs.SetInt(UpgradeLevels.KeyOf(kind), level);
    };

    /// <summary>
    /// Looks among the pump's direct children by name. Single throws when the button is missing or
    /// doubled, so a renamed button fails here and not in a later assertion.
    /// </summary>
    private static SceneObject GradeButton(CareerRig rig, FuelType grade) =>
        rig.Pump.Transform.Children.Single(c => c.SceneObject.Name == PumpFitting.GradeButtonPrefix + grade).SceneObject;

    /// <summary>
    /// Inactive objects are included so that the lane can also be examined while the second island
    /// has not been bought.
    /// </summary>
    private static SecondLane Lane(CareerRig rig) => rig.World.Scenes.FindFirst<SecondLane>(includeInactive: true)!;

    /// <summary>
    /// Closes the current day by moving its clock to the end, then allows 60 seconds for the day to
    /// reach Over. It can be called again on the same rig after NextDay.
    /// </summary>
    private static DayResultPanel EndNow(CareerRig rig)
    {
        rig.Day.elapsed = rig.Day.daySeconds;
        Assert.True(rig.StepUntil(() => rig.Day.state == DayState.Over, 60f));
        return rig.World.Scenes.FindFirst<DayResultPanel>()!;
    }

    /// <summary>
    /// Flow gains a quarter of the basic 1.5 L/s per level, so level 3 gives 1.5 x 1.75 = 2.625.
    /// Tanks double with each level: 500, 1000, 2000. Patience gains a tenth of 45 seconds per
    /// level, so level 2 gives 54. Each row also repeats the basic values for what its upgrade must
    /// leave alone.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1.5f, 500f, 45f, 1)]
    [InlineData(UpgradeKind.FasterPump, 1, 1.875f, 500f, 45f, 1)]
    [InlineData(UpgradeKind.FasterPump, 3, 2.625f, 500f, 45f, 1)]
    [InlineData(UpgradeKind.BiggerTanks, 1, 1.5f, 1000f, 45f, 1)]
    [InlineData(UpgradeKind.BiggerTanks, 2, 1.5f, 2000f, 45f, 1)]
    [InlineData(UpgradeKind.CanopyComfort, 1, 1.5f, 500f, 49.5f, 1)]
    [InlineData(UpgradeKind.CanopyComfort, 2, 1.5f, 500f, 54f, 1)]
    [InlineData(UpgradeKind.SecondIsland, 1, 1.5f, 500f, 45f, 2)]
    public void EachUpgradeChangesTheForecourtItIsBoughtFor(UpgradeKind? kind, int level, float flow, float capacity, float patience, int lanes)
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 600f, beforeLoad: kind is { } k ? Levels((k, level)) : null);
        var lane = Lane(rig);
        var nozzle = rig.Station.fuelNozzle!;
        var delivery = rig.World.Scenes.FindFirst<FuelDelivery>()!;

        Assert.Equal(flow, nozzle.litersPerSecond, 4);
        // The second nozzle must have the same flow even while its island is closed, so that
        // opening the island needs no further adjustment.
        Assert.Equal(flow, lane.nozzle!.litersPerSecond, 4);
        Assert.Equal(capacity, delivery.CapacityOf(FuelType.Regular), 3);
        Assert.Equal(capacity, rig.Pump.StockOf(FuelType.Regular), 3); // a new career's tank comes full
        Assert.Equal(lanes == 2, lane.IsOpen);
        Assert.Equal(lanes == 2, lane.station!.SceneObject.ActiveInHierarchy);
        Assert.Equal(lanes == 2, lane.hudLine!.ActiveInHierarchy);
        var comfort = rig.World.Scenes.FindFirst<StationComfort>(includeInactive: true)!;
        var comfortLevel = kind == UpgradeKind.CanopyComfort ? level : 0;
        Assert.Equal(comfortLevel, comfort.Shown);
        Assert.Equal(comfortLevel >= 1, comfort.levels[0]!.ActiveInHierarchy); // the benches
        Assert.Equal(comfortLevel >= 2, comfort.levels[1]!.ActiveInHierarchy); // the lights

        // Queueing a customer by hand brings one now, without waiting on the random arrivals.
        rig.Day.queued = 1;
        var car = rig.NextParked();
        Assert.Equal(patience, car.waitSeconds, 3); // prices at list: the patience is the station's alone
    }

    [Fact]
    public void ANewCareerSellsRegularOnlyAndEachGradeBoughtBringsItsCustomers()
    {
        var prefs = dir.File("prefs.json");
        // Declared outside the using block because the rate of the first rig is compared with that
        // of the second, after the first has shut down.
        float regularOnlyRate;
        using (var rig = new CareerRig(prefs, daySeconds: 600f, allGrades: false))
        {
            Assert.True(rig.Pump.Sells(FuelType.Regular));
            Assert.False(rig.Pump.Sells(FuelType.Premium));
            Assert.False(rig.Pump.Sells(FuelType.Diesel));
            Assert.False(GradeButton(rig, FuelType.Premium).ActiveSelf);
            Assert.True(GradeButton(rig, FuelType.Regular).ActiveSelf);
            regularOnlyRate = rig.Day.ArrivalRate();
            // One Regular order could be luck, so four customers in a row are looked at. Each is
            // turned away so that the next can park.
            for (var i = 0; i < 4; i++)
            {
                rig.Day.queued = 1;
                var car = rig.NextParked();
                Assert.Equal(FuelType.Regular, car.CurrentOrder.FuelType);
                car.RejectAndLeave();
            }
        }
        // Opens the same preferences file again with Premium added. allGrades stays false, or the
        // rig would write Diesel as well.
        using var bought = new CareerRig(prefs, daySeconds: 600f, allGrades: false, beforeLoad: Levels((UpgradeKind.Premium, 1)));
        Assert.True(bought.Pump.Sells(FuelType.Premium));
        Assert.False(bought.Pump.Sells(FuelType.Diesel));
        Assert.True(GradeButton(bought, FuelType.Premium).ActiveSelf);
        Assert.False(GradeButton(bought, FuelType.Diesel).ActiveSelf);
        // Regular brings half the customers at list prices, Premium a fifth more.
        Assert.Equal(regularOnlyRate * 0.7f / 0.5f, bought.Day.ArrivalRate(), 4);
    }

    /// <summary>
    /// $119 is one dollar short of the $120 price and pins the boundary. The locked and top-level
    /// rows have $5000, so cash cannot be the reason for the refusal.
    /// </summary>
    [Theory]
    [InlineData(50, UpgradeKind.FasterPump, 0, BuyOutcome.NotEnoughCash, "NOT ENOUGH CASH: FASTER PUMP COSTS $120, YOU HAVE $50")]
    [InlineData(119, UpgradeKind.FasterPump, 0, BuyOutcome.NotEnoughCash, "NOT ENOUGH CASH: FASTER PUMP COSTS $120, YOU HAVE $119")]
    [InlineData(5000, UpgradeKind.Attendant, 0, BuyOutcome.Locked, "ATTENDANT WAITS FOR THE SECOND ISLAND")]
    [InlineData(5000, UpgradeKind.SecondIsland, 0, BuyOutcome.Locked, "SECOND ISLAND WAITS FOR THE DIESEL GRADE")]
    [InlineData(5000, UpgradeKind.CanopyComfort, 2, BuyOutcome.AtTopLevel, "BENCHES AND LIGHTS IS AT ITS TOP LEVEL")]
    public void APurchaseRefusedChangesNothingAndSaysWhy(int cash, UpgradeKind kind, int level, BuyOutcome outcome, string message)
    {
        using var rig = new CareerRig(dir.File("prefs.json"), allGrades: false, beforeLoad: w =>
        {
            w.Prefs.SetInt(GameConstants.Cash, cash);
            if (level > 0) w.Prefs.SetInt(UpgradeLevels.KeyOf(kind), level);
        });
        var panel = EndNow(rig).upgrades!;
        // Read after closing, since the end of the day banks its result. The day is closed at once
        // with nothing sold, so this is still the seeded amount that the messages quote.
        var banked = PlayerPrefsHolder.Cash;
        rig.World.Scenes.FindFirst<DayResultPanel>()!.OpenUpgrades();
        Assert.True(panel.IsShown);
        var saved = rig.World.Prefs.GetInt(UpgradeLevels.KeyOf(kind), 0);

        var levels = rig.Day.Progress.Upgrades;
        var shopCash = banked;
        // The rule is asked first and the button pressed afterwards, so the shop's verdict and the
        // panel's message are both checked for the same state.
        Assert.Equal(outcome, UpgradeShop.Check(levels, kind, shopCash));
        panel.Press(kind);
        rig.Host.Step(1, CareerRig.Dt);

        Assert.Equal(message, panel.Message);
        Assert.Equal(banked, PlayerPrefsHolder.Cash);
        // The level in memory and the one in the preferences are compared separately, because a
        // refused purchase could alter either without the other.
        Assert.Equal(level, rig.Day.Progress.Upgrades[kind]);
        Assert.Equal(saved, rig.World.Prefs.GetInt(UpgradeLevels.KeyOf(kind), 0));
    }

    [Fact]
    public void BuyingTakesTheCashRaisesTheLevelAndTheNextDayPlaysWithIt()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), beforeLoad: w => w.Prefs.SetInt(GameConstants.Cash, 600));
        var result = EndNow(rig);
        var banked = PlayerPrefsHolder.Cash;
        result.OpenUpgrades();
        var panel = result.upgrades!;
        // The panel's buttons and texts run parallel to UpgradeCatalogue.Rows, so the row's index
        // there finds all the controls of an upgrade.
        var row = Array.FindIndex(UpgradeCatalogue.Rows, r => r.Kind == UpgradeKind.FasterPump);
        // Goes through the button's own click handler, which also proves that the button is wired
        // to this upgrade.
        panel.buyButtons[row]!.OnClick.Invoke();

        Assert.Equal("FASTER PUMP: FLOW +25%: 1.9 L/S", panel.Message);
        Assert.Equal(banked - 120, PlayerPrefsHolder.Cash);
        Assert.Equal("FASTER PUMP  1/3", panel.nameTexts[row]!.Content);
        // The price shown is now that of the next level, no longer the $120 just paid.
        Assert.Equal("$200", panel.priceTexts[row]!.Content);
        Assert.Equal($"CASH ${banked - 120}", panel.cashText!.Content);
        panel.backButton!.OnClick.Invoke();
        Assert.False(panel.IsShown);
        Assert.Contains($"CASH ${banked - 120}", result.bankText!.Content, StringComparison.Ordinal);

        // The forecourt is not loaded anew by the test: the same station object must take up the
        // flow, 1.5 x 1.25 = 1.875.
        result.NextDay();
        Assert.Equal(1.875f, rig.Station.fuelNozzle!.litersPerSecond, 4);
    }

    [Fact]
    public void ThePlayerAndTheAttendantServeTwoCustomersAtOnceEachWithTheirOwnOrderAndPayment()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 600f,
            beforeLoad: Levels((UpgradeKind.SecondIsland, 1), (UpgradeKind.Attendant, 1)));
        var lane = Lane(rig);
        var second = lane.station!;
        var settled = new List<(CustomerServiceStation Station, CustomerResult Result)>();
        // Subscribed before any customer is queued, so no settlement can be missed. The station is
        // stored with the result because either island may finish first.
        rig.Station.CustomerSettled += r => settled.Add((rig.Station, r));
        second.CustomerSettled += r => settled.Add((second, r));
        var ledger = rig.World.Scenes.FindFirst<DayLedger>()!;
        // Filled in the order of CareerCatalogue.Grades but read below by the grade's enum value,
        // so the two orders have to agree.
        var stockBefore = CareerCatalogue.Grades.Select(g => rig.Pump.StockOf(g)).ToArray();
        var cashBefore = rig.Station.Cash;

        // Two customers are queued so that one can go to each island.
        rig.Day.queued = 2;
        Assert.True(rig.StepUntil(() => rig.Station.ActiveVehicle is { State: CustomerVehicleState.Waiting }
            && second.ActiveVehicle is { State: CustomerVehicleState.Waiting }, 60f), "both islands did not get a customer");
        var mine = rig.Station.ActiveVehicle!;
        var theirs = second.ActiveVehicle!;
        // Each station has its own set of cars. A car shared between them could be sent to both
        // islands at once.
        Assert.DoesNotContain(theirs, rig.Station.customerVehicles!);
        Assert.Contains(theirs, second.customerVehicles!);

        // The player fills the first car while the attendant, on their own, fills the second.
        rig.Fill(mine);
        Assert.True(rig.StepUntil(() => settled.Count == 2, 60f), "the attendant did not finish");
        Assert.Equal(1, lane.attendant!.served);

        foreach (var (station, result) in settled)
        {
            // Picks the car by island and not by position in the list, as the order of settling is
            // not fixed.
            var car = station == rig.Station ? mine : theirs;
            Assert.True(result.Paid);
            Assert.Same(car, result.Vehicle);
            Assert.Equal(car.CurrentOrder, result.Order);
            Assert.Equal(result.Order.RequiredLiters, result.DeliveredLiters, 1);
            Assert.Equal(result.Order.Reward, result.Reward, 3);
        }
        // One till: both payments and both tips in the first station's cash, both in the book.
        Assert.Equal(0f, second.Cash);
        Assert.Equal(2, ledger.served);
        Assert.Equal(mine.CurrentOrder.Reward + theirs.CurrentOrder.Reward, ledger.takings, 3);
        Assert.Equal(cashBefore + ledger.takings + ledger.tips, rig.Station.Cash, 3);
        // Both islands drew on the one set of tanks.
        foreach (var g in CareerCatalogue.Grades)
        {
            // Both customers may have asked for the same grade, hence the sum. For a grade nobody
            // bought it is zero, and the stock must not have moved.
            var sold = settled.Where(s => s.Result.Order.FuelType == g).Sum(s => s.Result.DeliveredLiters);
            Assert.InRange(rig.Pump.StockOf(g), stockBefore[(int)g] - sold - 0.02f, stockBefore[(int)g] - sold + 0.02f); // float sums of frame-sized flows
            Assert.Equal(rig.Pump.StockOf(g), lane.pump!.StockOf(g));
        }
    }

    [Fact]
    public void TheSecondIslandWithoutAnAttendantWaitsForThePlayer()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 600f, beforeLoad: Levels((UpgradeKind.SecondIsland, 1)));
        var lane = Lane(rig);
        Assert.False(lane.attendant!.SceneObject.ActiveSelf);
        rig.Day.queued = 2;
        Assert.True(rig.StepUntil(() => lane.station!.ActiveVehicle is { State: CustomerVehicleState.Waiting }, 60f));
        var car = lane.station!.ActiveVehicle!;
        // Ten seconds is well inside the 45 seconds of patience, so the car is still waiting and
        // the zero litres mean that nobody served it.
        rig.Host.Step((int)(10f / CareerRig.Dt), CareerRig.Dt);
        Assert.Equal(0f, car.DeliveredLiters);
        Assert.Equal(0, lane.attendant.served);
    }

    [Fact]
    public void TheAttendantsWageComesOffTheDaysProfitUntilTheAttendantIsDismissed()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 600f,
            beforeLoad: Levels((UpgradeKind.SecondIsland, 1), (UpgradeKind.Attendant, 1)));
        rig.Day.queued = 1;
        rig.Fill(rig.NextParked());
        // Taken before the day closes, to be set against the banked cash below.
        var cashAtOpening = rig.Day.cashAtOpening;
        var result = EndNow(rig);
        var day = rig.Ended.Single();

        Assert.Equal(20f, day.Wages);
        Assert.True(day.Takings > 0f);
        Assert.Equal(day.Takings + day.Tips - day.FuelBought - 20f, day.Profit, 3);
        // Cash is banked in whole dollars: the opening cash loses its cents and the profit is
        // rounded with halves away from zero, so 12.50 counts as 13 and -12.50 as -13.
        Assert.Equal((int)cashAtOpening + (int)MathF.Round(day.Profit, MidpointRounding.AwayFromZero), PlayerPrefsHolder.Cash);
        Assert.Contains("WAGES $20.00", result.moneyText!.Content, StringComparison.Ordinal);

        result.OpenUpgrades();
        var attendantRow = Array.FindIndex(UpgradeCatalogue.Rows, r => r.Kind == UpgradeKind.Attendant);
        var islandRow = Array.FindIndex(UpgradeCatalogue.Rows, r => r.Kind == UpgradeKind.SecondIsland);
        Assert.Equal("DISMISS", UpgradesPanel.Caption(result.upgrades!.buyButtons[attendantRow]!)!.Content);
        Assert.Equal("BOUGHT", UpgradesPanel.Caption(result.upgrades.buyButtons[islandRow]!)!.Content);
        // For a hired attendant the same press dismisses, and the caption turns from DISMISS to
        // HIRE. The island is bought for good and only reads BOUGHT.
        result.upgrades.Press(UpgradeKind.Attendant);
        Assert.Equal("HIRE", UpgradesPanel.Caption(result.upgrades.buyButtons[attendantRow]!)!.Content);
        Assert.False(rig.Day.Progress.Upgrades.Has(UpgradeKind.Attendant));
        result.NextDay();
        Assert.False(Lane(rig).attendant!.hired);
        // A second day has ended by now, so the last summary is read; Single would throw here.
        EndNow(rig);
        Assert.Equal(0f, rig.Ended[^1].Wages);
    }

    [Fact]
    public void UpgradesBoughtSurviveARestartAndAKill()
    {
        var prefs = dir.File("prefs.json");
        // Deliberately without using: disposing the rig would shut the world down, and the test is
        // about levels that survive without that.
        var rig = new CareerRig(prefs, allGrades: false, beforeLoad: w => w.Prefs.SetInt(GameConstants.Cash, 2000));
        var result = EndNow(rig);
        result.OpenUpgrades();
        // The order matters: the second island waits for Diesel and the attendant waits for the
        // second island, so an earlier place for either would be refused.
        foreach (var kind in new[] { UpgradeKind.Premium, UpgradeKind.Diesel, UpgradeKind.SecondIsland, UpgradeKind.Attendant, UpgradeKind.BiggerTanks })
        {
            result.upgrades!.Press(kind);
            Assert.True(result.upgrades.Progress!.Upgrades.Has(kind), result.upgrades.Message);
        }
        // Kept so that the reopened career can be shown to have both the goods and the reduced
        // cash, not one without the other.
        var cash = PlayerPrefsHolder.Cash;
        // Killed: the frame that bought them ends and nothing shuts down.
        rig.Host.Step(1, CareerRig.Dt);

        using var again = new CareerRig(prefs, allGrades: false);
        var levels = again.Day.Progress.Upgrades;
        Assert.Equal(1, levels[UpgradeKind.Premium]);
        Assert.Equal(1, levels[UpgradeKind.SecondIsland]);
        Assert.Equal(1, levels[UpgradeKind.Attendant]);
        Assert.Equal(1, levels[UpgradeKind.BiggerTanks]);
        Assert.Equal(cash, PlayerPrefsHolder.Cash);
        Assert.True(Lane(again).IsOpen);
        Assert.True(Lane(again).attendant!.hired);
        // One level of bigger tanks doubles 500 to 1000, and it holds for Diesel although that
        // grade was bought in the same visit.
        Assert.Equal(1000f, again.World.Scenes.FindFirst<FuelDelivery>()!.CapacityOf(FuelType.Diesel));
        // A grade's new tank went in empty.
        Assert.Equal(0f, again.Pump.StockOf(FuelType.Diesel));
    }

    [Fact]
    public void TheBotBuysInTheFixedOrderWhileTheCashCoversItAndAReserve()
    {
        var host = new HeadlessHost(new WorldOptions { PreferencesPath = dir.File("prefs.json") });
        // PlayerPrefsHolder is static and works on the current world, so this has to come before
        // the cash is set.
        host.World.MakeCurrent();
        var progress = new CareerProgress { Day = 4 };
        var bought = new List<UpgradePurchase>();
        PlayerPrefsHolder.Cash = 100 + 180 + UpgradePlan.Reserve + 119; // Premium and Diesel, not the faster pump's $120

        UpgradePlan.BuyAffordable(progress, host.World.Prefs, bought);

        Assert.Equal([new(4, UpgradeKind.Premium, 1, 100), new(4, UpgradeKind.Diesel, 1, 180)], bought);
        Assert.Equal(UpgradePlan.Reserve + 119, PlayerPrefsHolder.Cash);
        // With $119 over the reserve the $120 pump would eat one dollar of it. One dollar more
        // leaves exactly the reserve, which is enough, so the limit itself is allowed.
        PlayerPrefsHolder.Cash += 1;
        progress.Day = 5;
        UpgradePlan.BuyAffordable(progress, host.World.Prefs, bought);
        Assert.Equal(new UpgradePurchase(5, UpgradeKind.FasterPump, 1, 120), bought[^1]);
        // The list is added to, not replaced: two purchases from day 4 and one from day 5.
        Assert.Equal(3, bought.Count);
        host.World.Shutdown();
    }

    [Fact]
    public void ABotLeftOnAnEmptyGradeStillServesTheNextCarFromAGradeInStock()
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 600f);
        rig.Pump.SetStock(FuelType.Diesel, 0f);
        // Leaves the pump on the empty grade, the state from which the bot has to find its own way
        // out.
        Assert.True(rig.Selector.Select(FuelType.Diesel));
        var bot = new SceneObject("Bot").AddComponent<ShiftBot>();
        // With deliveries on, a tanker could refill Diesel and the bot would succeed without
        // changing grade.
        bot.orderDeliveries = false;
        rig.Host.Step(1, CareerRig.Dt);
        CustomerVehicle car;
        // Orders are drawn at random, so Diesel customers are turned away until one asks for a
        // grade that is in stock.
        do
        {
            rig.Day.queued = 1;
            car = rig.NextParked();
            if (car.CurrentOrder.FuelType == FuelType.Diesel) car.RejectAndLeave();
        } while (car.CurrentOrder.FuelType == FuelType.Diesel);

        Assert.True(rig.StepUntil(() => car.State != CustomerVehicleState.Waiting, 40f));
        // A car also stops waiting when it is lost, so the state alone does not show that it was
        // served.
        Assert.True(car.resultSuccess, "the bot stayed on the empty grade");
    }

    [Fact]
    public void TheSimulatedCareerReportsWhatWasBoughtBeforeWhichDayAndMarksItOnTheChart()
    {
        var report = CareerSimulation.Run(0.35, seed: 1);

        Assert.Equal(3, report.Days.Count);
        Assert.Equal(new UpgradePurchase(2, UpgradeKind.Premium, 1, 100), report.Purchases[0]);
        // A purchase carries the number of the day it was made before. With three days played, the
        // first can be for day 2 and the last, after day 3, for day 4.
        Assert.All(report.Purchases, p => Assert.InRange(p.Day, 2, 4));
        Assert.Equal("PREMIUM GRADE", report.BoughtBefore(2, ";"));
        Assert.Equal("", report.BoughtBefore(1, ";"));
        var csv = report.ToCsv().Split('\n');
        Assert.EndsWith(",PREMIUM GRADE", csv[2], StringComparison.Ordinal);
        Assert.EndsWith(",", csv[1], StringComparison.Ordinal);
        Assert.Contains(" PREMIUM GRADE", report.FormatTable().Split('\n')[3], StringComparison.Ordinal);

        var chart = report.RenderChart();
        var purple = Color.FromBytes(150, 60, 190);
        // Scans one pixel row across the chart for the colour of the purchase marks. Day 1 lies in
        // the left third, where no mark may appear.
        var marked = Enumerable.Range(0, chart.Width).Where(x => chart.GetPixel(x, 66) == purple).ToArray();
        Assert.NotEmpty(marked);
        Assert.True(marked.Min() > chart.Width / 3, "the first day, bought nothing before, is marked");
    }

    /// <summary>
    /// Two rows have the right type but a value outside 0 to 3. The other two hold 2, a valid
    /// level, in the wrong type, so they fail on the type alone.
    /// </summary>
    [Theory]
    [InlineData("int", 4)]   // above the faster pump's top level of 3
    [InlineData("int", -1)]
    [InlineData("float", 2)]
    [InlineData("string", 2)]
    public void ADamagedLevelReadsAsNotBoughtWithAWarningAndTheOthersStand(string type, int value)
    {
        var host = new HeadlessHost(new WorldOptions { PreferencesPath = dir.File("prefs.json") });
        var prefs = host.World.Prefs;
        var key = UpgradeLevels.KeyOf(UpgradeKind.FasterPump);
        if (type == "int") prefs.SetInt(key, value);
        else if (type == "float") prefs.SetFloat(key, value);
        else prefs.SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A sound level beside the damaged one, to show that loading drops the bad entry and not
        // the whole set.
        prefs.SetInt(UpgradeLevels.KeyOf(UpgradeKind.BiggerTanks), 2);

        var progress = CareerProgress.Load(prefs, host.World.Log);

        Assert.Equal(0, progress.Upgrades[UpgradeKind.FasterPump]);
        Assert.Equal(2, progress.Upgrades[UpgradeKind.BiggerTanks]);
        Assert.Equal(2000f, StationPlan.For(progress).CapacityOf(FuelType.Diesel));
        // Single also rules out a second warning for the same key or one for the sound level.
        Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("saved career", StringComparison.Ordinal));
        host.World.Shutdown();
    }
}
