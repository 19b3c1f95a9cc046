using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Sdk;
using TavCode.Analytics;
using TorvexGame.Career.Upgrades;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Station;

namespace TorvexGame.Career;

/// <summary>
/// A working day at the station. It opens at 06:00 with the saved career's stocks and prices,
/// moves a clock to 22:00 over <see cref="daySeconds"/> of play and sends customers at the rate
/// of the hour and of each grade's price (<see cref="CareerCatalogue"/>, <see cref="DemandRule"/>):
/// one at a time to the pump, a few waiting off the lane, the rest driving on. At closing nobody
/// new is sent, the last customer is served, and then the day ends once: its summary, the profit
/// banked into Cash and the next day saved in the same frame, the result panel. The station's
/// cash during the day is the player's banked Cash plus what the day has made, so deliveries are
/// paid from it; a day left unfinished (a kill, Home) starts again from its opening.
/// </summary>
public sealed class CareerDay : Component, IUpdatable
{
    public const int ProgressionStart = 1;
    public const int ProgressionComplete = 2;

    public CustomerServiceStation? station;
    public GasPump? pump;
    public FuelNozzle? nozzle;
    public FuelDelivery? delivery;
    public DayLedger? ledger;
    public DayResultPanel? resultPanel;
    /// <summary>The second island, shown while the career has bought it.</summary>
    public SecondLane? secondLane;
    public StationComfort? comfort;
    public float daySeconds = CareerCatalogue.DaySeconds;
    /// <summary>When above 0, every grade is priced at this multiple of its list price whatever the career saved.</summary>
    public float priceFactorOverride;

    public DayState state = DayState.NotOpen;
    public int day;
    /// <summary>Seconds of play since the opening.</summary>
    public float elapsed;
    /// <summary>Customers that have arrived and wait off the lane.</summary>
    public int queued;
    /// <summary>Customers sent to the pump today.</summary>
    public int sent;
    /// <summary>Customers who came today: sent, waiting, driven on or sent away at closing.</summary>
    public int arrived;
    public float cashAtOpening;
    public DaySummary? lastSummary;

    private CareerProgress progress = new();
    private StationPlan plan = StationPlan.Base;
    // Arrivals are a Poisson process on the hour's rate: the expected arrivals run up until they
    // pass the next exponentially drawn threshold.
    private float expectedSoFar;
    private float nextArrivalAt;
    private readonly Func<FuelType, float> priceOfGrade;

    public CareerDay() => priceOfGrade = PriceOf;

    /// <summary>Raised as a day opens, with its number.</summary>
    public event Action<int>? DayOpened;

    /// <summary>Raised once as a day ends, after the bank and the save.</summary>
    public event Action<DaySummary>? DayEnded;

    public CareerProgress Progress => progress;
    public StationPlan Plan => plan;
    public bool IsOpen => state == DayState.Open;

    /// <summary>The day's clock in hours: 6.0 at opening, 22.0 at closing.</summary>
    public float Hour => CareerCatalogue.OpenHour + CareerCatalogue.OpenHours * Mathx.Clamp01(daySeconds <= 0f ? 1f : elapsed / daySeconds);

    public override void Validate()
    {
        if (!(daySeconds >= 1f)) daySeconds = 1f;
    }

    protected override void OnStarted() => OpenDay();

    /// <summary>Opens the day the saved career is at, from its saved stocks and prices.</summary>
    public void OpenDay()
    {
        progress = CareerProgress.Load(World.Prefs, World.Log);
        plan = StationPlan.For(progress);
        day = progress.Day;
        elapsed = 0f;
        queued = 0;
        sent = 0;
        arrived = 0;
        lastSummary = null;
        expectedSoFar = 0f;
        nextArrivalAt = DrawGap();
        ApplyStation();
        if (station.Exists())
        {
            station!.autoStart = false;
            cashAtOpening = PlayerPrefsHolder.Cash;
            station.Cash = cashAtOpening;
        }
        if (ledger.Exists()) ledger!.Reset();
        state = DayState.Open;
        World.Log.Info($"Day {day} opens at 06:00.");
        Report(ProgressionStart);
        DayOpened?.Invoke(day);
    }

    public void Update()
    {
        if (state is DayState.NotOpen or DayState.Over) return;
        var dt = World.Time.Delta;
        if (state == DayState.Open)
        {
            elapsed += dt;
            if (elapsed >= daySeconds) Close();
            else Arrivals(dt);
        }
        if (state == DayState.Open) SendNext();
        else if (state == DayState.Closing && station.Exists() && !station!.HasActiveCustomer && !SecondLaneBusy) EndDay();
    }

