using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;

namespace TorvexGame.Scenes.Frontend;

/// <summary>
/// What the main menu's panels share: a canvas of their own with the manager's entry for it, a
/// title, the Back button in the top-right corner and the keyboard focus frame.
/// </summary>
public static class MenuPanels
{
    public const int BackdropSortOrder = 0;
    public const int PanelSortOrder = 1;
    public const int CurrencyBarSortOrder = 3;
    public const int LoadingScreenSortOrder = 10;
    public const int PopupSortOrder = 20;

    /// <summary>The face of a card that is a button (a mode, a shift).</summary>
    public static readonly Color CardColor = new(0.19f, 0.26f, 0.42f);

    public static readonly Color Dim = new(0.02f, 0.03f, 0.07f, 0.72f);

    /// <summary>A panel canvas: opaque over the whole screen, or a dim over what lies behind (the menu's backdrop).</summary>
    public static (UiPanelAdapter Adapter, Transform Root) New(string name, PanelName panel, bool opaque)
    {
        var canvas = FrontendUi.NewCanvas(name, PanelSortOrder);
        FrontendUi.Fill(FrontendUi.Stretched(canvas.Transform, opaque ? "Background" : "Dim"), opaque ? FrontendUi.Backdrop : Dim, catchesPointer: true);
        return (new UiPanelAdapter { name = name, uiCanvas = canvas, panelName = panel }, Content(canvas));
    }

    /// <summary>A panel canvas with nothing behind its widgets, for the garage's 3D view.</summary>
    public static (UiPanelAdapter Adapter, Transform Root) SeeThrough(string name, PanelName panel)
    {
        var canvas = FrontendUi.NewCanvas(name, PanelSortOrder);
        return (new UiPanelAdapter { name = name, uiCanvas = canvas, panelName = panel }, Content(canvas));
    }

    /// <summary>
    /// Where a menu canvas's widgets go: the whole layout, fitted below a banner while one is up
    /// at the top (the balances, the titles and the Back buttons share the top band, so they move
    /// together). Full-screen fills stay on the canvas itself.
    /// </summary>
    public static Transform Content(Canvas canvas) => TorvexGame.Ads.BannerSafeArea.AddRoot(canvas.Transform, scaleToFit: true).Transform;

    /// <summary>A screen's title, dropping in as the screen is shown.</summary>
    public static Text Title(Transform root, string text, float y = 400f)
    {
        var title = FrontendUi.Label(root, "Title", text, 76, new Vector2(0f, y), new Vector2(1300f, 100f), FrontendUi.Accent, bold: true);
        MenuMotion.SlideIn(title.SceneObject, new Vector2(0f, 70f));
        return title;
    }

    /// <summary>The way back, in the top-right corner at every screen shape.</summary>
    public static Button Back(Transform root, string caption, Action onClick)
    {
        var button = FrontendUi.NewButton(root, "Back", caption, Vector2.Zero, new Vector2(240f, 84f), FrontendUi.Muted, onClick, fontSize: 36, clickSound: false);
        var rt = button.SceneObject.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 1f);
        rt.AnchoredPosition = new Vector2(-40f - 120f, -30f - 42f);
        return button;
    }

    /// <summary>The frame the keyboard focus draws around a button; it takes no pointer input.</summary>
    public static RectTransform FocusFrame(Transform holder)
    {
        var frame = Outline(holder, "FocusFrame", FocusColor, 6f);
        frame.SetActive(false);
        return frame.RectTransform!;
    }

    public static readonly Color FocusColor = new(1f, 0.97f, 0.7f);

    /// <summary>A block of colour with a caption, lying over a card (a badge, a marker) and taking no pointer input.</summary>
    public static SceneObject Tag(Transform parent, string name, string caption, Vector2 position, Vector2 size, Color color, int fontSize = 30)
    {
        var tag = FrontendUi.Node(parent, name, position, size);
        FrontendUi.Fill(tag, color);
        FrontendUi.Label(tag.Transform, "Caption", caption, fontSize, Vector2.Zero, size - new Vector2(12f, 0f), bold: true);
        return tag;
    }

    /// <summary>A frame of four bars of <paramref name="color"/> just inside its parent, marking it as chosen.</summary>
    public static SceneObject Outline(Transform parent, string name, Color color, float thickness)
    {
        var frame = FrontendUi.Stretched(parent, name);
        foreach (var (n, min, max, omin, omax) in new[]
                 {
                     ("Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -thickness), Vector2.Zero),
                     ("Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, thickness)),
                     ("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(thickness, 0f)),
                     ("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-thickness, 0f), Vector2.Zero),
                 })
        {
            var bar = SceneObject.CreateUi(n, frame.Transform);
            var rt = bar.RectTransform!;
            rt.AnchorMin = min;
            rt.AnchorMax = max;
            rt.OffsetMin = omin;
            rt.OffsetMax = omax;
            FrontendUi.Fill(bar, color);
        }
        return frame;
    }
}
