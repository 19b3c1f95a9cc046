using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Audio;

/// <summary>
/// Master volume and the sounds playing in one world. Sounds run on the real clock (a time
/// scale of 0 does not stop them; <see cref="Paused"/> does), so their ends are known without a
/// device and headless tests see them finish. The host calls <see cref="Update"/> once a frame;
/// queries bring positions up to date themselves.
/// </summary>
public sealed class AudioSystem
{
    private readonly World world;
    private readonly List<AudioVoice> voices = new();
    // Ended voices, kept for reuse so that a steady stream of sound effects allocates nothing.
    private readonly Stack<AudioVoice> spare = new();
    private readonly Dictionary<string, int> playCounts = new(StringComparer.Ordinal);
    private IAudioBackend backend = new NullAudioBackend();
    private float masterVolume = 1f;
    private bool paused;
    private int nextVoiceId;

    internal AudioSystem(World world) => this.world = world;

    public World World => world;

    /// <summary>0..1, applied on top of every source's volume.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>Holds every sound where it is (the game's pause menu); clearing it resumes them.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            SyncAll();
            paused = value;
            foreach (var v in voices)
                if (!v.IsFinished && !v.IsPaused) backend.SetPaused(v, value);
        }
    }

    /// <summary>Where sounds are heard; the null backend until the host sets a device one.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            var next = value ?? new NullAudioBackend();
            if (ReferenceEquals(next, backend)) return;
            foreach (var v in voices) if (!v.IsFinished) backend.Stop(v);
            backend = next;
            foreach (var v in voices)
            {
                if (v.IsFinished) continue;
                backend.Start(v);
                if (paused || v.IsPaused) backend.SetPaused(v, true);
            }
        }
    }

    /// <summary>Voices started and not yet removed; ended ones go at the next <see cref="Update"/>.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Voices heard now: not finished, not paused.</summary>
    public int PlayingCount
    {
        get
        {
            SyncAll();
            var n = 0;
            foreach (var v in voices) if (!v.IsFinished && !v.IsPaused && !paused) n++;
            return n;
        }
    }

    /// <summary>Sounds started since the world began.</summary>
    public int TotalPlayed { get; private set; }

    public string? LastPlayedClip { get; private set; }

    /// <summary>How many times a clip of this name was started.</summary>
    public int PlayedCount(string clipName) => playCounts.TryGetValue(clipName, out var n) ? n : 0;

    /// <summary>Plays a clip once, not tied to any source (interface clicks, jingles).</summary>
    public AudioVoice? PlayOneShot(AudioClip? clip, float volume = 1f) => Start(null, clip, volume, oneShot: true);

    public void StopAll()
    {
        foreach (var v in voices) Finish(v);
        foreach (var v in voices) Recycle(v);
        voices.Clear();
    }

    /// <summary>Advances every voice to now, drops the ended ones and refreshes gain and pitch on the backend.</summary>
    public void Update()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            Sync(v);
            if (v.IsFinished)
            {
                backend.Stop(v);
                voices.RemoveAt(i);
                Recycle(v);
                continue;
            }
            backend.Refresh(v, v.Gain(masterVolume), v.Pitch);
        }
    }

    internal AudioVoice? Start(AudioSource? source, AudioClip? clip, float volumeScale, bool oneShot)
    {
        if (clip is null) return null;
        var scale = Mathx.Clamp01(float.IsNaN(volumeScale) ? 0f : volumeScale);
        AudioVoice v;
        if (spare.TryPop(out var reused))
        {
            v = reused;
            v.Begin(++nextVoiceId, clip, source, scale, loop: false, oneShot);
        }
        else v = new AudioVoice(++nextVoiceId, clip, source, scale, loop: false, oneShot);
        v.LastClock = world.Time.RealTime;
        TotalPlayed++;
        LastPlayedClip = clip.Name;
        playCounts[clip.Name] = PlayedCount(clip.Name) + 1;
        if (clip.FrameCount == 0)
        {
            v.IsFinished = true;
            return v;
        }
        voices.Add(v);
        backend.Start(v);
        backend.Refresh(v, v.Gain(masterVolume), v.Pitch);
        if (paused) backend.SetPaused(v, true);
        return v;
    }

    internal void Stop(AudioVoice? v)
    {
        if (v is null || v.IsFinished) return;
        Finish(v);
        if (voices.Remove(v)) Recycle(v);
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source)
            {
                var v = voices[i];
                Finish(v);
                voices.RemoveAt(i);
                Recycle(v);
            }
    }

    internal void SetPaused(AudioSource source, bool pause)
    {
        foreach (var v in voices)
        {
            if (v.Source != source || v.IsFinished || v.IsPaused == pause) continue;
            Sync(v);
            v.IsPaused = pause;
            if (!paused) backend.SetPaused(v, pause);
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        if (paused) return false;
        foreach (var v in voices)
        {
            if (v.Source != source) continue;
            Sync(v);
            if (!v.IsFinished && !v.IsPaused) return true;
        }
        return false;
    }

    /// <summary>Brings a source's voices up to date before its pitch changes, so the old pitch counts until now.</summary>
    internal void SyncSource(AudioSource source)
    {
        foreach (var v in voices) if (v.Source == source) Sync(v);
    }

    internal void Sync(AudioVoice v)
    {
        if (v.IsFinished) return;
        var now = world.Time.RealTime;
        var dt = now - v.LastClock;
        v.LastClock = now;
        if (paused || v.IsPaused || dt <= 0) return;
        v.Position += dt * v.Pitch;
        double length = v.Clip.LengthSeconds;
        if (v.Position < length) return;
        if (v.Loop && length > 0) v.Position %= length;
        else v.IsFinished = true;
    }

    private void SyncAll()
    {
        foreach (var v in voices) Sync(v);
    }

    /// <summary>A voice out of the list goes back for reuse; its source forgets it first, so no stale handle can reach the next sound.</summary>
    private void Recycle(AudioVoice v)
    {
        v.Source?.ForgetVoice(v);
        spare.Push(v);
    }

    private void Finish(AudioVoice v)
    {
        if (v.IsFinished && v.BackendState is null) return;
        v.IsFinished = true;
        backend.Stop(v);
    }
}
