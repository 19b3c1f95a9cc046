using Forecourt.Engine.Core;
using Forecourt.Engine.Maths;

namespace Forecourt.Engine.Audio;

/// <summary>
/// Plays clips from an object: one main clip (<see cref="Play"/>, which can loop) and any number
/// of overlapping one-shots. Volume, mute and pitch apply to all of them while they play.
/// Disabling the source stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioVoice? main;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>Playback speed (and so pitch); 1 is as recorded. Kept within 0.05..4.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            var p = float.IsNaN(value) ? 1f : Mathx.Clamp(value, 0.05f, 4f);
            if (p == pitch) return;
            if (SceneObject is not null) World.Audio.SyncSource(this);
            pitch = p;
        }
    }

    /// <summary>Repeats the main clip; changing it while playing takes effect at the clip's end.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (main is not null) main.Loop = value;
        }
    }

    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled, starting with its creation.</summary>
    public bool PlayOnCreated { get; set; }

    /// <summary>Any of this source's sounds is playing (not paused, not ended).</summary>
    public bool IsPlaying => SceneObject is not null && World.Audio.IsPlaying(this);

    /// <summary>Seconds into the main clip, 0 when it is not playing.</summary>
    public float Time
    {
        get
        {
            if (main is null) return 0f;
            World.Audio.Sync(main);
            return main.IsFinished ? 0f : (float)main.Position;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main clip if it plays; one-shots go on.</summary>
    public void Play()
    {
        var audio = World.Audio;
        audio.Stop(main);
        main = audio.Start(this, Clip, 1f, oneShot: false);
        if (main is not null) main.Loop = loop;
    }

    /// <summary>Plays a clip over whatever this source already plays, at a fraction of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => World.Audio.Start(this, clip, volumeScale, oneShot: true);

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        World.Audio.StopAll(this);
        main = null;
    }

    public void Pause() => World.Audio.SetPaused(this, true);

    /// <summary>Called as a voice of this source is put away for reuse.</summary>
    internal void ForgetVoice(AudioVoice voice)
    {
        if (main == voice) main = null;
    }

    public void UnPause() => World.Audio.SetPaused(this, false);

    protected internal override void OnEnabled()
    {
        if (PlayOnCreated && Clip is not null) Play();
    }

    protected internal override void OnDisabled() => Stop();
}