    /// <summary>The price factor a grade sells at today.</summary>
    public float PriceFactorOf(FuelType grade) => priceFactorOverride > 0f ? CareerCatalogue.ClampPriceFactor(priceFactorOverride) : progress.PriceFactor(grade);

    public float PriceOf(FuelType grade) => CareerCatalogue.ListPrices[(int)grade] * PriceFactorOf(grade);

    /// <summary>Customers a second of play the day draws at this moment, all grades together.</summary>
    public float ArrivalRate()
    {
        var perHour = CareerCatalogue.ArrivalsAt(Hour);
        var demand = 0f;
        foreach (var g in CareerCatalogue.Grades)
            if (plan.Sells(g)) demand += CareerCatalogue.GradeShares[(int)g] * DemandRule.ArrivalFactor(PriceFactorOf(g));
        return perHour * demand * CareerCatalogue.OpenHours / daySeconds;
    }

    /// <summary>Changes a grade's saved price factor (clamped to the range) and puts it on the pump.</summary>
    public void SetPriceFactor(FuelType grade, float factor)
    {
        progress.SetPriceFactor(grade, factor);
        progress.Save(World.Prefs);
        if (pump.Exists()) pump!.SetPrice(grade, PriceOf(grade));
        if (secondLane.Exists() && secondLane!.pump.Exists()) secondLane.pump!.SetPrice(grade, PriceOf(grade));
    }

    private void Arrivals(float dt)
    {
        expectedSoFar += ArrivalRate() * dt;
        while (expectedSoFar >= nextArrivalAt)
        {
            expectedSoFar -= nextArrivalAt;
            nextArrivalAt = DrawGap();
            arrived++;
            if (queued < CareerCatalogue.QueueLimit) queued++;
            else
            {
                if (ledger.Exists()) ledger!.CountDriveOn();
                World.Log.Info($"A customer drove on at {ClockText(Hour)}: the queue was full.");
            }
        }
    }

    private float DrawGap() => -MathF.Log(1f - MathF.Min(World.Random.Value, 0.9999f));

    private void SendNext()
    {
        if (queued <= 0 || !station.Exists()) return;
        if (delivery.Exists() && delivery!.HoldsLane) return;
        var target = FreeLane();
        if (target is null) return;
        var grade = PickGrade();
        var car = PickCar(grade, target);
        if (car is null) return;
        queued--;
        sent++;
        var patience = CareerCatalogue.PatienceSeconds * plan.PatienceMultiplier * DemandRule.PatienceFactor(PriceFactorOf(grade));
        target.SpawnCustomer(car, grade, PriceOf(grade), patience);
        var minutes = ClockMinutes(Hour);
        World.Log.Info(System.Globalization.CultureInfo.InvariantCulture,
            $"Customer {car.CustomerNumber} drives in at {minutes / 60:00}:{minutes % 60:00} in the {car.Name} for {grade}{(target == station ? "." : " at the second island.")}");
    }

    private bool SecondLaneBusy => secondLane.Exists() && secondLane!.station.Exists() && secondLane.station!.HasActiveCustomer;

    /// <summary>
    /// The first island when it is free, else the second one when it is open and free. Both lanes
    /// come in through the same gateway, so nobody is sent while the other lane's car drives in.
    /// </summary>
    private CustomerServiceStation? FreeLane()
    {
        var first = station!;
        var second = secondLane.Exists() && secondLane!.IsOpen ? secondLane.station : null;
        if (DrivingIn(first) || DrivingIn(second)) return null;
        if (!first.HasActiveCustomer && first.nextCustomerTimer <= 0f) return first;
        return second.Exists() && secondLane!.IsFree ? second : null;
    }

    private static bool DrivingIn(CustomerServiceStation? s) => s.Exists() && s!.ActiveVehicle is { State: TorvexGame.Customers.CustomerVehicleState.Arriving };

    private FuelType PickGrade()
    {
        var total = 0f;
        foreach (var g in CareerCatalogue.Grades) total += Weight(g);
        var roll = World.Random.Value * total;
        foreach (var g in CareerCatalogue.Grades)
        {
            roll -= Weight(g);
            if (roll < 0f && Weight(g) > 0f) return g;
        }
        foreach (var g in CareerCatalogue.Grades)
            if (plan.Sells(g)) return g;
        return FuelType.Regular;
    }

    private float Weight(FuelType g) => plan.Sells(g) ? CareerCatalogue.GradeShares[(int)g] * DemandRule.ArrivalFactor(PriceFactorOf(g)) : 0f;

    private CustomerVehicle? PickCar(FuelType grade, CustomerServiceStation lane)
    {
        var pool = lane.customerVehicles;
        if (pool is null) return null;
        var count = 0;
        foreach (var car in pool)
            if (car.Exists() && CareerCatalogue.GradeOfCar(car!.Name) == grade) count++;
        if (count == 0) return null;
        var n = World.Random.Range(0, count);
        foreach (var car in pool)
            if (car.Exists() && CareerCatalogue.GradeOfCar(car!.Name) == grade && n-- == 0) return car;
        return null;
    }

