namespace Forecourt.Engine.Audio;

/// <summary>
/// The platform side of audio. The engine decides what plays, for how long and how loud; a
/// backend makes it heard. Calls come on the game's thread.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>False when there is no device (the game then runs silently).</summary>
    bool IsAvailable { get; }

    /// <summary>A voice begins (at <see cref="AudioVoice.Position"/>).</summary>
    void Start(AudioVoice voice);

    /// <summary>A voice ended or was stopped; free what was made for it.</summary>
    void Stop(AudioVoice voice);

    /// <summary>The voice is paused or resumed (its own pause or the system-wide one).</summary>
    void SetPaused(AudioVoice voice, bool paused);

    /// <summary>Once a frame for every playing voice: apply gain and pitch.</summary>
    void Refresh(AudioVoice voice, float gain, float pitch);

    /// <summary>Frees everything; the host calls it before closing.</summary>
    void Shutdown();
}
