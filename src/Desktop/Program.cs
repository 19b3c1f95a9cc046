namespace Forecourt.Desktop;

internal static class Program
{
    public const int UsageError = 2;

    private static int Main(string[] args)
    {
        var setup = GameSetup.Create();
        var parser = new OptionParser();
        setup.AddOptions?.Invoke(parser);
        var options = parser.Parse(args, out var error);
        if (options is not null && error is null) error = Check(options);
        if (options is null || error is not null)
        {
            Console.Error.WriteLine($"forecourt: {error}");
            Console.Error.WriteLine();
            Console.Error.Write(parser.Usage());
            return UsageError;
        }
        if (options.Help)
        {
            Console.Out.Write(parser.Usage());
            return 0;
        }
        if (setup.RunWithoutWindow?.Invoke(options) is { } headlessExit) return headlessExit;

        InputScript? script = null;
        if (options.ScriptPath is not null)
        {
            try { script = InputScript.Load(options.ScriptPath); }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"forecourt: cannot use the script: {ex.Message}");
                return UsageError;
            }
        }

        return new DesktopHost(options, setup, script).Run();
    }

    private static string? Check(HostOptions o)
    {
        if (o.ScreenshotFrame > 0 && o.Frames > 0 && o.ScreenshotFrame > o.Frames)
            return $"--screenshot frame {o.ScreenshotFrame} comes after the last frame (--frames {o.Frames}).";
        return null;
    }
}
