namespace Forecourt.Sdk.Diagnostics;

/// <summary>
/// Every request the game made of the stand-ins and every callback they delivered, in order,
/// from all threads. Tests read it back; nothing writes it out.
/// </summary>
public sealed class ServiceJournal
{
    private static readonly IReadOnlyDictionary<string, object?> NoParameters = new Dictionary<string, object?>();
    private readonly object gate = new();
    private readonly List<JournalEntry> entries = new();
    private readonly Func<TimeSpan> clock;

    internal ServiceJournal(Func<TimeSpan> clock) => this.clock = clock;

    /// <summary>A copy of the entries so far.</summary>
    public IReadOnlyList<JournalEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public int Count
    {
        get { lock (gate) return entries.Count; }
    }

    /// <summary>One entry, oldest first; no copy of the list is made.</summary>
    public JournalEntry this[int index]
    {
        get { lock (gate) return entries[index]; }
    }

    /// <summary>The entries of one service (and optionally one name), in order.</summary>
    public IReadOnlyList<JournalEntry> Of(string service, string? name = null)
    {
        lock (gate)
            return entries.FindAll(e => e.Service == service && (name is null || e.Name == name));
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }

    internal JournalEntry Record(string service, string name, params (string Key, object? Value)[] parameters)
    {
        IReadOnlyDictionary<string, object?> values = parameters.Length == 0
            ? NoParameters
            : parameters.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        lock (gate)
        {
            var entry = new JournalEntry(entries.Count, clock(), service, name, values);
            entries.Add(entry);
            return entry;
        }
    }
}
