using Forecourt.Engine.Core;
using Forecourt.Engine.UI;
using TorvexGame.Frontend;

/// <summary>
/// The settings screen: a sound on/off toggle, the sound and music volume sliders, the three
/// graphics quality buttons and the frame-rate readout's on/off toggle. Every change goes through <see cref="PlayerPrefsHolder"/>, whose
/// notifications carry it to the sound player.
/// </summary>
public sealed class GameSettingsHandler : Component
{
    public const float SoundSliderMax = 1f;
    public const float MusicSliderMax = 0.7f;
    /// <summary>Devices with at most this much memory always run at the lowest quality level.</summary>
    public const int LowMemoryLimitMB = 4095;

    private static readonly string[] QualityNames = ["Low", "Med", "High"];

    public SceneObject? soundOnBtn;
    public SceneObject? soundOffBtn;
    public Slider? soundVolumeSlider;
    public Slider? musicVolumeSlider;
    /// <summary>The selection marks of "Low", "Med" and "High", in this order.</summary>
    public SceneObject?[] graphicsSelectedObj = new SceneObject?[3];
    /// <summary>The two faces of the frame-rate readout's toggle.</summary>
    public SceneObject? fpsOnBtn;
    public SceneObject? fpsOffBtn;
    private bool _soundToggleOn;

    private static GameSettingsHandler? instance;

    // One delegate instance each, so unsubscribing removes exactly what was added.
    private readonly Action<float> soundStored;
    private readonly Action<float> musicStored;

    public GameSettingsHandler()
    {
        soundStored = OnSoundVolumeStored;
        musicStored = OnMusicVolumeStored;
    }

    /// <summary>The first settings handler in the loaded scenes, kept once found.</summary>
    public static GameSettingsHandler? Instance => SceneInstance.Find(ref instance, includeInactive: true);

    /// <summary>True while the toggle shows its "on" face.</summary>
    public bool SoundToggleOn => _soundToggleOn;

    public override void Validate()
    {
        if (graphicsSelectedObj is null || graphicsSelectedObj.Length != 3)
        {
            var marks = new SceneObject?[3];
            if (graphicsSelectedObj is not null) Array.Copy(graphicsSelectedObj, marks, Math.Min(3, graphicsSelectedObj.Length));
            graphicsSelectedObj = marks;
        }
    }

    /// <summary>
    /// Every stored volume, from the toggle, a slider or anywhere else, is shown at once: the
    /// sliders move to it and the toggle's face follows the sound volume.
    /// </summary>
    protected override void OnEnabled()
    {
        PlayerPrefsHolder.SoundVolumeAction -= soundStored;
        PlayerPrefsHolder.SoundVolumeAction += soundStored;
        PlayerPrefsHolder.MusicVolumeAction -= musicStored;
        PlayerPrefsHolder.MusicVolumeAction += musicStored;
    }

    protected override void OnDisabled()
    {
        PlayerPrefsHolder.SoundVolumeAction -= soundStored;
        PlayerPrefsHolder.MusicVolumeAction -= musicStored;
    }

    protected override void OnStarted()
    {
        SetGameQuality(PlayerPrefsHolder.GraphicQuality);
        if (soundVolumeSlider is not null)
        {
            soundVolumeSlider.MinValue = 0f;
            soundVolumeSlider.MaxValue = SoundSliderMax;
            soundVolumeSlider.Value = PlayerPrefsHolder.SoundVolume;
        }
        if (musicVolumeSlider is not null)
        {
            musicVolumeSlider.MinValue = 0f;
            musicVolumeSlider.MaxValue = MusicSliderMax;
            musicVolumeSlider.Value = PlayerPrefsHolder.MusicVolume;
        }
        // The toggle shows the face that matches the stored sound volume and stores nothing:
        // pressing it here would reset the player's volumes every time the screen is built.
        ShowStoredSound(PlayerPrefsHolder.SoundVolume);
        ShowFpsFaces(PlayerPrefsHolder.ShowFps);
    }

    /// <summary>The sound on at the default volumes, the first quality choice and the frame-rate readout off.</summary>
    public void ResetToDefaults()
    {
        PlayerPrefsHolder.SoundVolume = PlayerPrefsHolder.DefaultSoundVolume;
        PlayerPrefsHolder.MusicVolume = PlayerPrefsHolder.DefaultMusicVolume;
        SetGameQuality(PlayerPrefsHolder.DefaultGraphicQuality);
        PlayerPrefsHolder.ShowFps = false;
        ShowFpsFaces(false);
    }

    /// <summary>Turns the frame-rate readout on or off and keeps the choice.</summary>
    public void FpsReadoutToggle()
    {
        var on = !PlayerPrefsHolder.ShowFps;
        PlayerPrefsHolder.ShowFps = on;
        ShowFpsFaces(on);
    }

    private void ShowFpsFaces(bool on)
    {
        fpsOnBtn?.SetActive(on);
        fpsOffBtn?.SetActive(!on);
    }

    public void GameSoundToggle()
    {
        var wasOn = _soundToggleOn;
        _soundToggleOn = !_soundToggleOn;
        ShowSoundFaces(!wasOn);
        if (wasOn)
        {
            PlayerPrefsHolder.SoundVolume = 0f;
            PlayerPrefsHolder.MusicVolume = 0f;
            World.Audio.MasterVolume = 0f;
        }
        else
        {
            PlayerPrefsHolder.SoundVolume = PlayerPrefsHolder.DefaultSoundVolume;
            PlayerPrefsHolder.MusicVolume = PlayerPrefsHolder.DefaultMusicVolume;
            World.Audio.MasterVolume = PlayerPrefsHolder.SoundVolume;
        }
    }

    public void SetGameSoundVolume(Slider? slider)
    {
        if (slider is not null) PlayerPrefsHolder.SoundVolume = slider.Value;
    }

    public void SetGameMusicVolume(Slider? slider)
    {
        if (slider is not null) PlayerPrefsHolder.MusicVolume = slider.Value;
    }

    /// <summary>Shows the mark of a known quality, stores the text whatever it is and applies the level.</summary>
    public void SetGameQuality(string? quality)
    {
        var index = Array.IndexOf(QualityNames, quality);
        if (index >= 0)
            for (var i = 0; i < graphicsSelectedObj.Length; i++) graphicsSelectedObj[i]?.SetActive(i == index);
        PlayerPrefsHolder.GraphicQuality = quality ?? "";
        World.App.QualityLevel = QualityLevelFor(quality, World.App.SystemMemoryMB);
    }

    /// <summary>"Low" 1, "Med" 2, "High" 3, anything else 1; 0 on a device with at most 4095 MB of memory.</summary>
    public static int QualityLevelFor(string? quality, int systemMemoryMB)
    {
        if (systemMemoryMB <= LowMemoryLimitMB) return 0;
        var index = Array.IndexOf(QualityNames, quality);
        return index >= 0 ? index + 1 : 1;
    }

    private void OnSoundVolumeStored(float volume)
    {
        soundVolumeSlider?.SetValueWithoutNotify(volume);
        ShowStoredSound(volume);
    }

    private void OnMusicVolumeStored(float volume) => musicVolumeSlider?.SetValueWithoutNotify(volume);

    /// <summary>On while the stored sound volume is above zero, so the face never says on over a silent slider.</summary>
    private void ShowStoredSound(float soundVolume)
    {
        _soundToggleOn = soundVolume > 0f;
        ShowSoundFaces(_soundToggleOn);
    }

    private void ShowSoundFaces(bool on)
    {
        soundOnBtn?.SetActive(on);
        soundOffBtn?.SetActive(!on);
    }
}
