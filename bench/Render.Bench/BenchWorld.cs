using Forecourt.Desktop;
using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Input;
using Forecourt.Sdk;
using Raylib_cs;
using TorvexGame.Ads;

namespace Forecourt.RenderBench;

/// <summary>
/// A world with one bench scene loaded, drawn through the real backend into the open window:
/// at the case's graphics quality and, where the case says so, with the outside services the
/// game installs (on a clock that follows the frames and a fixed seed, so every run sees the
/// same ads at the same frames). It counts what the drawing allocates apart from the rest of
/// the frame.
/// </summary>
internal sealed class BenchWorld : IDisposable, IBackend
{
    private readonly bool looksAround;
    private int frame;

    public BenchWorld(BenchCase c)
    {
        looksAround = c.LooksAround;
        World = new World(new WorldOptions { Seed = 1 });
        World.Log.AddSink(new ConsoleLogSink());
        World.Log.MinimumLevel = LogLevel.Warning;
        World.ScreenWidth = Raylib.GetScreenWidth();
        World.ScreenHeight = Raylib.GetScreenHeight();
        Backend = new RaylibBackend(World, new RaylibInput(touchMode: false, script: null));
        World.Backend = this;
        AdLayerState.Reset(); // each world is a new run of the game: its start-up card comes again
        TorvexGame.Scenes.GameOptions.Attach(World, new TorvexGame.Scenes.GameOptions { AdsBlocked = !c.Ads, Career = c.Career });
        if (c.Services) SdkServices.Install(World, SdkServices.CreateLiveOnFrames(World, 1, ViewerSettings(c.Viewer)));
        c.Register(World);
        if (c.Quality is { } q) World.App.QualityLevel = q;
        World.Scenes.LoadNow(c.Scene);
    }

    /// <summary>A settings file that only says who closes the ad cards; null keeps the shipped settings.</summary>
    private static string? ViewerSettings(string? viewer)
    {
        if (viewer is null) return null;
        var path = Path.Combine(Path.GetTempPath(), $"forecourt-bench-viewer-{viewer}.json");
        File.WriteAllText(path, $$"""{ "presentation": { "viewer": "{{viewer}}" } }""");
        return path;
    }

    public World World { get; }
    public RaylibBackend Backend { get; }

    /// <summary>Bytes allocated while drawing (3D, UI, overlay, captures, the swap) since the world was made.</summary>
    public long DrawBytes { get; private set; }

    /// <summary>One engine frame of 1/60 s, shown.</summary>
    public void Frame()
    {
        if (looksAround) LookAround();
        World.Step(1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Backend.Present();
        DrawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Turns the player a little every frame, 20 degrees either way and back every four seconds, as a player looking about.</summary>
    private void LookAround()
    {
        if (World.Rendering.MainCamera is not { } cam) return;
        var degreesPerFrame = 20f * MathF.Tau / 240f * MathF.Cos(frame++ * MathF.Tau / 240f);
        cam.Transform.Root.RotateLocal(System.Numerics.Vector3.UnitY, degreesPerFrame);
    }

    void IBackend.SampleInput(World world, InputState input) => Backend.SampleInput(world, input);

    void IBackend.Draw(World world)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Backend.Draw(world);
        DrawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    void IBackend.EndOfFrame(World world)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Backend.EndOfFrame(world);
        DrawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Backend = null;
        Backend.Dispose();
    }
}
