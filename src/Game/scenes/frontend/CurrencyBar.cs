/*
 * Builds a row of balance chips on a canvas of its own, one for each entry in Chips. Each chip's
 * value label starts empty and is wired twice: to a DigitalCurrencyDisplayer set to that currency,
 * and to the matching field of the menu manager.
 */
using System.Numerics;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Content;

namespace TorvexGame.Scenes.Frontend;

/// <summary>The three balances in the top-left corner, over every panel of the menu.</summary>
public static class CurrencyBar
{
    private static readonly (DigitalCurrencyType Type, string Letter, Color Color)[] Chips =
    [
        (DigitalCurrencyType.Cash, "$", new Color(0.2f, 0.72f, 0.38f)),
        (DigitalCurrencyType.Gold, "G", new Color(0.95f, 0.75f, 0.18f)),
        (DigitalCurrencyType.Diamond, "D", new Color(0.35f, 0.8f, 0.95f)),
    ];

    public static void Build(MainMenuManagerScript manager)
    {
        var canvas = FrontendUi.NewCanvas("CurrencyBar", MenuPanels.CurrencyBarSortOrder);
        var bar = MenuPanels.Content(canvas);
        for (var i = 0; i < Chips.Length; i++)
        {
            var (type, letter, color) = Chips[i];
            var chip = FrontendUi.Node(bar, type + "Chip", Vector2.Zero, new Vector2(230f, 62f));
            var rt = chip.RectTransform!;
            // Both anchors sit at the parent's top-left corner, which the position below is
            // measured from; the zero position given to Node was only provisional.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
            // Margin plus half the chip's size gives its centre: x is 139, 385 and 631, leaving 16
            // units between the 230-wide chips, and y is -49.
            rt.AnchoredPosition = new Vector2(24f + 115f + i * 246f, -18f - 31f);
            FrontendUi.Fill(chip, FrontendUi.PanelColor);
            var icon = FrontendUi.Node(chip.Transform, "Icon", new Vector2(-80f, 0f), new Vector2(54f, 54f));
            FrontendUi.Fill(icon, color).Sprite = UiSprites.Disc;
            FrontendUi.Label(icon.Transform, "Letter", letter, 32, Vector2.Zero, new Vector2(54f, 54f), FrontendUi.Backdrop, bold: true);
            var value = FrontendUi.Label(chip.Transform, "Value", "", 38, new Vector2(30f, 0f), new Vector2(150f, 60f), FrontendUi.TextColor, TextAnchor.MiddleLeft, bold: true);
            var display = value.SceneObject.AddComponent<DigitalCurrencyDisplayer>();
            display.displayTxt = value;
            display.currencyType = type;
            switch (type)
            {
                case DigitalCurrencyType.Cash: manager.cashDisplaytxt = value; break;
                case DigitalCurrencyType.Gold: manager.goldDisplaytxt = value; break;
                // Diamond takes the default branch, so a further currency added to Chips needs its
                // own case or it would replace the diamond label.
                default: manager.diamondDisplaytxt = value; break;
            }
        }
    }
}
