using System.Text.Json.Nodes;
using Forecourt.Sdk.Ads;
using Forecourt.Sdk.Settings;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Ads;

/// <summary>Which ads are loaded when a request comes, per network and format.</summary>
[Flags]
public enum Loaded
{
    None = 0,
    MaxInter = 1,
    MaxRewarded = 2,
    AdmobInter = 4,
    AdmobStatic = 8,
    AdmobRewarded = 16,
    AdmobRewardedInter = 32,
}

/// <summary>
/// An ad layer past its start-up (remote values active, both networks initialised) with exactly
/// the chosen ads loaded: everything fails to fill during start-up, then the chosen formats are
/// loaded on purpose and the fill rates drop back to zero, so reloads a request sets off change nothing.
/// </summary>
public static class AdChoiceRig
{
    public static AdsHost Start(Loaded loaded, JsonObject? remote = null, bool onlyAdmob = false, Action<ServiceSettings>? configure = null)
    {
        var ads = new AdsHost(s =>
        {
            SetFill(s, 0);
            if (remote is not null) s.RemoteConfig.Values = remote;
            configure?.Invoke(s);
        });
        ads.BuildAdLayer(c => c.isOnlyAdmob = onlyAdmob);
        ads.Run(12f);
        Assert.True(AdCallController.FirebaseInitialized);
        Assert.True(AdmobManager.AdmobInitialzed);

        SetFill(ads.Sdk.Settings, 1);
        var admob = AdmobManager.Instance;
        var max = MaxAdsManager.Instance;
        if (loaded.HasFlag(Loaded.MaxInter)) max.LoadInterstitial();
        if (loaded.HasFlag(Loaded.MaxRewarded)) max.LoadRewardedAd();
        if (loaded.HasFlag(Loaded.AdmobInter)) admob.LoadAdmobInterstitial();
        if (loaded.HasFlag(Loaded.AdmobStatic)) admob.LoadAdmobStaticInterstitial();
        if (loaded.HasFlag(Loaded.AdmobRewarded)) admob.CreateAndLoadRewardedAd();
        if (loaded.HasFlag(Loaded.AdmobRewardedInter)) admob.LoadAdmobRewardedInterstitial();
        ads.Run(1f);
        SetFill(ads.Sdk.Settings, 0);
        ads.Sdk.Journal.Clear();
        return ads;
    }

    private static void SetFill(ServiceSettings s, double rate)
    {
        foreach (var network in new[] { s.AdMob, s.Max })
            foreach (var format in Enum.GetValues<AdFormat>()) network.For(format).FillRate = rate;
    }

    /// <summary>What was put on screen since the rig was ready: "max:Interstitial", "admob:Static", ... or "none".</summary>
    public static string Served(AdsHost ads)
    {
        var shows = ads.Sdk.Journal.Entries.Where(e => e.Name == "show" && e.Service is AdMobStandIn.ServiceName or MaxStandIn.ServiceName).ToList();
        if (shows.Count == 0) return "none";
        Assert.Single(shows);
        var show = shows[0];
        var format = (AdFormat)show["format"]!;
        if (show.Service == MaxStandIn.ServiceName) return "max:" + format;
        if (format == AdFormat.Interstitial && (string)show["unitId"]! == AdmobManager.StaticInterstitialID) return "admob:Static";
        return "admob:" + format;
    }
}
