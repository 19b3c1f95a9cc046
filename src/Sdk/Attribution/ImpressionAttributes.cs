namespace Forecourt.Sdk.Attribution;

/// <summary>A paid ad impression as the attribution service takes it.</summary>
public sealed class ImpressionAttributes
{
    public string? ad_platform;
    public string? mediation_platform;
    public string? ad_appid;
    public string? ad_id;
    public int ad_type;
    public double ad_ecpm;
    public string? currency_type;
    public bool is_rendered;
    public Dictionary<string, object>? customProperties;
}
