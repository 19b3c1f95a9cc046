using System.Numerics;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.UI;

/// <summary>
/// One graphic to draw this frame, as <see cref="EventSystem.CollectDrawItems"/> lists them:
/// back to front, with everything the renderer needs already combined.
/// </summary>
public readonly struct UiDrawItem
{
    public Graphic Graphic { get; init; }
    public Canvas Canvas { get; init; }

    /// <summary>The graphic's rectangle in its own space (origin at the pivot, canvas units).</summary>
    public Rect Rect { get; init; }

    /// <summary>Maps <see cref="Rect"/> to screen pixels (origin bottom-left); carries scale and rotation.</summary>
    public Matrix3x2 LocalToScreen { get; init; }

    /// <summary>Screen-pixel bounds of the drawn rectangle.</summary>
    public Rect ScreenRect { get; init; }

    /// <summary>Pixels per canvas unit along the rectangle's own axes (for font sizes and outlines).</summary>
    public float Scale { get; init; }

    /// <summary>The graphic's colour times its selectable's tint, with the alpha of the canvas groups above multiplied in.</summary>
    public Color Color { get; init; }

    /// <summary>Product of the canvas-group opacities over the graphic (multiply run colours by it too).</summary>
    public float GroupAlpha { get; init; }

    public bool Interactable { get; init; }
    public bool BlocksRaycasts { get; init; }

    internal Matrix3x2 ScreenToLocal { get; init; }
    internal bool Invertible { get; init; }

    internal bool Hit(Vector2 screen) =>
        Invertible && BlocksRaycasts && Graphic.RaycastTarget && Rect.Contains(Vector2.Transform(screen, ScreenToLocal));
}
