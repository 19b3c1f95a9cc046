using Forecourt.Engine;

/// <summary>
/// The sound player every scene carries: a <see cref="SoundManager"/> with a looping music source
/// and an effect source, playing the synthesized "music" and "click" clips.
/// </summary>
public static class SoundManagerPrefab
{
    public const string ObjectName = "SoundManager";

    private static readonly Dictionary<string, AudioClip> made = new();

    /// <summary>A synthesized clip, made once per run. (Stand-in tones until the engine's sound bank is on main.)</summary>
    public static AudioClip Clip(string name)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var clip)) return clip;
            var (hz, seconds) = name == "music" ? (220f, 4f) : (1600f, 0.05f);
            var rate = 22050;
            var samples = new float[(int)(rate * seconds)];
            for (var i = 0; i < samples.Length; i++)
                samples[i] = 0.2f * MathF.Sin(2f * MathF.PI * hz * i / rate) * (1f - (float)i / samples.Length);
            return made[name] = AudioClip.Create(name, samples, 1, rate);
        }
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
