/*
 * Builds two read-out panels in code and returns the parts a caller needs to fill and show them.
 * Build makes one canvas and runs BuildPanel once per tool; BuildPanel sizes a box from its line
 * count, then has Label stack the title and the lines downwards. Nothing here keeps the result,
 * and another call to Build makes another canvas, so the caller must hold on to the returned
 * records.
 */
using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>
/// The reading tools' result panels, on a canvas above the station HUD: the scanner's on the
/// right under the cash panel, the thermometer's below it, clear of the crosshair. Both start hidden and never take input.
/// </summary>
public static class ToolResultPanels
{
    public const string CanvasName = "ToolResultCanvas";
    public const string ScannerPanelName = "ScanResultPanel";
    public const string TemperaturePanelName = "TemperatureResultPanel";

    private static readonly Color Back = new(0.04f, 0.05f, 0.07f, 0.8f);
    private static readonly Color TitleColor = Color.FromBytes(120, 230, 160);
    private static readonly Color StatusColor = Color.FromBytes(255, 220, 120);

    /// <summary>A panel's group, its title and its lines from the top (the last is the status).</summary>
    public sealed record Panel(CanvasGroup Group, Text Title, Text[] Lines);

    public static (Panel Scanner, Panel Temperature) Build()
    {
        var canvasObject = SceneObject.CreateUi(CanvasName);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.SortOrder = 2;
        // The tops and line counts depend on each other: three lines make the scanner panel 244
        // high (36 + 58 + 150), so it ends at -394, 26 above the temperature panel's top at -420.
        // A fourth line would make them overlap.
        var scanner = BuildPanel(canvasObject.Transform, ScannerPanelName, -150f, 3);
        var temperature = BuildPanel(canvasObject.Transform, TemperaturePanelName, -420f, 2);
        return (scanner, temperature);
    }

    private static Panel BuildPanel(Transform canvas, string name, float top, int lines)
    {
        const float width = 700f, titleHeight = 58f, lineHeight = 50f, pad = 18f;
        var o = SceneObject.CreateUi(name, canvas);
        var rect = o.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = Vector2.One;
        rect.Pivot = Vector2.One;
        rect.AnchoredPosition = new Vector2(-30f, top);
        rect.SizeDelta = new Vector2(width, pad * 2f + titleHeight + lines * lineHeight);
        var back = o.AddComponent<Image>();
        back.Color = Back;
        back.RaycastTarget = false;
        var group = o.AddComponent<CanvasGroup>();
        // Zero alpha hides the panel while its objects stay active, so raising the group's alpha
        // is enough to show it.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var title = Label(o.Transform, "Title", pad, titleHeight, 40, bold: true, TitleColor);
        var texts = new Text[lines];
        for (var i = 0; i < lines; i++)
        {
            var last = i == lines - 1;
            // Three lines give Line1, Line2 and Status.
            texts[i] = Label(o.Transform, last ? "Status" : $"Line{i + 1}", pad + titleHeight + i * lineHeight, lineHeight, 32, bold: last, last ? StatusColor : Color.White);
        }
        return new Panel(group, title, texts);
    }

    private static Text Label(Transform panel, string name, float top, float height, int size, bool bold, Color color)
    {
        var o = SceneObject.CreateUi(name, panel);
        var rect = o.RectTransform!;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -top);
        // The anchors span the panel's width, so -48 leaves a margin of 24 on each side.
        rect.SizeDelta = new Vector2(-48f, height);
        return StationHud.LineText(o, size, bold, color);
    }
}
