using Forecourt.Engine.Core;
using TorvexGame.UI;

namespace TorvexGame.Player;

/// <summary>
/// What a result panel does to the forecourt behind it: game time stops, the pause menu and its
/// button are out of reach and the cursor is free for the panel's buttons; and the way back.
/// </summary>
public static class ResultPause
{
    public static void Hold(World world, PauseMenuController? pauseMenu, GasPlayerController? player)
    {
        world.Time.TimeScale = 0f;
        if (pauseMenu.Exists())
        {
            if (pauseMenu!.pauseButton.Exists()) pauseMenu.pauseButton!.SceneObject.SetActive(false);
            pauseMenu.Enabled = false;
        }
        if (player.Exists() && !player!.UseMobileInput) player.SetCursorLocked(false);
    }

    public static void Release(World world, PauseMenuController? pauseMenu, GasPlayerController? player)
    {
        world.Time.TimeScale = 1f;
        if (pauseMenu.Exists())
        {
            pauseMenu!.Enabled = true;
            if (pauseMenu.pauseButton.Exists()) pauseMenu.pauseButton!.SceneObject.SetActive(true);
        }
        if (player.Exists() && !player!.UseMobileInput) player.SetCursorLocked(true);
    }
}
