/*
 * Builds the canvas for the end of a working day and hands back the DayResultPanel that drives it.
 * Build lays out labels and buttons at fixed offsets inside one box and stores them in the
 * component's fields, leaving the figures blank and the buttons without an action of their own.
 * The component sits on the canvas object, while the dimmed panel is a child passed to it last, so
 * the two can be switched separately.
 */
using System.Numerics;
using Forecourt.Engine.Maths;
using TorvexGame.Career;
using TorvexGame.Scenes.Frontend;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>The working day's result panel: a dimmed screen that swallows the pointer, the day's figures, the prices for tomorrow, and Next day, Upgrades and Menu.</summary>
public static class DayResultScreen
{
    public const string PanelName = "DayResultPanel";
    public const string NextButtonName = "NextDay";
    public const string MenuButtonName = "Menu";
    public const string UpgradesButtonName = "Upgrades";

    public static DayResultPanel Build()
    {
        var canvas = FrontendUi.NewCanvas("DayResultCanvas", sortOrder: 25);
        var result = canvas.SceneObject.AddComponent<DayResultPanel>();
        var panel = FrontendUi.Stretched(canvas.Transform, PanelName);
        FrontendUi.Fill(panel, new Color(0f, 0f, 0f, 0.6f), catchesPointer: true);
        var box = FrontendUi.Panel(panel.Transform, "Box", Vector2.Zero, new Vector2(1240f, 980f)).Transform;

        result.titleText = FrontendUi.Label(box, "Title", DayResultPanel.Title, 70, new Vector2(0f, 420f), new Vector2(1180f, 90f), FrontendUi.Accent, bold: true);
        result.starsText = FrontendUi.Label(box, "Stars", "", 50, new Vector2(0f, 345f), new Vector2(1180f, 64f), FrontendUi.Go, bold: true);
        result.customersText = FrontendUi.Label(box, "Customers", "", 34, new Vector2(0f, 280f), new Vector2(1180f, 48f));
        result.litresText = FrontendUi.Label(box, "Litres", "", 32, new Vector2(0f, 228f), new Vector2(1180f, 48f));
        result.moneyText = FrontendUi.Label(box, "Money", "", 32, new Vector2(0f, 176f), new Vector2(1180f, 48f));
        result.profitText = FrontendUi.Label(box, "Profit", "", 46, new Vector2(0f, 112f), new Vector2(1180f, 60f), FrontendUi.Go, bold: true);
        result.bankText = FrontendUi.Label(box, "Bank", "", 32, new Vector2(0f, 55f), new Vector2(1180f, 48f), FrontendUi.SubtleText);
        // This label is not kept in a field, because its text is fixed once built.
        FrontendUi.Label(box, "PricesTitle", "PRICES FOR TOMORROW", 32, new Vector2(0f, -5f), new Vector2(1180f, 48f), FrontendUi.Accent, bold: true);
        foreach (var grade in CareerCatalogue.Grades)
        {
            // The grade's numeric value picks both the array slot and the row, so the panel's
            // three arrays must already have a slot for each value. Rows step down by 80: value 0
            // lies at -70, 1 at -150 and 2 at -230, which leaves 14 between buttons 66 high.
            var i = (int)grade;
            var y = -70f - i * 80f;
            result.priceTexts[i] = FrontendUi.Label(box, "Price_" + grade, "", 32, new Vector2(0f, y), new Vector2(760f, 60f));
            result.cheaperButtons[i] = FrontendUi.NewButton(box, "Cheaper_" + grade, "-", new Vector2(-470f, y), new Vector2(90f, 66f), FrontendUi.Muted, Nothing);
            result.dearerButtons[i] = FrontendUi.NewButton(box, "Dearer_" + grade, "+", new Vector2(470f, y), new Vector2(90f, 66f), FrontendUi.Muted, Nothing);
        }
        // The controller wires the buttons; the builder's own click only plays the sound.
        result.nextButton = FrontendUi.NewButton(box, NextButtonName, "NEXT DAY", new Vector2(-410f, -400f), new Vector2(380f, 110f), FrontendUi.Go, Nothing);
        result.upgradesButton = FrontendUi.NewButton(box, UpgradesButtonName, "UPGRADES", new Vector2(0f, -400f), new Vector2(380f, 110f), FrontendUi.Accent, Nothing);
        result.menuButton = FrontendUi.NewButton(box, MenuButtonName, "MENU", new Vector2(410f, -400f), new Vector2(380f, 110f), FrontendUi.Muted, Nothing);
        // The upgrades screen is made along with this one, so each call to Build creates both.
        result.upgrades = UpgradesScreen.Build();
        result.panel = panel;
        return result;
    }

    /// <summary>
    /// Fills the click argument that NewButton takes.
    /// </summary>
    private static void Nothing() { }
}
