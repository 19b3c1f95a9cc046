using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Audio;

/// <summary>
/// One sound playing: a clip started by a source (or by <see cref="AudioSystem.PlayOneShot"/>).
/// The engine keeps its play position on the real clock so it knows when the sound ends without
/// asking the device; the backend mirrors it on the device. Once a voice has ended and left
/// <see cref="AudioSystem.Voices"/> the system reuses the object for a later sound (under a new
/// <see cref="Id"/>), so hold on to a voice only while it plays.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(int id, AudioClip clip, AudioSource? source, float volumeScale, bool loop, bool oneShot)
    {
        Clip = clip;
        Begin(id, clip, source, volumeScale, loop, oneShot);
    }

    /// <summary>Sets the voice up for a new sound, from its beginning.</summary>
    internal void Begin(int id, AudioClip clip, AudioSource? source, float volumeScale, bool loop, bool oneShot)
    {
        Id = id;
        Clip = clip;
        Source = source;
        VolumeScale = volumeScale;
        Loop = loop;
        IsOneShot = oneShot;
        Position = 0;
        IsPaused = false;
        IsFinished = false;
        BackendState = null;
        LastClock = 0;
    }

    public int Id { get; private set; }
    public AudioClip Clip { get; private set; }
    public AudioSource? Source { get; private set; }
    public bool IsOneShot { get; private set; }
    public bool Loop { get; internal set; }

    /// <summary>Volume given at start (one-shot scale), before the source's and the master volume.</summary>
    public float VolumeScale { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }

    /// <summary>Paused by its source (the system-wide pause is <see cref="AudioSystem.Paused"/>).</summary>
    public bool IsPaused { get; internal set; }

    public bool IsFinished { get; internal set; }

    public float Pitch => Source?.Pitch ?? 1f;

    /// <summary>Free slot for the backend's own handle (a device sound, a stream).</summary>
    public object? BackendState { get; set; }

    internal double LastClock;

    /// <summary>Loudness 0..1 to play at now: scale x source volume (0 when muted) x master volume.</summary>
    public float Gain(float masterVolume)
    {
        var src = Source;
        var v = src is null ? VolumeScale : src.Mute ? 0f : VolumeScale * src.Volume;
        return Mathx.Clamp01(v * masterVolume);
    }

    public override string ToString() => $"voice {Id}: {Clip.Name} at {Position:0.###} s";
}
