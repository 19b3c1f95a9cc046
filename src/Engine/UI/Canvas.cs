using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Rendering;

namespace Forecourt.Engine.UI;

/// <summary>
/// The root of a screen-space overlay UI. Its rect transform covers the screen; its content is
/// laid out in canvas units scaled so that <see cref="ReferenceResolution"/> fits the screen,
/// matching the width (0), the height (1) or a blend in between. Canvases draw in ascending
/// <see cref="SortOrder"/> (equal orders: the one enabled later on top) and take pointer input
/// from the top down. A canvas inside another canvas is part of that canvas's tree.
/// </summary>
public sealed class Canvas : Component
{
    private int sortOrder;
    private float match = 0.5f;
    private Vector2 referenceResolution = new(1920f, 1080f);

    internal long EnableSequence;
    internal bool WarnedNotRect;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (SceneObject is not null) World.Ui.MarkCanvasOrderDirty();
        }
    }

    /// <summary>The resolution the layout was designed for; each axis at least 1.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = new Vector2(SafeAxis(value.X), SafeAxis(value.Y));
    }

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between blends them (in log space); clamped 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = float.IsNaN(value) ? 0.5f : Mathx.Clamp01(value);
    }

    /// <summary>Screen pixels per canvas unit for the world's current screen size and the UI scale (<see cref="EventSystem.Scale"/>).</summary>
    public float ScaleFactor
    {
        get
        {
            var w = Math.Max(1, World.ScreenWidth);
            var h = Math.Max(1, World.ScreenHeight);
            var logW = MathF.Log2(w / referenceResolution.X);
            var logH = MathF.Log2(h / referenceResolution.Y);
            return MathF.Pow(2f, Mathx.LerpUnclamped(logW, logH, match)) * World.Ui.Scale;
        }
    }

    /// <summary>
    /// The camera that events on this canvas are seen through: always none, as canvases are
    /// screen overlays. Kept for code that passes it on to the screen conversions.
    /// </summary>
    public Camera? WorldCamera => null;

    public RectTransform? RectTransform => SceneObject.RectTransform;

    protected internal override void OnEnabled() => World.Ui.AddCanvas(this);

    protected internal override void OnDisabled() => World.Ui.RemoveCanvas(this);

    private static float SafeAxis(float v) => float.IsNaN(v) || v < 1f ? 1f : v;
}
