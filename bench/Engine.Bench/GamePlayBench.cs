using Forecourt.Engine;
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
