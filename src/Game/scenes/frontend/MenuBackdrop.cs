using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// What lies behind the menu's panels: the title and the picture of the forecourt with the
/// animated welcome board. Full-screen panels cover it; the daily reward, settings and the exit
/// prompt dim it. The garage's 3D view replaces it while the garage is open.
/// </summary>
public static class MenuBackdrop
{
    public static SceneObject Build()
    {
        var canvas = FrontendUi.NewCanvas("MenuBackdrop", MenuPanels.BackdropSortOrder);
        FrontendUi.Fill(FrontendUi.Stretched(canvas.Transform, "Backdrop"), FrontendUi.Backdrop, catchesPointer: true);
        var root = MenuPanels.Content(canvas);
        FrontendUi.Label(root, "Title", "FORECOURT", 120, new Vector2(0f, 385f), new Vector2(1600f, 150f), FrontendUi.Accent, bold: true);
        FrontendUi.Label(root, "Subtitle", "RUN THE PUMPS. KEEP THE QUEUE MOVING.", 34, new Vector2(0f, 295f), new Vector2(1600f, 50f), FrontendUi.SubtleText);

        var frame = FrontendUi.Panel(root, "Picture", new Vector2(-400f, -110f), new Vector2(808f, 458f));
        FrontendUi.Fill(FrontendUi.Stretched(frame.Transform, "Image"), Color.White).Sprite = LoadingPictures.Sprites()[1];
        // The animated welcome board sits on the picture at half size.
        var showcase = Forecourt.Game.Scenes.UiAnimatorShowcase.Build(frame.Transform);
        showcase.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        return canvas.SceneObject;
    }
}
