namespace Forecourt.Engine.Rendering;

/// <summary>
/// The choice between full and low detail by size on screen, with a margin either side of the
/// switching size so a thing near it does not flicker between the two: it goes low below
/// <c>(1 - Margin)</c> times the size and back to full above <c>(1 + Margin)</c> times it.
/// Starts at full detail.
/// </summary>
public struct DetailSwitch
{
    public const float Margin = 0.15f;

    /// <summary>True while the low version shows.</summary>
    public bool Low { get; private set; }

    /// <summary>Takes this frame's size on screen (radius in pixels) against the switching radius; returns <see cref="Low"/>.</summary>
    public bool Update(float pixels, float switchPixels)
    {
        if (Low ? pixels > switchPixels * (1f + Margin) : pixels < switchPixels * (1f - Margin)) Low = !Low;
        return Low;
    }
}