    private void Close()
    {
        state = DayState.Closing;
        elapsed = daySeconds;
        if (queued > 0) World.Log.Info($"{queued} waiting customers are sent away at closing.");
        queued = 0;
        World.Log.Info($"Day {day} closes at 22:00; {sent} customers were sent to the pump.");
    }

    private void EndDay()
    {
        state = DayState.Over;
        var summary = (ledger.Exists() ? ledger!.Summarize(day) : new DaySummary(day, 0, 0, new float[3], 0f, 0f, 0f, CareerCatalogue.TargetProfit(day)))
            with
        { Wages = plan.DailyWage };
        lastSummary = summary;
        Bank(summary);
        Report(ProgressionComplete);
        World.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Day {0} over: {1} served, {2} lost, takings ${3:0.00}, tips ${4:0.00}, fuel bought ${5:0.00}, profit ${6:0.00}, {7} stars.",
            summary.Day, summary.Served, summary.Lost, summary.Takings, summary.Tips, summary.FuelBought, summary.Profit, summary.Stars));
        if (resultPanel.Exists()) resultPanel!.Show(this, summary);
        DayEnded?.Invoke(summary);
    }

    /// <summary>
    /// The day's profit into Cash (whole dollars, never below nothing) and the next day into the
    /// career, in the same frame, so the store writes both in one file or neither.
    /// </summary>
    private void Bank(DaySummary summary)
    {
        var profit = (int)MathF.Round(summary.Profit, MidpointRounding.AwayFromZero);
        PlayerPrefsHolder.Cash = Math.Max(0, PlayerPrefsHolder.Cash + profit);
        if (summary.Profit > progress.BestProfit || progress.BestDay == 0)
        {
            progress.BestProfit = summary.Profit;
            progress.BestDay = summary.Day;
        }
        progress.Day = day + 1;
        if (pump.Exists())
            foreach (var g in CareerCatalogue.Grades) progress.Stocks[(int)g] = pump!.StockOf(g);
        progress.Save(World.Prefs);
        World.Log.Info($"Banked ${profit} of day {day}; cash is now {PlayerPrefsHolder.Cash}.");
    }

    /// <summary>The plan and the saved career onto the pump, the nozzle, the tanker and the cars.</summary>
    private void ApplyStation()
    {
        if (pump.Exists())
        {
            foreach (var g in CareerCatalogue.Grades)
                pump!.SetStock(g, Math.Min(progress.Stocks[(int)g] ?? plan.CapacityOf(g), plan.CapacityOf(g)));
            PumpFitting.Fit(pump!, plan, priceOfGrade);
        }
        if (secondLane.Exists()) secondLane!.Apply(plan, priceOfGrade);
        if (comfort.Exists()) comfort!.Apply(progress.Upgrades[UpgradeKind.CanopyComfort]);
        if (nozzle.Exists()) nozzle!.litersPerSecond = plan.FlowLitresPerSecond;
        if (delivery.Exists())
        {
            var d = delivery!;
            d.capacityByGrade = (float[])plan.TankCapacity.Clone();
            d.litrePrices = (float[])CareerCatalogue.WholesalePrices.Clone();
        }
        foreach (var lane in new[] { station, secondLane.Exists() ? secondLane!.station : null })
            if (lane.Exists() && lane!.customerVehicles is { } cars)
                foreach (var car in cars)
                    if (car.Exists() && car!.FuelTank.Exists()) car.FuelTank!.takesAnyGrade = true;
    }

    private void Report(int progression)
    {
        TavAnalyticsEventManager.Instance?.ProgressionEvent(progression, day);
        if (!SdkServices.IsInstalled(World)) return;
        if (progression == ProgressionComplete) GameAnalyticsEvents.Instance.OnLevelComplete();
        else GameAnalyticsEvents.Instance.OnLevelStarted();
    }

    /// <summary>"HH:MM" of a clock in hours.</summary>
    public static string ClockText(float hour)
    {
        var minutes = ClockMinutes(hour);
        return (minutes / 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":" +
               (minutes % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary><see cref="ClockText"/> written into a HUD line.</summary>
    internal static void AddClock(ref HudLine line, float hour)
    {
        var minutes = ClockMinutes(hour);
        line.Add(minutes / 60, "00", System.Globalization.CultureInfo.InvariantCulture);
        line.Add(":");
        line.Add(minutes % 60, "00", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int ClockMinutes(float hour) => (int)MathF.Floor(hour * 60f + 0.0001f);
}
