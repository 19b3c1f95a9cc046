using System.Numerics;
using Forecourt.Engine;
using Forecourt.Sdk;

namespace TavCode.AdsManager;

/// <summary>
/// A stretched UI root that keeps clear of the small banner: while one is shown along the top
/// (or bottom) edge, the root's top (bottom) edge sits on the banner's inner edge, so whatever is
/// anchored to that edge of the root moves out of its way; when the banner hides, it moves back.
/// It follows what is drawn (the banners that are loaded and visible, at their drawn height),
/// checked late in every frame; the layout is only touched when an inset changes. In a world
/// without the outside services the insets stay 0. Medium rectangles do not count: the panels
/// that show one leave room for it, and it covers a corner, not an edge.
/// </summary>
public sealed class BannerSafeArea : Component, ILateUpdatable
{
    public const string ObjectName = "BannerSafeArea";

    /// <summary>The top inset in canvas units of this root's canvas.</summary>
    public float TopInset { get; private set; }

    /// <summary>The bottom inset in canvas units of this root's canvas.</summary>
    public float BottomInset { get; private set; }

    /// <summary>A stretched child of <paramref name="parent"/> (a canvas root) that keeps clear of the banners; build the edge UI under it.</summary>
    public static BannerSafeArea AddRoot(Transform parent)
    {
        var root = SceneObject.CreateUi(ObjectName, parent);
        root.RectTransform!.Stretch();
        return root.AddComponent<BannerSafeArea>();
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
            var scale = rt.RootCanvas?.ScaleFactor ?? 1f;
            top /= scale;
            bottom /= scale;
        }
        if (top == TopInset && bottom == BottomInset) return;
        TopInset = top;
        BottomInset = bottom;
        rt.OffsetMin = new Vector2(rt.OffsetMin.X, bottom);
        rt.OffsetMax = new Vector2(rt.OffsetMax.X, -top);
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
