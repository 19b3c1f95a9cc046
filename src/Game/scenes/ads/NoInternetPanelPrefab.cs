using System.Numerics;
using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;
using TorvexGame.Scenes.Frontend;

namespace TorvexGame.Scenes.Ads;

/// <summary>
/// The connectivity check and its no-internet panel: a slim bar along the bottom edge that says
/// the game cannot reach the internet, with a button that puts it away. It covers only itself and
/// stays below the menu's panels, so the screen above stays usable and readable.
/// </summary>
public static class NoInternetPanelPrefab
{
    public const string PanelText = " NO INTERNET CONNECTION!";

    /// <summary>The checker and its panel; none in a world without the outside services (nothing there would reach the internet).</summary>
    public static InternetChecker? Build(int sortOrder)
    {
        if (!Forecourt.Sdk.SdkServices.IsInstalled(World.Current)) return null;
        var canvas = FrontendUi.NewCanvas("InternetChecker", sortOrder);
        var checker = canvas.SceneObject.AddComponent<InternetChecker>();
        var panel = FrontendUi.Node(canvas.Transform, "NoInternetPanel", new Vector2(0f, -501f), new Vector2(1300f, 66f));
        FrontendUi.Fill(panel, FrontendUi.Danger, catchesPointer: true);
        FrontendUi.Fill(FrontendUi.Node(panel.Transform, "Inner", Vector2.Zero, new Vector2(1292f, 58f)), new Color(0.1f, 0.07f, 0.1f, 0.98f));
        FrontendUi.Label(panel.Transform, "Text", PanelText, 32, new Vector2(-110f, 0f), new Vector2(1040f, 58f), bold: true);
        var retry = FrontendUi.NewButton(panel.Transform, "RetryButton", "OK", new Vector2(545f, 0f), new Vector2(170f, 50f), FrontendUi.Muted, static () => { }, fontSize: 32);
        checker.noInternetPanel = panel;
        checker.retryButton = retry;
        panel.SetActive(false);
        return checker;
    }
}
