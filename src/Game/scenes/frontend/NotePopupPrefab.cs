using System.Numerics;
using Forecourt.Engine.Maths;

namespace TorvexGame.Scenes.Frontend;

/// <summary>The note popup: a bar near the bottom of the screen that shows a short message for two seconds.</summary>
public static class NotePopupPrefab
{
    public static NotePopupAlert Build(int sortOrder)
    {
        var canvas = FrontendUi.NewCanvas("NotePopupCanvas", sortOrder);
        var popup = canvas.SceneObject.AddComponent<NotePopupAlert>();
        var panel = FrontendUi.Node(canvas.Transform, "PopupPanel", new Vector2(0f, -430f), new Vector2(1100f, 130f));
        FrontendUi.Fill(panel, FrontendUi.PanelEdge);
        FrontendUi.Fill(FrontendUi.Node(panel.Transform, "Inner", Vector2.Zero, new Vector2(1092f, 122f)), new Color(0.08f, 0.1f, 0.18f, 0.98f));
        popup.txtNoteDisplay = FrontendUi.Label(panel.Transform, "Note", "", 44, Vector2.Zero, new Vector2(1060f, 110f), bold: true);
        popup.uiPopupPanel = panel;
        panel.SetActive(false);
        return popup;
    }
}
