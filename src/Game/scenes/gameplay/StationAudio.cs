/*
 * Creates a scene object with a ClipsContainer and fills its fields with clips that
 * SoundManagerPrefab returns by name.
 */
using Forecourt.Engine.Core;
using TorvexGame.Audio;
using TorvexGame.Scenes.Frontend;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>The clip table of the gameplay cues, filled from the synthesized clips the sound player also uses.</summary>
public static class StationAudio
{
    public static ClipsContainer Build()
    {
        var clips = new SceneObject("ClipsContainer").AddComponent<ClipsContainer>();
        // Some cues share a clip, so ten names serve thirteen fields: throwing and dropping both
        // use "drop", death and _Hurt both use "hurt", and the balloon reuses "punch". Changing a
        // clip under its name changes each cue that shares it.
        clips._throwPickable = SoundManagerPrefab.Clip("drop");
        clips._pickup = SoundManagerPrefab.Clip("pickup");
        clips._drop = SoundManagerPrefab.Clip("drop");
        clips._punch = SoundManagerPrefab.Clip("punch");
        clips._jump = SoundManagerPrefab.Clip("jump");
        clips._death = SoundManagerPrefab.Clip("hurt");
        clips._glassBrake = SoundManagerPrefab.Clip("glass");
        clips._miniGameComplete = SoundManagerPrefab.Clip("success");
        clips._balloonBlast = SoundManagerPrefab.Clip("punch");
        clips._Hurt = SoundManagerPrefab.Clip("hurt");
        clips._vfxPlay = SoundManagerPrefab.Clip("use");
        clips._camera = SoundManagerPrefab.Clip("shutter");
        clips._electric = SoundManagerPrefab.Clip("buzz");
        return clips;
    }
}
