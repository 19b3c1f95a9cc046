/*
 * Checks which clip each game sound cue plays, when cues stay silent, and how the static clip set
 * is filled and replaced. NewContainer names each clip with a prefix and a suffix, so a test can
 * tell from the name alone which container and which field a sound came from. Tests load a scene
 * with or without a container and a sound player, fire cues, then read the effects source or the
 * play counts of the world's audio. The published clips are static and outlive a scene, so they
 * are cleared before and after each test.
 */
using Forecourt.Engine.Audio;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Hosting;
using TorvexGame.Audio;
using TorvexGame.Customers;
using TorvexGame.Fuel;
using TorvexGame.Scenes.Frontend;

namespace Forecourt.Game.Tests.Station;

/// <summary>
/// xUnit runs the classes of one collection one after another. The clips are static, so a class
/// using them in parallel could replace them in the middle of a test.
/// </summary>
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
        // A missing clip has to be ignored, not thrown on, because a cue may fire before any
        // container has published its clips.
        GasGameAudio.Play(null, stopOther: false);

        host.LoadScene(_ => NewContainer("a"));
        foreach (var cue in AllCues) cue(); // clips present, still no sound player
        // With clips present but no sound player, a cue must neither start a voice nor log a
        // warning.
        Assert.Equal(0, host.World.Audio.TotalPlayed);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void WithASoundPlayerEachCuePlaysItsClipAndANewCueCutsOffTheLast()
    {
        var host = new HeadlessHost();
        AudioSource effects = null!;
        host.LoadScene(_ =>
        {
            NewContainer("c");
            effects = SoundManagerPrefab.Create().sfxSoundSource!;
        });
        host.Step();
        // The clip names show which container field a cue reads, and the names don't always match:
        // PlayUse takes its clip from _vfxPlay, PlaySuccess from _miniGameComplete and PlayBreak
        // from _glassBrake.
        var cues = new (Action Cue, string Clip)[]
        {
            (GasGameAudio.PlayPickup, "c-pickup"), (GasGameAudio.PlayDrop, "c-drop"), (GasGameAudio.PlayUse, "c-use"),
            (GasGameAudio.PlayCamera, "c-camera"), (GasGameAudio.PlayElectric, "c-electric"), (GasGameAudio.PlayPunch, "c-punch"),
            (GasGameAudio.PlayHurt, "c-hurt"), (GasGameAudio.PlayJump, "c-jump"), (GasGameAudio.PlaySuccess, "c-success"),
            (GasGameAudio.PlayBreak, "c-glass"),
        };
        foreach (var (cue, clip) in cues)
        {
            cue();
            Assert.Equal(clip, effects.Clip!.Name);
            // Each clip name occurs once in the table, so a count of 1 means that the cue started
            // its clip exactly once.
            Assert.Equal(1, host.World.Audio.PlayedCount(clip));
        }

        GasGameAudio.PlayJump();
        GasGameAudio.PlayHurt(); // same frame: only the second is still heard
        Assert.True(effects.IsPlaying);
        Assert.Equal("c-hurt", effects.Clip!.Name);
        // Counting unfinished voices on the effects source proves that the jump was cut off. The
        // source's Clip alone would show only the latest assignment.
        Assert.Single(host.World.Audio.Voices, v => !v.IsFinished && v.Source == effects);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void OnlyAPaidDepartureSoundsTheSuccessCue(bool paid, int played)
    {
        var host = new HeadlessHost();
        CustomerVehicle car = null!;
        host.LoadScene(_ =>
        {
            NewContainer("s");
            SoundManagerPrefab.Create();
            car = StationRig.MakeCar("Car");
        });
        car.BeginService(1, null, null, null, new CustomerFuelOrder(FuelType.Regular, 10f, 1f), 45f, 5f, false);
        // Adding the 10 litres ordered completes the order and leads to the paid departure. A
        // rejected car also leaves, but must not sound the cue.
        if (paid) car.FuelTank!.AddFuel(10f, FuelType.Regular);
        else car.RejectAndLeave();
        host.Step();
        Assert.Equal(played, host.World.Audio.PlayedCount("s-success"));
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

        // Replacing is by set: the checks below read other fields than the first round did, so
        // together they cover more of the published clips.
        host.LoadScene(_ => NewContainer("second"));
        Assert.Equal("second-pickup", ClipsContainer.Pickup!.Name);
        Assert.Equal("second-throw", ClipsContainer.ThrowPickable!.Name);
        Assert.Equal("second-balloon", ClipsContainer.BalloonBlast!.Name);
        Assert.Equal("second-death", ClipsContainer.Death!.Name);
    }

    private static ClipsContainer NewContainer(string prefix)
    {
        // The clips are assigned after AddComponent returns, so the tests depend on the container
        // reading these fields later than that call, once the scene callback has set them.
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
