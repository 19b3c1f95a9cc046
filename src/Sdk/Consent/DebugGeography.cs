namespace Forecourt.Sdk.Consent;

/// <summary>The region the consent flow pretends the device is in, for testing.</summary>
public enum DebugGeography
{
    Disabled = 0,
    EEA = 1,
    NotEEA = 2,
}
