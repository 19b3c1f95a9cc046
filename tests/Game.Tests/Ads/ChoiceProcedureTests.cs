/*
 * Checks which ad answers an interstitial or a rewarded request, given what is loaded and which
 * remote switches are off. AdChoiceRig starts the ad layer with the wanted ads ready, the test
 * asks through MaxAdsManager, and a short run lets the choice reach the screen before
 * AdChoiceRig.Served names the winner. The two case tables spell out the order of preference, and
 * the remaining tests cover when the reward is granted and what the AdMob-only mode skips.
 */
using System.Text.Json.Nodes;
using Forecourt.Sdk.Ads;
using TavCode.AdsManager;

namespace Forecourt.Game.Tests.Ads;

[Collection(Frontend.FrontendCollection.Name)]
public sealed class ChoiceProcedureTests
{
    /// <summary>
    /// Builds the remote document from key and value pairs. A repeated key keeps its last value,
    /// and no pairs give an empty object.
    /// </summary>
    private static JsonObject Remote(params (string Key, bool Value)[] values)
    {
        var o = new JsonObject();
        foreach (var (k, v) in values) o[k] = v;
        return o;
    }

    /// <summary>
    /// The first four rows take away the best ad one at a time, which gives the order MAX, AdMob
    /// interstitial, AdMob static, nothing. The later rows keep good ads loaded and show a switch
    /// or the AdMob-only mode passing them over.
    /// </summary>
    public static TheoryData<Loaded, string, bool, string> InterstitialCases => new()
    {
        // loaded, remote switch turned off ("" none), only AdMob, served
        { Loaded.MaxInter | Loaded.AdmobInter | Loaded.AdmobStatic, "", false, "max:Interstitial" },
        { Loaded.AdmobInter | Loaded.AdmobStatic, "", false, "admob:Interstitial" },
        { Loaded.AdmobStatic, "", false, "admob:Static" },
        { Loaded.None, "", false, "none" },
        { Loaded.MaxInter | Loaded.AdmobInter, "MaxInterAllow", false, "admob:Interstitial" },
        { Loaded.MaxInter | Loaded.AdmobStatic, "AdmobInterAllow", false, "max:Interstitial" },
        { Loaded.AdmobInter | Loaded.AdmobStatic, "AdmobInterAllow", false, "admob:Static" }, // the switch keeps the regular unit from loading, not the static one
        { Loaded.MaxInter | Loaded.AdmobInter, "InterAllow", false, "none" },
        { Loaded.MaxInter | Loaded.AdmobInter, "IsAdsEnabled", false, "none" },
        { Loaded.MaxInter | Loaded.AdmobInter, "", true, "admob:Interstitial" },
        { Loaded.MaxInter | Loaded.AdmobStatic, "", true, "admob:Static" },
        { Loaded.MaxInter, "", true, "none" },
    };

    [Theory]
    [MemberData(nameof(InterstitialCases))]
    public void An_interstitial_request_is_served_by_the_first_ready_network(Loaded loaded, string off, bool onlyAdmob, string served)
    {
        // An empty name means no remote values at all. Otherwise the named switch is sent as
        // false, the one entry in the document.
        using var ads = AdChoiceRig.Start(loaded, off.Length > 0 ? Remote((off, false)) : null, onlyAdmob);
        MaxAdsManager.ShowInterstitial();
        ads.Run(0.2f);
        Assert.Equal(served, AdChoiceRig.Served(ads));
        // The full-screen flag must agree with the outcome: set when an ad was served, clear when
        // the request came to nothing.
        Assert.Equal(served != "none", AdsIds.IsFullScreenAdOpened);
    }

