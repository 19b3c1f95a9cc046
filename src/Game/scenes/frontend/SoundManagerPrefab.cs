using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;

namespace TorvexGame.Scenes.Frontend;

/// <summary>
/// The sound player every scene carries: a <see cref="SoundManager"/> with a looping music source
/// and an effect source, playing the synthesized "music" and "click" clips.
/// </summary>
public static class SoundManagerPrefab
{
    public const string ObjectName = "SoundManager";

    private static readonly SoundBank bank = new();

    /// <summary>
    /// A synthesized clip of the shared bank, made once per run. Worlds may run on several threads
    /// (tests), and the bank's cache is not made for that, so it is taken under a lock.
    /// </summary>
    public static AudioClip? Clip(string name)
    {
        lock (bank) return bank.Get(name);
    }

    /// <summary>Builds the sound player in the scene being built (or the active scene).</summary>
    public static SoundManager Create()
    {
        var root = new SceneObject(ObjectName);
        var music = new SceneObject("Music", root.Transform).AddComponent<AudioSource>();
        music.Loop = true;
        var sfx = new SceneObject("Sfx", root.Transform).AddComponent<AudioSource>();
        var manager = root.AddComponent<SoundManager>();
        manager.gameBgMusic = music;
        manager.gameBgClip = Clip("music");
        manager.sfxSoundSource = sfx;
        manager.clickAudioClip = Clip("click");
        manager.Validate();
        return manager;
    }
}
