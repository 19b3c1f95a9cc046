using Forecourt.Engine;

/// <summary>The game's scenes by name and build index, and the one the game starts in.</summary>
public static class GameScenes
{
    public const string FirstScene = SplashScene.Name;

    /// <summary>Registers the scenes and sets the world up for them: the stored graphics quality and what it changes.</summary>
    public static void Register(World world)
    {
        world.Scenes.Register(SplashScene.Name, SplashScene.BuildIndex, SplashScene.Build);
        world.Scenes.Register(MainMenuScene.Name, MainMenuScene.BuildIndex, MainMenuScene.Build);
        // The gameplay scene ("_GamePlayFinal", build index 2) is registered here once it exists.
        GraphicsQuality.Attach(world);
    }
}
