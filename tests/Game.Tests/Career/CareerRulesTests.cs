using TorvexGame.Career;

namespace Forecourt.Game.Tests.Career;

/// <summary>The demand and tip rules as tables.</summary>
public sealed class CareerRulesTests
{
    [Theory]
    [InlineData(1.0f, 1f, 1f)]
    [InlineData(0.8f, 1.953125f, 1.25f)]
    [InlineData(1.2f, 0.5787037f, 0.8333333f)]
    [InlineData(1.5f, 0.2962963f, 0.6666667f)]
    [InlineData(0.3f, 4.6296296f, 1.6666667f)] // below the range: read as its floor, 0.6
    [InlineData(3.0f, 0.2441406f, 0.625f)]     // above it: read as its ceiling, 1.6
    [InlineData(float.NaN, 1f, 1f)]            // not a price: list price
    public void DearerFuelSendsFewerAndShorterTemperedCustomers(float priceFactor, float arrivals, float patience)
    {
        Assert.Equal(arrivals, DemandRule.ArrivalFactor(priceFactor), 5);
        Assert.Equal(patience, DemandRule.PatienceFactor(priceFactor), 5);
    }

    [Theory]
    [InlineData(20f, 1.0f, 3.00f)]  // served at once: the full 15 %
    [InlineData(20f, 0.9f, 2.40f)]
    [InlineData(20f, 0.75f, 1.50f)]
    [InlineData(20f, 0.6f, 0.60f)]
    [InlineData(20f, 0.5f, 0f)]     // half the patience gone: nothing
    [InlineData(20f, 0.1f, 0f)]
    [InlineData(8.07f, 1.0f, 1.21f)] // in whole cents
    [InlineData(0f, 1.0f, 0f)]
    [InlineData(20f, float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1.0f, 0f)]
    public void ATipGrowsWithThePatienceLeftUpToFifteenPercent(float reward, float patienceLeft, float tip)
    {
        Assert.Equal(tip, TipRule.Tip(reward, patienceLeft), 4);
    }

    [Theory]
    [InlineData(130f, 120f, 2)]
    [InlineData(180f, 120f, 3)]
    [InlineData(119.99f, 120f, 1)]
    [InlineData(-50f, 120f, 1)]
    public void StarsCountAgainstTheTarget(float profit, float target, int stars)
    {
        Assert.Equal(stars, CareerCatalogue.Stars(profit, target));
    }
}
