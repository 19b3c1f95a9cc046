/*
 * Checks the seeded random generator: the same seed repeats the same sequence, its state can be
 * saved, restored and written as text, and draws stay within their documented ends. A shared
 * helper draws a mixed series that the sequence tests compare element by element. The range tests
 * use fixed seeds too, so their statistical checks give the same result on each run. The mapping
 * from raw bits to floats is also tested directly, because random draws would hardly ever hit its
 * extreme inputs.
 */
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Tests.Services;

public class GameRandomTests
{
    /// <summary>
    /// Alternates float draws and integer draws, so two equal series show that both kinds advance
    /// the generator in the same way. Calling it moves the generator on by n draws.
    /// </summary>
    private static float[] Draw(GameRandom r, int n)
    {
        var values = new float[n];
        for (var i = 0; i < n; i++) values[i] = i % 2 == 0 ? r.Value : r.Range(0, 1000);
        return values;
    }

    [Fact]
    public void ASeedFixesTheSequenceAndDifferentSeedsDiffer()
    {
        Assert.Equal(Draw(new GameRandom(42), 50), Draw(new GameRandom(42), 50));
        Assert.NotEqual(Draw(new GameRandom(42), 50), Draw(new GameRandom(43), 50));
        var r = new GameRandom(1);
        var first = Draw(r, 10);
        r.Seed(1);
        Assert.Equal(first, Draw(r, 10));
    }

    [Fact]
    public void SavingAndRestoringTheStateLeavesTheMainSequenceUndisturbed()
    {
        var plain = new GameRandom(7);
        var detoured = new GameRandom(7);
        Draw(plain, 5);
        Draw(detoured, 5);

        // The state is taken after five draws, not at the start, so restoring has to bring back
        // the position in the sequence and not just the seed.
        var saved = detoured.GetState();
        detoured.Seed(123456); // a side sequence, as a generated profile does
        var side = Draw(detoured, 8);
        detoured.SetState(saved);

        Assert.Equal(Draw(plain, 20), Draw(detoured, 20));
        // Starts from another seed to show that reseeding wipes out what came before: the side
        // sequence depends on 123456 alone.
        var again = new GameRandom(0);
        again.Seed(123456);
        Assert.Equal(side, Draw(again, 8));
    }

    [Fact]
    public void StateRoundTripsThroughTextAndBadTextIsRejected()
    {
        var r = new GameRandom(99);
        Draw(r, 3);
        var state = r.GetState();
        Assert.True(RandomState.TryParse(state.ToString(), out var parsed));
        Assert.Equal(state, parsed);
        var copy = new GameRandom(0);
        copy.SetState(parsed);
        Assert.Equal(Draw(r, 10), Draw(copy, 10));

        Assert.False(RandomState.TryParse("xyz", out _));
        Assert.False(RandomState.TryParse(new string('g', 32), out _));
        Assert.False(RandomState.TryParse(null, out _));
    }

    [Fact]
    public void TheAllZeroStateDoesNotStickAtZero()
    {
        var r = new GameRandom(5);
        // An all-zero state is a fixed point for many generators of the shift and xor kind, which
        // would then return zero forever.
        r.SetState(default);
        var values = Enumerable.Range(0, 8).Select(_ => r.NextUInt()).ToArray();
        Assert.Contains(values, v => v != 0);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(8, 23)]
    [InlineData(-3, 2)]
    public void IntRangeCoversEveryValueAndNeverTheUpperBound(int min, int maxExclusive)
    {
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            seen.Add(v);
        }
        // Equality of the counts proves full coverage, as each value was already checked to be in
        // range: for 8 to 23 that means 15 different values in 2000 draws.
        Assert.Equal(maxExclusive - min, seen.Count);
    }

    [Fact]
    public void IntRangeHandlesEmptyAndFullSpans()
    {
        var r = new GameRandom(3);
        // An empty or reversed range returns its lower argument instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 2));
        var signs = new HashSet<int>();
        // The width of this span does not fit in an int, so a signed subtraction would overflow;
        // seeing both signs shows the span was not cut down.
        for (var i = 0; i < 200; i++) signs.Add(Math.Sign(r.Range(int.MinValue, int.MaxValue)));
        Assert.Contains(-1, signs);
        Assert.Contains(1, signs);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.3f, 0.7f)]
    [InlineData(8f, 22f)]
    [InlineData(36.2f, 37.8f)]
    [InlineData(5f, -5f)]
    [InlineData(-3.4e38f, 3.4e38f)]
    public void FloatRangeMapsTheExtremeRawValuesExactlyOntoBothEnds(float a, float b)
    {
        Assert.Equal(a, GameRandom.Map(0u, a, b));
        Assert.Equal(b, GameRandom.Map(uint.MaxValue, a, b));
        // Dropping the low 8 bits turns this value and uint.MaxValue into the same 0xFFFFFF, so
        // both must map to the upper end. The widest case also needs care, since b minus a exceeds
        // the largest float.
        Assert.Equal(b, GameRandom.Map(0xFFFFFF00u, a, b)); // only the top 24 bits count
        var mid = GameRandom.Map(0x80000000u, a, b);
        Assert.InRange(mid, MathF.Min(a, b), MathF.Max(a, b));
    }

    [Fact]
    public void FloatDrawsStayInRangeAndAreUnbiased()
    {
        var r = new GameRandom(11);
        double sum = 0;
        const int n = 20000;
        for (var i = 0; i < n; i++)
        {
            var v = r.Range(-2f, 2f);
            Assert.InRange(v, -2f, 2f);
            sum += v;
        }
        // The mean of 20000 such draws has a standard deviation of about 0.008, so the bound of
        // 0.05 leaves ample room while still catching a skewed mapping.
        Assert.InRange(sum / n, -0.05, 0.05);
        Assert.Equal(0f, GameRandom.UnitFromBits(0));
        Assert.Equal(1f, GameRandom.UnitFromBits(uint.MaxValue));
    }

    [Fact]
    public void InsideUnitSphereStaysInsideAndFillsAllOctants()
    {
        var r = new GameRandom(4);
        var octants = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            var p = r.InsideUnitSphere;
            Assert.True(p.LengthSquared() <= 1f);
            // Packs the three signs into one number from 0 to 7; a point with positive X and Z but
            // not Y gives 1 + 4 = 5.
            octants.Add((p.X > 0 ? 1 : 0) | (p.Y > 0 ? 2 : 0) | (p.Z > 0 ? 4 : 0));
        }
        Assert.Equal(8, octants.Count);
    }
}
