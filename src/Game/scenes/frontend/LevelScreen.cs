/*
 * Builds one card per entry of the shift catalogue and hands the cards, their locks and their
 * chosen marks to a handler that sits on the panel. The three arrays share one index, the shift's
 * own, which is also what a click passes to SelectLvl and what the saved choice is looked up by.
 * Build fills the arrays before it wires the keyboard start, the entrance motion and the Back
 * button.
 */
using System.Globalization;
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Frontend;

namespace TorvexGame.Scenes.Frontend;

/// <summary>The level panel of the level-based mode: one card per shift, locked ones saying how they open, the chosen one marked.</summary>
public static class LevelScreen
{
    /// <summary>
    /// The labels inside a card are 440 wide, so widening them past 480 would run them over its
    /// edge.
    /// </summary>
    private const float CardWidth = 480f, CardHeight = 420f;

    /// <summary>The level handler sits on the panel itself: it brings the cards up to date each time the panel is shown.</summary>
    public static UiPanelAdapter Build(MainMenuManagerScript manager, MenuKeyboardFocus keys)
    {
        var (adapter, root) = MenuPanels.New("LevelPanel", PanelName.LvlSelection, opaque: true);
        var levels = root.SceneObject.AddComponent<LvlselectionHandler>();
        MenuPanels.Title(root, "CHOOSE A SHIFT");
        FrontendUi.Label(root, "Hint", "EACH SHIFT BRINGS LESS PATIENT CUSTOMERS.", 30, new Vector2(0f, 320f), new Vector2(1500f, 44f), FrontendUi.SubtleText);

        var shifts = GameModeCatalogue.Shifts;
        levels.levelButtons = new Button?[shifts.Length];
        levels.lockIcons = new SceneObject?[shifts.Length];
        levels.selectedIndicators = new SceneObject?[shifts.Length];
        for (var i = 0; i < shifts.Length; i++)
        {
            // The click handler needs a copy of its own: a for loop has a single i, so capturing
            // it would make each card select shifts.Length, its value after the loop.
            var level = i;
            var shift = shifts[i];
            // Centres the row on the panel with gaps of 50. With three shifts the cards stand at
            // -530, 0 and 530.
            var x = (i - (shifts.Length - 1) * 0.5f) * (CardWidth + 50f);
            var card = FrontendUi.NewButton(root, "Level" + i.ToString(CultureInfo.InvariantCulture), "", new Vector2(x, 0f), new Vector2(CardWidth, CardHeight),
                MenuPanels.CardColor, () => manager.WithPanelInter(() => levels.SelectLvl(level)), clickSound: false);
            var t = card.Transform;
            FrontendUi.Label(t, "Name", shift.Title, 56, new Vector2(0f, 140f), new Vector2(440f, 70f), FrontendUi.Accent, bold: true);
            FrontendUi.Label(t, "Subtitle", shift.Subtitle, 36, new Vector2(0f, 70f), new Vector2(440f, 50f), bold: true);
            FrontendUi.Label(t, "Patience", "PATIENCE " + shift.PatienceSeconds.ToString("0", CultureInfo.InvariantCulture) + " S", 30,
                new Vector2(0f, 10f), new Vector2(440f, 44f), FrontendUi.SubtleText);
            levels.levelButtons[i] = card;
            levels.selectedIndicators[i] = MenuPanels.Outline(t, "Selected", FrontendUi.Go, 10f);
            levels.lockIcons[i] = MenuPanels.Tag(t, "Locked", LockText(i), new Vector2(0f, -120f), new Vector2(440f, 110f), FrontendUi.Danger, 26);
        }

        // A lambda, so the saved shift is read when the start button is asked for, not when the
        // panel is built. An index outside the array gives null instead of throwing.
        keys.SetStartButton(PanelName.LvlSelection, () => levels.levelButtons.ElementAtOrDefault(PlayerPrefsHolder.SelectedLvl));
        MenuMotion.PopInTurn(levels.levelButtons.Select(c => c!.SceneObject), 0.08f);
        keys.SetEscapeButton(PanelName.LvlSelection, MenuPanels.Back(root, "BACK", levels.BackFromLvlSelection));
        return adapter;
    }

    /// <summary>The lock of shift <paramref name="level"/>: how many paid customers of the shift before it open it.</summary>
    public static string LockText(int level)
    {
        // The first shift has none before it, and a missing predecessor has no goal to quote, so
        // both get the bare word.
        if (level == 0 || GameModeCatalogue.ShiftAt(level - 1) is not { } before) return "LOCKED";
        return string.Format(CultureInfo.InvariantCulture, "LOCKED\nSERVE {0} CUSTOMERS IN {1}", before.PaidGoal, before.Title);
    }
}
