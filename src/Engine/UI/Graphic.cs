using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.UI;

/// <summary>
/// Something drawn on a canvas over its object's rectangle. One graphic per object. With
/// <see cref="RaycastTarget"/> it catches the pointer, which is how widgets receive events.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => SceneObject.RectTransform;

    /// <summary>Set by the selectable whose state tints this graphic.</summary>
    internal Selectable? Tinter;

    /// <summary>Changes only the alpha of <see cref="Color"/>, clamped 0..1.</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(float.IsNaN(alpha) ? 0f : Mathx.Clamp01(alpha));
}
