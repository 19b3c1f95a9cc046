/*
 * Runs the benchmarks named on the command line, or the whole table when none is named, and prints
 * each result as it comes. The exit code is 0 when the targets were met, 1 when a result missed
 * them.
 */
using Forecourt.Bench;

// Headless frame-cost benchmarks. Usage: dotnet run -c Release --project bench/Engine.Bench [-- name...]
var all = new Dictionary<string, Func<IEnumerable<BenchResult>>>(StringComparer.OrdinalIgnoreCase)
{
    ["scene500"] = () => [SceneBench.Run()],
    ["gameplay"] = () => [GamePlayBench.Run()],
    ["gameplay-services"] = () => [GamePlayBench.RunWithServices()],
    ["guns-idle"] = () => [GunFireBench.RunPlain()],
    ["guns"] = () => [GunFireBench.RunFiring()],
    ["uianim200"] = () => [UiAnimatorBench.Run()],
    ["physics"] = PhysicsBench.RunCurve,
};
var chosen = args.Length == 0 ? all.Keys.ToArray() : args;
var failed = false;
foreach (var name in chosen)
{
    if (!all.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: {string.Join(", ", all.Keys)}");
        // Names are checked one at a time, so benchmarks named before the unknown one have already
        // run.
        return 2;
    }
    foreach (var result in run())
    {
        Console.WriteLine(result);
        failed |= !result.MetTargets;
    }
}
return failed ? 1 : 0;
