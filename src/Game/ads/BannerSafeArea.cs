using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using Forecourt.Sdk;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Presentation;

namespace TorvexGame.Ads;

/// <summary>
/// A stretched UI root that keeps clear of the small banner: while one is shown along the top
/// (or bottom) edge, the root's top (bottom) edge sits on the banner's inner edge, so whatever is
/// anchored to that edge of the root moves out of its way; when the banner hides, it moves back.
/// With <see cref="scaleToFit"/> the root keeps the whole screen's layout and is scaled down
/// instead, about the opposite edge, until it ends at the banner: for screens whose parts line
/// up across the whole height (the menu), where pulling one edge in would run them into each
/// other. It follows what is drawn (the banners that are loaded and visible, at their drawn
/// height), checked late in every frame; the layout is only touched when something changes. In a
/// world without the outside services nothing moves. Medium rectangles do not count: the panels
/// that show one leave room for it, and it covers a corner, not an edge. A scaled root eases to
/// its new size over <see cref="EaseSeconds"/> of real time, so a menu does not jump under the
/// player's pointer each time a banner comes or goes.
/// </summary>
public sealed class BannerSafeArea : Component, ILateUpdatable
{
    public const string ObjectName = "BannerSafeArea";

    /// <summary>How long a scaled root takes to reach its new size (an inset root follows at once: its edges must clear the banner).</summary>
    public const float EaseSeconds = 0.25f;

    /// <summary>Scale the whole root into the space the banners leave, rather than move its edges in.</summary>
    public bool scaleToFit;

    private float height = -1f;
    private float shownTop, shownBottom, fromTop, fromBottom;
    private float toTop = -1f, toBottom = -1f;

    /// <summary>The top inset in canvas units of this root's canvas.</summary>
    public float TopInset { get; private set; }

    /// <summary>The bottom inset in canvas units of this root's canvas.</summary>
    public float BottomInset { get; private set; }

    /// <summary>A stretched child of <paramref name="parent"/> (a canvas root) that keeps clear of the banners; build the edge UI under it.</summary>
    public static BannerSafeArea AddRoot(Transform parent, bool scaleToFit = false)
    {
        var root = SceneObject.CreateUi(ObjectName, parent);
        root.RectTransform!.Stretch();
        var area = root.AddComponent<BannerSafeArea>();
        area.scaleToFit = scaleToFit;
        return area;
    }

    protected override void OnEnabled() => LateUpdate();

    public void LateUpdate()
    {
        var rt = SceneObject.RectTransform;
        if (rt is null) return;
        float top = 0f, bottom = 0f;
        if (SdkServices.IsInstalled(World) && SdkServices.For(World) is { Overlay: { } overlay } services)
        {
            CoveredPixels(services.Presenter.Banners, overlay, out top, out bottom);
            var pixelsPerUnit = rt.RootCanvas?.ScaleFactor ?? 1f;
            top /= pixelsPerUnit;
            bottom /= pixelsPerUnit;
        }
        // The screen's height in canvas units matters when scaling (it changes with the window).
        var full = scaleToFit && rt.Parent is RectTransform parent ? parent.Rect.Height : 0f;
        if (top == TopInset && bottom == BottomInset && full == height && (!scaleToFit || (shownTop == top && shownBottom == bottom))) return;
        var first = height < 0f;
        TopInset = top;
        BottomInset = bottom;
        height = full;
        if (!scaleToFit)
        {
            rt.OffsetMin = new Vector2(rt.OffsetMin.X, bottom);
            rt.OffsetMax = new Vector2(rt.OffsetMax.X, -top);
            return;
        }
        // Each edge moves at a fixed speed, set when its target changes, so any move takes the ease
        // time. A root laid out for the first time takes its place at once: nothing was on screen yet.
        if (top != toTop) (fromTop, toTop) = (shownTop, top);
        if (bottom != toBottom) (fromBottom, toBottom) = (shownBottom, bottom);
        var part = first ? 1f : World.Time.UnscaledDelta / EaseSeconds;
        shownTop = Toward(shownTop, top, part * MathF.Abs(top - fromTop));
        shownBottom = Toward(shownBottom, bottom, part * MathF.Abs(bottom - fromBottom));
        Place(rt, full, shownTop, shownBottom);
    }

    private static float Toward(float value, float target, float maxStep) =>
        value < target ? MathF.Min(target, value + maxStep) : MathF.Max(target, value - maxStep);

    private static void Place(RectTransform rt, float full, float top, float bottom)
    {
        // Scaled by s about the point at bottom / (top + bottom) of its height, the root spans bottom .. height - top.
        var cut = top + bottom;
        var scale = full > 0f ? Math.Clamp((full - cut) / full, 0.1f, 1f) : 1f;
        rt.Pivot = new Vector2(0.5f, cut > 0f ? bottom / cut : 0.5f);
        rt.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The screen pixels covered along the top and the bottom edge by the small banners now shown.</summary>
    private static void CoveredPixels(IReadOnlyList<BannerSlot> banners, ServiceOverlay overlay, out float top, out float bottom)
    {
        top = bottom = 0f;
        for (var i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (!b.IsShowing || b.Format == AdFormat.MediumRectangle) continue;
            switch (b.Position)
            {
                case AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight:
                    top = MathF.Max(top, overlay.HeightInPixels(b));
                    break;
                case AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight:
                    bottom = MathF.Max(bottom, overlay.HeightInPixels(b));
                    break;
            }
        }
    }
}
