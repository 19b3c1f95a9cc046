namespace Forecourt.Sdk.Consent;

/// <summary>Where the user's consent stands.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}
