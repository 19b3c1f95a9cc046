/*
 * Drives the real main menu through its settings screen, then starts the menu again on the same
 * folder to see that volumes and quality were stored. StartMenu builds a FrontendHost over a
 * TempDir, and the two runs share nothing but that folder on purpose. Controls are found by scene
 * object name and operated through their click events and slider values, so renaming an object in
 * the menu breaks the lookups.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Scenes;

namespace Forecourt.Game.Tests.Frontend;

[Collection(FrontendCollection.Name)]
public class MenuSettingsPersistenceTests
{
    /// <summary>
    /// The step after LoadNow gives the menu a frame before the daily reward is closed, which
    /// leaves the menu itself as the open panel.
    /// </summary>
    private static FrontendHost StartMenu(TempDir dir)
    {
        var f = new FrontendHost(dir);
        GameScenes.Register(f.World);
        f.World.Scenes.LoadNow(MainMenuScene.Name);
        f.Host.Step();
        TavDailyRewardSystem.Instance!.CloseDailyReward();
        return f;
    }

    /// <summary>
    /// A missing object or component is not reported by name here; it surfaces as a null reference
    /// in the caller.
    /// </summary>
    private static T Find<T>(FrontendHost f, string name) where T : class => f.World.Scenes.FindByName(name)!.GetComponent<T>()!;

    /// <summary>
    /// The quality buttons carry a child named Selected, whose active state shows which quality is
    /// chosen.
    /// </summary>
    private static SceneObject Mark(FrontendHost f, string button) =>
        f.World.Scenes.FindByName(button)!.Transform.Find("Selected")!.SceneObject;

    [Fact]
    public void TheMenusSettingsScreenChangesTheSoundAndKeepsItAcrossARestart()
    {
        using var dir = new TempDir();
        var f = StartMenu(dir);
        var sound = SoundManager.Instance!;
        Assert.Equal((1f, 0.5f), (sound.sfxSoundSource!.Volume, sound.gameBgMusic!.Volume));
        Assert.True(sound.gameBgMusic.IsPlaying);

        Find<Button>(f, "Settings").OnClick.Invoke();
        Assert.Equal(PanelName.Setting, MainMenuManagerScript.Instance!.OpenPanel!.panelName);
        Assert.True(f.World.Scenes.FindByName("SettingsCanvas")!.ActiveInHierarchy);
        Find<Slider>(f, "SoundVolumeSlider").Value = 0.35f;
        Find<Slider>(f, "MusicVolumeSlider").Value = 0.6f;
        Find<Button>(f, "LowQuality").OnClick.Invoke();
        Assert.Equal((0.35f, 0.6f), (sound.sfxSoundSource.Volume, sound.gameBgMusic.Volume));
        Assert.Equal(1, f.World.App.QualityLevel);
        Assert.True(f.World.Audio.PlayedCount("click") >= 2); // the buttons clicked after their action
        f.World.Scenes.FindByName("SettingsCanvas")!.Transform.FindDeep("Close")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(PanelName.MainMenu, MainMenuManagerScript.Instance!.OpenPanel!.panelName);
        Assert.False(f.World.Scenes.FindByName("SettingsCanvas")!.ActiveSelf);
        f.Host.Step();
        // The first run is ended by hand because the second must not open the same folder until
        // the first has closed.
        f.Dispose();

        var again = StartMenu(dir);
        try
        {
            var restarted = SoundManager.Instance!;
            Assert.Equal((0.35f, 0.6f), (restarted.sfxSoundSource!.Volume, restarted.gameBgMusic!.Volume));
            Assert.Equal(1, again.World.App.QualityLevel);
            // The screen shows what is stored once the player opens it.
            Find<Button>(again, "Settings").OnClick.Invoke();
            again.Host.Step();
            Assert.Equal(0.35f, Find<Slider>(again, "SoundVolumeSlider").Value);
            Assert.Equal(0.6f, Find<Slider>(again, "MusicVolumeSlider").Value);
            Assert.True(Mark(again, "LowQuality").ActiveSelf);
            Assert.False(Mark(again, "MedQuality").ActiveSelf);
        }
        finally { again.Dispose(); }
    }
}
