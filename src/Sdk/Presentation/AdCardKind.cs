namespace Forecourt.Sdk.Presentation;

/// <summary>What a modal card shows.</summary>
public enum AdCardKind
{
    FullScreenAd = 0,
    MediationDebugger = 1,
    ConsentForm = 2,
}
