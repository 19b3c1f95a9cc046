using Forecourt.Engine.Core;
using TorvexGame.Scenes;

namespace Forecourt.Bench;

/// <summary>The real gameplay scene stepped without a window while customers come and go on their own.</summary>
public static class GamePlayBench
{
    public static BenchResult Run()
    {
        var world = new World(new WorldOptions { Seed = 7 });
        world.Scenes.Register(GamePlayScene.Name, 2, GamePlayScene.Build);
        world.Scenes.LoadNow(GamePlayScene.Name);
        var objects = 0;
        foreach (var root in world.Scenes.ActiveScene.RootObjects) root.Transform.Walk(_ => objects++);
        // A long warm-up so the measured frames include cars driving, waiting and leaving.
        var result = FrameMeter.Measure($"gameplay scene ({objects} objects)", () => world.Step(1f / 60f), targetMs: 1.0, warmup: 1200, frames: 6000);
        return result with { Note = AllocatingFrames(world) };
    }

    /// <summary>
    /// The gameplay scene as the game plays it: registered with the game's quality setting, the
    /// outside services installed (on a clock that follows the frames) and ads on, so the ad
    /// layer's waits, the overlay and the banner run too. Lists the frames that allocate and
    /// what they allocate.
    /// </summary>
    public static BenchResult RunWithServices()
    {
        var world = new World(new WorldOptions { Seed = 7 });
        Forecourt.Sdk.SdkServices.Install(world, Forecourt.Sdk.SdkServices.CreateLiveOnFrames(world, 7));
        GameScenes.Register(world);
        world.Scenes.LoadNow(GamePlayScene.Name);
        var result = FrameMeter.Measure("gameplay scene with services and ads", () => world.Step(1f / 60f), targetMs: 1.0, warmup: 1200, frames: 6000);
        using var sampler = new AllocationSampler();
        var frames = new List<string>();
        long total = 0;
        sampler.Recording = true;
        for (var i = 0; i < 6000; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60f);
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used <= 0) continue;
            total += used;
            frames.Add($"{i}:{used}");
        }
        sampler.Recording = false;
        var note = $"{frames.Count} of 6000 frames allocated ({total} bytes in all){(frames.Count > 0 ? $": frame:bytes {string.Join(" ", frames.Take(40))}{(frames.Count > 40 ? " ..." : "")}; types at the 100 KB allocation ticks: {sampler.Summary(12)}" : "")}";
        return result with { Note = note };
    }

    // Which frames allocate, so a stray per-frame allocation shows apart from once-per-customer events.
    private static string AllocatingFrames(World world)
    {
        var frames = 0;
        long bytes = 0;
        for (var i = 0; i < 6000; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60f);
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used > 0) { frames++; bytes += used; }
        }
        return $"{frames} of 6000 frames allocated ({bytes} bytes in all)";
    }
}
