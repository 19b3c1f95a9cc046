/*
 * Runs the stress tests from the command line and doubles as the child process that writes. Main
 * picks one of three modes from the first argument. Rounds and Fuzz each work in a new scratch
 * directory, print failures and a summary with the seed, and clean up afterwards. The exit code is
 * 0 when nothing failed, 1 on failures and 2 for bad arguments. Write has no normal end and loops
 * until its process is stopped.
 */
using System.Globalization;
using Forecourt.Engine.Diagnostics;
using Forecourt.Engine.Storage;

namespace Forecourt.PrefsStress;

/// <summary>
/// With <c>--write FILE</c> this is the child process of the kill rounds: it writes one
/// consistent state of the preferences per save, forever, and prints the number of each state
/// after its save returned. With <c>--rounds N [--seed S]</c> it runs N kill rounds, and with
/// <c>--fuzz N [--seed S]</c> N damaged-file rounds: the long versions of the two tests, which
/// print their figures and failures.
/// </summary>
public static class Program
{
    public const string WriteFlag = "--write";
    public const string RoundsFlag = "--rounds";
    public const string FuzzFlag = "--fuzz";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == WriteFlag) return Write(args[1]);
        if (args.Length is 2 or 4 && args[0] is RoundsFlag or FuzzFlag && int.TryParse(args[1], CultureInfo.InvariantCulture, out var rounds) && rounds > 0)
        {
            // Each mode has its own default seed. A failed parse below sets the seed to 0, but
            // Usage then returns before it is used.
            var seed = args[0] == FuzzFlag ? 15 : 1234;
            if (args.Length == 4 && (args[2] != "--seed" || !int.TryParse(args[3], CultureInfo.InvariantCulture, out seed))) return Usage();
            return args[0] == FuzzFlag ? Fuzz(rounds, seed) : Rounds(rounds, seed);
        }
        return Usage();
    }

    private static int Usage()
    {
        Console.Error.WriteLine($"usage: {WriteFlag} FILE              writes preferences in a loop until killed");
        Console.Error.WriteLine($"       {RoundsFlag} N [--seed S]     runs N kill rounds and reports the failures");
        Console.Error.WriteLine($"       {FuzzFlag} N [--seed S]       loads N damaged preference files and reports the failures");
        return 2;
    }

    private static int Write(string file)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var store = PreferencesStore.OpenFile(file, log);
        // Continues from the number already in the file: a stored 7 goes on with 8. A new file
        // starts at 1, since StressState.Check takes 0 to mean that no state was written.
        for (var i = StressState.Iteration(store) + 1; ; i++)
        {
            StressState.Write(store, i);
            store.Save();
            // Printed only after Save returned and flushed at once, so a number seen by a reader
            // stands for a finished save.
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }

    private static int Rounds(int count, int seed)
    {
        var dir = NewScratchDirectory();
        var failures = 0;
        var started = DateTime.UtcNow;
        try
        {
            var rounds = new KillRounds(dir, seed);
            for (var round = 0; round < count; round++)
            {
                var failure = rounds.RunOne();
                // Null means the round passed; a reported failure does not stop the remaining
                // rounds.
                if (failure is null) continue;
                failures++;
                Console.Out.WriteLine($"round {round}: {failure}");
            }
        }
        finally
        {
            RemoveScratchDirectory(dir);
        }
        Console.Out.WriteLine($"kill rounds: {count}, failures: {failures}, seed {seed}, {(DateTime.UtcNow - started).TotalSeconds:F0} s");
        return failures == 0 ? 0 : 1;
    }

    private static int Fuzz(int count, int seed)
    {
        var dir = NewScratchDirectory();
        var started = DateTime.UtcNow;
        try
        {
            // Created inside the try because the constructor already writes files, so the
            // directory is cleaned up even if it throws.
            var figures = new PrefsFuzzer(dir, seed).Run(count);
            foreach (var failure in figures.Failures) Console.Out.WriteLine(failure);
            Console.Out.WriteLine($"fuzz {figures}, seed {seed}, {(DateTime.UtcNow - started).TotalSeconds:F0} s");
            return figures.Clean ? 0 : 1;
        }
        finally
        {
            RemoveScratchDirectory(dir);
        }
    }

    public static string NewScratchDirectory()
    {
        // The random part gives runs that overlap separate directories.
        var dir = Path.Combine(Path.GetTempPath(), "forecourt-prefs-stress-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void RemoveScratchDirectory(string dir)
    {
        // An I/O error here leaves the directory behind without replacing the result of the run.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
