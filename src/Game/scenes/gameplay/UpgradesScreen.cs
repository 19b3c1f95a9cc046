/*
 * Lays out the upgrades screen and wires its widgets into an UpgradesPanel component, which Build
 * returns. The component sits on the canvas object, while the dimmed background and the box with
 * all the widgets hang under a child that is stored in its panel field. Most texts start empty and
 * the buttons get an empty handler, so this code supplies only layout and references.
 */
using System.Numerics;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Career.Upgrades;
using TorvexGame.Scenes.Frontend;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>The upgrades screen on a canvas of its own above the day's result: a dimmed screen that swallows the pointer, a row per upgrade, the answer line and Back.</summary>
public static class UpgradesScreen
{
    private const float RowTop = 268f, RowStep = 88f;

    public static UpgradesPanel Build()
    {
        var canvas = FrontendUi.NewCanvas("UpgradesCanvas", sortOrder: 30);
        var result = canvas.SceneObject.AddComponent<UpgradesPanel>();
        var panel = FrontendUi.Stretched(canvas.Transform, UpgradesPanel.PanelName);
        FrontendUi.Fill(panel, new Color(0f, 0f, 0f, 0.6f), catchesPointer: true);
        var box = FrontendUi.Panel(panel.Transform, "Box", Vector2.Zero, new Vector2(1400f, 980f)).Transform;

        FrontendUi.Label(box, "Title", "STATION UPGRADES", 64, new Vector2(0f, 420f), new Vector2(1300f, 80f), FrontendUi.Accent, bold: true);
        result.cashText = FrontendUi.Label(box, "Cash", "", 38, new Vector2(0f, 348f), new Vector2(1300f, 52f), FrontendUi.Go, bold: true);
        // Index i ties a catalogue row to its texts and button, so the panel's arrays need at
        // least as many slots as the catalogue has rows. Rows step down by 88 from 268: the
        // seventh sits at -260, and an eighth at -348 would land on the message line at -350.
        for (var i = 0; i < UpgradeCatalogue.Rows.Length; i++)
        {
            var kind = UpgradeCatalogue.Rows[i].Kind.ToString();
            var y = RowTop - i * RowStep;
            result.nameTexts[i] = FrontendUi.Label(box, "Name_" + kind, "", 30, new Vector2(-250f, y + 18f), new Vector2(820f, 40f), alignment: TextAnchor.MiddleLeft, bold: true);
            result.effectTexts[i] = FrontendUi.Label(box, "Effect_" + kind, "", 22, new Vector2(-250f, y - 20f), new Vector2(820f, 34f), FrontendUi.SubtleText, TextAnchor.MiddleLeft);
            result.priceTexts[i] = FrontendUi.Label(box, "Price_" + kind, "", 26, new Vector2(330f, y), new Vector2(320f, 70f), FrontendUi.Accent, bold: true);
            result.buyButtons[i] = FrontendUi.NewButton(box, "Buy_" + kind, "BUY", new Vector2(585f, y), new Vector2(170f, 70f), FrontendUi.Go, Nothing, fontSize: 30);
        }
        result.messageText = FrontendUi.Label(box, "Message", "", 30, new Vector2(0f, -350f), new Vector2(1300f, 48f), FrontendUi.TextColor, bold: true);
        result.backButton = FrontendUi.NewButton(box, UpgradesPanel.BackButtonName, "BACK", new Vector2(0f, -425f), new Vector2(420f, 90f), FrontendUi.Muted, Nothing);
        result.panel = panel;
        return result;
    }

    /// <summary>
    /// Fills the click handler argument of NewButton; a click does nothing through it.
    /// </summary>
    private static void Nothing() { }
}
