/*
 * Pairs a numeric code with readable text for ad load and display failures, and holds named
 * constants for such codes.
 */
namespace Forecourt.Sdk.Ads;

/// <summary>Why a MAX load or display failed.</summary>
public sealed record MaxErrorInfo(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NoNetwork = -1009;
    public const int NotReady = -24;
    public const int NotInitialized = -5601;
    public const int DisplayFailed = -23;

    public override string ToString() => $"{Code} {Message}";
}
