namespace Forecourt.Sdk.Ads;

/// <summary>A banner's size in density-independent pixels; a width of <see cref="FullWidth"/> spans the screen.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public const int FullWidth = -1;

    public static AdSize Banner => new(320, 50);
    public static AdSize MediumRectangle => new(300, 250);

    /// <summary>The anchored adaptive banner for a landscape screen of the given width (or <see cref="FullWidth"/>).</summary>
    public static AdSize LandscapeAnchoredAdaptive(int width) =>
        new(width, width == FullWidth ? 50 : Math.Clamp(width / 12, 32, 90));
}
