using Forecourt.Engine.Maths;
using Forecourt.Sdk.Ads;

namespace Forecourt.Sdk.Presentation;

/// <summary>A banner on screen: where, how big, and whether it is loaded and visible. Main thread only.</summary>
public sealed class BannerSlot
{
    internal BannerSlot(string network, AdFormat format, string maskedUnitId, AdSize size, AdPosition position)
    {
        Network = network;
        Format = format;
        MaskedUnitId = maskedUnitId;
        Size = size;
        Position = position;
    }

    public string Network { get; }
    public AdFormat Format { get; }
    public string MaskedUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsVisible { get; internal set; }
    public Color Background { get; internal set; } = new(0.93f, 0.93f, 0.9f);

    /// <summary>Drawn when it is both loaded and visible.</summary>
    public bool IsShowing => IsLoaded && IsVisible;

    public string Label => $"{Network} {(Format == AdFormat.MediumRectangle ? "medium rectangle" : "banner")} · {MaskedUnitId}";
}
