namespace Forecourt.Sdk.RemoteConfig;

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No failure recorded.</summary>
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}
