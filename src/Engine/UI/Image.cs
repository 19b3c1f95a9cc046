using Forecourt.Engine.Maths;

namespace Forecourt.Engine.UI;

/// <summary>
/// A coloured rectangle, optionally showing a sprite. A filled image shows only
/// <see cref="FillAmount"/> of itself: a bar growing from one edge (horizontal or vertical) or a
/// pie growing from one side (radial). <see cref="FillOrigin"/> names the edge or side the fill
/// starts from: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right,
/// 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private int fillOrigin;

    public Sprite? Sprite { get; set; }

    /// <summary>
    /// A backdrop that hides the game's view while it fills the screen (a card's or a panel's
    /// dimmed or solid background): the backend need not draw the 3D scene afresh under it.
    /// Where it is opaque nothing before it shows at all; where it is see-through the picture
    /// under it may be the one kept from when it came up.
    /// </summary>
    public bool HidesView { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = Math.Clamp(value, 0, 3);
    }

    /// <summary>
    /// The part of <paramref name="rect"/> the picture covers: all of it, or with
    /// <see cref="PreserveAspect"/> and a sized sprite the largest centred part of the sprite's shape.
    /// </summary>
    public Rect GetDrawRect(Rect rect)
    {
        var aspect = Sprite?.Aspect ?? 0f;
        if (!PreserveAspect || aspect <= 0f || rect.Width <= 0f || rect.Height <= 0f) return rect;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    /// <summary>
    /// For a horizontal or vertical fill, the filled part of <paramref name="drawRect"/> (the
    /// same fractions apply to the sprite's texture coordinates). Simple and radial images return it whole.
    /// </summary>
    public Rect GetFillRect(Rect drawRect)
    {
        if (Type != ImageType.Filled) return drawRect;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var w = drawRect.Width * fillAmount;
                    var x = fillOrigin == 1 ? drawRect.XMax - w : drawRect.X;
                    return new Rect(x, drawRect.Y, w, drawRect.Height);
                }
            case FillMethod.Vertical:
                {
                    var h = drawRect.Height * fillAmount;
                    var y = fillOrigin == 1 ? drawRect.YMax - h : drawRect.Y;
                    return new Rect(drawRect.X, y, drawRect.Width, h);
                }
            default:
                return drawRect;
        }
    }

    /// <summary>
    /// For a radial fill, the pie to draw about the rectangle's centre: the start angle (degrees,
    /// counter-clockwise from +X, so the bottom is 270) and the signed sweep (negative is clockwise).
    /// False when the image is not radially filled.
    /// </summary>
    public bool GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = fillOrigin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        sweepDegrees = 360f * fillAmount * (FillClockwise ? -1f : 1f);
        return Type == ImageType.Filled && FillMethod == FillMethod.Radial360;
    }
}
