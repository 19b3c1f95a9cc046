/*
 * Pairs a failure code with its text: loads report codes 1 to 3, shows report 0, 4 and 5, and
 * ToString replaces the record's default format.
 */
namespace Forecourt.Sdk.Ads;

/// <summary>Why an AdMob load or show failed.</summary>
public sealed record AdError(int Code, string Message, string Domain = "stand-in")
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int AlreadyUsed = 4;
    public const int AnotherAdShowing = 5;

    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}
