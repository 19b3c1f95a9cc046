using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// The main menu: Play (through the loading screen to the gameplay scene), settings and quit,
/// with the note popup on top.
/// </summary>
public static class MainMenuScene
{
    public const string Name = GameConstants.MenuScene;
    public const int BuildIndex = 1;

    public static void Build(Scene scene)
    {
        PersistentManagers.Ensure();
        SoundManagerPrefab.Create();

        var canvas = FrontendUi.NewCanvas("MenuCanvas", 0);
        var root = canvas.Transform;
        FrontendUi.Fill(FrontendUi.Stretched(root, "Backdrop"), FrontendUi.Backdrop, catchesPointer: true);
        FrontendUi.Label(root, "Title", "FORECOURT", 120, new Vector2(0f, 400f), new Vector2(1600f, 150f), FrontendUi.Accent, bold: true);
        FrontendUi.Label(root, "Subtitle", "MAIN MENU", 36, new Vector2(0f, 310f), new Vector2(1600f, 50f), FrontendUi.SubtleText);

        var frame = FrontendUi.Panel(root, "Picture", new Vector2(-400f, -40f), new Vector2(808f, 458f));
        FrontendUi.Fill(FrontendUi.Stretched(frame.Transform, "Image"), Color.White).Sprite = LoadingPictures.Sprites()[1];
        // The animated welcome board sits on the picture at half size.
        var showcase = Forecourt.Game.Scenes.UiAnimatorShowcase.Build(frame.Transform);
        showcase.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        var settings = SettingsScreen.Build(sortOrder: 5);
        var loading = LoadingScreen.Build(sortOrder: 10);
        var popup = NotePopupPrefab.Build(sortOrder: 20);

        var menu = FrontendUi.Panel(root, "MainMenuPanel", new Vector2(480f, -40f), new Vector2(600f, 560f)).Transform;
        FrontendUi.NewButton(menu, "Play", "PLAY", new Vector2(0f, 150f), new Vector2(480f, 130f), FrontendUi.Go, () => Play(loading, popup), fontSize: 60);
        FrontendUi.NewButton(menu, "Settings", "SETTINGS", new Vector2(0f, -20f), new Vector2(480f, 110f), FrontendUi.Muted, () => settings.SetVisible(true));
        FrontendUi.NewButton(menu, "Quit", "QUIT", new Vector2(0f, -170f), new Vector2(480f, 110f), FrontendUi.Danger, () => canvas.World.App.Quit());
    }

    private static void Play(LoadingScript loading, NotePopupAlert popup)
    {
        if (!loading.World.Scenes.IsRegistered(GameConstants.GamePlayScene))
        {
            popup.AlertNote(" THE FORECOURT IS NOT OPEN YET!");
            return;
        }
        (LoadingScript.Instance ?? loading).LoadScene(GameConstants.GamePlayScene, false, false);
    }
}
