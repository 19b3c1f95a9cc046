namespace TavCode.AdsManager;

/// <summary>The banner sizes the layout can ask for.</summary>
public enum BannerSize
{
    Banner = 0,
    Adaptive = 1,
    SmartBanner = 2,
    MediumRectangle = 3,
    IabBanner = 4,
    Leaderboard = 5,
}
