/*
 * Builds the panel that ends a shift with a goal; ShiftFittings calls Build once the goal is set
 * up and stores the returned ShiftResultPanel in it. Build makes a canvas, puts the controller on
 * it, hangs the dimmed panel with its box, texts and buttons below, and hands each piece to the
 * controller as a reference. Last, it registers the panel for keyboard use, which needs the
 * finished buttons.
 */
using System.Numerics;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Customers;
using TorvexGame.Frontend;
using TorvexGame.Scenes.Frontend;
using TorvexGame.Shift;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>The end-of-shift panel over everything but the note popup: a dimmed screen that swallows the pointer, the result and three buttons.</summary>
public static class ShiftResultScreen
{
    public const string PanelName = "ShiftResultPanel";
    public const string NextButtonName = "Next";
    public const string RetryButtonName = "Retry";
    public const string MenuButtonName = "Menu";

    public static ShiftResultPanel Build(CustomerServiceStation station)
    {
        var canvas = FrontendUi.NewCanvas("ShiftResultCanvas", sortOrder: 25);
        // The controller sits on the canvas object, the parent of the panel, so deactivating the
        // panel alone leaves the controller active.
        var result = canvas.SceneObject.AddComponent<ShiftResultPanel>();
        var panel = FrontendUi.Stretched(canvas.Transform, PanelName);
        panel.AddComponent<CanvasGroup>();
        FrontendUi.Fill(panel, new Color(0f, 0f, 0f, 0.6f), catchesPointer: true).HidesView = true;
        var box = FrontendUi.Panel(panel.Transform, "Box", Vector2.Zero, new Vector2(980f, 820f)).Transform;

        result.titleText = FrontendUi.Label(box, "Title", ShiftResultPanel.CompleteTitle, 76, new Vector2(0f, 320f), new Vector2(920f, 100f), FrontendUi.Accent, bold: true);
        result.shiftText = FrontendUi.Label(box, "Shift", "", 40, new Vector2(0f, 230f), new Vector2(920f, 56f), bold: true);
        result.cashText = FrontendUi.Label(box, "Cash", "", 44, new Vector2(0f, 140f), new Vector2(920f, 60f), FrontendUi.Go, bold: true);
        result.customersText = FrontendUi.Label(box, "Customers", "", 36, new Vector2(0f, 70f), new Vector2(920f, 52f));
        result.bankText = FrontendUi.Label(box, "Bank", "", 36, new Vector2(0f, 10f), new Vector2(920f, 52f));
        result.noteText = FrontendUi.Label(box, "Note", "", 32, new Vector2(0f, -55f), new Vector2(920f, 48f), FrontendUi.SubtleText);

        // The controller wires the buttons; the builder's own click only plays the sound.
        result.nextButton = FrontendUi.NewButton(box, NextButtonName, "NEXT SHIFT", new Vector2(-220f, -220f), new Vector2(400f, 110f), FrontendUi.Go, Nothing);
        // Retry has the same position and size as Next, so only one of the two should be active at
        // a time. Menu, 440 units to the right and 400 wide, leaves a gap of 40.
        result.retryButton = FrontendUi.NewButton(box, RetryButtonName, "RETRY", new Vector2(-220f, -220f), new Vector2(400f, 110f), FrontendUi.Go, Nothing);
        result.retryLabel = result.retryButton.GetComponentInChildren<Text>();
        result.menuButton = FrontendUi.NewButton(box, MenuButtonName, "MENU", new Vector2(220f, -220f), new Vector2(400f, 110f), FrontendUi.Muted, Nothing);

        result.panel = panel;
        result.station = station;

        // The keys work the panel like the menus: the focus starts on the way on, Escape is Menu.
        var keys = canvas.SceneObject.AddComponent<MenuKeyboardFocus>();
        keys.focusFrame = MenuPanels.FocusFrame(canvas.Transform);
        var next = result.nextButton;
        var again = result.retryButton;
        // The choice is made when the delegate runs, not here, so it follows the state Next has by
        // then: Next while it is active, otherwise Retry.
        keys.AddScreen(panel, result.menuButton, () => next.SceneObject.ActiveSelf ? next : again);
        return result;
    }

    private static void Nothing() { }
}
