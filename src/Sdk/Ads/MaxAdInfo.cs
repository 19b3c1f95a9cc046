namespace Forecourt.Sdk.Ads;

/// <summary>What a MAX notification says about the ad: its unit, format, the network that served it and what it paid (US dollars).</summary>
public sealed record MaxAdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, double Revenue);
