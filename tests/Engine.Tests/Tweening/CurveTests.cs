/*
 * Checks how a Curve turns keys into values: straight lines, smoothstep, Hermite segments built
 * from key slopes, and constants or steps. Each test builds a curve through a factory or from
 * CurveKey values and compares Evaluate at a few times, including times outside the keys.
 */
using Forecourt.Engine.Animation;

namespace Forecourt.Engine.Tests.Tweening;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, 6f)]
    [InlineData(9f, 6f)]
    public void LinearIsAStraightLineClampedOutside(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear(0f, 2f, 2f, 6f).Evaluate(t), 5);

    /// <summary>
    /// Smoothstep is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOutIsSmoothstep(float t, float expected) =>
        Assert.Equal(expected, Curve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void HermiteSegmentsUseTheirKeysSlopesScaledByTheSegmentLength()
    {
        // Added out of order: keys sort by time.
        var curve = new Curve();
        curve.AddKey(new CurveKey(4f, 3f, InTangent: -1f, OutTangent: 5f));
        curve.AddKey(new CurveKey(2f, 1f, InTangent: 9f, OutTangent: 1f));
        curve.AddKey(new CurveKey(5f, 0f));
        Assert.Equal([2f, 4f, 5f], curve.Keys.Select(k => k.Time));

        Assert.Equal(2.5f, curve.Evaluate(3f), 5); // 0.5*1 + 0.125*2*1 + 0.5*3 - 0.125*2*(-1)
        Assert.Equal(2.125f, curve.Evaluate(4.5f), 5); // 0.5*3 + 0.125*1*5 + 0.5*0
        Assert.Equal(3f, curve.Evaluate(4f), 5);
        // The slope of 2 leaving the first key adds 0.125*1*2 = 0.25 to the midpoint 0.5.
        Assert.Equal(0.75f, new Curve(new CurveKey(0, 0, 0, 2), new CurveKey(1, 1)).Evaluate(0.5f), 5);
    }

    [Fact]
    public void ConstantStepsEmptyAndSingleKeyCurves()
    {
        Assert.Equal(7f, Curve.Constant(0f, 1f, 7f).Evaluate(0.3f));
        Assert.Equal(0f, new Curve().Evaluate(0.5f));
        Assert.Equal(4f, new Curve(new CurveKey(1f, 4f)).Evaluate(-10f));
        // An infinite outgoing slope holds the key's value until the next key's time, where the
        // value jumps.
        var step = new Curve(new CurveKey(0f, 1f, 0f, float.PositiveInfinity), new CurveKey(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));

        var replaced = Curve.Linear(0f, 0f, 1f, 1f);
        // A key at an existing time replaces the old one, so the count stays at two.
        replaced.AddKey(1f, 3f);
        Assert.Equal(2, replaced.KeyCount);
        Assert.Equal(3f, replaced.Evaluate(1f));
    }
}
