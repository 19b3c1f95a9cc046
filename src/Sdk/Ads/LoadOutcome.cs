namespace Forecourt.Sdk.Ads;

/// <summary>A scripted answer to one load.</summary>
public enum LoadOutcome
{
    Fill = 0,
    NoFill = 1,
    NetworkError = 2,
}
