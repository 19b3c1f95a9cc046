namespace Forecourt.Sdk.Ads;

/// <summary>What the MAX SDK reports when it has initialised.</summary>
public sealed record MaxSdkConfiguration(bool IsSuccessfullyInitialized);
