using Forecourt.Engine;
using TorvexGame.Audio;

namespace TorvexGame.Scenes.Gameplay;

/// <summary>The clip table of the gameplay cues, filled from the engine's synthesized sound bank.</summary>
public static class StationAudio
{
    public static ClipsContainer Build()
    {
        var bank = new SoundBank();
        var clips = new SceneObject("ClipsContainer").AddComponent<ClipsContainer>();
        clips._throwPickable = bank.Get("drop");
        clips._pickup = bank.Get("pickup");
        clips._drop = bank.Get("drop");
        clips._punch = bank.Get("punch");
        clips._jump = bank.Get("jump");
        clips._death = bank.Get("hurt");
        clips._glassBrake = bank.Get("glass");
        clips._miniGameComplete = bank.Get("success");
        clips._balloonBlast = bank.Get("punch");
        clips._Hurt = bank.Get("hurt");
        clips._vfxPlay = bank.Get("use");
        clips._camera = bank.Get("shutter");
        clips._electric = bank.Get("buzz");
        return clips;
    }
}
