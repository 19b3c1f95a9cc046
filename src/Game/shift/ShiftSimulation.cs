using Forecourt.Engine.Core;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Input;
using TorvexGame.Scenes;
using TorvexGame.Station;

namespace TorvexGame.Shift;

/// <summary>
/// Runs the gameplay scene without a window as fast as the machine allows, with the
/// <see cref="ShiftBot"/> working the station, and reports the shift. Every frame is the same
/// fixed step of game time and the world's random generator is seeded, so a seed always gives
/// the same report; nothing in the result reads the wall clock or depends on thread timing.
/// The preferences stay in memory: a simulated shift never touches the player's saved game.
/// </summary>
public static class ShiftSimulation
{
    /// <summary>30 frames a second: the frame rate of a modest phone.</summary>
    public const float DefaultFrameSeconds = 1f / 30f;
    public const float DefaultSampleSeconds = 60f;

    /// <summary>Simulates <paramref name="hours"/> of game time; <paramref name="log"/>, when given, hears the world's log, <paramref name="progress"/> the share done now and then.</summary>
    public static ShiftReport Run(double hours, int seed, bool automatic, ILogSink? log = null,
        float frameSeconds = DefaultFrameSeconds, float sampleSeconds = DefaultSampleSeconds, float? startingStock = null, Action<double>? progress = null)
    {
        if (!(hours > 0) || double.IsInfinity(hours)) throw new ArgumentOutOfRangeException(nameof(hours), "A shift lasts more than no time.");
        var world = new World(new WorldOptions { Seed = seed });
        if (log is not null) world.Log.AddSink(log);
        world.Backend = new SimulationBackend();
        GameScenes.Register(world);

        // An endless shift: a level's goal would end it at its deciding customer.
        GameOptions.Attach(world, new GameOptions { ForceAutomaticFuel = automatic, PlayLevels = false, StartingStock = startingStock });
        world.Scenes.LoadNow(GamePlayScene.Name);

        world.MakeCurrent();
        var rig = new SceneObject("ShiftSimulation");
        rig.AddComponent<ShiftBot>();
        var sampler = rig.AddComponent<ShiftSampler>();
        sampler.sampleSeconds = sampleSeconds;

        var frames = (long)Math.Ceiling(hours * 3600.0 / frameSeconds - 1e-6);
        var every = Math.Max(1, frames / 200);
        for (long i = 0; i < frames; i++)
        {
            world.Step(frameSeconds);
            if (progress is not null && i % every == 0) progress((double)i / frames);
        }
        progress?.Invoke(1.0);
        sampler.TakeSample();

        var fillTo = world.Scenes.FindFirst<FuelDelivery>()?.fillToLiters ?? 500f;
        var report = new ShiftReport(sampler.Samples, hours, seed, automatic, fillTo);
        world.Shutdown();
        return report;
    }

    /// <summary>No window: sounds run on to their ends, nothing is drawn and no input comes.</summary>
    internal sealed class SimulationBackend : IBackend
    {
        public void SampleInput(World world, InputState input) { }
        public void Draw(World world) => world.Audio.Update();
        public void EndOfFrame(World world) { }
    }
}
