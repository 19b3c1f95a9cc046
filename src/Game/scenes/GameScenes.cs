using Forecourt.Engine.Core;
using TorvexGame.Frontend;

namespace TorvexGame.Scenes;

/// <summary>The game's scenes by name and build index, and the one the game starts in.</summary>
public static class GameScenes
{
    public const string FirstScene = SplashScene.Name;
    public const int GamePlaySceneBuildIndex = 2;

    /// <summary>Registers the scenes (and the UI animator's showcase) and sets the world up for them: the stored graphics quality and what it changes, and the frame-rate readout.</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(SplashScene.Name, SplashScene.BuildIndex, SplashScene.Build);
        world.Scenes.Register(MainMenuScene.Name, MainMenuScene.BuildIndex, MainMenuScene.Build);
        world.Scenes.Register(TorvexGame.Scenes.GamePlayScene.Name, GamePlaySceneBuildIndex, TorvexGame.Scenes.GamePlayScene.Build);
        TorvexGame.Scenes.Showcase.UiAnimatorShowcase.Register(world);
        GraphicsQuality.Attach(world);
        FrameRateReadout.Attach(world);
        SettingsLink.Attach(world);
    }
}
