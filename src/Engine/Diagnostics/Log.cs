namespace Forecourt.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>Receives every log entry at or above the log's level.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// A world's log. Sinks are called synchronously on the calling thread; the sink list is
/// copied on change so writers never see it half-edited.
/// </summary>
public sealed class Log
{
    private ILogSink[] sinks = [];
    private readonly object gate = new();

    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void AddSink(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        foreach (var sink in sinks)
        {
            try { sink.Write(level, message); }
            catch { /* a broken sink must not take the game down */ }
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception ex, string context) => Write(LogLevel.Error, $"{context}: {ex}");
}
