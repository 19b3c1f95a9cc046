using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Customers;
using TorvexGame.Frontend;
using TorvexGame.Shift;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// What makes the forecourt a shift: the ledger of the customers' results, the bank that adds the
/// earnings to the player's cash, and, when a level of a level-based mode has been chosen (the
/// level screen stores the choice for its mode), that level's goal with its patience, its line on
/// the HUD and the result panel. A mode that is not level-based, or a forecourt opened before any
/// level was chosen, is an endless shift. The bot joins when asked for.
/// </summary>
public static class ShiftFittings
{

    public static ShiftLedger Build(CustomerServiceStation station)
    {
        var root = new SceneObject("Shift");
        var ledger = root.AddComponent<ShiftLedger>();
        ledger.station = station;
        // A working day banks its own profit at its end; the shift's journal would bank it twice.
        var bank = CareerFittings.IsCareer ? null : root.AddComponent<ShiftBank>();
        if (bank is not null) bank.station = station;
        var options = GameOptions.For(World.Current);
        if (options.PlayLevels && LevelChosen()) BuildGoal(root, station, ledger, bank);
        if (options.WithBot)
        {
            var bot = root.AddComponent<ShiftBot>();
            bot.station = station;
            bot.pickGrade = !options.BotKeepsGrade;
        }
        return ledger;
    }

    private static bool LevelChosen()
    {
        var mode = PlayerPrefsHolder.SelectedMode;
        return GameModeCatalogue.ModeAt(mode) is { IsLevelBased: true } && PlayerPrefsHolder.HasKey(PlayerPrefsHolder.SelectedLvlKey(mode));
    }

    private static void BuildGoal(SceneObject root, CustomerServiceStation station, ShiftLedger ledger, ShiftBank? bank)
    {
        var level = Math.Clamp(PlayerPrefsHolder.SelectedLvl, 0, GameModeCatalogue.Shifts.Length - 1);
        var shift = GameModeCatalogue.Shifts[level];
        station.waitSeconds = shift.PatienceSeconds;
        station.Validate();

        var goal = root.AddComponent<ShiftGoal>();
        goal.ledger = ledger;
        goal.bank = bank;
        goal.level = level;
        goal.levelCount = GameModeCatalogue.Shifts.Length;
        goal.title = shift.Title;
        goal.subtitle = shift.Subtitle;
        goal.paidGoal = shift.PaidGoal;
        goal.unpaidLimit = shift.UnpaidLimit;
        goal.resultPanel = ShiftResultScreen.Build(station);
        BuildGoalHud(goal);
    }

    /// <summary>A panel at the top, right of the order panel and short of the cash.</summary>
    private static void BuildGoalHud(ShiftGoal goal)
    {
        var canvasObject = StationHud.Canvas("ShiftGoalCanvas");
        var safe = TorvexGame.Ads.BannerSafeArea.AddRoot(canvasObject.Transform).Transform; // clear of a banner, like the order panel
        var topLeft = new Vector2(0f, 1f);
        var panel = StationHud.Ui("ShiftGoalHud", safe, topLeft, topLeft, new Vector2(885f, -30f), new Vector2(660f, 104f), pivot: topLeft);
        var group = panel.AddComponent<CanvasGroup>();
        StationHud.Panel(panel, StationHud.PanelColor);
        var goalText = StationHud.Label(panel.Transform, "Shift Goal Text", new Vector2(0f, -8f), new Vector2(660f, 46f), 27, bold: true, Color.FromBytes(255, 220, 120));
        var progressText = StationHud.Label(panel.Transform, "Shift Progress Text", new Vector2(0f, -54f), new Vector2(660f, 42f), 30, bold: true, Color.White);
        foreach (var t in new[] { goalText, progressText }) t.Alignment = TextAnchor.MiddleCenter;
        var hud = panel.AddComponent<ShiftGoalHud>();
        hud.goal = goal;
        hud.canvasGroup = group;
        hud.goalText = goalText;
        hud.progressText = progressText;
    }
}
