namespace Forecourt.Sdk;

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

    /// <summary>Raises values below their minimum (and clamps rates) so every reader sees sane numbers.</summary>
    public ServiceSettings Validate()
    {
        RemoteConfig ??= new();
        AdMob ??= new();
        Max ??= new();
        Consent ??= new();
        Attribution ??= new();
        Presentation ??= new();
        RemoteConfig.Validate();
        AdMob.Validate();
        Max.Validate();
        Consent.Validate();
        Attribution.Validate();
        Presentation.Validate();
        return this;
    }
}
