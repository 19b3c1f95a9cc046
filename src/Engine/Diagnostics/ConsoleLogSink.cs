/*
 * Turns each entry into one stderr line, holding a lock across its three writes so threads cannot
 * interleave.
 */
namespace Forecourt.Engine.Diagnostics;

/// <summary>Writes entries to standard error with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private static readonly string[] Prefixes = [.. Enum.GetValues<LogLevel>().Select(l => $"[{l.ToString().ToUpperInvariant()}] ")];

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var error = Console.Error;
        lock (error)
        {
            // Casting to unsigned rejects negatives too; an undefined level such as 7 prints as
            // "[7] ".
            error.Write((uint)level < (uint)Prefixes.Length ? Prefixes[(int)level] : $"[{level}] ");
            error.Write(message);
            error.WriteLine();
        }
    }
}
