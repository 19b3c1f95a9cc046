/*
 * Checks where UI rectangles land on screen and how points map back into them. Tests load a
 * canvas, set anchors, pivots, offsets, scale or rotation, and read the results directly, without
 * stepping a frame. The path checked runs from canvas units with the origin at the lower left,
 * through the parents' transforms and the canvas scale factor, to pixels, and then back for hit
 * tests and local points. The expected numbers assume a canvas designed for 1920 by 1080.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;

namespace Forecourt.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// In the second row the canvas is 1920 by 1080 units. The top-right corner lands at (1910,
    /// 1060), and taking off the size of 200 by 100 gives (1710, 960), halved to (855, 480). When
    /// stretched, the size is added to the anchor span: 1920 - 100 = 1820 units, or 910 pixels.
    /// </summary>
    [Theory]
    // screen, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect (x, y, w, h)
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 910f, 515f, 100f, 50f)]
    [InlineData(960, 540, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 200f, 100f, 855f, 480f, 100f, 50f)] // top-right corner at half scale
    [InlineData(960, 540, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -50f, 25f, 12.5f, 910f, 515f)] // stretched with a margin
    [InlineData(1920, 1080, 0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 10f, -40f, 60f, 20f, 550f, 1880f, 60f)] // stretched across, pivot at the bottom
    [InlineData(3840, 1080, 0f, 0f, 0f, 0f, 0f, 0f, 100f, 100f, 100f, 100f, 141.42136f, 141.42136f, 141.42136f, 141.42136f)] // wide screen: scale sqrt 2
    public void RectsArePlacedInTheCanvasFromAnchorsPivotAndScale(int sw, int sh, float minX, float minY, float maxX, float maxY,
        float px, float py, float posX, float posY, float sizeX, float sizeY, float ex, float ey, float ew, float eh)
    {
        var host = UiBuilder.Host(sw, sh);
        RectTransform rt = null!;
        host.LoadScene(_ =>
        {
            var canvas = UiBuilder.Canvas();
            rt = SceneObject.CreateUi("panel", canvas.Transform).RectTransform!;
            rt.AnchorMin = new Vector2(minX, minY);
            rt.AnchorMax = new Vector2(maxX, maxY);
            rt.Pivot = new Vector2(px, py);
            rt.AnchoredPosition = new Vector2(posX, posY);
            rt.SizeDelta = new Vector2(sizeX, sizeY);
        });

        var r = rt.GetScreenRect();
        Assert.Equal(ex, r.X, 3);
        Assert.Equal(ey, r.Y, 3);
        Assert.Equal(ew, r.Width, 3);
        Assert.Equal(eh, r.Height, 3);
    }

    /// <summary>
    /// At 3840 by 1080 the width ratio is 2 and the height ratio 1. A match of 0 takes the width, 1
    /// the height, and 0.5 blends them as powers, 2^0.5 * 1^0.5 = 1.414, not the average 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0f, 0.5f)]
    [InlineData(960, 540, 1f, 0.5f)]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.4142135f)]
    public void ScaleFactorMatchesWidthHeightOrABlend(int sw, int sh, float match, float expected)
    {
        var host = UiBuilder.Host(sw, sh);
        Canvas canvas = null!;
        host.LoadScene(_ => canvas = UiBuilder.Canvas());
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void NestedStretchOffsetsScaleAndRotationAffectRectsHitsAndLocalPoints()
    {
        var host = UiBuilder.Host(960, 540); // canvas scale 0.5
        RectTransform parent = null!, child = null!, bar = null!;
        host.LoadScene(_ =>
        {
            var canvas = UiBuilder.Canvas();
            parent = UiBuilder.Rect(canvas, "parent", new Vector2(960, 540), new Vector2(400, 200));
            child = SceneObject.CreateUi("child", parent).RectTransform!;
            child.AnchorMin = Vector2.Zero;
            child.AnchorMax = Vector2.One;
            child.OffsetMin = new Vector2(10, 20);
            child.OffsetMax = new Vector2(-30, -40);
            bar = UiBuilder.Rect(canvas, "bar", new Vector2(200, 200), new Vector2(200, 40));
        });

        // Parent covers canvas (760..1160, 440..640); the child is inset by its offsets; pixels are half the units.
        var r = child.GetScreenRect();
        // In canvas units the child runs from (770, 460) to (1130, 600), 360 by 140.
        Assert.Equal(new Rect(385, 230, 180, 70), Round(r));

        parent.LocalScale = new Vector3(2, 2, 1); // doubles about the parent's pivot (screen 480, 270)
        r = child.GetScreenRect();
        // Distances from (480, 270) double: 385 is 95 to the left and becomes 290, 230 is 40 below
        // and becomes 190.
        Assert.Equal(new Rect(290, 190, 360, 140), Round(r));
        Assert.True(child.Contains(new Vector2(295, 195)));
        Assert.False(child.Contains(new Vector2(285, 195)));

        // The local point is measured from the child's pivot (its centre) in canvas units, unscaled by the parent.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, new Vector2(470, 260), null, out var local));
        Assert.Equal(0f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        // The point is 180 by 70 pixels from the child's centre at (470, 260). Dividing by the
        // canvas scale 0.5 and the parent's scale 2 leaves the numbers unchanged.
        Assert.True(child.ScreenPointToLocalPoint(new Vector2(650, 330), out local));
        Assert.Equal(new Vector2(180, 70), new Vector2(MathF.Round(local.X, 3), MathF.Round(local.Y, 3)));

        // A bar turned a quarter about Z stands upright: it is hit above its centre, not beside it.
        bar.LocalEulerAngles = new Vector3(0, 0, 90);
        // The bar is 100 by 20 pixels around (100, 100); upright, it reaches 50 up and down but
        // just 10 to each side.
        Assert.True(bar.Contains(new Vector2(100, 100 + 45)));
        Assert.False(bar.Contains(new Vector2(100 + 45, 100)));
        Span<Vector2> corners = stackalloc Vector2[4];
        bar.GetScreenCorners(corners);
        // Corners 0 and 2 are opposite, but the rotation changes which is lower or further left,
        // so the rectangle is rebuilt from their minimum and maximum.
        Assert.Equal(new Rect(90, 50, 20, 100), Round(Rect.FromMinMax(Vector2.Min(corners[0], corners[2]), Vector2.Max(corners[0], corners[2]))));

        // A zero scale flattens the child to a point and cannot be inverted, so the conversion
        // reports failure and nothing is hit.
        parent.LocalScale = Vector3.Zero;
        Assert.False(child.ScreenPointToLocalPoint(new Vector2(470, 260), out _));
        Assert.False(child.Contains(new Vector2(470, 260)));
    }

    /// <summary>
    /// Rounds to hundredths so that rectangles can be compared exactly despite float error from
    /// scaling and rotation.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
