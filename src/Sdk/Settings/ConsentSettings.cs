using Forecourt.Sdk.Consent;

namespace Forecourt.Sdk.Settings;

/// <summary>What the consent stand-in reports.</summary>
public sealed class ConsentSettings
{
    /// <summary>The status after an information update.</summary>
    public ConsentStatus Status { get; set; } = ConsentStatus.NotRequired;
    public bool FormAvailable { get; set; }
    public double LatencySeconds { get; set; } = 0.3;

    /// <summary>When set, the information update fails with this message.</summary>
    public string? UpdateError { get; set; }

    /// <summary>When set, loading the form fails with this message.</summary>
    public string? FormLoadError { get; set; }

    internal void Validate(Action<string>? report = null) =>
        LatencySeconds = SettingSeconds.Clamp(LatencySeconds, "consent.latencySeconds", 0.3, report);
}
