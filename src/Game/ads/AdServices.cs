using Forecourt.Sdk;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Analytics;
using Forecourt.Sdk.Attribution;
using Forecourt.Sdk.Consent;
using Forecourt.Sdk.RemoteConfig;

namespace TorvexGame.Ads;

/// <summary>
/// The outside services of the world running this frame: the ones the host (or a test) installed,
/// else the live stand-ins from the shipped settings, installed on first use.
/// </summary>
public static class AdServices
{
    public static SdkServices Current => SdkServices.Current;
    public static RemoteConfigService RemoteConfig => Current.RemoteConfig;
    public static AnalyticsService Analytics => Current.Analytics;
    public static GameAnalyticsService GameAnalytics => Current.GameAnalytics;
    public static AttributionService Attribution => Current.Attribution;
    public static AdMobStandIn AdMob => Current.AdMob;
    public static ConsentService Consent => Current.Consent;
    public static MaxStandIn Max => Current.Max;
}
