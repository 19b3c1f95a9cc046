using System.Numerics;
using TorvexGame.Frontend;

namespace TorvexGame.Scenes.Frontend;

/// <summary>The Loading panel: the player's choices while the forecourt is about to open (the loading screen follows).</summary>
public static class GetReadyPanel
{
    public static UiPanelAdapter Build()
    {
        var (adapter, root) = MenuPanels.New("LoadingPanel", PanelName.Loading, opaque: true);
        FrontendUi.Label(root, "GetReady", "GET READY!", 110, new Vector2(0f, 140f), new Vector2(1400f, 140f), FrontendUi.Accent, bold: true);
        FrontendUi.Label(root, "Opening", "THE FORECOURT OPENS IN A MOMENT...", 40, new Vector2(0f, 20f), new Vector2(1400f, 60f), FrontendUi.SubtleText);
        var summary = FrontendUi.Label(root, "Choices", "", 38, new Vector2(0f, -90f), new Vector2(1560f, 60f), bold: true);
        summary.SceneObject.AddComponent<ChoiceSummary>().summaryTxt = summary;
        return adapter;
    }
}