    /// <summary>
    /// The first seven rows walk down the whole chain: MAX rewarded, AdMob rewarded, AdMob rewarded
    /// interstitial, then the interstitial order, then nothing. In the last row the AdMob-only mode
    /// passes over both loaded MAX ads and ends at the static one.
    /// </summary>
    public static TheoryData<Loaded, string, bool, string> RewardedCases => new()
    {
        { Loaded.MaxRewarded | Loaded.AdmobRewarded | Loaded.AdmobRewardedInter | Loaded.MaxInter, "", false, "max:Rewarded" },
        { Loaded.AdmobRewarded | Loaded.AdmobRewardedInter | Loaded.MaxInter, "", false, "admob:Rewarded" },
        { Loaded.AdmobRewardedInter | Loaded.MaxInter, "", false, "admob:RewardedInterstitial" },
        { Loaded.MaxInter | Loaded.AdmobInter, "", false, "max:Interstitial" },
        { Loaded.AdmobInter | Loaded.AdmobStatic, "", false, "admob:Interstitial" },
        { Loaded.AdmobStatic, "", false, "admob:Static" },
        { Loaded.None, "", false, "none" },
        { Loaded.MaxRewarded | Loaded.AdmobRewarded, "IsMaxRewardedAllow", false, "admob:Rewarded" },
        { Loaded.AdmobRewarded | Loaded.AdmobRewardedInter, "IsAdmobRewardedAllow", false, "admob:RewardedInterstitial" },
        { Loaded.MaxRewarded | Loaded.AdmobRewarded | Loaded.MaxInter, "", true, "admob:Rewarded" },
        { Loaded.MaxRewarded | Loaded.MaxInter | Loaded.AdmobStatic, "", true, "admob:Static" },
    };

    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void A_rewarded_request_prefers_max_then_the_admob_kinds_then_an_interstitial(Loaded loaded, string off, bool onlyAdmob, string served)
    {
        using var ads = AdChoiceRig.Start(loaded, off.Length > 0 ? Remote((off, false)) : null, onlyAdmob);
        MaxAdsManager.ShowRewardedAd();
        ads.Run(0.2f);
        Assert.Equal(served, AdChoiceRig.Served(ads));
        // True when a plain interstitial took the place of a rewarded ad. The rewarded
        // interstitial is a rewarded kind and does not count.
        var standIn = served is "max:Interstitial" or "admob:Interstitial" or "admob:Static";
        // Each manager keeps its own flag for this, so the one to read depends on who served. For
        // "max:Interstitial" it is the MAX flag. In the other cases the AdMob flag is read, and it
        // must be clear for rewarded ads and for "none".
        Assert.Equal(standIn, served == "max:Interstitial" ? MaxAdsManager.Instance.isRewardedIntestitial : AdmobManager.IsRewardedInterstitial);
        // Nothing ready anywhere: the player is told.
        Assert.Equal(served == "none", ads.World.Scenes.FindByName("AdNotAvailable")!.ActiveSelf);
    }

    [Fact]
    public void Reward_on_inter_sends_a_rewarded_request_to_the_interstitials_and_grants_on_close()
    {
        // A MAX rewarded ad is ready too, so being served an interstitial shows that the switch,
        // not a lack of ads, made the choice.
        using var ads = AdChoiceRig.Start(Loaded.MaxRewarded | Loaded.MaxInter, Remote(("IsRewardOnInter", true)));
        var granted = 0;
        AdCallController.CustomActionVideo = () => granted++;
        MaxAdsManager.ShowRewardedAd();
        ads.Run(0.2f);
        Assert.Equal("max:Interstitial", AdChoiceRig.Served(ads));
        // Opening the ad must not pay out. The reward waits for the close.
        Assert.Equal(0, granted);

        ads.Run(5.5f); // the card's count-down, then the close button
        Assert.True(ads.Sdk.Presenter.ClickClose());
        // The grant follows the close within a few frames, and the count of exactly 1 also rules
        // out a double reward.
        ads.Run(0.3f);
        Assert.Equal(1, granted);
    }

    [Fact]
    public void With_interstitials_off_remotely_a_rewarded_request_on_inter_grants_at_once_without_an_ad()
    {
        // Both interstitials are loaded, so it is the InterAllow switch that leaves the request
        // without an ad.
        using var ads = AdChoiceRig.Start(Loaded.MaxInter | Loaded.AdmobInter, Remote(("IsRewardOnInter", true), ("InterAllow", false)));
        var granted = 0;
        AdCallController.CustomActionVideo = () => granted++;
        MaxAdsManager.ShowRewardedAd();
        ads.Run(0.2f);
        // The player gets the reward although no card was opened, so the request does not end
        // empty-handed.
        Assert.Equal(1, granted);
        Assert.Equal("none", AdChoiceRig.Served(ads));
        Assert.Null(ads.Sdk.Presenter.Current);
    }

    [Fact]
    public void Only_admob_never_starts_the_max_sdk_and_says_so_at_every_choice()
    {
        using var ads = AdChoiceRig.Start(Loaded.AdmobInter, onlyAdmob: true);
        Assert.False(MaxAdsManager.maxInitialized);
        Assert.DoesNotContain("initializeSdk", ads.Calls(MaxStandIn.ServiceName));
        // Counts afresh from the log at each call. It matches the end of the line because other
        // text stands before the message.
        int Blocked() => ads.LogLines.Count(l => l.EndsWith(" Max Blocked => Use Only Admob"));
        // The start-up may have logged the message already, so the checks compare with this count
        // and not with zero.
        var before = Blocked();
        MaxAdsManager.ShowInterstitial();
        Assert.Equal(before + 1, Blocked());
        MaxAdsManager.ShowRewardedAd(); // its own choice, and the interstitial's it falls back to
        // One line from the interstitial request and two from the rewarded one make three.
        Assert.Equal(before + 3, Blocked());
    }
}
