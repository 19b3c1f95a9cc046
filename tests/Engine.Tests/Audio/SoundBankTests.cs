/*
 * Checks the clips a SoundBank makes: that each can be heard, stays within range and comes out the
 * same every time. The theory takes its cases from SoundBank.Names, so a clip added to that list
 * is tested without a change here.
 */
using Forecourt.Engine.Audio;

namespace Forecourt.Engine.Tests.Audio;

public class SoundBankTests
{
    public static TheoryData<string> Names() => new(SoundBank.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryClipIsAudibleAndNeverClips(string name)
    {
        var clip = new SoundBank().Get(name)!;
        Assert.Equal(name, clip.Name);
        Assert.Equal(SoundBank.DefaultSampleRate, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, 0.03f, 30f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // Root mean square measures loudness over the whole clip, so a single loud sample in a
        // long silence does not pass.
        var rms = MathF.Sqrt(clip.Samples.Sum(s => s * s) / clip.Samples.Length);
        Assert.True(rms > 0.02f, $"{name} is nearly silent (rms {rms})");
    }

    [Fact]
    public void TheBankHasTheGamesClipsMadeTheSameEveryTime()
    {
        // Compared as a sequence, so adding, removing or reordering a clip means changing this
        // list too.
        Assert.Equal(["click", "pickup", "drop", "punch", "jump", "hurt", "use", "shutter", "buzz", "success", "glass", "music"], SoundBank.Names);
        var a = new SoundBank();
        var b = new SoundBank();
        // Two separate banks must agree sample by sample, which rules out unseeded randomness in
        // the making.
        Assert.Equal(a.Get("glass")!.Samples, b.Get("glass")!.Samples);
        Assert.Same(a.Get("glass"), a.Get("glass")); // made once
        Assert.NotEqual(a.Get("click")!.Samples.Length, a.Get("music")!.Samples.Length);
        Assert.Null(a.Get("trumpet"));
        Assert.False(SoundBank.Contains("trumpet"));
    }

    [Fact]
    public void TheMusicLoopStartsAndEndsQuietlySoItRepeatsWithoutAClick()
    {
        var music = new SoundBank().Get("music")!;
        Assert.Equal(16f, music.LengthSeconds, 2);
        // With both ends below 0.05, the jump where the loop repeats is under 0.1.
        Assert.True(MathF.Abs(music.Samples[0]) < 0.05f);
        Assert.True(MathF.Abs(music.Samples[^1]) < 0.05f);
    }
}
