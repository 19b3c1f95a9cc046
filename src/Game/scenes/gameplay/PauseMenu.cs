using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Content;
using TorvexGame.Frontend;
using TorvexGame.Scenes.Frontend;
using TorvexGame.UI;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The pause button in the top-right corner, under the cash, and the pause panel over
/// everything: a dimmed screen that swallows the pointer, with Resume, Restart and Home.
/// </summary>
public static class PauseMenu
{
    public const string PauseButtonName = "Pause Button";
    public const string PanelName = "PausePanel";

    public static PauseMenuController Build()
    {
        var canvas = FrontendUi.NewCanvas("PauseCanvas", sortOrder: 20);
        var root = canvas.Transform;

        // The button keeps clear of a banner at the top, under the cash; the panel covers the screen.
        var pauseObject = SceneObject.CreateUi(PauseButtonName, TorvexGame.Ads.BannerSafeArea.AddRoot(root).Transform);
        var rt = pauseObject.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.AnchoredPosition = new Vector2(-30f, -146f);
        rt.SizeDelta = new Vector2(110f, 110f);
        var disc = FrontendUi.Fill(pauseObject, new Color(0.05f, 0.06f, 0.08f, 0.62f), catchesPointer: true);
        disc.Sprite = UiSprites.Disc;
        var pause = pauseObject.AddComponent<Button>();
        pause.TargetGraphic = disc;
        foreach (var x in new[] { -14f, 14f })
            FrontendUi.Fill(FrontendUi.Node(pauseObject.Transform, "Bar", new Vector2(x, 0f), new Vector2(14f, 46f)), Color.White);

        var panel = FrontendUi.Stretched(root, PanelName);
        panel.AddComponent<CanvasGroup>();
        FrontendUi.Fill(panel, new Color(0f, 0f, 0f, 0.6f), catchesPointer: true).HidesView = true;
        var box = FrontendUi.Panel(panel.Transform, "Box", Vector2.Zero, new Vector2(760f, 700f)).Transform;
        FrontendUi.Label(box, "Title", "PAUSED", 80, new Vector2(0f, 240f), new Vector2(700f, 110f), FrontendUi.Accent, bold: true);
        var resume = FrontendUi.NewButton(box, "Resume", "RESUME", new Vector2(0f, 80f), new Vector2(480f, 110f), FrontendUi.Go, Nothing);
        var restart = FrontendUi.NewButton(box, "Restart", "RESTART", new Vector2(0f, -60f), new Vector2(480f, 110f), FrontendUi.Muted, Nothing);
        var home = FrontendUi.NewButton(box, "Home", "HOME", new Vector2(0f, -200f), new Vector2(480f, 110f), FrontendUi.Muted, Nothing);

        var menu = canvas.SceneObject.AddComponent<PauseMenuController>();
        menu.pausePanel = panel;
        menu.pauseButton = pause;
        menu.resumeButton = resume;
        menu.restartButton = restart;
        menu.homeButton = home;

        // Tab, the arrows and Enter work the panel like the menus; Escape is the pause key's.
        var keys = canvas.SceneObject.AddComponent<MenuKeyboardFocus>();
        keys.focusFrame = MenuPanels.FocusFrame(canvas.Transform);
        keys.AddScreen(panel, start: () => resume);
        return menu;
    }

    // The controller wires the buttons to itself; the builder's own click only plays the sound.
    private static void Nothing() { }
}
