using Forecourt.Engine.Core;
using Forecourt.Engine.Services;

namespace Forecourt.Desktop;

/// <summary>
/// The executable's start: everything the command line names is checked before the window opens
/// (exit code 2 and one line saying what is wrong), the log file is opened in the data directory,
/// and the host runs. The whole of it runs inside one guard: whatever goes wrong reaches the user
/// as one line and an exit code, with the details in the log file, never as a bare stack trace.
/// </summary>
internal static class Program
{
    public const int Failed = 1;
    public const int UsageError = 2;

    private static LogFile? logFile;

    private static int Main(string[] args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Stop(e.ExceptionObject as Exception, exit: true);
        try
        {
            return Start(args);
        }
        catch (Exception ex)
        {
            return Stop(ex, exit: false);
        }
        finally
        {
            logFile?.Dispose();
        }
    }

    private static int Start(string[] args)
    {
        var setup = GameSetup.Create();
        var parser = new OptionParser();
        setup.AddOptions?.Invoke(parser);
        var options = parser.Parse(args, out var error);
        if (options is not null && error is null) error = Check(options);
        if (options is null || error is not null)
        {
            Console.Error.WriteLine($"forecourt: {Printable.Of(error, 500)}");
            Console.Error.WriteLine();
            Console.Error.Write(parser.Usage());
            return UsageError;
        }
        var scenes = SceneNames(setup);
        if (options.Help)
        {
            Console.Out.Write(parser.Usage());
            Console.Out.WriteLine();
            Console.Out.WriteLine($"Scenes for --scene (the first is the default): {string.Join(", ", scenes)}");
            return 0;
        }
        // Headless commands write to the data directory too: it is checked before them.
        var dataDir = AppServices.ResolveDataDirectory(options.DataDirectory);
        if (PathChecks.DirectoryProblem(dataDir) is { } dirProblem)
            return Refuse($"the data directory '{Printable.Of(dataDir)}' {dirProblem}.");
        options.DataDirectory = dataDir;
        if (setup.RunWithoutWindow?.Invoke(options) is { } headlessExit) return headlessExit;

        var sceneName = options.Scene ?? setup.DefaultScene;
        if (!scenes.Contains(sceneName))
            return Refuse($"unknown scene '{Printable.Of(sceneName)}'; the scenes are {string.Join(", ", scenes)}.");

        if (options.ScreenshotPath is not null && PathChecks.FileTargetProblem(options.ScreenshotPath) is { } shotProblem)
            return Refuse($"the screenshot '{Printable.Of(options.ScreenshotPath)}' {shotProblem}.");
        if (options.RecordPath is not null && PathChecks.RecordingProblem(options.RecordPath) is { } recordProblem)
            return Refuse($"the recording '{Printable.Of(options.RecordPath)}' {recordProblem}.");

        InputScript? script = null;
        if (options.ScriptPath is not null)
        {
            try { script = InputScript.Load(options.ScriptPath); }
            catch (FormatException ex)
            {
                return Refuse($"cannot use the script: {ex.Message}");
            }
        }

        logFile = LogFile.Open(dataDir, out var logProblem);
        if (logFile is null) Console.Error.WriteLine($"forecourt: no log file in '{Printable.Of(dataDir)}' ({logProblem}); the log goes to the terminal only.");
        return new DesktopHost(options, setup, script, logFile).Run();
    }

    private static string? Check(HostOptions o)
    {
        if (o.ScreenshotFrame > 0 && o.Frames > 0 && o.ScreenshotFrame > o.Frames)
            return $"--screenshot frame {o.ScreenshotFrame} comes after the last frame (--frames {o.Frames}).";
        return null;
    }

    private static int Refuse(string message)
    {
        Console.Error.WriteLine("forecourt: " + message);
        return UsageError;
    }

    /// <summary>The scenes the game registers, in build order, the default one first.</summary>
    private static List<string> SceneNames(GameSetup setup)
    {
        var scratch = new World(); // preferences in memory: only the registry is wanted
        setup.RegisterScenes(scratch);
        var names = scratch.Scenes.NamesInBuildOrder.ToList();
        names.Remove(setup.DefaultScene);
        names.Insert(0, setup.DefaultScene);
        return names;
    }

    /// <summary>One line for the user, the whole story for the log file.</summary>
    private static int Stop(Exception? ex, bool exit)
    {
        var what = ex is null ? "an unknown failure" : $"{ex.GetType().Name}: {Printable.Message(ex)}";
        logFile?.Detail($"The game stopped on {what}{Environment.NewLine}{ex}");
        var where = logFile is null ? "" : $" (details in {logFile.Path})";
        try { Console.Error.WriteLine($"forecourt: the game stopped: {what}{where}"); }
        catch (IOException) { }
        if (exit) Environment.Exit(Failed); // another thread failed: end here rather than abort
        return Failed;
    }
}
