/*
 * Checks a settings screen against the stored preferences, the audio and the render settings of a
 * headless world. Start builds the screen in a new scene and lets one frame pass, so whatever a
 * test wants the screen to open with has to be stored through PlayerPrefsHolder before that call.
 * After it, tests press the toggle, move sliders or pick a quality through the handler's public
 * methods, then compare what the screen shows with what was stored. The last test registers the
 * game's scenes as well, to follow the quality level through to the draw distance.
 */
using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Scenes;

namespace Forecourt.Game.Tests.Frontend;

/// <summary>
/// PlayerPrefsHolder is static and is given no world, so these tests share the collection of
/// class-wide state and do not run beside others that use it.
/// </summary>
[Collection(FrontendCollection.Name)]
public class GameSettingsHandlerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row gets its
    /// own world and its own preferences file.
    /// </summary>
    private readonly FrontendHost f = new();

    public void Dispose() => f.Dispose();

    /// <summary>A bare settings screen: faces, sliders and three marks, started.</summary>
    private GameSettingsHandler Start()
    {
        // Assigned inside the scene callback, which the compiler cannot follow; LoadScene has run
        // the callback by the time it returns.
        GameSettingsHandler h = null!;
        f.Host.LoadScene(_ =>
        {
            h = new SceneObject("Settings").AddComponent<GameSettingsHandler>();
            h.soundOnBtn = new SceneObject("On");
            h.soundOffBtn = new SceneObject("Off");
            h.soundVolumeSlider = new SceneObject("Sound").AddComponent<Slider>();
            h.musicVolumeSlider = new SceneObject("Music").AddComponent<Slider>();
            // The marks' order matters: index 0 is Low, 1 is Med and 2 is High, as the theory
            // below expects.
            for (var i = 0; i < 3; i++) h.graphicsSelectedObj[i] = new SceneObject("Mark" + i);
        });
        // The fields must be filled before this frame, in which the handler reads the stored
        // values and sets its faces, sliders and marks.
        f.Host.Step();
        return h;
    }

    /// <summary>
    /// Gives the first active mark, or -1 when none is. A second lit mark would go unnoticed, so
    /// clear the marks first where that matters.
    /// </summary>
    private static int ShownMark(GameSettingsHandler h) => Array.FindIndex(h.graphicsSelectedObj, m => m!.ActiveSelf);

    /// <summary>
    /// The mark follows the chosen text, while the level also depends on memory: High at 4096 MB
    /// gives level 3, at 4095 MB level 0, yet both light mark 2. An unknown text such as Ultra gets
    /// level 1.
    /// </summary>
    [Theory]
    [InlineData("Low", 8192, 1, 0)]
    [InlineData("Med", 8192, 2, 1)]
    [InlineData("High", 8192, 3, 2)]
    [InlineData("Ultra", 8192, 1, -1)]
    [InlineData("High", 4096, 3, 2)]
    [InlineData("High", 4095, 0, 2)]
    [InlineData("Low", 2048, 0, 0)]
    public void QualityShowsItsMarkStoresTheTextAndAppliesItsLevel(string quality, int memoryMB, int level, int mark)
    {
        var h = Start();
        // Lowered only after Start, so the level asserted below comes from SetGameQuality reading
        // the memory at the time of the call.
        f.World.App.SystemMemoryMB = memoryMB;
        // Start may have left a mark lit; with all of them off, the -1 expected for Ultra shows
        // that no mark was touched.
        foreach (var m in h.graphicsSelectedObj) m!.SetActive(false);
        h.SetGameQuality(quality);
        Assert.Equal(level, f.World.App.QualityLevel);
        Assert.Equal(quality, PlayerPrefsHolder.GraphicQuality);
        Assert.Equal(mark, ShownMark(h)); // an unknown text leaves the marks as they were
    }

    [Fact]
    public void StartAppliesTheStoredQualityAndShowsTheStoredVolumesWithoutChangingThem()
    {
        // Stored before Start, since the screen takes its opening state from the preferences.
        PlayerPrefsHolder.GraphicQuality = "High";
        PlayerPrefsHolder.SoundVolume = 0.3f;
        PlayerPrefsHolder.MusicVolume = 0.2f;
        var h = Start();
        Assert.Equal(3, f.World.App.QualityLevel);
        Assert.Equal(2, ShownMark(h));
        Assert.Equal((0f, 1f), (h.soundVolumeSlider!.MinValue, h.soundVolumeSlider.MaxValue));
        Assert.Equal((0f, 0.7f), (h.musicVolumeSlider!.MinValue, h.musicVolumeSlider.MaxValue));
        Assert.Equal(0.3f, h.soundVolumeSlider.Value);
        Assert.Equal(0.2f, h.musicVolumeSlider.Value);
        // Filling the sliders must not write back through the store, or merely opening the screen
        // would alter the player's volumes.
        Assert.Equal((0.3f, 0.2f), (PlayerPrefsHolder.SoundVolume, PlayerPrefsHolder.MusicVolume));
        Assert.True(h.SoundToggleOn);
        Assert.True(h.soundOnBtn!.ActiveSelf);
        Assert.False(h.soundOffBtn!.ActiveSelf);
    }

    [Fact]
    public void StartWithBothVolumesAtZeroShowsTheOffFaceAndOnePressTurnsSoundOn()
    {
        PlayerPrefsHolder.SoundVolume = 0f;
        PlayerPrefsHolder.MusicVolume = 0f;
        var h = Start();
        Assert.False(h.SoundToggleOn);
        Assert.True(h.soundOffBtn!.ActiveSelf);
        h.GameSoundToggle();
        Assert.True(h.soundOnBtn!.ActiveSelf);
        // There is no earlier loudness to return to from silence, so the press stores the
        // defaults, 1 for sound and 0.5 for music.
        Assert.Equal((1f, 0.5f), (PlayerPrefsHolder.SoundVolume, PlayerPrefsHolder.MusicVolume));
        Assert.Equal(1f, f.World.Audio.MasterVolume);
    }

    [Fact]
    public void TheToggleMutesAndRestoresTheDefaultVolumes()
    {
        var h = Start();
        h.GameSoundToggle();
        Assert.False(h.SoundToggleOn);
        Assert.False(h.soundOnBtn!.ActiveSelf);
        Assert.True(h.soundOffBtn!.ActiveSelf);
        Assert.Equal((0f, 0f), (PlayerPrefsHolder.SoundVolume, PlayerPrefsHolder.MusicVolume));
        Assert.Equal(0f, f.World.Audio.MasterVolume);
        h.GameSoundToggle();
        Assert.True(h.soundOnBtn.ActiveSelf);
        Assert.Equal((1f, 0.5f), (PlayerPrefsHolder.SoundVolume, PlayerPrefsHolder.MusicVolume));
        Assert.Equal(1f, f.World.Audio.MasterVolume);
    }

    [Fact]
    public void TheSlidersFollowTheToggleAndAnyOtherStoredVolume()
    {
        // Both differ from the defaults, so the second press below proves that the toggle restores
        // 1 and 0.5, not the volumes from before muting.
        PlayerPrefsHolder.SoundVolume = 0.8f;
        PlayerPrefsHolder.MusicVolume = 0.3f;
        var h = Start();
        h.GameSoundToggle(); // off
        Assert.Equal((0f, 0f), (h.soundVolumeSlider!.Value, h.musicVolumeSlider!.Value));
        h.GameSoundToggle(); // on again, at the default volumes
        Assert.Equal((1f, 0.5f), (h.soundVolumeSlider.Value, h.musicVolumeSlider.Value));
        PlayerPrefsHolder.MusicVolume = 0.2f; // stored from elsewhere
        // No frame has passed since the store changed, so the slider has to follow during the
        // assignment itself.
        Assert.Equal(0.2f, h.musicVolumeSlider.Value);
        Assert.Equal((1f, 0.2f), (PlayerPrefsHolder.SoundVolume, PlayerPrefsHolder.MusicVolume)); // showing stores nothing
    }

    [Theory]
    [InlineData(0f, 0.3f, false)] // music alone: the sound slider is at 0, so the face says off
    [InlineData(0.4f, 0f, true)]
    [InlineData(0f, 0f, false)]
    public void AfterARestartTheToggleMatchesTheStoredSoundVolume(float sound, float music, bool on)
    {
        // Sound alone decides the face: 0.4 with silent music is on, and 0 with music at 0.3 is
        // off.
        PlayerPrefsHolder.SoundVolume = sound;
        PlayerPrefsHolder.MusicVolume = music;
        var h = Start();
        Assert.Equal(sound, h.soundVolumeSlider!.Value);
        Assert.Equal(on, h.SoundToggleOn);
        Assert.Equal(on, h.soundOnBtn!.ActiveSelf);
        Assert.Equal(!on, h.soundOffBtn!.ActiveSelf);
    }

    [Fact]
    public void DraggingTheSoundSliderToZeroTurnsTheFaceOffAndUpAgainOn()
    {
        var h = Start();
        h.soundVolumeSlider!.Value = 0f;
        // Moving the slider and telling the handler are separate steps here; this call is what
        // stores the value and updates the face.
        h.SetGameSoundVolume(h.soundVolumeSlider);
        Assert.False(h.SoundToggleOn);
        Assert.True(h.soundOffBtn!.ActiveSelf);
        h.GameSoundToggle(); // the next press turns it on, as the face promises
        Assert.True(h.soundOnBtn!.ActiveSelf);
        h.soundVolumeSlider.Value = 0.3f;
        h.SetGameSoundVolume(h.soundVolumeSlider);
        Assert.True(h.SoundToggleOn);
        Assert.Equal(0.3f, PlayerPrefsHolder.SoundVolume);
    }

    [Fact]
    public void AHiddenOrGoneScreenNoLongerListensToTheStore()
    {
        var h = Start();
        // Change events are class-wide, so a disabled screen has to stop listening; its slider
        // then stays at the default 1 although 0 is stored.
        h.Enabled = false;
        PlayerPrefsHolder.SoundVolume = 0f;
        Assert.Equal(1f, h.soundVolumeSlider!.Value);
        Assert.True(h.SoundToggleOn);
    }

    [Fact]
    public void SlidersStoreTheirValueAndAMissingSliderDoesNothing()
    {
        var h = Start();
        h.soundVolumeSlider!.Value = 0.6f;
        h.SetGameSoundVolume(h.soundVolumeSlider);
        // 0.7 is the top of the music slider's range, so the upper end must be stored unchanged.
        h.musicVolumeSlider!.Value = 0.7f;
        h.SetGameMusicVolume(h.musicVolumeSlider);
        Assert.Equal((0.6f, 0.7f), (PlayerPrefsHolder.SoundVolume, PlayerPrefsHolder.MusicVolume));
        // A null slider is ignored: it neither throws nor overwrites the stored volumes.
        h.SetGameSoundVolume(null);
        h.SetGameMusicVolume(null);
        Assert.Equal((0.6f, 0.7f), (PlayerPrefsHolder.SoundVolume, PlayerPrefsHolder.MusicVolume));
    }

    [Fact]
    public void TheQualityLevelSetsTheDrawDistanceFromTheStartAndAfterEveryChangeOrLoad()
    {
        PlayerPrefsHolder.GraphicQuality = "Low";
        GameScenes.Register(f.World);
        // Registering the scenes is enough to apply the stored quality; no settings screen exists
        // yet.
        Assert.Equal(1, f.World.App.QualityLevel);
        Assert.Equal(120f, f.World.Rendering.DrawDistance);

        var h = Start();
        Assert.Equal(120f, f.World.Rendering.DrawDistance);
        h.SetGameQuality("High");
        Assert.Equal(0f, f.World.Rendering.DrawDistance); // the camera's far plane
        // 2048 MB is under the 4096 MB limit, so choosing High again gives level 0 and its 60 draw
        // distance.
        f.World.App.SystemMemoryMB = 2048;
        h.SetGameQuality("High");
        Assert.Equal(60f, f.World.Rendering.DrawDistance);

        f.World.Rendering.DrawDistance = 999f; // scene data of a later scene
        // The splash scene is known through the Register call above. Loading it must put the
        // level's distance back over the 999 set beforehand.
        f.World.Scenes.LoadNow(SplashScene.Name);
        Assert.Equal(60f, f.World.Rendering.DrawDistance);
    }
}
