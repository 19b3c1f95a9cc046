using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// A transform for UI: a rectangle placed inside its parent's rectangle by anchors (fractions
/// of the parent), a pivot (fraction of itself), an anchored position and a size delta, all in
/// canvas units.
/// </summary>
public class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);
}
