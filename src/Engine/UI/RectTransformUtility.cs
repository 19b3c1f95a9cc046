using System.Numerics;
using Forecourt.Engine.Rendering;

namespace Forecourt.Engine.UI;

/// <summary>Conversions between screen pixels and rect-transform spaces.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Converts a screen point (pixels, origin bottom-left) into <paramref name="rect"/>'s own
    /// space, measured from its pivot. Canvases are screen overlays, so <paramref name="camera"/>
    /// is accepted for callers that carry one and is not needed (null is fine). False, with a
    /// zero point, for a missing or collapsed rectangle.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform? rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        _ = camera;
        if (rect is null || rect.IsDestroyed)
        {
            localPoint = Vector2.Zero;
            return false;
        }
        return rect.ScreenPointToLocalPoint(screenPoint, out localPoint);
    }

    /// <summary>True when the screen point falls on the rectangle as drawn.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform? rect, Vector2 screenPoint, Camera? camera = null)
    {
        _ = camera;
        return rect is not null && !rect.IsDestroyed && rect.Contains(screenPoint);
    }
}
