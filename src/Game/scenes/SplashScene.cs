/*
 * Lays out the start-up screen in code and hands its moving parts to one SplashLoading component.
 * Build first ensures the persistent managers and the sound manager, then creates the canvas with
 * its title, picture, slider and percentage label. Nothing here advances the bar: SplashLoading
 * receives the slider, the label, the duration and the build index of the menu scene.
 */
using System.Numerics;
using Forecourt.Engine.Maths;
using Forecourt.Engine.Scenes;
using TorvexGame.Scenes.Frontend;

namespace TorvexGame.Scenes;

/// <summary>The first scene: the title and a progress bar that fills, then the main menu.</summary>
public static class SplashScene
{
    public const string Name = GameConstants.Splash;
    public const int BuildIndex = 0;
    public const float LoadingTime = 3f;

    public static void Build(Scene scene)
    {
        PersistentManagers.Ensure();
        SoundManagerPrefab.Create();

        var canvas = FrontendUi.NewCanvas("SplashCanvas", 0);
        var root = canvas.Transform;
        FrontendUi.Fill(FrontendUi.Stretched(root, "Backdrop"), FrontendUi.Backdrop, catchesPointer: true);
        var band = FrontendUi.Node(root, "Band", new Vector2(0f, 20f), new Vector2(4000f, 420f));
        FrontendUi.Fill(band, new Color(0.09f, 0.12f, 0.21f));

        FrontendUi.Label(root, "Title", "FORECOURT", 140, new Vector2(0f, 370f), new Vector2(1600f, 170f), FrontendUi.Accent, bold: true);
        FrontendUi.Label(root, "Subtitle", "RUN THE PUMPS. KEEP THE QUEUE MOVING.", 34, new Vector2(0f, 268f), new Vector2(1600f, 50f), FrontendUi.SubtleText);

        // The frame shares the band's centre at y 20; at 368 high inside 420, it leaves 26 units
        // of band above and below.
        var pictureFrame = FrontendUi.Panel(root, "Picture", new Vector2(0f, 20f), new Vector2(648f, 368f));
        var picture = FrontendUi.Fill(FrontendUi.Stretched(pictureFrame.Transform, "Image"), Color.White);
        picture.Sprite = LoadingPictures.Sprites()[0];

        var slider = FrontendUi.NewSlider(root, "LoadingSlider", new Vector2(0f, -300f), new Vector2(960f, 34f), FrontendUi.Accent, handle: false);
        slider.MinValue = 0f;
        // The slider runs from 0 to 100, the same scale as the percentage label, which starts at
        // "0%" to match.
        slider.MaxValue = 100f;
        slider.Value = 0f;
        var percent = FrontendUi.Label(root, "Percentage", "0%", 40, new Vector2(0f, -362f), new Vector2(400f, 60f), FrontendUi.TextColor, bold: true);
        FrontendUi.Label(root, "Hint", "LOADING", 28, new Vector2(0f, -250f), new Vector2(400f, 40f), FrontendUi.SubtleText);

        var loading = canvas.SceneObject.AddComponent<SplashLoading>();
        loading.loadingSlider = slider;
        loading.percentageTxt = percent;
        loading.loadingTime = LoadingTime;
        loading.loadingSceneIndex = MainMenuScene.BuildIndex;
        // Validate comes last, after the four fields above have been assigned.
        loading.Validate();
    }
}
