namespace Forecourt.Engine.Diagnostics;

/// <summary>Writes entries to standard error with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine($"[{level.ToString().ToUpperInvariant()}] {message}");
}
