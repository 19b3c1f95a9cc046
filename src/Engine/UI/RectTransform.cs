using System.Numerics;
using Forecourt.Engine.Core;

namespace Forecourt.Engine.UI;

/// <summary>
/// A transform for UI: a rectangle placed inside its parent's rectangle by anchors (fractions
/// of the parent), a pivot (fraction of itself), an anchored position and a size delta, all in
/// canvas units. The topmost rect transform of a chain (normally the one with the
/// <see cref="Canvas"/>) covers the whole screen, in canvas units (screen pixels divided by the
/// canvas scale). Local scale and rotation turn the rectangle about its pivot; the X and Y of
/// the local position add to the anchored position, so code that moves a UI object as a plain
/// transform still moves what is drawn. Nothing is cached: every answer is computed from the
/// chain as it is now.
/// </summary>
public class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor, in canvas units.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor, in canvas units.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Stretches over the whole parent: anchors 0..1 and no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>This rectangle in its own space: the origin is the pivot; canvas units.</summary>
    public Rect Rect
    {
        get
        {
            Layout(out var rect, out _);
            return rect;
        }
    }

    /// <summary>Maps points of this rectangle's own space (see <see cref="Rect"/>) to screen pixels, origin bottom-left.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            Layout(out _, out var m);
            return m;
        }
    }

    /// <summary>The canvas at the top of this chain, if any.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t is RectTransform; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>Bounds of the drawn rectangle in screen pixels (exact when nothing up the chain is rotated).</summary>
    public Rect GetScreenRect()
    {
        Layout(out var rect, out var m);
        return ScreenBounds(rect, m);
    }

    /// <summary>Writes the four screen corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Layout(out var rect, out var m);
        corners[0] = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), m);
    }

    /// <summary>
    /// Converts a screen point (pixels, origin bottom-left) into this rectangle's own space,
    /// measured from its pivot. False when the rectangle is collapsed (a zero scale) and has no such point.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        Layout(out _, out var m);
        if (!Matrix3x2.Invert(m, out var inv))
        {
            local = Vector2.Zero;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>True when the screen point falls on this rectangle as drawn (scale and rotation included).</summary>
    public bool Contains(Vector2 screen) => ScreenPointToLocalPoint(screen, out var local) && Rect.Contains(local);

    /// <summary>The rectangle and screen mapping of this transform, computed down from the top of its chain.</summary>
    internal void Layout(out Rect rect, out Matrix3x2 localToScreen)
    {
        if (Parent is RectTransform parent)
        {
            parent.Layout(out var parentRect, out var parentToScreen);
            Place(parentRect, out rect, out var toParent);
            localToScreen = toParent * parentToScreen;
        }
        else
        {
            PlaceAsRoot(out rect, out localToScreen);
        }
    }

    /// <summary>The top of a chain covers the screen, whatever its own anchors say.</summary>
    internal void PlaceAsRoot(out Rect rect, out Matrix3x2 localToScreen)
    {
        var scale = SceneObject.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        var size = new Vector2(Math.Max(0, World.ScreenWidth), Math.Max(0, World.ScreenHeight)) / scale;
        var pivotOffset = size * Pivot;
        rect = new Rect(-pivotOffset.X, -pivotOffset.Y, size.X, size.Y);
        localToScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(pivotOffset * scale);
    }

    /// <summary>Places this rectangle inside its parent's rectangle (given in the parent's own space).</summary>
    internal void Place(in Rect parentRect, out Rect rect, out Matrix3x2 localToParent)
    {
        var anchorLow = parentRect.PointAt(AnchorMin);
        var anchorHigh = parentRect.PointAt(AnchorMax);
        var span = anchorHigh - anchorLow;
        var size = span + SizeDelta;
        var pivotAt = anchorLow + span * Pivot + AnchoredPosition + new Vector2(LocalPosition.X, LocalPosition.Y);
        rect = new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);

        // Rotation and scale act in the screen plane: project the rotated X and Y axes onto it.
        var q = LocalRotation;
        var ax = Vector3.Transform(Vector3.UnitX, q) * LocalScale.X;
        var ay = Vector3.Transform(Vector3.UnitY, q) * LocalScale.Y;
        localToParent = new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, pivotAt.X, pivotAt.Y);
    }

    internal static Rect ScreenBounds(in Rect rect, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), m);
        var b = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m);
        var c = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        var d = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
