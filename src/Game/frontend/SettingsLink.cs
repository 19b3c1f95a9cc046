using Forecourt.Engine.Core;
using Forecourt.Engine.Services;

namespace TorvexGame.Frontend;

/// <summary>
/// Carries the player's screen settings to the world: the UI scale to the canvases, the window
/// settings to the host as a display request, now and after every change, and the framed
/// window's place and size, as the host reports them, back into the saved game.
/// </summary>
public static class SettingsLink
{
    public static void Attach(World world)
    {
        var settings = PlayerSettings.For(world);
        Apply(world, settings);
        settings.Changed += _ => Apply(world, settings);
        world.App.WindowPlaced += settings.RememberWindow;
    }

    private static void Apply(World world, PlayerSettings settings)
    {
        world.Ui.Scale = settings.UiScaleFactor;
        world.App.Display = settings.DisplayRequest;
    }

    /// <summary>The fullscreen key: a window becomes borderless fullscreen, either fullscreen a window again; kept as the setting.</summary>
    public static void ToggleFullscreen(World world)
    {
        var settings = PlayerSettings.For(world);
        settings.WindowMode = settings.WindowMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
    }
}
