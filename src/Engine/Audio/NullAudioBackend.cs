namespace Forecourt.Engine.Audio;

/// <summary>Plays nothing: the backend of tests and of machines without a sound device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "none";
    public bool IsAvailable => false;
    public void Start(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void SetPaused(AudioVoice voice, bool paused) { }
    public void Refresh(AudioVoice voice, float gain, float pitch) { }
    public void Shutdown() { }
}
