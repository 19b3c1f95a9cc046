using Forecourt.Engine.Core;

namespace Forecourt.Desktop;

/// <summary>
/// Watches a world's scene builds for the host: a scene whose builder threw would leave the
/// window blank, so the first failure ends the run with one line for the user (and the stack
/// for the log file) and a non-zero exit code.
/// </summary>
internal sealed class SceneBuildWatch
{
    public SceneBuildWatch(World world) => world.Scenes.BuildFailed += (name, ex) => Failure ??= (name, ex);

    /// <summary>The first scene that failed to build and why; null while every build went through.</summary>
    public (string Scene, Exception Error)? Failure { get; private set; }

    /// <summary>The line for the terminal; <paramref name="logPath"/> is where the details went.</summary>
    public string Message(string? logPath)
    {
        if (Failure is not { } f) return "";
        var where = logPath is null ? "" : $" (details in {logPath})";
        return $"forecourt: the game stopped: the scene '{Printable.Of(f.Scene)}' could not be built: {f.Error.GetType().Name}: {Printable.Message(f.Error)}{where}";
    }
}
