namespace Forecourt.Sdk.RemoteConfig;

/// <summary>The information record: how the last fetch went and when.</summary>
public sealed record RemoteConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime ThrottledEndTime,
    DateTime FetchTime);
