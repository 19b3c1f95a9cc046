using Forecourt.Engine.Audio;
using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// Plays the engine's voices through Raylib: one device sound per clip, loaded the first time
/// the clip plays, and an alias of it per voice so a clip can overlap itself. Looping voices are
/// restarted when the device finishes them (the engine keeps the real position).
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> aliases = new();

    public string Name => "raylib";
    public bool IsAvailable => Raylib.IsAudioDeviceReady();

    public void Start(AudioVoice voice)
    {
        var baseSound = Load(voice.Clip);
        var alias = Raylib.LoadSoundAlias(baseSound);
        aliases.Add(alias);
        voice.BackendState = new Handle(alias);
        Raylib.PlaySound(alias);
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendState is not Handle h) return;
        Raylib.StopSound(h.Sound);
        Raylib.UnloadSoundAlias(h.Sound);
        aliases.Remove(h.Sound);
        voice.BackendState = null;
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        if (voice.BackendState is not Handle h) return;
        h.Paused = paused;
        if (paused) Raylib.PauseSound(h.Sound);
        else Raylib.ResumeSound(h.Sound);
    }

    public void Refresh(AudioVoice voice, float gain, float pitch)
    {
        if (voice.BackendState is not Handle h) return;
        Raylib.SetSoundVolume(h.Sound, gain);
        Raylib.SetSoundPitch(h.Sound, pitch);
        if (voice.Loop && !h.Paused && !Raylib.IsSoundPlaying(h.Sound)) Raylib.PlaySound(h.Sound);
    }

    private Sound Load(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        // Raylib frees a wave's data itself, so the samples go into memory it allocated.
        var bytes = (uint)(clip.Samples.Length * sizeof(float));
        var data = (float*)Raylib.MemAlloc(bytes);
        clip.Samples.AsSpan().CopyTo(new Span<float>(data, clip.Samples.Length));
        var wave = new Wave
        {
            SampleCount = (uint)clip.FrameCount, // despite the name, Raylib counts frames here
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 32,
            Channels = (uint)clip.Channels,
            Data = data,
        };
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        sounds[clip] = s;
        return s;
    }

    public void Shutdown()
    {
        foreach (var a in aliases)
        {
            Raylib.StopSound(a);
            Raylib.UnloadSoundAlias(a);
        }
        aliases.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
    }

    private sealed class Handle(Sound sound)
    {
        public readonly Sound Sound = sound;
        public bool Paused;
    }
}
