using Forecourt.Engine;

namespace TorvexGame.Audio;

/// <summary>
/// Where a cue meets the game's sound player (the front end's sound manager). The player is not
/// part of the game yet, so there is nobody to hand the clip to and the cue stays silent.
/// </summary>
internal static class SoundPlayerSeam
{
    /// <summary>True when a sound player took the clip.</summary>
    public static bool TryPlay(AudioClip clip, bool stopOther)
    {
        _ = clip;
        _ = stopOther;
        return false;
    }
}
