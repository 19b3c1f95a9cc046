using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using TorvexGame.Scenes;
using TorvexGame.Shift;

namespace TorvexGame.Career;

/// <summary>
/// Plays working days of the station-run mode without a window, as fast as the machine allows,
/// with the <see cref="ShiftBot"/> at the pump (it picks each car's grade and keeps every grade
/// stocked) and prices at list unless a price factor is given; at each day's result it buys the
/// upgrades it can afford in <see cref="Upgrades.UpgradePlan"/>'s order and goes straight on to the next day. Fixed frames and a seeded generator make a seed always give the
/// same report; the preferences stay in memory.
/// </summary>
public static class CareerSimulation
{
    /// <summary>The bot keeps its stock in loads of the first tanks' size, whatever the tanks grow to.</summary>
    public const float DeliveryLitres = 500f;

    /// <summary>Simulates <paramref name="hours"/> of play; <paramref name="progress"/> hears the share done now and then.</summary>
    public static CareerReport Run(double hours, int seed, float? priceFactor = null, ILogSink? log = null,
        Action<double>? progress = null, float frameSeconds = ShiftSimulation.DefaultFrameSeconds, float? daySeconds = null)
    {
        if (!(hours > 0) || double.IsInfinity(hours)) throw new ArgumentOutOfRangeException(nameof(hours), "A run lasts more than no time.");
        var world = new World(new WorldOptions { Seed = seed });
        if (log is not null) world.Log.AddSink(log);
        world.Backend = new ShiftSimulation.SimulationBackend();
        GameScenes.Register(world);
        GameOptions.Attach(world, new GameOptions { Career = true, PlayLevels = false, PriceFactor = priceFactor, DaySeconds = daySeconds });
        world.Scenes.LoadNow(GamePlayScene.Name);

        world.MakeCurrent();
        var day = world.Scenes.FindFirst<CareerDay>() ?? throw new InvalidOperationException("The forecourt has no working day.");
        var days = new List<DaySummary>();
        var bought = new List<Upgrades.UpgradePurchase>();
        var banked = new List<int>();
        day.DayEnded += days.Add;
        new SceneObject("CareerSimulation").AddComponent<ShiftBot>().deliveryLitres = DeliveryLitres;

        var frames = (long)Math.Ceiling(hours * 3600.0 / frameSeconds - 1e-6);
        var every = Math.Max(1, frames / 200);
        for (long i = 0; i < frames; i++)
        {
            world.Step(frameSeconds);
            if (day.state == DayState.Over)
            {
                banked.Add(PlayerPrefsHolder.Cash);
                Upgrades.UpgradePlan.BuyAffordable(day.Progress, world.Prefs, bought);
                if (day.resultPanel.Exists()) day.resultPanel!.NextDay();
                else day.OpenDay();
            }
            if (progress is not null && i % every == 0) progress((double)i / frames);
        }
        progress?.Invoke(1.0);

        var report = new CareerReport(days, hours, seed, day.PriceFactorOf(Fuel.FuelType.Regular), day.daySeconds, bought, banked);
        world.Shutdown();
        return report;
    }
}
