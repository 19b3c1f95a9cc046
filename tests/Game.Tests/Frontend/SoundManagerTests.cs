/*
 * Checks how the sound manager mixes effects, clicks and music and how it follows the stored
 * volumes. Start builds a scene with the manager and steps once, and the tests then use the static
 * Play methods and read what is playing on the sources. The volumes live in PlayerPrefsHolder,
 * outside the manager, so a test that stores them before Start checks set-up, and one that stores
 * them afterwards checks the live updates.
 */
using Forecourt.Engine.Diagnostics;
using TorvexGame.Scenes.Frontend;

namespace Forecourt.Game.Tests.Frontend;

[Collection(FrontendCollection.Name)]
public class SoundManagerTests : IDisposable
{
    private readonly FrontendHost f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Replaces the current scene, so a second call in one test yields a new manager that sets
    /// itself up from the volumes stored by then.
    /// </summary>
    private SoundManager Start()
    {
        SoundManager manager = null!;
        f.Host.LoadScene(_ => manager = SoundManagerPrefab.Create());
        f.Host.Step();
        return manager;
    }

    [Fact]
    public void ANewEffectCutsOffTheOneStillPlayingOnlyWhenAskedTo()
    {
        var m = Start();
        var sfx = m.sfxSoundSource!;
        var first = FrontendHost.Tone("first", 1f);
        var second = FrontendHost.Tone("second", 1f);

        SoundManager.PlaySfxClipSound(first, true);
        SoundManager.PlaySfxClipSound(second, false);
        Assert.Equal(["first"], f.PlayingOn(sfx)); // dropped while the first plays
        // A count of zero shows that the second effect was dropped, not queued for later.
        Assert.Equal(0, f.World.Audio.PlayedCount("second"));

        f.Host.Step();
        SoundManager.PlaySfxClipSound(second, true);
        Assert.Equal(["second"], f.PlayingOn(sfx));

        // Outlasts the one-second tone, leaving the source idle.
        f.Host.StepSeconds(1.1f);
        SoundManager.PlaySfxClipSound(first, false); // nothing plays any more, so it is heard
        Assert.Equal(["first"], f.PlayingOn(sfx));
    }

    [Fact]
    public void TwoQuickClicksBothPlayOverTheCurrentEffect()
    {
        var m = Start();
        // Clicks are layered on the same source: they neither stop the effect nor get dropped
        // because of it or of each other.
        SoundManager.PlaySfxClipSound(FrontendHost.Tone("effect", 1f), true);
        SoundManager.PlayBtnClick();
        SoundManager.PlayBtnClick();
        Assert.Equal(["effect", "click", "click"], f.PlayingOn(m.sfxSoundSource!));
    }

    [Fact]
    public void EffectsAndClicksAreDroppedWhileTheStoredSoundVolumeIsZero()
    {
        var m = Start();
        // Zero silences even an effect that asks to cut off the current one.
        PlayerPrefsHolder.SoundVolume = 0f;
        SoundManager.PlaySfxClipSound(FrontendHost.Tone("effect", 1f), true);
        SoundManager.PlayBtnClick();
        Assert.Empty(f.PlayingOn(m.sfxSoundSource!));
    }

    [Fact]
    public void SetUpPlaysTheSourcesAtTheStoredVolumesWithTheMusicLimited()
    {
        // Stored before Start, because these checks are about what set-up reads.
        PlayerPrefsHolder.SoundVolume = 0.4f;
        PlayerPrefsHolder.MusicVolume = 0.9f;
        var m = Start();
        Assert.Equal(0.4f, m.sfxSoundSource!.Volume);
        Assert.Equal(0.7f, m.gameBgMusic!.Volume); // limited to maxBgmVolume
        Assert.Equal(1f, f.World.Audio.MasterVolume);
        Assert.True(m.gameBgMusic.IsPlaying);
        Assert.Equal(["music"], f.PlayingOn(m.gameBgMusic));

        // The limit caps values and does not scale them: 0.9 became 0.7 above, while 0.7 and 0.25
        // pass unchanged. Each change reaches the source at once, without a step.
        PlayerPrefsHolder.MusicVolume = 0.7f;
        Assert.Equal(0.7f, m.gameBgMusic.Volume);
        PlayerPrefsHolder.MusicVolume = 0.25f;
        Assert.Equal(0.25f, m.gameBgMusic.Volume);
        PlayerPrefsHolder.SoundVolume = 0.8f;
        Assert.Equal(0.8f, m.sfxSoundSource.Volume);

        // A disabled manager no longer follows the stored volumes.
        m.Enabled = false;
        PlayerPrefsHolder.SoundVolume = 0.1f;
        Assert.Equal(0.8f, m.sfxSoundSource.Volume);
    }

    [Fact]
    public void MusicStoredAtZeroStaysOffUntilTheNextSetUpEvenWhenRaised()
    {
        PlayerPrefsHolder.MusicVolume = 0f;
        var m = Start();
        Assert.False(m.gameBgMusic!.IsPlaying);
        // Raising the volume changes the source's Volume but does not start playback.
        PlayerPrefsHolder.MusicVolume = 0.5f;
        Assert.Equal(0.5f, m.gameBgMusic.Volume);
        Assert.False(m.gameBgMusic.IsPlaying);

        var next = Start(); // a new scene's sound player starts it
        Assert.True(next.gameBgMusic!.IsPlaying);
    }

    [Fact]
    public void InstanceIsTheSceneManagerAndAMissingOneMakesEffectsSilent()
    {
        var m = Start();
        Assert.Same(m, SoundManager.Instance);
        // Loading an empty scene removes the manager, so the static methods below have no instance
        // to play on.
        f.Host.LoadScene(_ => { });
        f.Host.Step();
        Assert.Null(SoundManager.Instance);
        SoundManager.PlaySfxClipSound(FrontendHost.Tone("effect", 1f), true);
        SoundManager.PlayBtnClick();
        SoundManager.PlaySfxClipSound(null, true);
        Assert.Equal(0, f.Host.LogSink.Count(LogLevel.Error));
        Assert.Equal(0, f.World.Audio.PlayedCount("effect"));
    }
}
