using Forecourt.Engine.Core;
using Forecourt.Engine.Hosting;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace Forecourt.Engine.Tests.Rendering;

/// <summary>Choosing between a thing's full and low versions by its size on screen.</summary>
public class DetailLevelsTests
{
    // Sizes on screen, frame after frame, against a switching radius of 40 pixels; what shows after each.
    [Theory]
    [InlineData(new[] { 100f, 40f, 35f, 33f }, new[] { false, false, false, true })] // low only below 34
    [InlineData(new[] { 20f, 40f, 45f, 47f }, new[] { true, true, true, false })]  // full again only above 46
    [InlineData(new[] { 20f, 50f, 38f, 36f, 20f }, new[] { true, false, false, false, true })]
    public void TheSwitchHasAMarginEitherSideSoASizeNearItDoesNotFlicker(float[] pixels, bool[] low)
    {
        var choice = new DetailSwitch();
        var seen = pixels.Select(p => choice.Update(p, 40f)).ToArray();
        Assert.Equal(low, seen);
    }

    [Fact]
    public void TheFirstCallOfAFrameDecidesForEveryPartOfTheThing()
    {
        var host = new HeadlessHost();
        DetailLevels levels = null!;
        MeshRenderer part = null!;
        host.LoadScene(_ =>
        {
            var car = new SceneObject("Car");
            levels = car.AddComponent<DetailLevels>();
            part = MeshRenderer.AddTo(new SceneObject("Seat", car.Transform), PrimitiveShape.Cube, new Material(Color.White));
        });
        levels.Assign(part, DetailBand.Full);
        Assert.Same(levels, part.Detail);
        Assert.Equal(DetailBand.Full, part.DetailBand);

        Assert.True(levels.Choose(1, 10f));
        Assert.True(levels.Choose(1, 500f)); // the same frame: as decided
        Assert.False(levels.Choose(2, 500f));

        levels.Assign(part, DetailBand.Always);
        Assert.Null(part.Detail);
    }
}
