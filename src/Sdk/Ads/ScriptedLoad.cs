namespace Forecourt.Sdk.Ads;

/// <summary>A scripted answer to one load, with what it may change from the configured format settings.</summary>
public sealed record ScriptedLoad(LoadOutcome Outcome)
{
    /// <summary>How long the answer takes; null keeps the format's latency.</summary>
    public TimeSpan? Latency { get; init; }

    /// <summary>The error text of a failed load; null keeps the stand-in's own.</summary>
    public string? ErrorMessage { get; init; }

    /// <summary>What the loaded ad pays per impression, in US dollars; null keeps the format's.</summary>
    public double? Revenue { get; init; }

    /// <summary>The network named in a MAX impression; null keeps the format's.</summary>
    public string? NetworkName { get; init; }

    public static implicit operator ScriptedLoad(LoadOutcome outcome) => new(outcome);
}
