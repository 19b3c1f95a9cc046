using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using TorvexGame.Career;
using TorvexGame.Career.Upgrades;
using TorvexGame.Customers;
using TorvexGame.Frontend;
using TorvexGame.Fuel;
using TorvexGame.Scenes;

namespace Forecourt.Game.Tests.Career;

/// <summary>The forecourt in the station-run mode on a preferences file of its own; a restart is a new rig on the same file.</summary>
internal sealed class CareerRig : IDisposable
{
    public const float Dt = 1f / 30f;

    public HeadlessHost Host { get; }
    public CareerDay Day { get; private set; } = null!;
    public CustomerServiceStation Station { get; private set; } = null!;
    public GasPump Pump { get; private set; } = null!;
    /// <summary>Every customer the station sent, in order, with the day's clock when they arrived.</summary>
    public List<(int Number, float Hour, DayState State)> Arrivals { get; } = new();
    public List<DaySummary> Ended { get; } = new();

    /// <param name="prefsPath">Where the rig's preferences are kept.</param>
    /// <param name="seed">The world's random seed.</param>
    /// <param name="daySeconds">Seconds a working day lasts.</param>
    /// <param name="beforeLoad">Runs on the world just before the forecourt loads.</param>
    /// <param name="allGrades">The station has bought Premium and Diesel, as a career some days in has.</param>
    public CareerRig(string prefsPath, int seed = 5, float daySeconds = 60f, Action<World>? beforeLoad = null, bool allGrades = true)
    {
        Host = new HeadlessHost(new WorldOptions { PreferencesPath = prefsPath, Seed = seed });
        var world = Host.World;
        world.Scenes.Register(GamePlayScene.Name, GameScenes.GamePlaySceneBuildIndex, GamePlayScene.Build);
        world.Scenes.Register(GameConstants.MenuScene, 1, scene => _ = new SceneObject("Menu"));
        world.MakeCurrent();
        world.Prefs.SetInt(GameConstants.SelectedMode, GameModeCatalogue.CareerMode);
        if (allGrades)
            foreach (var grade in new[] { UpgradeKind.Premium, UpgradeKind.Diesel })
                world.Prefs.SetInt(UpgradeLevels.KeyOf(grade), 1);
        beforeLoad?.Invoke(world);
        world.Scenes.LoadNow(GamePlayScene.Name);
        Day = world.Scenes.FindFirst<CareerDay>()!;
        Station = world.Scenes.FindFirst<CustomerServiceStation>()!;
        Pump = world.Scenes.FindFirst<GasPump>()!;
        Day.daySeconds = daySeconds;
        Day.DayEnded += s => Ended.Add(s);
        Host.Step(1, Dt);
    }

    public World World => Host.World;
    public PumpGradeSelector Selector => World.Scenes.FindFirst<PumpGradeSelector>()!;

    /// <summary>Steps until the predicate holds; records each newly sent customer on the way.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        var frames = (int)(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            Host.Step(1, Dt);
            if (Station.servedCustomers > (Arrivals.Count == 0 ? 0 : Arrivals[^1].Number))
                Arrivals.Add((Station.servedCustomers, Day.Hour, Day.state));
        }
        return done();
    }

    /// <summary>The next customer parks; returns the car.</summary>
    public CustomerVehicle NextParked(float seconds = 120f)
    {
        var before = Arrivals.Count;
        Assert.True(StepUntil(() => Arrivals.Count > before && Station.ActiveVehicle is { State: CustomerVehicleState.Waiting }, seconds), "no customer parked");
        return Station.ActiveVehicle!;
    }

    /// <summary>Fills the parked car's order straight from the pump with the right grade.</summary>
    public void Fill(CustomerVehicle car)
    {
        Assert.True(Selector.Select(car.CurrentOrder.FuelType));
        Pump.DispenseFuel(car.FuelTank, car.RequiredLiters);
    }

    public void Dispose() => Host.World.Shutdown();
}
