using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using TorvexGame.Frontend;

/// <summary>
/// Plays the background music and every sound effect through two sources, following the stored
/// sound and music volumes. The gameplay sound cues reach it through <see cref="Instance"/>.
/// </summary>
public sealed class SoundManager : Component
{
    public float maxBgmVolume = 0.7f;
    public AudioSource? gameBgMusic;
    public AudioClip? gameBgClip;
    public AudioSource? sfxSoundSource;
    public AudioClip? clickAudioClip;

    private static SoundManager? instance;

    /// <summary>The registered manager, else the first one in the loaded scenes (kept once found); null when there is none.</summary>
    public static SoundManager? Instance => SceneInstance.Find(ref instance);

    protected override void OnCreated() => instance = this;

    protected override void OnEnabled()
    {
        PlayerPrefsHolder.MusicVolumeAction -= SetMusicAudioSourceVolume;
        PlayerPrefsHolder.MusicVolumeAction += SetMusicAudioSourceVolume;
        PlayerPrefsHolder.SoundVolumeAction -= SetSoundAudioSourceVolume;
        PlayerPrefsHolder.SoundVolumeAction += SetSoundAudioSourceVolume;
    }

    protected override void OnDisabled()
    {
        PlayerPrefsHolder.MusicVolumeAction -= SetMusicAudioSourceVolume;
        PlayerPrefsHolder.SoundVolumeAction -= SetSoundAudioSourceVolume;
    }

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    protected override void OnStarted()
    {
        // The master volume follows the all-or-nothing rule of the stored volumes; the sources
        // carry the volumes themselves, so effects play at the sound volume and music at the music volume.
        PlayerPrefsHolder.ApplyMasterVolume();
        if (sfxSoundSource is not null) sfxSoundSource.Volume = PlayerPrefsHolder.SoundVolume;
        SetMusicAudioSourceVolume(PlayerPrefsHolder.MusicVolume);
        PlayGameBgMusic();
    }

    /// <summary>Plays an effect once. A still-playing effect is cut off when <paramref name="stopOther"/>, else the new one is dropped.</summary>
    public static void PlaySfxClipSound(AudioClip? clip, bool stopOther)
    {
        var source = Instance?.sfxSoundSource;
        if (clip is null || source is null || PlayerPrefsHolder.SoundVolume <= 0f) return;
        if (source.IsPlaying)
        {
            if (!stopOther) return;
            source.Stop();
        }
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Plays the click over whatever is playing.</summary>
    public static void PlayBtnClick()
    {
        var manager = Instance;
        if (manager?.sfxSoundSource is null || manager.clickAudioClip is null || PlayerPrefsHolder.SoundVolume <= 0f) return;
        manager.sfxSoundSource.PlayOneShot(manager.clickAudioClip);
    }

    /// <summary>Starts the music unless there is no source or the stored music volume is 0.</summary>
    public void PlayGameBgMusic()
    {
        if (gameBgMusic is null || PlayerPrefsHolder.MusicVolume <= 0f) return;
        gameBgMusic.Clip = gameBgClip;
        SetMusicAudioSourceVolume(PlayerPrefsHolder.MusicVolume);
        gameBgMusic.Play();
    }

    public void SetMusicAudioSourceVolume(float volume)
    {
        if (gameBgMusic is null) return;
        gameBgMusic.Volume = volume;
        if (gameBgMusic.Volume > maxBgmVolume) gameBgMusic.Volume = maxBgmVolume;
    }

    public void SetSoundAudioSourceVolume(float volume)
    {
        if (sfxSoundSource is not null) sfxSoundSource.Volume = volume;
    }
}
