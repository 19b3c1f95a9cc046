namespace Forecourt.Engine.Diagnostics;

/// <summary>Keeps entries in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    // Room for a long run's entries up front, so writing one seldom grows the list.
    private readonly List<(LogLevel Level, string Message)> entries = new(256);

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var kept = message.ToString();
        lock (entries) entries.Add((level, kept));
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (entries)
            return entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));
    }

    public int Count(LogLevel level)
    {
        lock (entries) return entries.FindAll(e => e.Level == level).Count;
    }

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
