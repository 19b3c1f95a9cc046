/*
 * Gives scene buttons one set of static methods that pass straight on to AdCallController, or to
 * AdmobManager for the rectangle banner. The forwards use no instance state; the component only
 * registers itself on creation and is forgotten on destruction.
 */
using Forecourt.Engine.Core;
using TorvexGame.Frontend;

namespace TavCode.AdsManager;

/// <summary>Forwarding operations that scene data binds to buttons.</summary>
public sealed class AdsCallerHelper : Component
{
    public const string ObjectName = "AdsCallerHelper";

    private static AdsCallerHelper? instance;

    public static AdsCallerHelper Instance => SceneInstance.FindOrCreate(ref instance, ObjectName);

    /// <summary>
    /// Keeps the component registered first: a later duplicate does not replace it, and is left in
    /// the scene.
    /// </summary>
    protected override void OnCreated() => instance ??= this;

    protected override void OnDestroyed() => SceneInstance.Forget(ref instance, this);

    public static void ShowBanner() => AdCallController.ShowBanner();
    public static void HideBanner() => AdCallController.HideBanner();
    public static void ShowRectBanner() => AdmobManager.ShowBigRectbanner();
    public static void HideRectBanner() => AdmobManager.HideBigRectBanner();
    public static void ShowInterstitial() => AdCallController.ShowInter();
    public static void ShowStaticInterstitial() => AdCallController.ShowStaticInter();
    public static void ShowRewardedInter(Action onRewardedClose) => AdCallController.ShowRewardedInter(onRewardedClose);
    public static void ShowRewarded(Action onRewardedClose) => AdCallController.ShowRewardedVideo(onRewardedClose);
}
