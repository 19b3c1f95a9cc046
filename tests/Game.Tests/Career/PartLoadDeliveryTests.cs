using Forecourt.Game.Tests.Frontend;
using TorvexGame.Audio;
using TorvexGame.Career.Upgrades;
using TorvexGame.Fuel;
using TorvexGame.Station;

namespace Forecourt.Game.Tests.Career;

/// <summary>Deliveries by the litre into tanks bigger than the cash can fill: what comes, what it costs, and what is refused.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PartLoadDeliveryTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose()
    {
        ClipsContainer.ClearClips();
        dir.Dispose();
    }

    [Theory]
    // 2,000 L tanks, Regular at $0.95 a litre, 100 L left: a full tank is 1,900 L for $1,805.
    [InlineData(2000f, float.PositiveInfinity, DeliveryOrderResult.Ordered, 1805f, 2000f)]
    [InlineData(500f, float.PositiveInfinity, DeliveryOrderResult.Ordered, 499.70f, 626f)] // what $500 buys: 526 L
    [InlineData(2000f, 500f, DeliveryOrderResult.Ordered, 475f, 600f)] // a load asked for
    [InlineData(300f, 500f, DeliveryOrderResult.Ordered, 299.25f, 415f)] // a load the cash cannot cover: 315 L
    [InlineData(94f, float.PositiveInfinity, DeliveryOrderResult.NotEnoughCash, 0f, 100f)] // 98 L is under the least worth sending
    public void ATankerBringsWhatWasAskedOrWhatTheCashCovers(float cash, float upTo, DeliveryOrderResult expected, float cost, float stockAfter)
    {
        using var rig = new CareerRig(dir.File("prefs.json"), daySeconds: 100000f,
            beforeLoad: w => w.Prefs.SetInt(UpgradeLevels.KeyOf(UpgradeKind.BiggerTanks), 2));
        var delivery = rig.World.Scenes.FindFirst<FuelDelivery>()!;
        delivery.travelSeconds = 0f;
        rig.Pump.SetStock(FuelType.Regular, 100f);
        rig.Station.Cash = cash;

        Assert.Equal(expected, delivery.TryOrder(FuelType.Regular, upTo));
        Assert.Equal(cash - cost, rig.Station.Cash, 2);
        Assert.True(rig.StepUntil(() => delivery.State == FuelDeliveryState.None, 120f));
        Assert.Equal(stockAfter, rig.Pump.StockOf(FuelType.Regular), 1);
    }
}
