using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using TorvexGame.Content;

namespace TorvexGame.Scenes.Frontend;

/// <summary>
/// What lies over the menu's 3D forecourt and behind its panels: a shade down from the top of
/// the screen and the title with its line, which drop in each time the backdrop is shown.
/// Full-screen panels cover it; the daily reward, settings and the exit prompt dim it. The
/// garage's 3D view replaces it while the garage is open.
/// </summary>
public static class MenuBackdrop
{
    private static readonly Color Shade = new(0.02f, 0.03f, 0.07f, 0.78f);
    private static readonly Color TitleShadow = new(0.05f, 0.03f, 0.02f, 0.75f);

    public static SceneObject Build()
    {
        var canvas = FrontendUi.NewCanvas("MenuBackdrop", MenuPanels.BackdropSortOrder);
        var root = canvas.Transform;
        // Clear, but it still takes the pointer, so clicks between the panels reach nothing behind.
        FrontendUi.Fill(FrontendUi.Stretched(root, "Backdrop"), Color.Clear, catchesPointer: true);
        var shade = FrontendUi.Stretched(root, "TopShade");
        var rt = shade.RectTransform!;
        rt.AnchorMin = new Vector2(0f, 0.55f);
        rt.AnchorMax = new Vector2(1f, 1.05f); // the sprite's clear top rows lie above the screen
        FrontendUi.Fill(shade, Shade).Sprite = UiSprites.Fade;

        // The heading fits below a banner at the top, with the balances and the panels.
        var heading = FrontendUi.Node(MenuPanels.Content(canvas), "Heading", new Vector2(0f, 350f), new Vector2(1600f, 220f));
        FrontendUi.Label(heading.Transform, "TitleShadow", "FORECOURT", 120, new Vector2(6f, 29f), new Vector2(1600f, 150f), TitleShadow, bold: true);
        FrontendUi.Label(heading.Transform, "Title", "FORECOURT", 120, new Vector2(0f, 35f), new Vector2(1600f, 150f), FrontendUi.Accent, bold: true);
        FrontendUi.Label(heading.Transform, "Subtitle", "RUN THE PUMPS. KEEP THE QUEUE MOVING.", 34, new Vector2(0f, -55f), new Vector2(1600f, 50f), FrontendUi.SubtleText, bold: true);
        MenuMotion.SlideIn(heading, new Vector2(0f, 90f), duration: 0.5f);
        return canvas.SceneObject;
    }
}
