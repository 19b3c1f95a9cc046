namespace Forecourt.Sdk.RemoteConfig;

/// <summary>How the last fetch ended, as the information record reports it.</summary>
public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    /// <summary>No fetch has finished yet, or the last one is still running.</summary>
    Pending = 2,
}
