namespace Forecourt.Sdk.Consent;

/// <summary>Debug settings of a consent request: a pretended region for the listed test devices.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    public List<string> TestDeviceHashedIds { get; set; } = new();
}
