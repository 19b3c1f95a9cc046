/*
 * Declares the remote ad switches as shared RemoteKey values and gathers them in two tables: All,
 * the list of switches, and RegisteredDefaults, the key and value pairs for the service. Each
 * table is computed once, from the fields above it. C# runs static initializers in textual order,
 * so the single switches must stay above MenuScreenInter and All, and All above
 * RegisteredDefaults; a field moved below its reader would still be null when read. A new switch
 * reaches the defaults table only once it is also listed in All.
 */
namespace TorvexGame.Ads;

/// <summary>
/// The 33 remote ad switches. The before-ready values and the registered defaults differ for
/// the shuffles, the reward-on-interstitial switch, the ad breaks and their interval; both are
/// behaviour. The two numbers are registered as whole numbers.
/// </summary>
public static class RemoteKeys
{
    /// <summary>
    /// Both values are boxed as bool; passing null for registered keeps the switch out of
    /// RegisteredDefaults, while beforeReady must be given.
    /// </summary>
    private static RemoteKey Flag(string key, string property, bool beforeReady, bool? registered) => new(key, property, false, beforeReady, registered);
    /// <summary>
    /// Boxes a float as BeforeReady but a long as Registered, so a direct unboxing cast must name
    /// the exact type: (float) on Registered would throw InvalidCastException.
    /// </summary>
    private static RemoteKey Number(string key, string property, float beforeReady, long registered) => new(key, property, true, beforeReady, registered);

    public static readonly RemoteKey IsAdsEnabled = Flag("IsAdsEnabled", "IsAdsEnabled", true, true);
    /// <summary>
    /// Key and property are separate names: the service knows this switch as "InterAllow" while the
    /// game reads it through IsAllInterAllow, so renaming one does not rename the other.
    /// </summary>
    public static readonly RemoteKey InterAllow = Flag("InterAllow", "IsAllInterAllow", true, true);
    public static readonly RemoteKey AdmobInterAllow = Flag("AdmobInterAllow", "IsAdmobInterAllow", true, true);
    public static readonly RemoteKey MaxInterAllow = Flag("MaxInterAllow", "IsMaxInterAllow", true, true);
    public static readonly RemoteKey IsShufflingInter = Flag("IsShufflingInter", "IsShufflingInter", true, false);
    public static readonly RemoteKey IsShuffleRewardVideoInter = Flag("IsShuffleRewardVideoInter", "IsShufflingRewardedVideoInter", true, false);
    public static readonly RemoteKey IsRewardOnInter = Flag("IsRewardOnInter", "IsRewardOnInter", true, false);
    public static readonly RemoteKey IsMaxRewardedAllow = Flag("IsMaxRewardedAllow", "IsMaxRewardedAllow", true, true);
    public static readonly RemoteKey IsAdmobRewardedAllow = Flag("IsAdmobRewardedAllow", "IsAdmobRewardedAllow", true, true);
    public static readonly RemoteKey IsAdmobRewardedInterAllow = Flag("IsAdmobRewardedInterAllow", "IsAdmobRewardedInterAllow", true, true);
    public static readonly RemoteKey BannerAllow = Flag("BannerAllow", "IsBannerAllow", true, true);
    public static readonly RemoteKey AdmobBannerAllow = Flag("AdmobBannerAllow", "IsAdmobBannerAllow", true, true);
    public static readonly RemoteKey MaxBannerAllow = Flag("MaxBannerAllow", "IsMaxBannerAllow", true, true);
    public static readonly RemoteKey BigBannerAllow = Flag("BigBannerAllow", "IsBigBannerAllow", true, true);
    public static readonly RemoteKey AppOpenAllow = Flag("AppOpenAllow", "IsAppOpenAllow", true, true);
    public static readonly RemoteKey AppOpenAfterInter = Flag("AppOpenAfterInter", "IsAppOpenAfterInter", true, true);
    /// <summary>
    /// The null makes the filter in RegisteredDefaults skip this switch, which is why that table
    /// has one row fewer than All.
    /// </summary>
    public static readonly RemoteKey MaxAppOpenAllow = Flag("MaxAppOpenAllow", "IsMaxAppOpenAllow", true, null);
    public static readonly RemoteKey IsAdmobPaidEventAllow = Flag("IsAdmobPaidEventAllow", "IsAdmobPaidEventAllow", true, true);
    public static readonly RemoteKey IsBannerPaidEventAllow = Flag("IsBannerPaidEventAllow", "IsBannerPaidEventAllow", true, true);
    public static readonly RemoteKey IsBigBannerPaidEventAllow = Flag("IsBigBannerPaidEventAllow", "IsBigBannerPaidEventAllow", true, true);
    /// <summary>
    /// The only flag whose before-ready value is false: ad breaks stay off until the service is
    /// ready.
    /// </summary>
    public static readonly RemoteKey IsAdBreakEnable = Flag("IsAdBreakEnable", "IsAdBreakEnable", false, true);
    public static readonly RemoteKey InterBreakTimeDelay = Number("InterBreakTimeDelay", "InterBreakTimeDelay", 40f, 35);
    public static readonly RemoteKey InterDelay = Number("InterDelay", "InterDelay", 10f, 10);
    public static readonly RemoteKey InternetCheckPopup = Flag("InternetCheckPopup", "InternetCheckPopup", true, true);
    public static readonly RemoteKey EnableRewardBtn = Flag("EnableRewardBtn", "IsEnableRewardBtn", true, true);

    /// <summary>"MenuScreen2Inter" to "MenuScreen9Inter": index 0 is screen 2.</summary>
    public static readonly IReadOnlyList<RemoteKey> MenuScreenInter =
        [.. Enumerable.Range(2, 8).Select(n => Flag($"MenuScreen{n}Inter", $"MenuScreen{n}Inter", true, true))];

    /// <summary>
    /// The 25 single switches come first, then the 8 menu screens spread in, which makes 33.
    /// </summary>
    public static readonly IReadOnlyList<RemoteKey> All =
    [
        IsAdsEnabled, InterAllow, AdmobInterAllow, MaxInterAllow, IsShufflingInter, IsShuffleRewardVideoInter, IsRewardOnInter,
        IsMaxRewardedAllow, IsAdmobRewardedAllow, IsAdmobRewardedInterAllow, BannerAllow, AdmobBannerAllow, MaxBannerAllow,
        BigBannerAllow, AppOpenAllow, AppOpenAfterInter, MaxAppOpenAllow, IsAdmobPaidEventAllow, IsBannerPaidEventAllow,
        IsBigBannerPaidEventAllow, IsAdBreakEnable, InterBreakTimeDelay, InterDelay, InternetCheckPopup, EnableRewardBtn,
        .. MenuScreenInter,
    ];

    /// <summary>The defaults table handed to the service (32 keys; "MaxAppOpenAllow" has none).</summary>
    public static IReadOnlyList<KeyValuePair<string, object>> RegisteredDefaults { get; } =
        [.. All.Where(k => k.Registered is not null).Select(k => new KeyValuePair<string, object>(k.Key, k.Registered!))];
}
