namespace Forecourt.Sdk.Analytics;

/// <summary>One line of an analytics file: when, which service, what, and its parameters (keys and unit ids masked).</summary>
public sealed record AnalyticsRecord(
    DateTime Time,
    string Service,
    string Name,
    IReadOnlyDictionary<string, object?> Parameters)
{
    /// <summary>A parameter's value, or null when absent.</summary>
    public object? this[string key] => Parameters.TryGetValue(key, out var v) ? v : null;
}
