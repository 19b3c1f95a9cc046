using Forecourt.Game.Tests.Frontend;
using TorvexGame.Audio;
using TorvexGame.Career;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Scenes.Gameplay;
using TorvexGame.UI;

namespace Forecourt.Game.Tests.Career;

/// <summary>A working day played through: its opening and closing, its book, its bank and the saved career.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CareerDayTests : IDisposable
{
    private readonly TempDir dir = new();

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
        Assert.Equal(rig.Arrivals.Count, summary.Served);
        Assert.True(summary.Takings > 0f);
        Assert.False(rig.Station.HasActiveCustomer);

        // The panel is up, time stands still, and stepping on gives no second result.
        var panel = rig.World.Scenes.FindFirst<DayResultPanel>()!;
        Assert.True(panel.IsShown);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        rig.Host.Step(60, CareerRig.Dt);
        Assert.Single(rig.Ended);

        var expected = Math.Max(0, cashBefore + (int)MathF.Round(summary.Profit, MidpointRounding.AwayFromZero));
        Assert.Equal(expected, PlayerPrefsHolder.Cash);
        var saved = CareerProgress.Load(rig.World.Prefs);
        Assert.Equal(2, saved.Day);
        Assert.Equal(1, saved.BestDay);
        foreach (var g in CareerCatalogue.Grades) Assert.Equal(rig.Pump.StockOf(g), saved.Stocks[(int)g]);

        panel.NextDay();
        Assert.Equal(2, rig.Day.day);
        Assert.Equal(DayState.Open, rig.Day.state);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(panel.IsShown);
    }
}
