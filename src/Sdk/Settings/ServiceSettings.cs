namespace Forecourt.Sdk.Settings;

/// <summary>Everything the stand-ins can be told, one section per service (the services.json file).</summary>
public sealed class ServiceSettings
{
    public RemoteConfigSettings RemoteConfig { get; set; } = new();
    public AdNetworkSettings AdMob { get; set; } = new();
    public AdNetworkSettings Max { get; set; } = new();
    public ConsentSettings Consent { get; set; } = new();
    public AttributionSettings Attribution { get; set; } = new();
    public PresentationSettings Presentation { get; set; } = new();

    /// <summary>Seed of the fill and display-failure rolls; null seeds from the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>The folder relative addresses are resolved against (the folder of the file that set them).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string BaseDirectory { get; set; } = AppContext.BaseDirectory;

    /// <summary>
    /// Brings every number into its range (rates, durations, sizes) so every reader sees sane
    /// ones; each duration that had to be changed is told to <paramref name="report"/>.
    /// </summary>
    public ServiceSettings Validate(Action<string>? report = null)
    {
        RemoteConfig ??= new();
        AdMob ??= new();
        Max ??= new();
        Consent ??= new();
        Attribution ??= new();
        Presentation ??= new();
        RemoteConfig.Validate(report);
        AdMob.Validate("adMob", report);
        Max.Validate("max", report);
        Consent.Validate(report);
        Attribution.Validate(report);
        Presentation.Validate(report);
        return this;
    }
}
