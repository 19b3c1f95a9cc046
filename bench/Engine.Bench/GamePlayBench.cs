using Forecourt.Engine.Core;
using TorvexGame.Customers;
using TorvexGame.Scenes;
using TorvexGame.Station;

namespace Forecourt.Bench;

/// <summary>The real gameplay scene stepped without a window while customers come and go on their own.</summary>
public static class GamePlayBench
{
    // The game's host gives the log its sinks before the first scene; without one the log would
    // keep the first lines for the sink to come, a cost the game never pays.
    private static readonly CountingSink Lines = new();

    public static BenchResult Run()
    {
        var world = new World(new WorldOptions { Seed = 7 });
        world.Log.AddSink(Lines);
        world.Scenes.Register(GamePlayScene.Name, 2, GamePlayScene.Build);
        world.Scenes.LoadNow(GamePlayScene.Name);
        var objects = 0;
        foreach (var root in world.Scenes.ActiveScene.RootObjects) root.Transform.Walk(_ => objects++);
        // A long warm-up so the measured frames include cars driving, waiting and leaving.
        var result = FrameMeter.Measure($"gameplay scene ({objects} objects)", () => world.Step(1f / 60f), targetMs: 1.0, warmup: 1200, frames: 6000);
        var (note, invalid) = AllocatingFrames(world);
        return result with { Note = note, Invalid = invalid };
    }

    /// <summary>
    /// The gameplay scene as the game plays it: registered with the game's quality setting, the
    /// outside services installed (on a clock that follows the frames) and ads on, so the ad
    /// layer's waits, the overlay and the banner run too. The ad cards are watched to the end:
    /// a card waiting for a click would hold the game's time, and no customer would come. Lists
    /// the frames that allocate and what they allocate.
    /// </summary>
    public static BenchResult RunWithServices()
    {
        var world = new World(new WorldOptions { Seed = 7 });
        world.Log.AddSink(Lines);
        Forecourt.Sdk.SdkServices.Install(world, Forecourt.Sdk.SdkServices.CreateLiveOnFrames(world, 7, ViewerSettings("watchToEnd")));
        GameScenes.Register(world);
        world.Scenes.LoadNow(GamePlayScene.Name);
        var result = FrameMeter.Measure("gameplay scene with services and ads", () => world.Step(1f / 60f), targetMs: 1.0, warmup: 1200, frames: 6000);
        using var sampler = new AllocationSampler();
        sampler.Recording = true;
        var (note, invalid) = AllocatingFrames(world, listFrames: true);
        sampler.Recording = false;
        if (!note.StartsWith("0 of", StringComparison.Ordinal)) note += $"; types at the 100 KB allocation ticks: {sampler.Summary(12)}";
        return result with { Note = note, Invalid = invalid };
    }

    /// <summary>A settings file that only says who closes the ad cards.</summary>
    private static string ViewerSettings(string viewer)
    {
        var path = Path.Combine(Path.GetTempPath(), $"forecourt-bench-viewer-{viewer}.json");
        File.WriteAllText(path, $$"""{ "presentation": { "viewer": "{{viewer}}" } }""");
        return path;
    }

    // Which frames allocate, so a stray per-frame allocation shows apart from once-per-customer
    // events, and how many customers came and went meanwhile: frames where nobody moves prove nothing.
    private static (string Note, string? Invalid) AllocatingFrames(World world, bool listFrames = false)
    {
        var station = world.Scenes.FindFirst<CustomerServiceStation>();
        var arrivedBefore = station?.servedCustomers ?? 0;
        var linesBefore = Lines.Count;
        var settled = 0;
        void OnSettled(CustomerResult _) => settled++;
        Action<CustomerResult> onSettled = OnSettled;
        if (station is not null) station.CustomerSettled += onSettled;
        var listed = new List<string>();
        var frames = 0;
        long bytes = 0;
        for (var i = 0; i < 6000; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60f);
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used <= 0) continue;
            frames++;
            bytes += used;
            if (listFrames && listed.Count < 40) listed.Add($"{i}:{used}");
        }
        if (station is not null) station.CustomerSettled -= onSettled;
        var arrived = (station?.servedCustomers ?? 0) - arrivedBefore;
        var list = listed.Count > 0 ? $": frame:bytes {string.Join(" ", listed)}{(frames > listed.Count ? " ..." : "")}" : "";
        var note = $"{frames} of 6000 frames allocated ({bytes} bytes in all){list}; meanwhile {arrived} customers arrived and {settled} left, {Lines.Count - linesBefore} log lines";
        return (note, arrived > 0 && settled > 0 ? null : "no customer both came and went in the measured frames");
    }
}

/// <summary>A log sink that only counts the lines it is given, as a file sink would write them.</summary>
internal sealed class CountingSink : Forecourt.Engine.Diagnostics.ILogSink
{
    public int Count { get; private set; }

    public void Write(Forecourt.Engine.Diagnostics.LogLevel level, ReadOnlySpan<char> message) => Count++;
}
