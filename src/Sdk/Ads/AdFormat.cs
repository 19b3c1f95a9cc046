namespace Forecourt.Sdk.Ads;

/// <summary>The ad formats the networks serve.</summary>
public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    RewardedInterstitial = 2,
    AppOpen = 3,
    /// <summary>A small banner strip (AdMob adaptive or MAX).</summary>
    Banner = 4,
    MediumRectangle = 5,
}
