/*
 * Assembles the loading canvas and returns the script that drives it. The script sits on the
 * canvas while everything visible hangs below one panel, so the panel can be hidden without
 * switching off the script's own object. References are handed over first, then checked by
 * Validate, and the panel is hidden last.
 */
using System.Numerics;
using Forecourt.Engine.Maths;
using Forecourt.Engine.UI;
using TorvexGame.Scenes.Ads;

namespace TorvexGame.Scenes.Frontend;

/// <summary>The menu's loading screen: pictures that fade in turn, a progress bar and its percentage.</summary>
public static class LoadingScreen
{
    public static LoadingScript Build(int sortOrder)
    {
        var canvas = FrontendUi.NewCanvas("LoadingCanvas", sortOrder);
        var script = canvas.SceneObject.AddComponent<LoadingScript>();
        var panel = FrontendUi.Stretched(canvas.Transform, "LoadPanel");
        // Covers the screen and takes the pointer, so clicks do not reach the menu underneath.
        FrontendUi.Fill(panel, FrontendUi.Backdrop, catchesPointer: true);
        var root = panel.Transform;
        // While loading, the medium rectangle takes the small banner's place.
        AdLayerPrefabs.SmallBannerWidget(root, show: false, hide: true);
        AdLayerPrefabs.RectBannerWidget(panel);

        FrontendUi.Label(root, "Title", "LOADING", 80, new Vector2(0f, 420f), new Vector2(1200f, 100f), FrontendUi.Accent, bold: true);

        // Less the frame's 8 units this leaves 960 by 540, exactly three times the 320 by 180 of
        // the pictures, so they are not distorted.
        var frame = FrontendUi.Panel(root, "PictureFrame", new Vector2(0f, 60f), new Vector2(968f, 548f));
        var picture = FrontendUi.Stretched(frame.Transform, "Picture");
        var image = FrontendUi.Fill(picture, Color.White);
        var fade = picture.AddComponent<CanvasGroup>();
        // Starts clear, so the first picture can fade in too.
        fade.Alpha = 0f;
        var pictures = picture.AddComponent<RandomLoadingImage>();
        pictures.loadingImage = image;
        pictures.canvasGroup = fade;
        pictures.loadingSprites = LoadingPictures.Sprites();
        pictures.Validate();

        // Without a handle the slider is not interactable: it only shows progress.
        var slider = FrontendUi.NewSlider(root, "LoadingSlider", new Vector2(0f, -300f), new Vector2(1100f, 38f), FrontendUi.Go, handle: false);
        var percent = FrontendUi.Label(root, "Percentage", "0%", 44, new Vector2(0f, -365f), new Vector2(400f, 64f), bold: true);
        FrontendUi.Label(root, "Tip", "TIP: FILL THE TANK TO THE ORDERED LITERS BEFORE THE CUSTOMER RUNS OUT OF PATIENCE.", 28,
            new Vector2(0f, -440f), new Vector2(1600f, 50f), FrontendUi.SubtleText);

        script.loadPanel = panel;
        script.loadingSlider = slider;
        script.percentageTxt = percent;
        script.Validate();
        panel.SetActive(false);
        return script;
    }
}
