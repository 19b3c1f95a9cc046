/*
 * Lays the quit question and its two answers on a menu panel that is not opaque, wires the answers
 * to the manager's exit methods, and ties Escape to the same button as No.
 */
using System.Numerics;
using TorvexGame.Frontend;

namespace TorvexGame.Scenes.Frontend;

/// <summary>The exit prompt over the dimmed menu: No (the focus starts there) and Yes.</summary>
public static class ExitPrompt
{
    public static UiPanelAdapter Build(MainMenuManagerScript manager, MenuKeyboardFocus keys)
    {
        var (adapter, root) = MenuPanels.New("ExitPanel", PanelName.Exit, opaque: false);
        // This is the inner area, 912 by 432 once the frame has taken 4 units on each side; the
        // positions below count from its centre.
        var box = FrontendUi.Panel(root, "Prompt", Vector2.Zero, new Vector2(920f, 440f)).Transform;
        FrontendUi.Label(box, "Question", "QUIT FORECOURT?", 64, new Vector2(0f, 120f), new Vector2(860f, 90f), FrontendUi.Accent, bold: true);
        FrontendUi.Label(box, "Saved", "YOUR CASH AND UNLOCKS ARE SAVED.", 34, new Vector2(0f, 30f), new Vector2(860f, 50f), FrontendUi.SubtleText);
        var no = FrontendUi.NewButton(box, "No", "NO, STAY", new Vector2(200f, -110f), new Vector2(340f, 100f), FrontendUi.Go, manager.ExitGameNo, clickSound: false);
        FrontendUi.NewButton(box, "Yes", "YES, QUIT", new Vector2(-200f, -110f), new Vector2(340f, 100f), FrontendUi.Danger, manager.ExitGameYes);
        // Needs the finished No button, hence the local kept above.
        keys.SetEscapeButton(PanelName.Exit, no);
        MenuMotion.PopIn(MenuMotion.Whole(box));
        return adapter;
    }
}
