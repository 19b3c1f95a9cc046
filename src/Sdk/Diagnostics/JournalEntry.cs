namespace Forecourt.Sdk.Diagnostics;

/// <summary>
/// One request to a stand-in or one notification from it, in the order they happened. Held in
/// memory only (unit ids appear as given); <see cref="ToString"/> is not masked, so do not log it.
/// </summary>
public sealed record JournalEntry(
    long Sequence,
    TimeSpan At,
    string Service,
    string Name,
    IReadOnlyDictionary<string, object?> Parameters)
{
    /// <summary>A parameter's value, or null when absent.</summary>
    public object? this[string key] => Parameters.TryGetValue(key, out var v) ? v : null;

    public override string ToString() =>
        $"{Sequence} {Service}.{Name}({string.Join(", ", Parameters.Select(p => $"{p.Key}={p.Value}"))})";
}
