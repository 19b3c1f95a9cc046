/*
 * Checks Easing.Evaluate, which maps progress to an eased fraction. One theory pins the ends, the
 * clamping and the halfway value of the listed eases; the other samples points away from the
 * middle, where an ease made of several formulas could use the wrong one.
 */
using Forecourt.Engine.Tweening;

namespace Forecourt.Engine.Tests.Tweening;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.29289323f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    public void EveryEaseStartsAtZeroEndsAtOneAndHasItsShapeHalfway(Ease ease, float half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, -3f), 5); // progress is clamped
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 5);
    }

    /// <summary>
    /// InOutQuad at 0.25 is 2*0.25² = 0.125; InOutCubic at 0.75 mirrors its first half, 1 - 4*0.25³
    /// = 0.9375; OutBounce at 0.2 is still in its first arc, 7.5625*0.2² = 0.3025.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    public void PiecewiseEasesJoinTheirPiecesCorrectly(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
}
