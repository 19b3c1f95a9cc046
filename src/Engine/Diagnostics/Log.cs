using System.Runtime.CompilerServices;

namespace Forecourt.Engine.Diagnostics;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>Receives every log entry at or above the log's level.</summary>
public interface ILogSink
{
    /// <summary>One entry; <paramref name="message"/> is valid only during the call (copy what is kept).</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message);
}

/// <summary>
/// A world's log. Every entry passes <see cref="Write(LogLevel, ReadOnlySpan{char})"/>, which makes it one safe line
/// (<see cref="LogText.ForLog(string?)"/>: colour tags out, control characters escaped, cut at a length)
/// whatever text from outside it carries, so no sink needs to. Messages come as strings, as
/// characters or interpolated (<see cref="LogLine"/>) and reach the sinks as characters in pooled
/// buffers, so a line costs no string on its way. Sinks are called synchronously on the calling
/// thread; the sink list is copied on change so writers never see it half-edited.
/// </summary>
public sealed class Log
{
    private const int EarlyLimit = 256;

    private ILogSink[] sinks = [];
    private readonly object gate = new();
    // Entries written before any sink exists (while a world is being set up) go to the first sink;
    // sized for all of them at once, so holding one never grows the list.
    private List<(LogLevel, string)>? early = new(EarlyLimit);

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>
    /// When set, each entry carries the stack of its caller, keeping only the frames whose code
    /// the filter accepts, by the simple name of their assembly (for example only the game's own).
    /// Costs a stack walk per entry, so it is meant for debugging sessions.
    /// </summary>
    public Func<string, bool>? StackTraceFilter { get; set; }

    public void AddSink(ILogSink sink)
    {
        List<(LogLevel, string)>? replay;
        lock (gate)
        {
            sinks = [.. sinks, sink];
            replay = early;
            early = null;
        }
        if (replay is null) return;
        foreach (var (level, message) in replay)
        {
            try { sink.Write(level, message); }
            catch { /* see Write */ }
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ref LogLine message)
    {
        try { Write(level, message.Chars); }
        finally { message.Release(); }
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level < MinimumLevel) return;
        // The thread's own buffers, taken for the call: a sink that logs gets new ones.
        var buffers = spareBuffers ?? new LineBuffers();
        spareBuffers = null;
        try
        {
            var safe = buffers.ForLog(message);
            if (StackTraceFilter is { } filter) Deliver(level, string.Concat(safe, CallerStack(filter)));
            else Deliver(level, safe);
        }
        finally
        {
            spareBuffers = buffers;
        }
    }

    [ThreadStatic] private static LineBuffers? spareBuffers;

    /// <summary>Room for a message without its colour tags and for its escaped line, grown as needed and reused.</summary>
    private sealed class LineBuffers
    {
        private char[] stripped = new char[256];
        private char[] line = new char[1024];

        public ReadOnlySpan<char> ForLog(ReadOnlySpan<char> message)
        {
            if (stripped.Length < message.Length) stripped = new char[Math.Max(message.Length, stripped.Length * 2)];
            var need = LogText.EscapedLength(message.Length, LogText.MaxLineLength);
            if (line.Length < need) line = new char[Math.Max(need, line.Length * 2)];
            return line.AsSpan(0, LogText.ForLog(message, stripped, line));
        }
    }

    private void Deliver(LogLevel level, ReadOnlySpan<char> line)
    {
        var current = sinks;
        if (current.Length == 0)
        {
            lock (gate)
                if (early is not null && early.Count < EarlyLimit) { early.Add((level, line.ToString())); return; }
        }
        foreach (var sink in current)
        {
            try { sink.Write(level, line); }
            catch { /* a broken sink must not take the game down */ }
        }
    }

    private static string CallerStack(Func<string, bool> filter)
    {
        var text = new System.Text.StringBuilder();
        var own = typeof(Log).Assembly.GetName().Name;
        foreach (var frame in new System.Diagnostics.StackTrace(1, false).GetFrames())
        {
            // Names only: they survive trimming and native builds, where method metadata may not.
            if (System.Diagnostics.DiagnosticMethodInfo.Create(frame) is not { DeclaringTypeName: { } type } method) continue;
            var assembly = SimpleName(method.DeclaringAssemblyName);
            if (assembly is null || assembly == own || !filter(assembly)) continue;
            text.Append("\n  at ").Append(type).Append('.').Append(method.Name);
        }
        return text.ToString();
    }

    private static string? SimpleName(string? assemblyName)
    {
        if (assemblyName is null) return null;
        var comma = assemblyName.IndexOf(',');
        return comma < 0 ? assemblyName : assemblyName[..comma];
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, message);
    public void Debug(ref LogLine message) => Write(LogLevel.Debug, ref message);
    public void Info(ref LogLine message) => Write(LogLevel.Info, ref message);
    public void Warning(ref LogLine message) => Write(LogLevel.Warning, ref message);
    public void Error(ref LogLine message) => Write(LogLevel.Error, ref message);
    public void Info(IFormatProvider? provider, [InterpolatedStringHandlerArgument(nameof(provider))] ref LogLine message) => Write(LogLevel.Info, ref message);
    public void Exception(Exception ex, string context) => Write(LogLevel.Error, $"{context}: {ex}");
}
