using Forecourt.Engine.Audio;

namespace TorvexGame.Audio;

/// <summary>
/// The gameplay sound cues. Gameplay code raises cues by name and never handles clips; the clips
/// come from <see cref="ClipsContainer"/>. A cue is heard only through the game's sound player;
/// until that player and the clip exist every cue is silent, without error.
/// </summary>
public static class GasGameAudio
{
    public static void Play(AudioClip? clip, bool stopOther)
    {
        if (clip is null || SoundManager.Instance is null) return;
        SoundManager.PlaySfxClipSound(clip, stopOther);
    }

    // Every cue cuts off the effect still playing, so the newest sound is the one heard.
    public static void PlayPickup() => Play(ClipsContainer.Pickup, stopOther: true);
    public static void PlayDrop() => Play(ClipsContainer.Drop, stopOther: true);
    public static void PlayUse() => Play(ClipsContainer.VfxPlay, stopOther: true);
    public static void PlayCamera() => Play(ClipsContainer.Camera, stopOther: true);
    public static void PlayElectric() => Play(ClipsContainer.Electric, stopOther: true);
    public static void PlayPunch() => Play(ClipsContainer.Punch, stopOther: true);
    public static void PlayHurt() => Play(ClipsContainer.Hurt, stopOther: true);
    public static void PlayJump() => Play(ClipsContainer.Jump, stopOther: true);
    public static void PlaySuccess() => Play(ClipsContainer.MiniGameComplete, stopOther: true);
    public static void PlayBreak() => Play(ClipsContainer.GlassBrake, stopOther: true);
    public static void PlayPop() => Play(ClipsContainer.BalloonBlast, stopOther: true);
}
