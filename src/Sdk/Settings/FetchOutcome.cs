namespace Forecourt.Sdk.Settings;

/// <summary>What the remote-configuration stand-in answers to a fetch (when the document itself is fine).</summary>
public enum FetchOutcome
{
    /// <summary>The document is read: the task completes and the fetch status is success.</summary>
    Success = 0,
    /// <summary>The task completes; the fetch status is failure with the reason error.</summary>
    Error = 1,
    /// <summary>The task completes; the fetch status is failure with the reason throttled.</summary>
    Throttled = 2,
    /// <summary>The task completes; the fetch status stays pending.</summary>
    Pending = 3,
    /// <summary>The task faults; the fetch status is failure with the reason error.</summary>
    Faulted = 4,
    /// <summary>The task is canceled; the fetch status is failure with the reason error.</summary>
    Canceled = 5,
}
