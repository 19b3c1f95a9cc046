namespace Forecourt.Sdk.Consent;

/// <summary>The parameters of a consent information update.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}
