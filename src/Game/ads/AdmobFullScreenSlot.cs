using Forecourt.Sdk.Ads;
using TavCode.AdsManager;

namespace TorvexGame.Ads;

/// <summary>
/// One AdMob full-screen format (interstitial, static interstitial, rewarded interstitial,
/// rewarded): its load state and the texts, events, gates and delays in which the formats
/// differ. The four share one lifecycle in <see cref="AdmobManager"/>.
/// </summary>
internal sealed class AdmobFullScreenSlot
{
    public required string Label { get; init; }
    public required AdFormat Format { get; init; }
    public required bool IsInterstitialKind { get; init; }
    public required Func<string> UnitId { get; init; }
    public required Func<bool> BlockFlag { get; init; }
    public required Func<bool> RemoteGates { get; init; }

    /// <summary>Refusal lines, by cause; null where the format says nothing.</summary>
    public string? BlockedMessage { get; init; }
    public string? UnreachableMessage { get; init; }
    public string? RemoteMessage { get; init; }

    public required string LoadingMessage { get; init; }
    public bool LoadingMessageOnEntry { get; init; }
    public required string LoadedEvent { get; init; }
    public required Func<AdMobFullScreenAd, string> LoadedMessage { get; init; }
    public required string FailedEvent { get; init; }
    public required string FailedMessage { get; init; }
    public bool FailedIsError { get; init; }
    public required string PaidMessage { get; init; }
    public required string UnitName { get; init; }
    public required string ImpressionMessage { get; init; }
    public required string ClickedMessage { get; init; }
    public required string OpenedMessage { get; init; }
    public required string ClosedMessage { get; init; }
    public required float ReloadAfterClose { get; init; }
    public required string FailedToOpenLine { get; init; }

    /// <summary>The loaded ad, or null.</summary>
    public AdMobFullScreenAd? Ad;

    /// <summary>A load is outstanding or its ad is held; a new load is refused while set.</summary>
    public bool Requested;

    public bool IsReady => Ad is not null && Ad.CanShowAd();

    /// <summary>What the inspector shows: idle, loading, ready or showing.</summary>
    public string State => IsReady ? "ready" : Ad is not null && Requested ? "showing" : Requested ? "loading" : "idle";
}
