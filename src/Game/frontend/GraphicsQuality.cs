using Forecourt.Engine;

/// <summary>
/// What the quality level changes in the picture: how far the renderer draws. Attached once per
/// world, it follows every quality change and re-applies the distance after each scene load, so
/// scene data cannot undo the player's choice.
/// </summary>
public static class GraphicsQuality
{
    /// <summary>Draw distance in metres by quality level; 0 draws to the camera's far plane.</summary>
    private static readonly float[] DrawDistances = [60f, 120f, 250f, 0f];

    public static float DrawDistanceFor(int level) => DrawDistances[Math.Clamp(level, 0, DrawDistances.Length - 1)];

    /// <summary>Applies the stored quality to the world now and keeps the picture in line with later changes.</summary>
    public static void Attach(World world)
    {
        var stored = world.Prefs.GetString(GameConstants.CarControl, PlayerPrefsHolder.DefaultGraphicQuality);
        world.App.QualityLevelChanged += level => Apply(world, level);
        world.Scenes.SceneLoaded += (_, _) => Apply(world, world.App.QualityLevel);
        world.App.QualityLevel = GameSettingsHandler.QualityLevelFor(stored, world.App.SystemMemoryMB);
        Apply(world, world.App.QualityLevel);
    }

    public static void Apply(World world, int level) => world.Rendering.DrawDistance = DrawDistanceFor(level);
}
