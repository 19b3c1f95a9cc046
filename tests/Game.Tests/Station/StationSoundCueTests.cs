using Forecourt.Engine;
using TorvexGame.Audio;

namespace Forecourt.Game.Tests.Station;

[Collection(StaticStateCollection.Name)]
public sealed class StationSoundCueTests : IDisposable
{
    public StationSoundCueTests() => ClipsContainer.ClearClips();

    public void Dispose() => ClipsContainer.ClearClips();

    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[64]);

    private static readonly Action[] AllCues =
    [
        GasGameAudio.PlayPickup, GasGameAudio.PlayDrop, GasGameAudio.PlayUse, GasGameAudio.PlayCamera,
        GasGameAudio.PlayElectric, GasGameAudio.PlayPunch, GasGameAudio.PlayHurt, GasGameAudio.PlayJump,
        GasGameAudio.PlaySuccess, GasGameAudio.PlayBreak,
    ];

    [Fact]
    public void CuesAreSilentWithoutClipsAndWithoutASoundPlayer()
    {
        var host = new HeadlessHost();
        host.LoadScene(_ => { });
        Assert.Null(ClipsContainer.Pickup);
        foreach (var cue in AllCues) cue();
        GasGameAudio.Play(null, stopOther: false);

        host.LoadScene(_ => NewContainer("a"));
        foreach (var cue in AllCues) cue(); // clips present, still no sound player
        Assert.Equal(0, host.World.Audio.TotalPlayed);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AContainerPublishesItsClipsAtCreationAndALaterOneReplacesThem()
    {
        var host = new HeadlessHost();
        host.LoadScene(_ => NewContainer("first"));
        Assert.Equal("first-pickup", ClipsContainer.Pickup!.Name);
        Assert.Equal("first-glass", ClipsContainer.GlassBrake!.Name);
        Assert.Equal("first-hurt", ClipsContainer.Hurt!.Name);
        Assert.Equal("first-camera", ClipsContainer.Camera!.Name);

        host.LoadScene(_ => { }); // the first scene goes, its clips stay
        Assert.Equal("first-electric", ClipsContainer.Electric!.Name);

        host.LoadScene(_ => NewContainer("second"));
        Assert.Equal("second-pickup", ClipsContainer.Pickup!.Name);
        Assert.Equal("second-throw", ClipsContainer.ThrowPickable!.Name);
        Assert.Equal("second-balloon", ClipsContainer.BalloonBlast!.Name);
        Assert.Equal("second-death", ClipsContainer.Death!.Name);
    }

    private static ClipsContainer NewContainer(string prefix)
    {
        var c = new SceneObject("Clips").AddComponent<ClipsContainer>();
        c._throwPickable = Clip($"{prefix}-throw");
        c._pickup = Clip($"{prefix}-pickup");
        c._drop = Clip($"{prefix}-drop");
        c._punch = Clip($"{prefix}-punch");
        c._jump = Clip($"{prefix}-jump");
        c._death = Clip($"{prefix}-death");
        c._glassBrake = Clip($"{prefix}-glass");
        c._miniGameComplete = Clip($"{prefix}-success");
        c._balloonBlast = Clip($"{prefix}-balloon");
        c._Hurt = Clip($"{prefix}-hurt");
        c._vfxPlay = Clip($"{prefix}-use");
        c._camera = Clip($"{prefix}-camera");
        c._electric = Clip($"{prefix}-electric");
        return c;
    }
}
