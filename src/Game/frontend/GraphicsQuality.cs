using Forecourt.Engine.Core;
using TorvexGame.Content;

namespace TorvexGame.Frontend;

/// <summary>
/// What the quality level changes in the picture: how far the renderer draws, whether edges are
/// smoothed, and which blob shadows lie under things. Attached once per world, it follows every
/// quality change and re-applies the level after each scene load, so scene data cannot undo the
/// player's choice. Blob shadows read the level themselves (<see cref="For"/>).
/// </summary>
public static class GraphicsQuality
{
    /// <param name="DrawDistance">Metres; 0 draws to the camera's far plane.</param>
    /// <param name="Antialiasing">Whether edges are smoothed.</param>
    /// <param name="Shadows">Which blob shadows are drawn.</param>
    /// <param name="DetailDistance">How many times further out cars and people keep their full detail.</param>
    public readonly record struct Settings(float DrawDistance, bool Antialiasing, BlobShadowTier Shadows, float DetailDistance = 1f);

    /// <summary>
    /// By quality level: 0 is forced on devices with little memory, then "Low", "Med" and "High".
    /// Smoothing costs the most (four samples a pixel), so only the top level has it.
    /// </summary>
    private static readonly Settings[] Levels =
    [
        new(60f, false, BlobShadowTier.Off),
        new(120f, false, BlobShadowTier.Off),
        new(250f, false, BlobShadowTier.Main),
        new(0f, true, BlobShadowTier.All, DetailDistance: 2f),
    ];

    public static Settings For(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];

    /// <summary>Applies the stored quality to the world now and keeps the picture in line with later changes.</summary>
    public static void Attach(World world)
    {
        var stored = world.Prefs.GetString(GameConstants.CarControl, PlayerPrefsHolder.DefaultGraphicQuality);
        world.App.QualityLevelChanged += level => Apply(world, level);
        world.Scenes.SceneLoaded += (_, _) => Apply(world, world.App.QualityLevel);
        world.App.QualityLevel = GameSettingsHandler.QualityLevelFor(stored, world.App.SystemMemoryMB);
        Apply(world, world.App.QualityLevel);
    }

    public static void Apply(World world, int level)
    {
        var settings = For(level);
        world.Rendering.DrawDistance = settings.DrawDistance;
        world.Rendering.Antialiasing = settings.Antialiasing;
        world.Rendering.DetailDistance = settings.DetailDistance;
    }
}
