using Forecourt.Engine.Core;
using TorvexGame.Frontend;

namespace Forecourt.Game.Tests.Frontend;

/// <summary>The frame-rate readout: its figures, its setting on the settings screen, and that it is kept.</summary>
[Collection(FrontendCollection.Name)]
public class FrameRateReadoutTests : IDisposable
{
    private readonly FrontendHost f = new();

    public void Dispose() => f.Dispose();

    /// <summary>The readout's pieces as drawn this frame (rate, mean, "max ", longest), or null when it is not drawn.</summary>
    private string? Shown
    {
        get
        {
            var texts = f.Host.Recorder.OverlayTexts;
            var at = texts.ToList().FindIndex(t => t.EndsWith(" FPS", StringComparison.Ordinal));
            return at < 0 ? null : string.Join("|", texts.Skip(at).Take(4));
        }
    }

    [Fact]
    public void EachHalfSecondItShowsTheRateTheMeanFrameAndTheLongestOne()
    {
        var readout = FrameRateReadout.Attach(f.World);
        PlayerPrefsHolder.ShowFps = true;
        f.Host.Step(30, 1f / 60f);
        Assert.Equal("60 FPS  16.7 ms  max 16.7 ms", readout.Line);
        Assert.Equal("60 FPS|16.7 ms|max |16.7 ms", Shown);

        // A hitch of 100 ms among quick frames: the rate drops, the longest frame tells.
        f.Host.Step(1, 0.1f);
        f.Host.Step(24, 1f / 60f);
        Assert.Equal(50f, readout.FramesPerSecond, 1);
        Assert.Equal(100f, readout.LongestMilliseconds, 1);
        Assert.Equal("50 FPS  20.0 ms  max 100.0 ms", readout.Line);

        // Shown at a steady rate, the readout makes nothing new: each figure's text is kept.
        f.Host.Step(60, 1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(60, 1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(Shown);
    }

    [Fact]
    public void ItIsOffUntilTheSettingsToggleTurnsItOnAndTheChoiceIsKept()
    {
        FrameRateReadout.Attach(f.World);
        GameSettingsHandler h = null!;
        f.Host.LoadScene(_ =>
        {
            h = new SceneObject("Settings").AddComponent<GameSettingsHandler>();
            h.fpsOnBtn = new SceneObject("FpsOn");
            h.fpsOffBtn = new SceneObject("FpsOff");
        });
        f.Host.Step(40, 1f / 60f);
        Assert.False(PlayerPrefsHolder.ShowFps);
        Assert.Null(Shown);
        Assert.True(h.fpsOffBtn!.ActiveSelf);
        Assert.False(h.fpsOnBtn!.ActiveSelf);

        h.FpsReadoutToggle();
        f.Host.Step();
        Assert.True(h.fpsOnBtn.ActiveSelf);
        Assert.NotNull(Shown);
        Assert.Equal(1, f.World.Prefs.GetInt(GameConstants.ShowFps, 0)); // kept in the preferences

        h.FpsReadoutToggle();
        f.Host.Step();
        Assert.Null(Shown);
        Assert.True(h.fpsOffBtn.ActiveSelf);
    }
}
