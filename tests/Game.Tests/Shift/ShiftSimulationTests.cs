/*
 * Runs whole shifts through ShiftSimulation, with the bot at the pump, and checks the reports that
 * come back. Each call to Run takes hours, a seed and the fueling mode and yields samples, a final
 * sample, a table, a CSV text and a chart. Repeatability is tested by comparing two runs, and
 * sense by holding totals against the limits that order sizes and price allow.
 */
using Forecourt.Engine.Rendering;
using TorvexGame.Audio;
using TorvexGame.Shift;

namespace Forecourt.Game.Tests.Shift;

/// <summary>Headless shifts worked by the bot: repeatable from the seed, and a shift that earns.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ShiftSimulationTests : IDisposable
{
    public void Dispose() => ClipsContainer.ClearClips();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSameSeedGivesTheSameReportTwiceAndTheBotKeepsThePumpSupplied(bool automatic)
    {
        var first = ShiftSimulation.Run(0.3, seed: 3, automatic);
        var second = ShiftSimulation.Run(0.3, seed: 3, automatic);

        // Text, table and encoded picture are all compared, so a difference in sampling,
        // formatting or drawing between equal seeds would show.
        Assert.Equal(first.ToCsv(), second.ToCsv());
        Assert.Equal(first.FormatTable(), second.FormatTable());
        Assert.Equal(PngFile.Encode(first.RenderChart()), PngFile.Encode(second.RenderChart()));

        var end = first.Final;
        // 0.3 hours are 1080 seconds, compared to one decimal.
        Assert.Equal(0.3 * 3600, end.Seconds, 1);
        Assert.True(end.Paid >= 40, $"paid customers: {end.Paid}");
        Assert.Equal(0, end.Unpaid); // served before their patience ran out, and the pump never ran dry
        Assert.InRange(end.Customers - (end.Paid + end.Unpaid), 0, 1); // at most one still being served
        Assert.True(end.Deliveries >= 1, "the bot ordered fuel when it ran low");
        Assert.True(first.Samples.All(s => s.PumpStock > 0f));
        // Cash is what the customers paid less what the deliveries cost.
        Assert.InRange(end.Litres, end.Paid * 8f, end.Paid * 22f + 22f);
        // The dearest order is 22 litres at 1.5, or 33 per customer. Deliveries are paid out of
        // the same cash, so the sum stays under that.
        Assert.True(end.Cash > 0f && end.Cash < end.Paid * 22f * 1.5f);
    }

    [Theory]
    [InlineData(60f, 60f)]
    [InlineData(9999f, 500f)]
    public void AStartingStockIsWhatThePumpHoldsAtTheStartAndStaysWithItsShift(float asked, float held)
    {
        // The run with the option goes first, so a setting left behind would show in the plain run
        // after it.
        var low = ShiftSimulation.Run(0.01, seed: 3, automatic: false, startingStock: asked);
        var full = ShiftSimulation.Run(0.01, seed: 3, automatic: false);
        Assert.Equal(held, low.Samples[0].PumpStock);
        Assert.Equal(500f, full.Samples[0].PumpStock); // the option did not outlive its run
    }

    [Fact]
    public void AnotherSeedGivesAnotherShift()
    {
        var a = ShiftSimulation.Run(0.1, seed: 3, automatic: false);
        var b = ShiftSimulation.Run(0.1, seed: 4, automatic: false);
        Assert.NotEqual(a.ToCsv(), b.ToCsv());
    }

    [Fact]
    public void TheTableHasARowPerQuarterHourAndATotalThatAddsUp()
    {
        var r = ShiftSimulation.Run(0.5, seed: 9, automatic: false);
        // Carriage returns are trimmed, so the comparison holds with either line ending.
        var lines = r.FormatTable().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal("0.5 h shift, manual fueling, seed 9", lines[0]);
        Assert.StartsWith("   0:15 ", lines[2]);
        Assert.StartsWith("   0:30 ", lines[3]);
        var rows = lines[2..4].Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var total = lines[4].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("total", total[0]);
        // Columns 1 to 3 are whole numbers and are summed over the two quarter-hour rows. Cash, in
        // column 5, is held against the final sample instead.
        for (var column = 1; column <= 3; column++)
            Assert.Equal(int.Parse(total[column]), rows.Sum(row => int.Parse(row[column])));
        Assert.Equal(r.Final.Cash.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), total[5]);
        Assert.Equal(1 + 31, r.ToCsv().TrimEnd().Split('\n').Length); // the header, then a sample a minute from 0:00 to 0:30
    }
}
