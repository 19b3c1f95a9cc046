namespace Forecourt.Sdk.Ads;

/// <summary>Request settings for every AdMob load: the devices that get test ads.</summary>
public sealed class AdRequestConfiguration
{
    public List<string> TestDeviceIds { get; set; } = new();
}
