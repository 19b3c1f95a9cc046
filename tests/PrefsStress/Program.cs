using Forecourt.Engine;

namespace Forecourt.PrefsStress;

/// <summary>
/// The child process of the crash-safety test: writes one consistent state of the preferences
/// per save, forever, and prints the number of each state after its save returned.
/// </summary>
public static class Program
{
    public const string WriteFlag = "--write";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != WriteFlag)
        {
            Console.Error.WriteLine($"usage: {WriteFlag} FILE   (writes preferences in a loop until killed)");
            return 2;
        }
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var store = PreferencesStore.OpenFile(args[1], log);
        for (var i = StressState.Iteration(store) + 1; ; i++)
        {
            StressState.Write(store, i);
            store.Save();
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
